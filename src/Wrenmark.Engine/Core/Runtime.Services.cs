using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Engine;

// The services, one set per runtime.
public sealed partial class Runtime
{
    /// <summary>Work running off the main thread for this runtime; hosts settle on it.</summary>
    public PendingWork Work { get; } = new();

    /// <summary>The settings store behind <see cref="PlayerPrefs"/>; in memory until a host gives it a file.</summary>
    public SettingsStore Settings { get; set; } = new();

    /// <summary>The texts behind <see cref="Text.Localization.Tr"/>; none until loaded.</summary>
    public Localization? Localization { get; set; }

    /// <summary>The sounds the game asks for; the host gives it an output.</summary>
    public Audio.AudioSystem Audio { get; }

    /// <summary>How text is measured; the window sets its font's.</summary>
    public IFontMetrics Fonts { get; set; } = new ApproximateFontMetrics();

    /// <summary>Where the log goes besides the listeners.</summary>
    public LogSinks LogSinks { get; } = new();

    /// <summary>The data folder when the program was given one (--data-dir).</summary>
    public string? DataDir { get; set; }

    /// <summary>When set, replaces launching links (tests see what would open); its answer is returned.</summary>
    public Func<string, bool>? UrlHandler { get; set; }

    internal Media.TextureCount LiveTextures { get; } = new();

    private readonly Dictionary<Type, object> _items = new();

    /// <summary>This runtime's object of a kind the engine does not know (a game's manager, a cache); null when none.</summary>
    public T? Get<T>() where T : class
    {
        lock (_items) return _items.TryGetValue(typeof(T), out var item) ? (T)item : null;
    }

    public void Set<T>(T? item) where T : class
    {
        lock (_items)
        {
            if (item is null) _items.Remove(typeof(T));
            else _items[typeof(T)] = item;
        }
    }

    /// <summary>This runtime's object of the kind, made on first use.</summary>
    public T Item<T>() where T : class, new()
    {
        lock (_items)
        {
            if (_items.TryGetValue(typeof(T), out var item)) return (T)item;
            var made = new T();
            _items[typeof(T)] = made;
            return made;
        }
    }

    private string? _screenshotRequest;

    /// <summary>Asks the host to write the next presented frame as a PNG at <paramref name="path"/>; a later ask replaces an unserved one.</summary>
    public void RequestScreenshot(string path) => Interlocked.Exchange(ref _screenshotRequest, path);

    /// <summary>Whether a capture is waiting to be served, without taking it.</summary>
    public bool ScreenshotRequested => Volatile.Read(ref _screenshotRequest) is not null;

    /// <summary>The host's side: the path asked for since the last call, or null.</summary>
    public string? TakeScreenshotRequest() => Interlocked.Exchange(ref _screenshotRequest, null);
}
