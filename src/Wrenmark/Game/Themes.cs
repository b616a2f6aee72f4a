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

    /// <summary>What the copies round the picture show for each theme; the theme's own picture where missing.</summary>
    public List<Sprite>? SurroundSprites;
    public SpriteRenderer? BackgroundImage;

    /// <summary>Mirrored copies round the picture that carry the scenery to the edges of wide and tall windows.</summary>
    public List<SpriteRenderer> Surround { get; } = [];

    /// <summary>Raised after the theme changes, with its id, so the field can dress to match.</summary>
    public event Action<int>? Changed;

    private int _currentTheme;

    public int CurrentTheme => _currentTheme;

    protected override void Awake() => ChangeTheme(PlayerPrefs.GetInt(CurrentThemeKey, 0));

    /// <summary>Shows and stores theme <paramref name="id"/>; an id outside the list changes nothing.</summary>
    public void ChangeTheme(int id)
    {
        if (Sprites is null || id < 0 || id >= Sprites.Count) return;
        if (Exists(BackgroundImage)) BackgroundImage!.Sprite = Sprites[id];
        var around = SurroundSprites is not null && id < SurroundSprites.Count ? SurroundSprites[id] : Sprites[id];
        foreach (var copy in Surround)
            if (Exists(copy)) copy.Sprite = around;
        PlayerPrefs.SetInt(CurrentThemeKey, id);
        _currentTheme = id;
        Changed?.Invoke(id);
    }
}
