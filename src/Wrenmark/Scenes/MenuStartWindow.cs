using System.Collections;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Scenes;

/// <summary>
/// Opens a window by its type name once the start-up authorisation has had its reply, so a picture of the
/// window can be taken ("OpenWindow" setting, e.g. WRENMARK_OpenWindow=Menu).
/// </summary>
public sealed class MenuStartWindow : Component
{
    public const string OptionName = "OpenWindow";
    private const float MostSeconds = 15f;

    public string Window = "";

    protected override void Start()
    {
        if (!Enum.TryParse<PopUpType>(Window, ignoreCase: true, out var type) || !Enum.IsDefined(type))
        {
            Log.Warning("OpenWindow: no window type is called " + Window);
            return;
        }
        StartCoroutine(OpenWhenAuthorised(type));
    }

    private static IEnumerator OpenWhenAuthorised(PopUpType type)
    {
        var waited = 0f;
        while (waited < MostSeconds && string.IsNullOrEmpty(ServerManager.Instance?.CurrentPlayer.token))
        {
            waited += Runtime.Current.Time.UnscaledDeltaTime;
            yield return null;
        }
        // The authorisation handler turns the dark background off; open after it.
        yield return null;
        PopUpManager.Instance?.ShowPopUp(type, type == PopUpType.SignInUp ? new SignInUpArgs(true, false) : null);
    }
}
