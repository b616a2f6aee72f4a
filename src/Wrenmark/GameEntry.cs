using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
using Wrenmark.Gallery;

namespace Wrenmark;

/// <summary>Where the program hands over to the game: registers the scenes and loads the first.</summary>
public static class GameEntry
{
    /// <summary>
    /// What the scene asked for needs before any server is known (its texts), made now; the program
    /// may call this while it waits for its servers, and <see cref="Start"/> does what is still missing.
    /// </summary>
    public static void Prepare(GameOptions options)
    {
        if (options.Scene?.Trim().ToLowerInvariant() is null or "" or "main" or "admin" && Localization.Instance is null)
            Localization.LoadResources();
    }

    /// <param name="push">The platform's push notifications; without one they go to the log.</param>
    public static void Start(Runtime runtime, GameOptions options, IPushNotifications? push = null)
    {
        if (options.RequestTimeoutSeconds is { } timeout) WebRequest.DefaultTimeout = TimeSpan.FromSeconds(timeout);
        if (options.MaxReplyMegabytes is { } mb) WebRequest.DefaultMaxReplyBytes = (long)(mb * 1024 * 1024);
        GameSounds.Install(runtime);
        switch (options.Scene?.Trim().ToLowerInvariant())
        {
            case null or "" or "main":
                if (Localization.Instance is null) Localization.LoadResources();
                MainScene.Register(runtime, options, push);
                break;
            case "admin":
                if (Localization.Instance is null) Localization.LoadResources();
                MainScene.Register(runtime, options, push);
                AdminScene.Register(runtime, options, signInHere: true);
                runtime.Scenes.LoadScene(AdminScene.Index);
                return;
            case "gallery":
                runtime.Scenes.Register(0, GalleryScene.Build);
                break;
            default:
                throw new ArgumentException($"Unknown scene '{options.Scene}'; known scenes: main, admin, gallery.");
        }
        runtime.Scenes.LoadScene(0);
    }
}
