/*
 * Pins down the escaping used for mailto links: UTF-8 bytes as percent codes, spaces as %20 and
 * never as a plus sign, with MailTo escaping subject and body but leaving the address as it is.
 */
namespace Wrenmark.Tests.Accounts;

public sealed class MyEscapeURLTests
{
    [Theory]
    [InlineData("A question from a player", "A%20question%20from%20a%20player")]
    [InlineData("1+1 = 2", "1%2B1%20%3D%202")]
    [InlineData("Вопрос", "%D0%92%D0%BE%D0%BF%D1%80%D0%BE%D1%81")]
    [InlineData("a&b?c#d", "a%26b%3Fc%23d")]
    [InlineData("", "")]
    public void Escape_encodes_utf8_with_percent_twenty_for_spaces(string text, string expected)
    {
        var escaped = MyEscapeURL.Escape(text);
        Assert.Equal(expected, escaped);
        Assert.DoesNotContain('+', escaped);
    }

    [Fact]
    public void MailTo_joins_address_subject_and_body()
    {
        Assert.Equal("mailto:help@farm.test?subject=Hi%20there&body=Line%201%0ALine%202",
            MyEscapeURL.MailTo("help@farm.test", "Hi there", "Line 1\nLine 2"));
        // Without a body the whole "&body=" part is left out, not sent empty.
        Assert.Equal("mailto:help@farm.test?subject=Hi%20there", MyEscapeURL.MailTo("help@farm.test", "Hi there"));
    }
}
