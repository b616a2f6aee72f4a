namespace Wrenmark.Art;

/// <summary>
/// One named picture: its size in reference units, its pixel density and how to draw it. The painter it
/// draws on works in reference units, so every drawing is written at the size it is shown.
/// </summary>
public sealed record ArtPicture(string Name, float Width, float Height, float PixelsPerUnit, bool Opaque, Action<Painter> Draw)
{
    public int PixelWidth => (int)MathF.Round(Width * PixelsPerUnit);
    public int PixelHeight => (int)MathF.Round(Height * PixelsPerUnit);

    public Painter Render()
    {
        var painter = new Painter(PixelWidth, PixelHeight, PixelsPerUnit);
        Draw(painter);
        return painter;
    }
}
