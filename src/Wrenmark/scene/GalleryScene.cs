using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;

namespace Wrenmark.Scene;

/// <summary>The test scene that shows every widget and the style kit, for eyes and screenshots.</summary>
public static class GalleryScene
{
    public static void Build()
    {
        var root = new GameObject("Gallery");
        root.AddComponent<GalleryBackdrop>();
        root.AddComponent<GalleryDebugWindow>();
    }
}

/// <summary>Placeholder drawing until the interface widgets land.</summary>
public sealed class GalleryBackdrop : Component
{
    private Action<DrawList>? _drawer;

    protected override void OnEnable()
    {
        _drawer = Draw;
        Runtime.Current.Drawers.Add(_drawer);
    }

    protected override void OnDisable()
    {
        if (_drawer is not null) Runtime.Current.Drawers.Remove(_drawer);
    }

    private static void Draw(DrawList d)
    {
        var size = Runtime.Current.ScreenSize;
        d.ClearColor = Color.FromBytes(0x9C, 0xCC, 0x65);
        d.FillRect(new RectF(30, 40, size.X - 60, 300), Color.FromBytes(0, 0, 0, 40), 24);
        d.FillRect(new RectF(24, 32, size.X - 48, 300), Color.FromBytes(0xFF, 0xF8, 0xE1), 24);
        d.DrawText("Wrenmark — Ферма", new RectF(48, 56, 300, 40), 32, Color.FromBytes(0x3E, 0x27, 0x23), bold: true);
        d.FillRect(new RectF(48, 120, 200, 64), Color.FromBytes(0xFB, 0x8C, 0x00), 32);
        d.DrawText("Play", new RectF(116, 136, 100, 30), 28, Color.White);
        d.FillRect(new RectF(280, 200, 120, 40), Color.FromBytes(0x43, 0xA0, 0x47), 8, 15);
    }
}
