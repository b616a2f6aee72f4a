namespace Wrenmark.Engine.UI;

/// <summary>Clips drawing and pointer hits of everything below its object to the object's rectangle.</summary>
public sealed class RectMask : Component;
