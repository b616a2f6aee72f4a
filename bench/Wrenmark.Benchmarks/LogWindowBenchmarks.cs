using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;
using Wrenmark.Support;

namespace Wrenmark.Benchmarks;

/// <summary>
/// One frame with the log window open, at a hundred entries and at a hundred thousand: the list draws
/// only what is in view, so the ratio between the two should stay near 1.
/// </summary>
[MemoryDiagnoser]
public class LogWindowBenchmarks
{
    private Frame _few = null!;
    private Frame _many = null!;

    private sealed class Frame
    {
        private readonly Runtime _runtime;
        private readonly DrawList _draw = new();

        public Frame(int entries)
        {
            _runtime = new Runtime().MakeCurrent();
            _runtime.ScreenSize = new Vector2(540, 960);
            var window = new GameObject("RuntimeLogWindow").AddComponent<RuntimeLogWindow>();
            window.MaxEntries = 0;
            for (var i = 0; i < entries; i++)
            {
                if (i % 10 == 9) window.HandleLog($"Warning {i}: slow reply from the game server", "at ServerManager.Request()\nat Coroutine.Resume()\nat Runtime.Step()", LogLevel.Warning);
                else window.HandleLog($"Info {i}: field updated, 24 cells, 3 chickens laid eggs", "", LogLevel.Information);
            }
            window.isLogWindowOpenned = true;
            // The view rests in the middle of the list, away from both ends.
            Step(3);
            window.scroll = new Vector2(0, (float)(window.ListHeight / 2));
            Step(3);
        }

        public void Step(int frames = 1)
        {
            _runtime.MakeCurrent();
            for (var i = 0; i < frames; i++) _runtime.Step(1f / 60, _draw);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStderr = false;
        _few = new Frame(100);
        _many = new Frame(100_000);
    }

    [Benchmark(Baseline = true)]
    public void HundredEntries() => _few.Step();

    [Benchmark]
    public void HundredThousandEntries() => _many.Step();
}
