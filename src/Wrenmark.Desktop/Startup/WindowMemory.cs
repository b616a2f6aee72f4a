/*
 * Keeps the window's width and height in window.json, inside the data folder the caller names.
 * Load and Save share that path and the Saved record. A disk or access failure in either is logged
 * as a warning and not thrown, and Load then falls back to the default size.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Desktop.Startup;

/// <summary>Remembers the window's size between runs in the data folder, apart from the game's settings.</summary>
internal static partial class WindowMemory
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private sealed record Saved(int Width, int Height);

    // Generated: the reflection-based serialiser costs tens of milliseconds to set up, paid at every exit.
    [JsonSerializable(typeof(Saved))]
    private sealed partial class SavedJson : JsonSerializerContext;

    private static string FilePath(string dataDir) => Path.Combine(dataDir, "window.json");

    public static (int Width, int Height) Load(string dataDir)
    {
        try
        {
            var path = FilePath(dataDir);
            // A side under 160, or a file holding JSON null, fails the pattern and gives the
            // defaults; larger sides are capped at 16384. So 20000 x 900 loads as 16384 x 900, and
            // 100 x 900 as 540 x 960.
            if (File.Exists(path) && JsonSerializer.Deserialize(File.ReadAllText(path), SavedJson.Default.Saved) is { Width: >= 160, Height: >= 160 } s)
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
            // Sizes are written as given; the limits are applied in Load.
            File.WriteAllText(FilePath(dataDir), JsonSerializer.Serialize(new Saved(width, height), SavedJson.Default.Saved));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window size not remembered: {e.Message}");
        }
    }
}
