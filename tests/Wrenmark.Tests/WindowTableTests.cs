/*
 * Opens the registered windows in a running game and checks their frame, texts, layout, focus and
 * closing through simulated keys and clicks. The theories take their cases from the template
 * table, so a newly registered window is tested with no change here. Tests start the game first,
 * then clear the pop-ups where a lone window or a known stack matters. After input they run the
 * host for a while, so that intros, outros and refits have moved on before the state is read.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests;

/// <summary>Every registered window is built on the one frame and answers keys and the background alike.</summary>
public sealed class WindowTableTests : GameTest
{
    /// <summary>
    /// Serves only to list the templates for the theories; no test here hands it to the game.
    /// </summary>
    private static readonly GameOptions Options = new() { ServerUrl = "http://127.0.0.1:1/" };

    /// <summary>
    /// Runs before any test has called StartGame, so it reads the static template table and not the
    /// host's pop-ups.
    /// </summary>
    public static TheoryData<PopUpType> Windows()
    {
        var data = new TheoryData<PopUpType>();
        foreach (var (type, _) in WindowTemplates.All(Options)) data.Add(type);
        return data;
    }

    /// <summary>
    /// The first argument decides whether the sign-in window may be closed: true here, as the
    /// closing test expects of it, and false where a test needs one that stays.
    /// </summary>
    private static object? ArgsFor(PopUpType type) => type == PopUpType.SignInUp ? new SignInUpArgs(true, false) : null;

    /// <summary>
    /// Leaves the given window as the only one shown and ready for input. The first wait lets
    /// closing windows finish their outro, so none of them takes the next key.
    /// </summary>
    private PopUpBase OpenAlone(PopUpType type)
    {
        Host.PopUps.HideAll();
        Host.RunSeconds(0.6);
        Host.PopUps.ShowPopUp(type, ArgsFor(type));
        // The background takes taps a second after it appeared.
        Host.RunSeconds(1.1);
        var window = Host.PopUps.GetPopUp(type)!;
        Assert.True(window.IsActive(), type + " did not open");
        return window;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_has_its_frame_its_texts_in_every_language_and_closes_by_escape_and_background_alike(PopUpType type)
    {
        StartGame();
        var window = OpenAlone(type);

        Assert.Equal(type, window.Type);
        Assert.Equal("Body", window.Body?.Name);
        Assert.NotNull(window.Body!.FindChild("TitleStrip"));
        Assert.False(string.IsNullOrWhiteSpace(window.Body.FindChild("Title")?.GetComponent<Text>()?.Value));
        Assert.Same(window.GameObject, window.Loader?.Transform.Parent?.GameObject);
        Assert.False(window.Loader!.ActiveSelf);

        var localization = Localization.Instance!;
        // Inactive labels count too, so a text that is hidden at first still needs its term in
        // each language.
        var terms = window.GetComponentsInChildren<TermLabel>(includeInactive: true).Select(l => l.Term).ToList();
        Assert.NotEmpty(terms);
        foreach (var language in localization.Languages)
            Assert.All(terms, term => Assert.True(localization.HasTerm(term, language), $"{term} has no {language} text"));

        // Only the no-internet window must refuse to close; for it both checks below turn round
        // and expect the window still open.
        var closable = type != PopUpType.NoInternet;
        Assert.Equal(closable, window.CanClose());

        Host.Host.PressKey(Key.Escape);
        Host.RunSeconds(0.6);
        Assert.Equal(!closable, window.IsActive());

        // Escape has closed most windows by now, so the window is opened afresh before the
        // background is tried.
        window = OpenAlone(type);
        // A corner of the screen: the background, clear of any window.
        Host.Host.Click(new Vector2(4, Host.Runtime.ScreenSize.Y - 4));
        Host.RunSeconds(0.6);
        Assert.Equal(!closable, window.IsActive());
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_stays_whole_and_readable_in_every_window_shape_and_language_as_the_window_is_resized(PopUpType type)
    {
        StartGame();
        var window = OpenAlone(type);
        foreach (var language in Localization.Instance!.Languages)
        {
            Localization.Instance.SetLanguage(language);
            foreach (var size in WindowFit.Sizes)
            {
                // The same window stays open through all shapes and languages, so a layout that is
                // right only when freshly opened fails here.
                Host.Runtime.ScreenSize = size;
                // A resize settles within a few frames: the window refits, a list takes its room.
                Host.RunSeconds(0.3);
                WindowFit.AssertFits(Host, window, $"{type} at {size.X}x{size.Y} in {language}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Tab_cycles_the_fields_of_the_open_window_only(PopUpType type)
    {
        StartGame();
        var window = OpenAlone(type);
        var fields = window.GetComponentsInChildren<InputField>().Where(f => f.IsInteractable()).ToList();
        if (fields.Count == 0) return;

        var seen = new List<InputField>();
        // One press more than there are fields proves the wrap: three fields take four presses and
        // give first, second, third, first. Single also fails if no field or more than one has the
        // focus.
        for (var i = 0; i <= fields.Count; i++)
        {
            Host.Host.PressKey(Key.Tab);
            Host.Frames(0);
            seen.Add(fields.Single(f => f.IsFocused));
        }
        Assert.Equal(fields.Append(fields[0]), seen);
    }

    [Fact]
    public void Escape_during_an_outro_closes_the_next_window_and_a_window_that_cannot_close_guards_those_below()
    {
        StartGame();
        Host.PopUps.HideAll();
        Host.RunSeconds(0.6);
        Host.PopUps.ShowPopUp(PopUpType.Menu, null);
        Host.PopUps.ShowPopUp(PopUpType.Converter, null);
        Host.RunSeconds(0.6);

        // Only frames pass after the first Escape, so the converter is still in its outro when the
        // second comes; that one must reach the menu below.
        Host.Host.PressKey(Key.Escape);
        Host.Frames();
        Assert.True(Host.PopUps.GetPopUp(PopUpType.Converter)!.IsClosing);
        Host.Host.PressKey(Key.Escape);
        Host.RunSeconds(0.6);
        Assert.Equal(0, Host.PopUps.ActivePopUps());

        Host.PopUps.ShowPopUp(PopUpType.Menu, null);
        Host.PopUps.ShowPopUp(PopUpType.SignInUp, new SignInUpArgs(false, false));
        Host.RunSeconds(0.6);
        Host.Host.PressKey(Key.Escape);
        Host.RunSeconds(0.6);
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.Menu));
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.SignInUp));
    }

    [Fact]
    public void Enter_presses_the_default_button_of_the_topmost_window_once()
    {
        StartGame();
        Host.PopUps.HideAll();
        Host.RunSeconds(0.6);
        Host.PopUps.ShowPopUp(PopUpType.SignInUp, new SignInUpArgs(true, false));
        Host.PopUps.ShowPopUp(PopUpType.PlayerNotFound, null);
        Host.RunSeconds(0.6);

        // The window shown last is on top, so Enter must close it and leave the sign-in window
        // below untouched.
        Host.Host.PressKey(Key.Enter);
        Host.RunSeconds(0.6);
        Assert.False(Host.PopUps.IsPopUpActive(PopUpType.PlayerNotFound));
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.SignInUp));

        // With a field focused, Enter leaves the field and presses the button: one sign-in, not two.
        Server.On("POST", "/api/auth/sign_in", 403, SignInUpPopUp.IncorrectPasswordBody);
        const string window = "PopUpCanvas/PopUpsHolder/SignInUpPopUp(Clone)/Body/";
        Host.Type(window + "EmailField", "hen@example.org");
        Host.Type(window + "PasswordField", "secret-1");
        Host.Host.PressKey(Key.Enter);
        Host.RunSeconds(0.6);
        Assert.Single(Server.To("/api/auth/sign_in"));
    }

    [Fact]
    public void A_second_template_for_a_window_and_a_window_without_one_fail_loudly()
    {
        StartGame();
        // StartGame has already registered a menu, so a second template throws; showing an unknown
        // type only logs and leaves no window behind.
        Assert.Throws<InvalidOperationException>(() => Host.PopUps.Register(PopUpType.Menu, RateUs.Template("")));

        Host.PopUps.ShowPopUp((PopUpType)99, null);
        Assert.True(Host.Logged("No pop-up template matches 99"));
        Assert.Null(Host.PopUps.GetPopUp((PopUpType)99));
    }
}
