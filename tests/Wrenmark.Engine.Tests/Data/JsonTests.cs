/*
 * Fixes what callers of Json can rely on when reading, writing and masking JSON. Parsing and
 * writing go through TestPlayer and its generated context, built on the options from
 * Json.CreateOptions(), while masking needs only the text. A failed parse shows as a false result
 * and a null value, not as an exception.
 */
using Wrenmark.Engine.Data;

namespace Wrenmark.Engine.Tests.Data;

public sealed class JsonTests
{
    private static readonly TestJsonContext Context = new(Json.CreateOptions());

    [Fact]
    public void Parses_by_exact_key_names_skipping_unknown_keys()
    {
        // Email comes after email, so a case-insensitive match would overwrite the address with
        // "wrong".
        const string text = """
            {"id":12,"email":"hen@farm.example","Email":"wrong","balance_eggs":30,"balance_coins":2.5,
             "pos_x":1.5,"unknown":{"deep":[1,2]},"friends":[{"id":3}]}
            """;
        Assert.True(Json.TryParse(text, Context.TestPlayer, out var p));
        Assert.Equal(12, p!.id);
        Assert.Equal("hen@farm.example", p.email);
        Assert.Equal(30, p.balance_eggs);
        Assert.Equal(2.5, p.balance_coins);
        Assert.Equal(1.5f, p.pos_x);
        Assert.Equal("none", p.promo_code); // missing: left as it was
        Assert.Equal(3, Assert.Single(p.friends!).id);
    }

    [Fact]
    public void Null_values_leave_fields_at_their_defaults()
    {
        const string text = """{"id":null,"email":null,"pos_x":null,"promo_code":null,"incognito":null,"friends":null}""";
        Assert.True(Json.TryParse(text, Context.TestPlayer, out var p));
        Assert.Equal(0, p!.id);
        Assert.Equal("", p.email);
        Assert.Null(p.pos_x);
        // The field is nullable, yet "none" stands: a null in the text is skipped, not assigned.
        Assert.Equal("none", p.promo_code);
        Assert.False(p.incognito);
        Assert.Null(p.friends);
    }

    /// <summary>
    /// Quoted numbers are not converted, 1.5 is not cut to an int, and a bare null is refused
    /// although it is valid JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{\"id\":1")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[{\"id\":1}]")]
    [InlineData("{\"id\":\"twelve\"}")]
    [InlineData("{\"id\":\"12\"}")]
    [InlineData("{\"email\":5}")]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"incognito\":\"yes\"}")]
    public void Malformed_or_mistyped_text_is_refused_without_throwing(string? text)
    {
        Assert.False(Json.TryParse(text, Context.TestPlayer, out var p));
        // No half-filled object comes out, even where an id was readable before the text broke
        // off.
        Assert.Null(p);
    }

    [Fact]
    public void Writes_fields_with_their_wire_names()
    {
        var json = Json.ToJson(new TestPlayer { id = 5, email = "ё@x", pos_x = 2 }, Context.TestPlayer);
        Assert.Contains("\"id\":5", json);
        // The default System.Text.Json encoder would escape ё, so this holds only while the
        // options let it through.
        Assert.Contains("\"email\":\"ё@x\"", json);
        Assert.True(Json.TryParse(json, Context.TestPlayer, out var back));
        Assert.Equal(2f, back!.pos_x);
    }

    /// <summary>
    /// Names match at any depth and in either case, a masked object goes whole, and numbers keep
    /// their spelling (-1.5e3). Text that fails to parse comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("""{"token":"abc","player":{"email":"a@b","Token":"x1"}}""", """{"token":"***","player":{"email":"a@b","Token":"***"}}""")]
    [InlineData("""[{"password":{"nested":1}},{"n":-1.5e3,"ok":true,"v":null}]""", """[{"password":"***"},{"n":-1.5e3,"ok":true,"v":null}]""")]
    [InlineData("""{"email":"кот@x"}""", """{"email":"кот@x"}""")]
    [InlineData("not json token=abc", "not json token=abc")]
    [InlineData("""{"token":"abc" """, """{"token":"abc" """)]
    [InlineData("", "")]
    public void Redacted_hides_the_named_values_anywhere(string json, string expected)
    {
        Assert.Equal(expected, Json.Redacted(json, "token", "password"));
    }
}
