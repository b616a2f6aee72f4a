using Wrenmark.Engine.Media;

namespace Wrenmark.Api;

/// <summary>Coloured lines for the runtime log window; they reach the log file too.</summary>
public static class DebugPro
{
    public static void Log(string text, Color color) => Engine.Platform.Log.Info(text, color);
}
