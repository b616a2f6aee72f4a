using System.Text.RegularExpressions;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Support;

/// <summary>Registers the game with the push-notification service when the main scene starts.</summary>
public sealed partial class PushStarter : Component
{
    public const string OptionName = "PushAppId";
    public const string DefaultAppId = "d1d833ac-a6b0-4808-b595-f7a379d92a6d";

    /// <summary>The game's id at the push service, in the 8-4-4-4-12 form of a UUID; a deployment setting.</summary>
    public string PushAppId = DefaultAppId;

    public IPushNotifications Push = new LoggedPush();

    [GeneratedRegex("^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$")]
    private static partial Regex AppIdForm();

    protected override void Start()
    {
        if (!AppIdForm().IsMatch(PushAppId ?? ""))
        {
            // The service refuses such an id; say so once instead of registering half-way.
            Log.Warning($"Push: the app id '{PushAppId}' is not a UUID; push notifications stay off.");
            return;
        }
        Push.StartInit(PushAppId!);
        Push.SetNotificationOpenedHandler(OnNotificationOpened);
        Push.EndInit();
        Push.SetInFocusDisplaying(PushDisplay.Notification);
    }

    // The game defines no action for an opened notification.
    private static void OnNotificationOpened(PushNotification notification) { }
}
