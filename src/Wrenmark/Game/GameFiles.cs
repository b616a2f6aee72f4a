using Wrenmark.Engine.Platform;

namespace Wrenmark.Game;

/// <summary>The game's names on the machine: its data folder, its log and its bundled faces.</summary>
public static class GameFiles
{
    public const string AppName = "Wrenmark";
    public const string LogFileName = "wrenmark.log";

    /// <summary>The painted pictures, kept so the next start need not paint them (<c>Art.ArtCache</c>).</summary>
    public const string ArtCacheFileName = "pictures.cache";

    public const string RegularFont = "DejaVuSans.ttf";
    public const string BoldFont = "DejaVuSans-Bold.ttf";

    public static string DefaultDataDir() => DataPaths.DefaultDataDir(AppName);
}
