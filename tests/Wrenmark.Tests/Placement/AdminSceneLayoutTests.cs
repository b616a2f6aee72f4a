using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Placement;

/// <summary>The administration scene takes the layout of the window's orientation, and again when the window turns.</summary>
public sealed class AdminSceneLayoutTests : IDisposable
{
    private readonly TestHost _host = new("http://127.0.0.1:9/");

    public AdminSceneLayoutTests()
    {
        AdminScene.Register(_host.Runtime, _host.Options, signInHere: true);
        _host.Runtime.Scenes.LoadScene(AdminScene.Index);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The region's window pixels as fractions of the window: left, top, width, height in percent.</summary>
    private Vector4 Percent(string region)
    {
        var r = TestHost.Find("AdminCanvas/PlaceCanvas/" + region).Rect!.ScreenRect;
        var s = _host.Runtime.ScreenSize;
        return new Vector4(r.X / s.X, r.Y / s.Y, r.Width / s.X, r.Height / s.Y) * 100;
    }

    private static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 0.05f, $"expected {expected}, placed at {actual}");

    [Fact]
    public void A_wide_window_places_the_regions_side_by_side_and_a_tall_one_stacks_them()
    {
        _host.Runtime.ScreenSize = new Vector2(1280, 720);
        _host.RunSeconds(0.5);
        // Landscape values: the tools column right of the reports, the player panel under the news.
        Near(new(62.5f, 11, 36.25f, 87), Percent("Tools"));
        Near(new(1.25f, 11, 60, 87), Percent("Reports"));
        Near(new(62.5f, 11 + 44.5f, 36.25f, 87 * 0.4885f), Percent("Tools/Users"));
        var viewer = TestHost.Find("AdminCanvas/DisplayWindow/Panel").Rect!;
        Assert.Equal(new Vector2(1760, 1000), viewer.Size);

        _host.Runtime.ScreenSize = new Vector2(540, 960);
        _host.RunSeconds(0.5);
        Near(new(2, 65, 96, 33.5f), Percent("Tools"));
        Near(new(2, 8.5f, 96, 55), Percent("Reports"));
        Near(new(2 + 48.5f, 65, 96 * 0.48f, 33.5f), Percent("Tools/Users"));
        Assert.Equal(new Vector2(1040, 1400), viewer.Size);
    }
}
