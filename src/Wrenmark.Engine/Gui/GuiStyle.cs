using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Gui;

/// <summary>Sizes (window pixels) and colours of the immediate interface; game code may change them while drawing.</summary>
public sealed class GuiStyle
{
    /// <summary>Labels, buttons and toggles.</summary>
    public float FontSize { get; set; } = 16;
    public float TitleFontSize { get; set; } = 14;
    public float ScrollBarWidth { get; set; } = 12;
    public float Padding { get; set; } = 6;
    public float Spacing { get; set; } = 4;
    public float CornerRadius { get; set; } = 6;
    /// <summary>Draws the hover text of the control under the pointer beside it.</summary>
    public bool ShowTooltips { get; set; } = true;

    public Color WindowColor { get; set; } = new(0.11f, 0.12f, 0.13f, 0.94f);
    public Color TitleColor { get; set; } = new(0.75f, 0.78f, 0.8f);
    public Color ButtonColor { get; set; } = new(0.26f, 0.28f, 0.31f);
    public Color ButtonHoverColor { get; set; } = new(0.33f, 0.36f, 0.4f);
    public Color ButtonPressedColor { get; set; } = new(0.17f, 0.18f, 0.2f);
    public Color CheckColor { get; set; } = new(0.49f, 0.7f, 0.26f);
    public Color TextColor { get; set; } = Color.White;
    public Color ScrollTrackColor { get; set; } = new(0, 0, 0, 0.3f);
    public Color ScrollThumbColor { get; set; } = new(0.45f, 0.47f, 0.5f);
    public Color TooltipColor { get; set; } = new(0.98f, 0.96f, 0.85f, 0.97f);
    public Color TooltipTextColor { get; set; } = new(0.24f, 0.15f, 0.14f);

    /// <summary>Height of a button or toggle row at the current font size.</summary>
    public float LineHeight => FontSize + 2 * Padding;
}
