/*
 * Pins how numbers and countdowns are written in English and Russian, and that texts on a running
 * farm follow the same forms. The first two tests compare the formatters directly, while the later
 * two read labels from the field, the windows and the gift pill. The language is set through
 * Localization.Instance once the game has started, and what is formatted or refreshed after that
 * must use it.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using Wrenmark.Tests.Farm;

namespace Wrenmark.Tests.Money;

/// <summary>One way to write numbers and one countdown per language, and countdowns that hold still as they tick.</summary>
public sealed class FormatsTests : FarmTest
{
    /// <summary>
    /// Russian groups are split by a no-break space, which keeps a number on one line, so an
    /// ordinary space fails here. Three digits get no separator, and a minus sign does not count as
    /// a digit.
    /// </summary>
    public static TheoryData<string, long, string> Numbers => new()
    {
        { "en", 999, "999" },
        { "en", 5000, "5,000" },
        { "en", 1234567, "1,234,567" },
        { "en", -1500, "-1,500" },
        { "ru", 999, "999" },
        { "ru", 5000, "5\u00a0000" },
        { "ru", 1234567, "1\u00a0234\u00a0567" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_grouped_by_thousands_the_languages_way(string language, long value, string text)
    {
        StartGame();
        Localization.Instance!.SetLanguage(language);
        Assert.Equal(text, Formats.Number(value));
    }

    /// <summary>
    /// 129600 seconds are 36 hours, shown as 12h because whole days are dropped. The minutes form
    /// drops the hours as well, so 3725 seconds read 02m 05s.
    /// </summary>
    [Theory]
    [InlineData("en", 3725, "01h 02m 05s", "02m 05s")]
    [InlineData("en", 129600, "12h 00m 00s", "00m 00s")]
    [InlineData("ru", 3725, "01ч 02м 05с", "02м 05с")]
    [InlineData("ru", 59, "00ч 00м 59с", "00м 59с")]
    public void Every_countdown_has_one_form_per_language(string language, int seconds, string full, string minutes)
    {
        StartGame();
        Localization.Instance!.SetLanguage(language);
        var left = TimeSpan.FromSeconds(seconds);
        Assert.Equal(full, Formats.Countdown(left));
        Assert.Equal(full, BonusController.Format(left));
        Assert.Equal(full, TimerScript.Format(seconds));
        Assert.Equal(minutes, Formats.MinutesCountdown(left));
    }

    [Fact]
    public void Prices_on_the_field_in_windows_and_in_the_build_menu_read_alike_and_follow_the_language()
    {
        StartFarm(FarmBodies.List(FarmBodies.Cell(1, 0, 0)), coins: 25000, types: FarmBodies.Types(FarmBodies.Type(3, price: 12000)));
        Localization.Instance!.SetLanguage("en");
        Host.Frames();
        // Inactive children are searched too, so the text is found even while its object is
        // hidden.
        var onField = CellAt(1, 0).Price!.GetComponentInChildren<Engine.World.TextMesh>(includeInactive: true)!;
        var coins = TestHost.Find("UICanvas/TopPanel/Coins/CoinsCount").GetComponent<Text>()!;
        Host.PopUps.ShowPopUp(PopUpType.UnlockCell, CellAt(1, 0));
        var inWindow = Host.PopUps.GetPopUp(PopUpType.UnlockCell)!.GetComponentsInChildren<NumberLabel>().Single().Target!;
        var entry = Builder.ButtonHolder!.GameObject.GetComponentInChildren<BuyChickenButton>(includeInactive: true)!.CostGold!;
        Assert.Equal(("5,000", "5,000", "12,000", "25,000"), (onField.Text, inWindow.Value, entry.Value, coins.Value));

        Localization.Instance.SetLanguage("ru");
        // The four texts are the objects found before the switch, so they have to be rewritten in
        // place. The menu is opened first, so its entry need only be right once shown.
        Builder.ShowBuildUI();
        Assert.Equal(("5\u00a0000", "5\u00a0000", "12\u00a0000", "25\u00a0000"), (onField.Text, inWindow.Value, entry.Value, coins.Value));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_gift_pill_keeps_one_line_and_one_size_whatever_the_digits(string language)
    {
        StartFarm();
        Localization.Instance!.SetLanguage(language);
        var gift = BonusController.Instance!;
        var text = gift.TimeLeft!;
        // Gathers the font size at each tick. A set keeps distinct values, so a single entry at
        // the end means the text never shrank or grew.
        var sizes = new HashSet<float>();
        // Counting down to the next day from the scripted server's clock: the seconds run through every digit.
        for (var tick = 0; tick < 12; tick++)
        {
            // Twelve one-second ticks take the last digit through all ten values, wide and narrow.
            Host.RunSeconds(1);
            Assert.True(text.GameObject.ActiveInHierarchy);
            Assert.Single(text.Lines());
            Assert.True(text.PreferredSize.X <= text.RectTransform!.Size.X, text.Value + " overflows its pill");
            sizes.Add(text.FontSize);
        }
        Assert.Single(sizes);
    }
}
