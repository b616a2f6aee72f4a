using System.Collections;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark;

/// <summary>
/// Starts an abuse report: has the host capture the game's screen, keeps it as JPEG and opens the report
/// window. An administrator is taken to the administration scene instead.
/// </summary>
public sealed class Portico_ShowReport : Component
{
    public const string ScreenshotFile = "Screenshot.png";
    public const float FirstWaitSeconds = 0.2f;
    public const float SecondWaitSeconds = 2f;
    // A capture of a very large screen is still read; anything beyond this is not one of ours.
    private const long MaxCaptureBytes = 64L * 1024 * 1024;
    // Below this a capture shows nothing an administrator could judge.
    private const int MinShrunkSide = 64;

    public int AdministrationScene = AdminScene.Index;
    public UIAnimator? Animator;
    public UIAnimation_Alert? Popup;

    public static Portico_ShowReport? Instance => CurrentSingle<Portico_ShowReport>();

    /// <summary>Base64 of the last capture as JPEG; empty until one succeeded.</summary>
    public static string ScreenshotTaken
    {
        get => ReportState.Current.ScreenshotTaken;
        set => ReportState.Current.ScreenshotTaken = value;
    }

    protected override void Awake() => ClaimSingle<Portico_ShowReport>();

    public static string ScreenshotPath => Path.Combine(DataPaths.DataDir, ScreenshotFile);

    public void Launch() => Launch(0);

    /// <param name="afterSeconds">Lets a closing window leave the screen first, so the capture shows the game.</param>
    public void Launch(float afterSeconds)
    {
        if (Portico.Session is { LoggedIn: true, Role: Portico_UserRole.Admin })
        {
            Runtime.Current.Scenes.LoadScene(AdministrationScene);
            return;
        }
        StartCoroutine(Capture(afterSeconds));
    }

    private IEnumerator Capture(float afterSeconds)
    {
        if (afterSeconds > 0) yield return new WaitForSeconds(afterSeconds);
        var path = ScreenshotPath;
        if (File.Exists(path))
        {
            Log.Info("Screenshot.png file exists : remove it.");
            TryDelete(path);
        }
        Runtime.Current.RequestScreenshot(path);
        yield return new WaitForFixedUpdate();
        yield return new WaitForSeconds(FirstWaitSeconds);
        if (!File.Exists(path)) yield return new WaitForSeconds(SecondWaitSeconds);

        if (File.Exists(path) && ReadAsJpeg(path) is { } jpeg)
        {
            ScreenshotTaken = jpeg;
            LaunchReport();
        }
        else
        {
            Log.Info("Screenshot missed. Please retry.");
            Popup?.Show(Localization.Tr("Report.Missed"), 3);
        }
    }

    public void LaunchReport()
    {
        if (string.IsNullOrEmpty(ScreenshotTaken))
        {
            Popup?.Show(Localization.Tr("Report.NoScreenshotTaken"), 5);
            return;
        }
        Popup?.Show(Localization.Tr("Report.Taken"), 10);
        Animator?.OneAfterTheOther();
    }

    /// <summary>The capture as Base64 JPEG (quality 75) a report can carry, or null when it is not a picture.</summary>
    internal static string? ReadAsJpeg(string path)
    {
        try
        {
            if (new FileInfo(path).Length > MaxCaptureBytes) return null;
            if (!TextureCodec.TryDecode(File.ReadAllBytes(path), out var texture) || texture is null) return null;
            try { return FittingJpeg(texture); }
            finally { texture.Release(); }
        }
        catch (IOException e)
        {
            Log.Warning($"The screenshot could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The picture as Base64 JPEG within <see cref="Portico_Manager.MaxScreenshotChars"/>: a very large or
    /// busy screen is shrunk by a quarter at a time until it fits, so its report can still be sent.
    /// </summary>
    internal static string? FittingJpeg(Texture2D capture)
    {
        var picture = capture;
        try
        {
            while (true)
            {
                var base64 = Convert.ToBase64String(TextureCodec.EncodeJpeg(picture, 75));
                if (base64.Length <= Portico_Manager.MaxScreenshotChars) return base64;
                var longest = Math.Max(picture.Width, picture.Height);
                if (longest <= MinShrunkSide) return null;
                var smaller = ImageResize.ToFit(picture, longest * 3 / 4);
                if (!ReferenceEquals(picture, capture)) picture.Release();
                picture = smaller;
            }
        }
        finally
        {
            if (!ReferenceEquals(picture, capture)) picture.Release();
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException e) { Log.Warning($"The old screenshot could not be removed: {e.Message}"); }
    }
}
