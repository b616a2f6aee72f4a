/*
 * Runs the desktop push client against a private dbus-daemon on which the test itself plays the
 * notification daemon. The client's Notify call reaches NotificationService, which records the
 * arguments and replies with an id; Click then sends the ActionInvoked signal a real desktop would
 * send. The service must own its bus name before the client connects and shows anything. Callbacks
 * and some checks depend on the runtime's main thread, so tests call Step before looking at
 * results. Warnings are collected from the engine's log for the cases where no bus or no service
 * answers.
 */
using Microsoft.Extensions.Time.Testing;
using Tmds.DBus.Protocol;
using Wrenmark.Desktop.Platform;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Support;
using Log = Wrenmark.Engine.Platform.Log;

namespace Wrenmark.Desktop.Tests;

/// <summary>Desktop push against a real session bus, with a small notification service of the test's own on it.</summary>
public sealed class FreedesktopNotificationsTests : IDisposable
{
    private readonly Runtime _runtime = new Runtime(new FakeTimeProvider()).MakeCurrent();
    /// <summary>
    /// Guarded by locking the list itself, in the collector and in Warned, because messages may be
    /// logged from threads other than the test's.
    /// </summary>
    private readonly List<LogMessage> _log = new();
    private readonly Action<LogMessage> _note;

    public FreedesktopNotificationsTests()
    {
        Log.WriteToStderr = false;
        // Kept in a field so that Dispose removes the very delegate that was added; the log's
        // listener list is static and would otherwise carry this one into later tests.
        _note = m => { lock (_log) _log.Add(m); };
        Log.MessageReceived.Add(_note);
    }

    public void Dispose() => Log.MessageReceived.Remove(_note);

    private bool Warned(string part)
    {
        lock (_log) return _log.Any(m => m.Level == LogLevel.Warning && m.Message.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>What the desktop's notification daemon would be: records each Notify and answers with an id.</summary>
    private sealed class NotificationService : IPathMethodHandler
    {
        /// <summary>
        /// Filled under a lock on the bus's thread. The tests read it without one, but only after
        /// ShowAsync has returned, when the entry is already in.
        /// </summary>
        public readonly List<(string App, string Summary, string Body, string[] Actions, int Expire)> Shown = new();
        public string Path => FreedesktopNotifications.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            // The reader only moves forward, so the values must be read in the order of the Notify
            // signature, including those thrown away: the replaced id, the icon and the hints.
            var r = request.GetBodyReader();
            var app = r.ReadString();
            r.ReadUInt32();
            r.ReadString();
            var summary = r.ReadString();
            var body = r.ReadString();
            var actions = r.ReadArrayOfString();
            r.ReadDictionaryOfStringToVariantValue();
            var expire = r.ReadInt32();
            uint id;
            lock (Shown)
            {
                Shown.Add((app, summary, body, actions, expire));
                // Ids start at 41 and rise by one: the first entry makes the count 1, and 1 + 40 =
                // 41. An id that arrives back in the client therefore came from this reply and is
                // not a default such as 0 or 1.
                id = (uint)Shown.Count + 40;
            }
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(id);
            context.Reply(writer.CreateMessage());
            return default;
        }
    }

    private static void Click(DBusConnection service, uint id, string action)
    {
        using var writer = service.GetMessageWriter();
        // No destination makes it a broadcast, as a desktop sends it; "us" declares the id and the
        // action key written below, in that order.
        writer.WriteSignalHeader(null, FreedesktopNotifications.ObjectPath, FreedesktopNotifications.Service, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(action);
        Assert.True(service.TrySendMessage(writer.CreateMessage()));
    }

    [SessionBusFact]
    public async Task A_push_shows_on_the_desktop_and_a_click_reaches_the_opened_handler_on_the_main_thread()
    {
        using var bus = new SessionBus();
        using var service = new DBusConnection(bus.Address);
        await service.ConnectAsync();
        var daemon = new NotificationService();
        service.AddMethodHandler(daemon);
        // The name is requested after the handler is added, so a call sent to the name finds the
        // handler in place.
        await service.RequestNameAsync(FreedesktopNotifications.Service);

        using var push = await FreedesktopNotifications.ConnectAsync(bus.Address, _runtime.MainThread, TimeSpan.FromSeconds(60));
        Assert.NotNull(push);
        var opened = new List<(PushNotification Push, int Thread)>();
        push.StartInit(PushStarter.DefaultAppId);
        push.SetNotificationOpenedHandler(n => opened.Add((n, Environment.CurrentManagedThreadId)));
        push.EndInit();
        push.SetInFocusDisplaying(PushDisplay.Notification);
        await push.Watching;

        var id = await push.ShowAsync(new PushNotification("Eggs are ready", "Your hens laid 12 eggs"));
        // First entry in the service's list, hence 1 + 40.
        Assert.Equal(41u, id);
        var shown = Assert.Single(daemon.Shown);
        Assert.Equal(("Wrenmark", "Eggs are ready", "Your hens laid 12 eggs", -1), (shown.App, shown.Summary, shown.Body, shown.Expire));
        // The "default" action is the one whose key the third click below sends, and the only
        // click that counts as an opening.
        Assert.Contains("default", shown.Actions);

        // A dismissal and a click on a stranger's notification are not openings.
        Click(service, id, "dismiss");
        // The service never gave out 7, so this has the right action with the wrong id, while the
        // click before it has the right id with the wrong action.
        Click(service, 7, "default");
        Click(service, id, "default");
        // Signals and replies keep their order on the bus: once this answer is in, the clicks were handled.
        await push.ShowAsync(new PushNotification("Second", ""));

        // Handed to the frame, not run on the bus's thread.
        Assert.Empty(opened);
        // The step runs the work queued for the main thread, so the handler is called here, on the
        // test's own thread.
        _runtime.Step(0);
        var (push1, thread) = Assert.Single(opened);
        Assert.Equal(("Eggs are ready", id), (push1.Title, push1.Id));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);

        // Hidden while in front: logged, not sent.
        push.SetInFocusDisplaying(PushDisplay.None);
        push.Receive(new PushNotification("Quiet", "not shown"));
        // The two entries are the two ShowAsync calls above; Receive added none.
        Assert.Equal(2, daemon.Shown.Count);
    }

    [SessionBusFact]
    public async Task Without_a_notification_service_on_the_bus_a_push_is_refused_with_a_warning()
    {
        using var bus = new SessionBus();
        using var push = await FreedesktopNotifications.ConnectAsync(bus.Address, _runtime.MainThread, TimeSpan.FromSeconds(60));
        Assert.NotNull(push);

        // Zero stands for a push that was not shown: the bus is up, but nobody owns the
        // notification name.
        Assert.Equal(0u, await push.ShowAsync(new PushNotification("Eggs are ready", "")));
        _runtime.Step(0);
        Assert.True(Warned("the desktop did not show \"Eggs are ready\""));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("unix:path=/nonexistent/wrenmark/bus", true)]
    [InlineData("not an address", true)]
    public async Task Without_a_bus_to_reach_there_is_no_desktop_push(string? address, bool warns)
    {
        // All four rows give null. A missing or empty address counts as having no bus and stays
        // quiet, while an address that is given but unreachable or malformed is worth a warning.
        Assert.Null(await FreedesktopNotifications.ConnectAsync(address, _runtime.MainThread, TimeSpan.FromSeconds(60)));
        _runtime.Step(0);
        Assert.Equal(warns, Warned("the session bus did not answer"));
    }
}
