/*
 * Gives engine tests a current Runtime, a fake clock at a fixed time and a host that steps frames
 * without a window. Tests derive from EngineTest and call Host.Step to move time on. Recorder is a
 * component that journals its lifecycle callbacks, so that tests can compare their order.
 */
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine.Hosting;


namespace Wrenmark.Engine.Tests;

/// <summary>A fresh runtime on a fake clock for each test.</summary>
public abstract class EngineTest
{
    protected readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    protected readonly Runtime Runtime;
    protected readonly HeadlessHost Host;

    protected EngineTest()
    {
        Runtime = new Runtime(Clock).MakeCurrent();
        // Each step is 0.1 s long, and the host moves the fake clock through Clock.Advance.
        Host = new HeadlessHost(Runtime, 0.1f, Clock.Advance) { SettleLimit = TimeSpan.FromMinutes(2) };
    }
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string>? Journal;
    public string Tag = "";

    /// <summary>
    /// Without a Journal the call is dropped; with Tag "a", Start is written as "a.Start".
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Tag}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
