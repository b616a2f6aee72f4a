namespace Wrenmark.Support;

/// <summary>
/// The push-notification service as the game starts it: begin with the app's id, say what to do with
/// an opened notification, finish, and choose how a push that arrives while the game is in front shows.
/// A platform without a push service still shows what arrives its own way (a desktop notification, the log).
/// </summary>
public interface IPushNotifications
{
    void StartInit(string appId);
    void SetNotificationOpenedHandler(Action<PushNotification> handler);
    void EndInit();
    void SetInFocusDisplaying(PushDisplay display);

    /// <summary>A push arrived (from the service, or made by the game itself); shown as the display option says.</summary>
    void Receive(PushNotification notification);
}
