namespace Wrenmark.Tests.Accounts;

public sealed class CheckEmailTests
{
    [Theory]
    [InlineData("a@farm.com", true)]                 // one-letter local part
    [InlineData("red-hen_01@farm.com", true)]        // hyphens and underscores
    [InlineData("red.hen@farm.co.uk", true)]         // dotted words, several labels
    [InlineData("Hen@Farm.COM", true)]
    [InlineData("курица@farm.com", true)]            // \w is any Unicode letter
    [InlineData("hen\u0301@farm.com", false)]       // a combining mark is no word character
    [InlineData("hen\u203Fhen@farm.com", false)]    // nor is connector punctuation other than "_"
    [InlineData("hen@farm\u0301x.com", false)]
    [InlineData("hen٣@farm.com", true)]              // a decimal digit of any script
    [InlineData("hen@10.0.0.255", true)]
    [InlineData("hen@255.255.255.255", true)]
    [InlineData("hen@256.1.1.1", false)]             // a number above 255
    [InlineData("hen@1.2.3.300", false)]
    [InlineData("hen@f.com", false)]                 // a one-character label before the top-level one
    [InlineData("hen@farm.museum", false)]           // a top-level label of more than 4 letters
    [InlineData("hen@localhost", false)]             // no dot
    [InlineData("hen@ферма.рф", false)]              // domain labels are ASCII
    [InlineData("hen@farm.com\n", false)]            // "$" alone would accept a final newline
    [InlineData(" hen@farm.com", false)]
    [InlineData("hen.@farm.com", false)]
    [InlineData("hen@@farm.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsEmail_accepts_exactly_the_addresses_of_the_pattern(string? email, bool expected) =>
        Assert.Equal(expected, CheckEmail.IsEmail(email));
}
