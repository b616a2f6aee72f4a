/*
 * Runs three small components on a headless host with a fake clock: a rotating loader, a button
 * mover for four-by-three screens and the push notification starter. The constructor makes a fresh
 * runtime current, so the objects each test then creates have a runtime to live in. A test builds
 * its objects, sets their fields, and only then steps frames, which is when the components act.
 * Results are read back from transforms, from a recording push service and from the log.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Tests.Support;

public sealed class DeviceAndPushTests
{
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;

    public DeviceAndPushTests()
    {
        // The clock goes to the runtime and its Advance to the host, so game time moves by a
        // sixtieth of a second per step and not with the wall clock.
        var clock = new FakeTimeProvider();
        _runtime = new Runtime(clock).MakeCurrent();
        _host = new HeadlessHost(_runtime, 1f / 60, clock.Advance);
        Log.WriteToStderr = false;
    }

    [Fact]
    public void The_loader_turns_clockwise_on_screen_by_its_speed_every_frame()
    {
        _runtime.ScreenSize = new Vector2(1080, 1920);
        var canvas = new GameObject("Canvas", rect: true).AddComponent<Engine.UI.Canvas>();
        var bar = new GameObject("Loader", canvas.Transform, rect: true);
        bar.Rect!.Size = new Vector2(200, 20);
        bar.AddComponent<LoaderRotation>();

        _host.Step(10);

        // Ten steps end at -40, so each one turns the bar by -4; the 3 is the number of decimals
        // compared.
        Assert.Equal(-40, bar.Transform.LocalRotation, 3);
        // Clockwise: the bar's right end has gone down the screen (screen y grows downwards).
        var corners = bar.Rect.WorldCorners();
        // Corners 0 and 2 are diagonal, so their midpoint is the centre, while 2 and 3 bound the
        // right edge. A bar 200 wide turned by 40 degrees has its right end about 64 canvas units
        // below the centre, well past the margin of 10 demanded next.
        var (centre, rightEnd) = (canvas.CanvasToScreen((corners[0] + corners[2]) / 2), canvas.CanvasToScreen((corners[2] + corners[3]) / 2));
        Assert.True(rightEnd.Y > centre.Y + 10, $"the right end is at {rightEnd}, the centre at {centre}");
    }

    /// <summary>
    /// The longer side over the shorter decides, whichever way the screen is held: 2048 by 1536
    /// gives 1.33 and moves the buttons, while 1.78, 1.6 and 1 do not.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, true)]
    [InlineData(1536, 2048, true)]
    [InlineData(1024, 768, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(2560, 1600, false)]
    [InlineData(1600, 2560, false)]
    [InlineData(1000, 1000, false)]
    public void Only_a_four_by_three_screen_moves_the_gift_and_action_buttons_once(int width, int height, bool moves)
    {
        _runtime.ScreenSize = new Vector2(width, height);
        var bonus = new GameObject("BonusButton");
        // A start away from zero lets the cases without a move show that the button keeps its own
        // place.
        bonus.Transform.LocalPosition = new Vector3(10, 20, 0);
        var action = new GameObject("ActionButton");
        var handler = new GameObject("IpadUIHandler").AddComponent<IpadUIHandler>();
        handler.BonusButton = bonus;
        handler.ActionButton = action;
        _host.Step(3);

        var bonusAt = moves ? new Vector3(130, 232, 0) : new Vector3(10, 20, 0);
        var actionAt = moves ? new Vector3(-117, 225, 0) : Vector3.Zero;
        Assert.Equal(bonusAt, bonus.Transform.LocalPosition);
        Assert.Equal(actionAt, action.Transform.LocalPosition);

        // Turning the device or resizing later changes nothing.
        _runtime.ScreenSize = new Vector2(height, width);
        // Swapping the sides of 2048 by 1536 gives a four-by-three screen again, so a handler that
        // checked more than once would find another match here.
        _host.Step(3);
        Assert.Equal(bonusAt, bonus.Transform.LocalPosition);
    }

    /// <summary>
    /// Puts the calls of different methods into one list, so that their order can be asserted, and
    /// keeps the opened handler so that a test can fire it.
    /// </summary>
    private sealed class RecordingPush : IPushNotifications
    {
        public readonly List<string> Calls = new();
        public Action<PushNotification>? Opened;
        public void StartInit(string appId) => Calls.Add("start " + appId);
        public void SetNotificationOpenedHandler(Action<PushNotification> handler) { Calls.Add("opened handler"); Opened = handler; }
        public void EndInit() => Calls.Add("end");
        public void SetInFocusDisplaying(PushDisplay display) => Calls.Add("in focus " + display);
        public void Receive(PushNotification notification) => Calls.Add("receive " + notification.Title);
    }

    [Theory]
    [InlineData(PushStarter.DefaultAppId, true)]
    [InlineData("D1D833AC-A6B0-4808-B595-F7A379D92A6D", true)]
    [InlineData("d1d833ac-a6b0-4808-b595-f7a379d92a6", false)]
    [InlineData("d1d833aca6b04808b595f7a379d92a6d", false)]
    [InlineData("", false)]
    public void The_starter_registers_in_four_calls_with_a_well_formed_app_id(string appId, bool registers)
    {
        var warnings = new List<string>();
        // Held in a variable because the finally block must remove the same delegate that was
        // added.
        Action<LogMessage> note = m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Message); };
        Log.MessageReceived.Add(note);
        try
        {
            var push = new RecordingPush();
            var starter = new GameObject("PushStarter").AddComponent<PushStarter>();
            // The id and the service are set after the component is added, so registration has to
            // wait for the frames stepped below.
            starter.PushAppId = appId;
            starter.Push = push;
            _host.Step(2);

            if (registers)
            {
                Assert.Equal(["start " + appId, "opened handler", "end", "in focus Notification"], push.Calls);
                // Opening one leads nowhere and breaks nothing.
                push.Opened!(new PushNotification("Eggs", "Your hens laid"));
                Assert.Empty(warnings);
            }
            else
            {
                Assert.Empty(push.Calls);
                Assert.Contains(warnings, w => w.Contains("push notifications stay off", StringComparison.Ordinal));
            }
        }
        finally { Log.MessageReceived.Remove(note); }
    }
}
