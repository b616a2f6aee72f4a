using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>What a pointer handler learns: positions in window pixels (y down) and in canvas units (y up).</summary>
public sealed class PointerEventData
{
    public PointerEventData(Vector2 position) => Position = position;

    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The position in units of the canvas under the pointer (for a press or drag, the pressed canvas).</summary>
    public Vector2 CanvasPosition { get; internal set; }
    /// <summary>Wheel notches this frame; positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public RaycastResult? PointerCurrentRaycast { get; internal set; }
}
