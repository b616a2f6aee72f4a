using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Wrenmark.Engine.Hosting;
using Wrenmark.RaylibHost;

namespace Wrenmark.Tests;

/// <summary>
/// WRENMARK_WATCH=1 shows every frame the game tests step, headless as always, in a real window at the
/// game's own pace (2 twice as fast, 0.5 at half speed). What the tests assert does not change: they
/// lay out and press as before, the window only draws. Tests running side by side take turns in the
/// one window, so pick the ones to watch with --filter.
/// </summary>
internal static class Watching
{
    public const string Variable = "WRENMARK_WATCH";

    private static readonly ConditionalWeakTable<HeadlessHost, string> Titles = new();

    [ModuleInitializer]
    internal static void Start()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0") return;
        WatchWindow window;
        try
        {
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !(speed > 0))
                throw new ArgumentException($"{Variable} is the watching speed, a positive number (1 is the game's own pace), not '{value}'.");
            window = new WatchWindow(new WindowFonts(GameFiles.RegularFont, GameFiles.BoldFont), speed);
        }
        catch (Exception e) when (e is ArgumentException or WindowError)
        {
            // Every test that steps a frame says why instead of running unwatched.
            HeadlessHost.Watcher = (_, _) => throw new InvalidOperationException(e.Message);
            return;
        }
        HeadlessHost.Watcher = (host, seconds) =>
        {
            window.Show(host.Draw, host.Runtime.ScreenSize, seconds, Titles.GetValue(host, _ => TestName()));
            if (window.Failure is { } failure) throw new InvalidOperationException("The watch window failed: " + failure.Message, failure);
        };
    }

    /// <summary>The test method on the stack, for the window's title; an async one runs in its state machine.</summary>
    private static string TestName()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            if (frame.GetMethod() is not { DeclaringType: { } type } method) continue;
            if (method.IsDefined(typeof(FactAttribute), inherit: true)) return $"{type.Name}.{method.Name}";
            if (method.Name == "MoveNext" && type.DeclaringType is { } owner && type.Name.StartsWith('<')
                && owner.GetMethods().FirstOrDefault(m => m.Name == type.Name[1..type.Name.IndexOf('>')]) is { } run && run.IsDefined(typeof(FactAttribute), inherit: true))
                return $"{owner.Name}.{run.Name}";
        }
        return "Wrenmark test";
    }
}
