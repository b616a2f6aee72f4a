using System.Diagnostics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Platform;

public enum GalleryPermission
{
    Denied,
    Granted,
    NotAsked,
}

/// <summary>
/// Picks a picture file. A desktop asks nobody for permission; it uses the system's file chooser (zenity or
/// kdialog, started with arguments and no shell) and, where there is none, the browser the game installs
/// in <see cref="Fallback"/>. The chosen path arrives on the main thread; absent when the player cancelled.
/// </summary>
public static class GalleryPicker
{
    /// <summary>Bigger files are not pictures a player means to use as an avatar.</summary>
    public const long MaxFileBytes = 40L * 1024 * 1024;

    /// <summary>Room for a large camera photo; it is shrunk right after decoding.</summary>
    public const long MaxPickedPixels = 8192L * 8192;

    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Replaces the system chooser (tests); receives the title and the handler of the path.</summary>
    public static Action<string, Action<string?>>? Handler
    {
        get => Current.Handler;
        set => Current.Handler = value;
    }

    /// <summary>The in-game browser, used when the system has no chooser or it could not start.</summary>
    public static Action<string, Action<string?>>? Fallback
    {
        get => Current.Fallback;
        set => Current.Fallback = value;
    }

    /// <summary>Where to look for the chooser programs; the process's PATH when null.</summary>
    public static string? SearchPath
    {
        get => Current.SearchPath;
        set => Current.SearchPath = value;
    }

    /// <summary>The picker's settings and state, one set per runtime.</summary>
    private sealed class State
    {
        public Action<string, Action<string?>>? Handler;
        public Action<string, Action<string?>>? Fallback;
        public string? SearchPath;
        public volatile bool Choosing;
    }

    private static readonly State Unhosted = new();

    private static State Current => Runtime.CurrentOrNull?.Item<State>() ?? Unhosted;

    public static GalleryPermission CheckPermission() => GalleryPermission.Granted;

    public static GalleryPermission RequestPermission() => GalleryPermission.Granted;

    /// <summary>Asks for one picture; answers the permission at once, the path later through <paramref name="onPicked"/>.</summary>
    public static GalleryPermission GetImageFromGallery(Action<string?> onPicked, string title, string mimeType)
    {
        if (Handler is { } handler)
        {
            handler(title, onPicked);
            return GalleryPermission.Granted;
        }
        var state = Current;
        if (state.Choosing)
        {
            Log.Info("A file chooser is already open");
            return GalleryPermission.Granted;
        }
        if (SystemChooser(title) is not { } info)
        {
            UseFallback(title, onPicked);
            return GalleryPermission.Granted;
        }

        state.Choosing = true;
        var runtime = Runtime.HasCurrent ? Runtime.Current : null;
        // Not counted as pending work: the player may keep the dialog open for as long as they like.
        _ = Task.Run(async () =>
        {
            var outcome = await RunChooserAsync(info);
            state.Choosing = false;
            void Deliver()
            {
                if (outcome.Started) onPicked(outcome.Path);
                else UseFallback(title, onPicked);
            }
            if (runtime is null) Deliver();
            else runtime.MainThread.Post(Deliver);
        });
        return GalleryPermission.Granted;
    }

    private static void UseFallback(string title, Action<string?> onPicked)
    {
        if (Fallback is { } fallback) fallback(title, onPicked);
        else
        {
            Log.Warning("No file chooser is available on this system");
            onPicked(null);
        }
    }

    private sealed record ChooserOutcome(bool Started, string? Path);

    private static async Task<ChooserOutcome> RunChooserAsync(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            if (process is null) return new ChooserOutcome(false, null);
            var output = await process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
            // 0: chosen; 1: cancelled; anything else: the chooser failed (no display, say), so offer ours.
            return process.ExitCode switch
            {
                0 => new ChooserOutcome(true, FirstLine(output)),
                1 => new ChooserOutcome(true, null),
                _ => new ChooserOutcome(false, null),
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The file chooser could not start: {e.Message}");
            return new ChooserOutcome(false, null);
        }
    }

    private static string? FirstLine(string output)
    {
        var line = output.Split('\n')[0].TrimEnd('\r');
        return line.Length > 0 ? line : null;
    }

    /// <summary>The chooser command for this system, or null when there is none (no display, no program).</summary>
    internal static ProcessStartInfo? SystemChooser(string title)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (FindProgram("zenity") is { } zenity) return ZenityCommand(zenity, title);
        if (FindProgram("kdialog") is { } kdialog) return KdialogCommand(kdialog, title, home);
        return null;
    }

    internal static ProcessStartInfo ZenityCommand(string program, string title)
    {
        var info = Command(program);
        info.ArgumentList.Add("--file-selection");
        info.ArgumentList.Add("--title=" + title);
        info.ArgumentList.Add("--file-filter=PNG, JPEG | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG");
        return info;
    }

    internal static ProcessStartInfo KdialogCommand(string program, string title, string startFolder)
    {
        var info = Command(program);
        info.ArgumentList.Add("--title");
        info.ArgumentList.Add(title);
        info.ArgumentList.Add("--getopenfilename");
        info.ArgumentList.Add(startFolder);
        info.ArgumentList.Add("image/png image/jpeg");
        return info;
    }

    private static ProcessStartInfo Command(string program) => new(program)
    {
        UseShellExecute = false,
        CreateNoWindow = true,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };

    private static string? FindProgram(string name)
    {
        var path = SearchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>True for a file name a picture would have; the contents decide in the end.</summary>
    public static bool LooksLikePicture(string path) =>
        Extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The picture at <paramref name="path"/>, shrunk to at most <paramref name="maxSize"/> pixels on its longer
    /// side; null with a reason when the file cannot be read or is not a PNG or JPEG picture.
    /// </summary>
    public static Texture2D? LoadImageAtPath(string path, int maxSize, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) { problem = "the file does not exist"; return null; }
            if (file.Length > MaxFileBytes) { problem = "the file is too large"; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "the file cannot be read: " + e.Message;
            return null;
        }
        if (!TextureCodec.TryDecode(bytes, out var decoded, MaxPickedPixels))
        {
            problem = "the file is not a PNG or JPEG picture";
            return null;
        }
        var fitted = ImageResize.ToFit(decoded!, maxSize);
        if (!ReferenceEquals(fitted, decoded)) decoded!.Release();
        fitted.Name = Path.GetFileNameWithoutExtension(path);
        return fitted;
    }
}
