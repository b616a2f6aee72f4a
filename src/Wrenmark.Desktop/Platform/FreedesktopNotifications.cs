using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Wrenmark.Engine;
using Wrenmark.Support;
using Log = Wrenmark.Engine.Platform.Log;

namespace Wrenmark.Desktop.Platform;

/// <summary>
/// Push on the desktop: what arrives is shown by the desktop's notification service over the session
/// bus, and a click on one reaches the opened handler on the main thread.
/// </summary>
internal sealed class FreedesktopNotifications : IPushNotifications, IDisposable
{
    internal const string Service = "org.freedesktop.Notifications";
    internal const string ObjectPath = "/org/freedesktop/Notifications";
    internal const string AppName = "Wrenmark";
    private const string OpenAction = "default";

    private readonly DBusConnection _bus;
    private readonly MainThreadQueue _mainThread;
    private readonly ConcurrentDictionary<uint, PushNotification> _shown = new();
    private Action<PushNotification>? _opened;
    private PushDisplay _display = PushDisplay.Notification;
    private IDisposable? _clicks;

    private FreedesktopNotifications(DBusConnection bus, MainThreadQueue mainThread)
    {
        _bus = bus;
        _mainThread = mainThread;
    }

    /// <summary>Connects to the session bus at <paramref name="address"/>; null, with a log line, when there is none to reach.</summary>
    public static async Task<FreedesktopNotifications?> ConnectAsync(string? address, MainThreadQueue mainThread, TimeSpan timeout)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info("Push: no session bus; notifications go to the log.");
            return null;
        }
        var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(timeout);
            return new FreedesktopNotifications(bus, mainThread);
        }
        // Whatever a broken or odd bus address throws, the game starts without desktop notifications.
        catch (Exception e)
        {
            bus.Dispose();
            Log.Warning($"Push: the session bus did not answer ({e.Message}); notifications go to the log.");
            return null;
        }
    }

    /// <summary>Notifications the desktop has shown and not yet reported clicked, by the id it gave them.</summary>
    public IReadOnlyDictionary<uint, PushNotification> Shown => _shown;

    public void StartInit(string appId)
    {
        Log.Info($"Push: desktop notifications for app {appId}");
        Watching = WatchClicksAsync();
    }

    /// <summary>Ends once clicks on notifications are being listened for (or could not be).</summary>
    internal Task Watching { get; private set; } = Task.CompletedTask;

    public void SetNotificationOpenedHandler(Action<PushNotification> handler) => _opened = handler;

    public void EndInit() { }

    public void SetInFocusDisplaying(PushDisplay display) => _display = display;

    public void Receive(PushNotification notification)
    {
        // The desktop has no in-game alert of its own; such pushes, like hidden ones, are only logged.
        if (_display != PushDisplay.Notification)
        {
            Log.Info($"Push: {notification.Title}: {notification.Body}");
            return;
        }
        _ = ShowAsync(notification);
    }

    /// <summary>Shows the notification; the task ends with the desktop's id for it, or 0 when it was not shown.</summary>
    internal async Task<uint> ShowAsync(PushNotification notification)
    {
        try
        {
            var id = await _bus.CallMethodAsync(NotifyMessage(notification), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            _shown[id] = notification with { Id = id };
            return id;
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or ObjectDisposedException or IOException)
        {
            Log.Warning($"Push: the desktop did not show \"{notification.Title}\" ({e.Message})");
            return 0;
        }
    }

    private MessageBuffer NotifyMessage(PushNotification n)
    {
        using var writer = _bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify",
            signature: "susssasa{sv}i", flags: MessageFlags.None);
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(n.Title);
        writer.WriteString(n.Body);
        writer.WriteArray(new[] { OpenAction, "Open" });
        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private async Task WatchClicksAsync()
    {
        try
        {
            _clicks = await _bus.WatchSignalAsync(Service, ObjectPath, Service, "ActionInvoked",
                static (Message m, object? _) =>
                {
                    var reader = m.GetBodyReader();
                    return (Id: reader.ReadUInt32(), Action: reader.ReadString());
                },
                (Notification<(uint Id, string Action)> signal) =>
                {
                    if (!signal.HasValue) return;
                    var click = signal.Value;
                    if (click.Action != OpenAction || !_shown.TryRemove(click.Id, out var shown)) return;
                    _mainThread.Post(() => _opened?.Invoke(shown));
                },
                ObserverFlags.None, emitOnCapturedContext: false);
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or ObjectDisposedException or IOException)
        {
            Log.Warning($"Push: clicks on notifications will not reach the game ({e.Message})");
        }
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _bus.Dispose();
    }
}
