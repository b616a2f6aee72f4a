using Wrenmark.Engine.Media;

namespace Wrenmark.Api;

/// <summary>Coloured lines meant for the runtime log window; it keeps nothing of them.</summary>
public static class DebugPro
{
    public static void Log(string text, Color color) { }
}
