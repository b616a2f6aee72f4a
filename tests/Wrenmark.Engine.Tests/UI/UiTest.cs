using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

/// <summary>A 540 × 960 window (half the tests' reference size) and helpers to build and press interface objects.</summary>
public abstract class UiTest : EngineTest
{
    /// <summary>The reference the tests' canvases are laid out for.</summary>
    protected static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>
    /// xUnit creates an instance for each test, so a size changed by one test is set back for the
    /// next.
    /// </summary>
    protected UiTest() => Runtime.ScreenSize = new Vector2(540, 960);

    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var canvas = new GameObject(name, rect: true).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.ReferenceResolution = Reference;
        return canvas;
    }

    /// <summary>
    /// The parent must belong to an interface hierarchy: the new object is expected to have a
    /// rectangle without asking for one.
    /// </summary>
    protected static GameObject Box(Component parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        go.Rect!.Size = size;
        go.Rect.AnchoredPosition = position;
        return go;
    }

    protected static Image ImageBox(Component parent, string name, Vector2 position, Vector2 size) =>
        Box(parent, name, position, size).AddComponent<Image>();

    protected static Vector2 Centre(Component c) => c.GameObject.Rect!.ScreenRect.Center;

    /// <summary>Presses at one pixel, moves in steps to another (a frame each) and releases there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Host.Input.SetPointer(from, true);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Host.Step();
        }
        // Leaves the pointer held at the end point, for tests that look at a drag in progress.
        if (!release) return;
        Host.Input.SetPointer(to, false);
        Host.Step();
    }

    protected void PressWithControl(Key key)
    {
        Host.Input.KeyDown(Key.LeftControl);
        Host.PressKey(key);
        Host.Input.KeyUp(Key.LeftControl);
    }
}
