namespace Wrenmark.Engine.Gui;

/// <summary>A size rule for a laid-out control: fixed width or height, or whether it takes the free width.</summary>
public readonly record struct GuiOption(float? Width = null, float? Height = null, bool? ExpandWidth = null)
{
    internal static (float? Width, float? Height, bool? Expand) Merge(GuiOption[] options)
    {
        float? w = null, h = null;
        bool? expand = null;
        foreach (var o in options)
        {
            w = o.Width ?? w;
            h = o.Height ?? h;
            expand = o.ExpandWidth ?? expand;
        }
        return (w, h, expand);
    }
}
