using System.Text.Json;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Desktop.Startup;

/// <summary>Remembers the window's size between runs in the data folder, apart from the game's settings.</summary>
internal static class WindowMemory
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private sealed record Saved(int Width, int Height);

    private static string FilePath(string dataDir) => Path.Combine(dataDir, "window.json");

    public static (int Width, int Height) Load(string dataDir)
    {
        try
        {
            var path = FilePath(dataDir);
            if (File.Exists(path) && JsonSerializer.Deserialize<Saved>(File.ReadAllText(path)) is { Width: >= 160, Height: >= 160 } s)
                return (Math.Min(s.Width, 16384), Math.Min(s.Height, 16384));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Remembered window size not read: {e.Message}");
        }
        return (DefaultWidth, DefaultHeight);
    }

    public static void Save(string dataDir, int width, int height)
    {
        try
        {
            File.WriteAllText(FilePath(dataDir), JsonSerializer.Serialize(new Saved(width, height)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window size not remembered: {e.Message}");
        }
    }
}
