using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.World;

namespace Wrenmark.Game;

/// <summary>The farm's background theme; a theme's id is its index in <see cref="Sprites"/>.</summary>
public sealed class Themes : Component
{
    public const string CurrentThemeKey = "CurrentTheme";

    public List<Sprite>? Sprites;
    public SpriteRenderer? BackgroundImage;

    private int _currentTheme;

    public int CurrentTheme => _currentTheme;

    protected override void Awake() => ChangeTheme(PlayerPrefs.GetInt(CurrentThemeKey, 0));

    /// <summary>Shows and stores theme <paramref name="id"/>; an id outside the list changes nothing.</summary>
    public void ChangeTheme(int id)
    {
        if (Sprites is null || id < 0 || id >= Sprites.Count) return;
        if (Exists(BackgroundImage)) BackgroundImage!.Sprite = Sprites[id];
        PlayerPrefs.SetInt(CurrentThemeKey, id);
        _currentTheme = id;
    }
}
