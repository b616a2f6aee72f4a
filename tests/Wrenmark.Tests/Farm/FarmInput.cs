using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Tests.Farm;

/// <summary>Presses on the world and on interface objects through the host's real input.</summary>
public static class FarmInput
{
    public static void PressWorld(this TestHost host, Vector3 world)
    {
        host.Host.Click(Camera.Main!.WorldToScreenPoint(new Vector2(world.X, world.Y)));
        host.Frames(0);
    }

    public static void PressCell(this TestHost host, Cell cell) => host.PressWorld(cell.Transform.Position);

    public static void PressCounter(this TestHost host, Cell cell) => host.PressWorld(cell.Collectable!.Transform.Position);

    /// <summary>Presses and releases over the middle of an interface object.</summary>
    public static void PressUi(this TestHost host, GameObject go)
    {
        var canvas = go.GetComponentInParent<Canvas>()!;
        var corners = go.Rect!.WorldCorners();
        host.Host.Click(canvas.CanvasToScreen((corners[0] + corners[2]) / 2));
        host.Frames(0);
    }

    /// <summary>A window for a type whose real window belongs to another part of the game.</summary>
    public static void StandIn(this TestHost host, params PopUpType[] types)
    {
        foreach (var type in types)
            if (host.PopUps.PopUps.All(p => p.Type != type)) TestWindow.Register(type);
    }

    /// <summary>Takes every URL the game opens instead of a browser, until disposed.</summary>
    public static IDisposable CaptureUrls(List<string> into)
    {
        var previous = UrlOpener.Handler;
        UrlOpener.Handler = url =>
        {
            into.Add(url);
            return true;
        };
        return new Restore(() => UrlOpener.Handler = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
