using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>The game's canvases, laid out for the portrait screen the art is drawn for.</summary>
public static class GameCanvas
{
    /// <summary>The reference every game canvas is laid out for; a canvas that fills the window turns it in a wide one.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>A canvas on <paramref name="go"/> with the game's reference.</summary>
    public static Canvas Add(GameObject go, int order = 0, bool fillsWindow = false)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.FillsWindow = fillsWindow;
        canvas.ReferenceResolution = Reference;
        canvas.SortingOrder = order;
        return canvas;
    }
}
