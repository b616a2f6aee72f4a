namespace Wrenmark.Engine;

/// <summary>What a frame draws, bottom first.</summary>
public enum DrawLayer
{
    World,
    Canvases,
    Immediate,
}

internal static class DrawLayers
{
    public const int Count = 3;
}
