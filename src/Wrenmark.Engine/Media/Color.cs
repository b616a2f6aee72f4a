/*
 * Holds a colour as four floats and converts it to and from bytes. FromBytes divides by 255;
 * ToBytes goes back through ToByte, and ToHex formats its result. Construction, multiplication and
 * Lerp do not clamp, so channels outside 0 to 1 persist until ToBytes.
 */
namespace Wrenmark.Engine.Media;

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    /// <summary>The platform's standard yellow.</summary>
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" text of the colour, for tests and logs.</summary>
    public string ToHex(bool alpha = false)
    {
        var (r, g, b, a) = ToBytes();
        return alpha ? $"#{r:X2}{g:X2}{b:X2}{a:X2}" : $"#{r:X2}{g:X2}{b:X2}";
    }

    public (byte R, byte G, byte B, byte A) ToBytes()
    {
        return (ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    }

    /// <summary>
    /// Clamping first keeps the cast within a byte: 1.2 gives 255. Halves round to the even number,
    /// so the 0.5 of Grey becomes 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is blended like the other channels, and a t outside 0 to 1 extrapolates.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
