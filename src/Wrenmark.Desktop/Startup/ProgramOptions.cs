using Wrenmark.Game;

namespace Wrenmark.Desktop.Startup;

/// <summary>The program's settings after every source has been layered: the game's part and the host's.</summary>
public sealed record ProgramOptions
{
    public GameOptions Game { get; init; } = new();
    public bool Headless { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool InstallDesktopEntry { get; init; }
    /// <summary>Stop after this many seconds of running; null runs on.</summary>
    public double? Seconds { get; init; }
    /// <summary>Stop after this many frames; null runs on.</summary>
    public int? Frames { get; init; }
    /// <summary>Stop after the frame that first shows the field the server sent.</summary>
    public bool UntilField { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Where to write the last frame's draw list for the benchmark's replay; null writes none.</summary>
    public string? DumpDrawList { get; init; }
    /// <summary>Window size asked for on the command line; null uses the remembered or default size.</summary>
    public (int Width, int Height)? Window { get; init; }
    /// <summary>Render pixels per window pixel at least; null follows the display.</summary>
    public int? RenderScale { get; init; }
    /// <summary>How often the embedded server's chickens lay; null keeps the server's default.</summary>
    public int? LayIntervalSeconds { get; init; }
    /// <summary>How the embedded server's ad routes answer; null: with ads.</summary>
    public Wrenmark.Server.Game.AdsMode? Ads { get; init; }
    /// <summary>Length of the embedded server's rewarded ads and interstitials; null keeps its default.</summary>
    public int? AdSeconds { get; init; }
}
