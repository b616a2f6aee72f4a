using Wrenmark.Engine.Platform;

namespace Wrenmark.Support;

/// <summary>Push for a platform without a notification service: what would be shown goes to the log.</summary>
public sealed class LoggedPush : IPushNotifications
{
    private PushDisplay _display = PushDisplay.Notification;

    public void StartInit(string appId) => Log.Info($"Push: no notification service here; notifications go to the log (app {appId})");
    public void SetNotificationOpenedHandler(Action<PushNotification> handler) { }
    public void EndInit() { }
    public void SetInFocusDisplaying(PushDisplay display) => _display = display;

    public void Receive(PushNotification notification)
    {
        if (_display != PushDisplay.None) Log.Info($"Push: {notification.Title}: {notification.Body}");
    }
}
