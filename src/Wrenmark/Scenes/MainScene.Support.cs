using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Scenes;

// The support pieces of the main scene: the log window, push start-up and the tablet adjustment.
public static partial class MainScene
{
    public const string LogWindowMaxEntriesOption = "LogWindowMaxEntries";

    private static void BuildSupport(GameOptions options, IPushNotifications? push)
    {
        // The log window outlives scene loads; a reload finds the one made at the first.
        if (GameObject.FindFirst<RuntimeLogWindow>(includeInactive: true) is null)
        {
            var log = new GameObject("RuntimeLogWindow").AddComponent<RuntimeLogWindow>();
            log.ShowToggle = options.LogWindow;
            // Over an open game window the toggle would sit on its corner, close button included.
            log.ToggleCovered = () => PopUpManager.Instance?.Topmost() is not null || Builder.Instance?.UIContent is { ActiveInHierarchy: true };
            // Where the main screen's layout leaves grass for it, away from every countdown.
            log.TogglePlace = (size, margin) => MainScreenLayout.Instance?.LogToggle(size, margin);
            if (options.Extra.TryGetValue(LogWindowMaxEntriesOption, out var cap)
                && int.TryParse(cap, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var max))
                log.MaxEntries = max;
        }

        var starter = new GameObject("PushStarter").AddComponent<PushStarter>();
        if (options.Extra.TryGetValue(PushStarter.OptionName, out var appId) && !string.IsNullOrWhiteSpace(appId)) starter.PushAppId = appId.Trim();
        if (push is not null) starter.Push = push;

        // Given no buttons: the main screen's layout places the tags for every window shape, a 4:3 one included,
        // and the tablet shifts would push the gift button onto the egg chip.
        new GameObject("IpadUIHandler").AddComponent<IpadUIHandler>();
    }
}
