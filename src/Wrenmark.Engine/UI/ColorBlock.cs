using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.UI;

/// <summary>Tints a selectable multiplies into its target graphic, by state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>A press darkens; a control that cannot be used is greyed and half transparent.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.7f, 0.7f, 0.7f, 0.6f));
}
