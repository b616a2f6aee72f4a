using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>One graphic under the pointer.</summary>
public sealed record RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, Vector2 CanvasPosition);
