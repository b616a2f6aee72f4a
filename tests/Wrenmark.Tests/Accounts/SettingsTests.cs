using System.Globalization;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Tests.Accounts;

public sealed class SettingsTests : GameTest
{
    [Theory]
    [InlineData("ru", "en-US", "ru")]     // a stored choice wins over the system
    [InlineData("en", "ru-RU", "en")]
    [InlineData(null, "ru-RU", "ru")]     // none stored: the system's language
    [InlineData("", "ru-RU", "ru")]
    [InlineData(null, "ja-JP", "en")]     // a system language without texts reads "Unknown"
    [InlineData("", "ja-JP", "en")]
    public void The_language_at_start_follows_the_decision_table(string? stored, string culture, string expected)
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            // Starts from the opposite language, so a start that changes nothing cannot pass by
            // accident. There may be no instance yet, hence the null check.
            Localization.Instance?.SetLanguage(expected == "en" ? "ru" : "en");
            // A null row stores no key, whereas "" stores an empty value; both must fall through
            // to the system language.
            StartGame(seed: () => { if (stored is not null) PlayerPrefs.SetString("Language", stored); });

            Assert.Equal(expected, Localization.Instance!.CurrentLanguage);
            Assert.Equal(expected, PlayerPrefs.GetString("Language"));
            Assert.Equal(expected, Host.Game.PlayerSettings!.Language);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void A_language_from_the_command_line_is_applied_and_stored()
    {
        Localization.Instance?.SetLanguage("en");
        var host = new TestHost(Server.BaseUrl);
        host.Options = host.Options with { Language = "ru" };
        try
        {
            // The stored choice contradicts the option, so the test shows that the command line
            // wins and overwrites it.
            PlayerPrefs.SetString("Language", "en");
            host.Start();
            host.Frames();
            Assert.Equal("ru", Localization.Instance!.CurrentLanguage);
            Assert.Equal("ru", PlayerPrefs.GetString("Language"));
        }
        finally
        {
            // The host is disposed before the language goes back to English, so later tests do not
            // start in Russian.
            host.Dispose();
            Localization.Instance?.SetLanguage("en");
        }
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]      // fewer themes than the stored id: the scene's background stays
    [InlineData(-1, 0)]
    public void The_stored_theme_is_applied_when_the_scene_wakes(int? stored, int shown)
    {
        StartGame(seed: () => { if (stored is { } id) PlayerPrefs.SetInt("CurrentTheme", id); });

        Assert.Same(GameArt.Themes[shown], Background().Sprite);
        // For a stored 3 the scene shows theme 0, and CurrentTheme reports 0 too, although the
        // setting keeps the 3.
        Assert.Equal(shown, ThemesOf().CurrentTheme);
        // Theme 0 applied at a first start is stored like any other; an invalid id is left as it was.
        Assert.Equal(stored ?? 0, PlayerPrefs.GetInt("CurrentTheme", 99));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]         // equal to the number of themes
    public void A_theme_id_out_of_range_changes_nothing(int id)
    {
        // Theme 1 is neither the default nor an id under test, so a fall back to 0 would be
        // noticed as well.
        StartGame(seed: () => PlayerPrefs.SetInt("CurrentTheme", 1));

        ThemesOf().ChangeTheme(id);

        Assert.Same(GameArt.ThemeSunset, Background().Sprite);
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentTheme"));
        Assert.Equal(1, ThemesOf().CurrentTheme);
    }

    [Fact]
    public void The_top_panel_shows_a_balance_only_after_the_next_change_event()
    {
        StartGame();
        var eggs = TestHost.Find("UICanvas/TopPanel/Eggs/EggsCount").GetComponent<Text>()!;
        var coins = TestHost.Find("UICanvas/TopPanel/Coins/CoinsCount").GetComponent<Text>()!;
        var panel = TestHost.Find("UICanvas/TopPanel");
        Host.Game.Eggs = 40;
        Host.Game.Coins = 900;
        panel.SetActive(false);
        panel.SetActive(true);
        Host.Frames();
        Assert.Equal(("", ""), (eggs.Value, coins.Value));

        Host.Game.SetEggsCountTo(1234567);
        Host.Game.SetCoinsCountTo(-3);
        Assert.Equal(("1,234,567", "-3"), (eggs.Value, coins.Value));

        // Disabled, it hears nothing; enabled again, it keeps what it showed.
        panel.SetActive(false);
        Host.Game.SetEggsCountTo(5);
        panel.SetActive(true);
        Assert.Equal("1,234,567", eggs.Value);
    }

    private static Themes ThemesOf() => GameManager.Instance!.GetComponent<Themes>()!;

    private static SpriteRenderer Background() => TestHost.Find("Background").GetComponent<SpriteRenderer>()!;
}
