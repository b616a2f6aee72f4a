using Wrenmark.Engine.Platform;

namespace Wrenmark.Game;

/// <summary>Where a call reaches a part of the game this build does not have yet: said in the log, never silent.</summary>
public static class MissingFeature
{
    public static void Reached(string feature) => Log.Warning("Not in this build yet: " + feature);
}
