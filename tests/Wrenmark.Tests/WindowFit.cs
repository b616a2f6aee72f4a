using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests;

/// <summary>How an open window sits in the game's window, read from the frame's draw list.</summary>
public static class WindowFit
{
    /// <summary>Window shapes a player gives the game: the portrait, the desktop's wide ones, a tall narrow one and the desktop window's least size.</summary>
    public static readonly Vector2[] Sizes = [new(540, 960), new(1280, 720), new(1920, 1080), new(2560, 1440), new(400, 1020), new(360, 640)];

    /// <summary>The smallest text, in window pixels, a wide window of this height must show; none asked of a tall window.</summary>
    public static float LeastTextPixels(Vector2 screen) => screen.X <= screen.Y ? 0 : screen.Y >= 1080 ? 20 : screen.Y >= 720 ? 14 : 0;

    /// <summary>
    /// The open window's body lies inside the game's window, and so does everything it draws; its texts lie inside
    /// the body, are no smaller than a wide window asks, and in a tall window the window keeps the portrait scale.
    /// </summary>
    public static void AssertFits(TestHost host, PopUpBase window, string what)
    {
        var screen = host.Runtime.ScreenSize;
        var bounds = new RectF(0, 0, screen.X, screen.Y);
        var body = window.Body!.Rect!;
        var panel = body.ScreenRect;
        Assert.True(Inside(panel, bounds), $"{what}: the window {panel} leaves {bounds}");
        if (screen.X <= screen.Y)
        {
            var scale = panel.Width / body.Size.X;
            Assert.True(scale >= Canvas.ScaleFor(GameCanvas.Reference, screen) - 1e-3f, $"{what}: drawn at {scale} pixels a unit, smaller than the portrait's {Canvas.ScaleFor(GameCanvas.Reference, screen)}");
        }

        var least = LeastTextPixels(screen);
        var texts = 0;
        foreach (var (command, clip) in Commands(host.Host.Draw))
        {
            var shown = Intersect(command.Rect, clip);
            if (shown.Width <= 0.5f || shown.Height <= 0.5f) continue;
            Assert.True(Inside(shown, bounds), $"{what}: {command.Kind} {command.Text} at {shown} leaves {bounds}");
            if (command.Kind != DrawKind.Text) continue;
            texts++;
            Assert.True(command.FontSize >= least - 1e-3f, $"{what}: \"{command.Text}\" is {command.FontSize:0.0} px, under {least}");
            Assert.True(Inside(shown, panel), $"{what}: \"{command.Text}\" at {shown} runs out of the window {panel}");
        }
        Assert.True(texts > 0, $"{what}: no text drawn");
    }

    /// <summary>The pop-up canvas's commands after its veil, with the clip each is drawn in.</summary>
    private static IEnumerable<(DrawCommand Command, RectF Clip)> Commands(DrawList list)
    {
        var commands = list.Commands;
        var veil = -1;
        for (var i = 0; i < commands.Count && veil < 0; i++)
            if (commands[i].Kind == DrawKind.Rect && commands[i].Color == Veil) veil = i;
        Assert.True(veil >= 0, "no veil drawn");
        var clips = new Stack<RectF>();
        clips.Push(new RectF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2));
        for (var i = veil + 1; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    clips.Push(Intersect(c.Rect, clips.Peek()));
                    break;
                case DrawKind.PopClip:
                    // The canvas's own clip ends its commands.
                    if (clips.Count == 1) yield break;
                    clips.Pop();
                    break;
                case DrawKind.Triangles:
                    break;
                default:
                    yield return (c, clips.Peek());
                    break;
            }
        }
    }

    private static readonly Color Veil = new(0.1f, 0.06f, 0.04f, 0.6f);

    private static bool Inside(RectF r, RectF outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }
}
