/*
 * Times one Runtime.Step over 1,000 GameObjects, in 500 parent-child pairs that each carry
 * counting components, and separately one raise of an event. Setup builds both and takes one step
 * before measuring, so work left to the first step stays out of the figures.
 */
using BenchmarkDotNet.Attributes;
using Wrenmark.Engine;

namespace Wrenmark.Benchmarks;

/// <summary>The cost of one frame of a scene about the size of the farm with its windows.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;
    private readonly StaticEvent<int> _event = new();
    private int _sink;

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime().MakeCurrent();
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject($"Object{i}");
            go.AddComponent<Ticker>();
            new GameObject("Child", go.Transform).AddComponent<Ticker>();
        }
        // One raise with 1 passes through eight handlers and adds 8 to _sink.
        for (var i = 0; i < 8; i++) _event.Add(v => _sink += v);
        _runtime.Step(0.016f);
    }

    [Benchmark]
    public void StepFrame() => _runtime.Step(0.016f);

    [Benchmark]
    public void RaiseStaticEvent() => _event.Raise(1);
}
