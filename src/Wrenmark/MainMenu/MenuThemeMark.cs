using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

/// <summary>Colours a theme button's frame while its theme is the one in use.</summary>
public sealed class MenuThemeMark : Component
{
    public int Theme;
    public Graphic? Frame;
    public Color Chosen = Color.White;
    public Color Other = Color.White;

    private Themes? _themes;

    protected override void Update()
    {
        if (!Exists(_themes)) _themes = GameManager.Instance?.GetComponent<Themes>();
        if (_themes is null || !Exists(Frame)) return;
        Frame!.Color = _themes.CurrentTheme == Theme ? Chosen : Other;
    }
}
