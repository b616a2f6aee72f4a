namespace Wrenmark.Engine.UI;

/// <summary>
/// What a layout group gives one child: a size of its own (preferred, at least the minimum), the height of
/// the text on it, or no place at all.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The group neither places nor counts this child; anchors and stretching place it instead.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>The width the group gives the child, when set; otherwise it keeps its own (or the group's).</summary>
    public float? PreferredWidth { get; set; }

    /// <summary>The height the group gives the child, when set; otherwise it keeps its own.</summary>
    public float? PreferredHeight { get; set; }

    public float MinWidth { get; set; }
    public float MinHeight { get; set; }

    /// <summary>The child is as tall as the wrapped lines of the text on it (at least <see cref="MinHeight"/>), so a longer language pushes the rows below down.</summary>
    public bool FitsText { get; set; }

    internal float Width(float current) => Math.Max(MinWidth, PreferredWidth ?? current);

    internal float Height(float current)
    {
        var height = PreferredHeight ?? current;
        if (FitsText && GameObject.GetComponent<Text>() is { } text) height = text.PreferredSize.Y;
        return Math.Max(MinHeight, height);
    }
}
