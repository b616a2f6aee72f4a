using Wrenmark.Engine.Platform;

namespace Wrenmark.Game;

/// <summary>The game's names on the machine: its data folder, its log and its bundled faces.</summary>
public static class GameFiles
{
    public const string AppName = "Wrenmark";
    public const string LogFileName = "wrenmark.log";

    public const string RegularFont = "DejaVuSans.ttf";
    public const string BoldFont = "DejaVuSans-Bold.ttf";

    public static string DefaultDataDir() => DataPaths.DefaultDataDir(AppName);
}
