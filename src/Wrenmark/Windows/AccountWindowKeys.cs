using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Windows;

/// <summary>Escape closes the topmost open window when it can be closed; one window per press.</summary>
public sealed class AccountWindowKeys : Component
{
    private static int _handledFrame = -1;

    public PopUpBase? Window;

    protected override void Update()
    {
        var runtime = Runtime.Current;
        if (!runtime.Input.IsPressed(Key.Escape) || _handledFrame == runtime.Time.FrameCount) return;
        if (Window is null || PopUpManager.Instance is not { } manager) return;
        if (manager.CreatedPopUps.LastOrDefault(w => w.IsActive()) != Window || !Window.CanClose()) return;
        _handledFrame = runtime.Time.FrameCount;
        Window.Hide();
    }
}
