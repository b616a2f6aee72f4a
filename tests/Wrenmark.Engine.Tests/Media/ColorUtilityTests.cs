/*
 * Checks colour parsing from hex forms and names, what the parser refuses, and writing a colour
 * back as hex. Parsed colours are compared through `ToHex` with alpha, so a missing alpha shows up
 * as FF.
 */
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Tests.Media;

public sealed class ColorUtilityTests
{
    /// <summary>
    /// Short forms double each digit: #F80 gives FF8800, and the fourth digit of #f808 gives alpha
    /// 88. Names ignore case, and darkblue is 0000A0 here, not the 00008B of CSS.
    /// </summary>
    [Theory]
    [InlineData("#FB8C00", "#FB8C00FF")]
    [InlineData("#fb8c00", "#FB8C00FF")]
    [InlineData("#3E272380", "#3E272380")]
    [InlineData("#F80", "#FF8800FF")]
    [InlineData("#f808", "#FF880088")]
    [InlineData("red", "#FF0000FF")]
    [InlineData("Yellow", "#FFFF00FF")]
    [InlineData("DARKBLUE", "#0000A0FF")]
    [InlineData("lightblue", "#ADD8E6FF")]
    [InlineData("grey", "#808080FF")]
    [InlineData("gray", "#808080FF")]
    [InlineData("orange", "#FFA500FF")]
    [InlineData("brown", "#A52A2AFF")]
    [InlineData("magenta", "#FF00FFFF")]
    [InlineData("aqua", "#00FFFFFF")]
    [InlineData("green", "#008000FF")]
    [InlineData("lime", "#00FF00FF")]
    public void Parses_hex_forms_and_names(string html, string expected)
    {
        Assert.True(ColorUtility.TryParseHtmlString(html, out var color));
        Assert.Equal(expected, color.ToHex(alpha: true));
    }

    /// <summary>
    /// Hex needs the hash and 3, 4, 6 or 8 digits, so 5, 7 and 10 fail. Blanks are not trimmed, and
    /// a name outside the known set is refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FB8C00")]
    [InlineData("#FB8C0")]
    [InlineData("#FB8C00F")]
    [InlineData("#GG8C00")]
    [InlineData("#FB8C00FF00")]
    [InlineData(" red")]
    [InlineData("pink")]
    public void Refuses_anything_else_and_leaves_the_default(string? html)
    {
        Assert.False(ColorUtility.TryParseHtmlString(html, out var color));
        Assert.Equal(default, color);
    }

    [Fact]
    public void Writes_rgb_without_the_hash()
    {
        // The alpha of 0x10 is left out of the result. Further down, a red of 2 is held at FF
        // instead of overflowing.
        Assert.Equal("FB8C00", ColorUtility.ToHtmlStringRGB(Color.FromBytes(0xFB, 0x8C, 0x00, 0x10)));
        Assert.Equal("FFEB04", ColorUtility.ToHtmlStringRGB(Color.Yellow));
        Assert.Equal("FFFFFF", ColorUtility.ToHtmlStringRGB(new Color(2f, 1f, 1f)));
    }
}
