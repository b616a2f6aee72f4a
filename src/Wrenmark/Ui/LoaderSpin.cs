using Wrenmark.Engine;

namespace Wrenmark.Ui;

/// <summary>Turns the loading indicator while it is shown.</summary>
public sealed class LoaderSpin : Component
{
    public float DegreesPerSecond = -270;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Runtime.Current.Time.UnscaledDeltaTime;
}
