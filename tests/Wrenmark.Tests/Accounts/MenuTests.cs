/*
 * Plays the game's menu window through a test host with scripted server answers. StartAs prepares
 * the sign-in reply and the stored settings, starts the game as a guest or a signed-in player and
 * opens the menu; the tests then press buttons by their path in the object tree and compare
 * labels, stored preferences, layout and sound levels. What must hold when the game starts goes
 * into the before callback, because it runs ahead of the start. Labels are looked up again at each
 * read, so they show the text after a switch of language.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Accounts;

public sealed class MenuTests : GameTest
{
    private void StartAs(bool guest, string supportEmail = "support@farm.test", Action? before = null)
    {
        // The reply decides who plays, so it has to be in place before StartGame: without a saved
        // token the game asks for a guest account, with one it asks who the token belongs to.
        if (guest) Server.On("POST", "//api/auth/incognito", 200, Bodies.SignIn("guest-token", Bodies.Player(id: 3, incognito: true)));
        else Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(id: 4)));
        StartGame(seed: () =>
        {
            Localization.Instance!.SetLanguage("en");
            before?.Invoke();
            Host.Options = Host.Options with { SupportEmail = supportEmail };
            if (guest) return;
            // A token saved for this device: the start signs in with it.
            PlayerPrefs.SetString("deviceId", "device-a");
            PlayerPrefs.SetString("user_token", "saved-token");
        });
        Host.RunSeconds(0.2);
        // Confirms that the intended sign-in took place; otherwise the tests would examine the
        // wrong menu.
        Assert.Equal(guest, Host.Server.CurrentPlayer.player!.Incognito);
        Host.PressAndSettle(MenuButton);
        Assert.True(Host.IsOpen(PopUpType.Menu));
    }

    private static string AccountLabel => TestHost.Find(Menu + "/Body/Column/ExitAndSignInButton").GetComponentInChildren<Text>()!.Value;

    [Theory]
    [InlineData(true, "Menu.SignInUp")]
    [InlineData(false, "Menu.Logout")]
    public void A_guest_sees_no_invitations_and_is_offered_to_sign_in_a_player_to_log_out(bool guest, string term)
    {
        StartAs(guest);

        Assert.Equal(!guest, TestHost.Find(Menu + "/Body/Column/InviteButton").ActiveSelf);
        Assert.Equal(!guest, TestHost.Find(Menu + "/Body/Column/FriendsButton").ActiveSelf);
        Assert.Equal(Localization.Instance!.Get(term), AccountLabel);
        Assert.Equal(guest ? ExitAndSignInButton.ExitOrSignIn.SignUp : ExitAndSignInButton.ExitOrSignIn.Exit,
            TestHost.Find(Menu + "/Body/Column/ExitAndSignInButton").GetComponent<ExitAndSignInButton>()!.state);
    }

    [Fact]
    public void A_language_button_switches_the_open_menu_and_remembers_the_choice()
    {
        StartAs(guest: false);
        // The component is fetched once and read again after the press, so a changed text means
        // that the open window was updated in place.
        var title = TestHost.Find(Menu + "/Body/Title").GetComponent<Text>()!;
        Assert.Equal("Log out", AccountLabel);

        Host.Press(Menu + "/Body/Settings/Languages/Language_ru");

        Assert.Equal("ru", Localization.Instance!.CurrentLanguage);
        Assert.Equal("ru", PlayerPrefs.GetString("Language"));
        Assert.Equal("Выйти", AccountLabel);
        Assert.Equal("Меню", title.Value);
        Host.Press(Menu + "/Body/Settings/Languages/Language_en");
        Assert.Equal("Menu", title.Value);
    }

    [Fact]
    public void A_theme_button_shows_and_stores_its_theme()
    {
        StartAs(guest: true);

        Host.Press(Menu + "/Body/Settings/Themes/Theme2");

        Assert.Same(GameArt.ThemeWinter, TestHost.Find("Background").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentTheme"));
    }

    [Fact]
    public void Log_out_forgets_the_token_and_starts_the_game_again()
    {
        StartAs(guest: false);
        // Kept for comparison: a different Game object afterwards means the game was started anew
        // and did not merely close its menu.
        var before = Host.Game;

        Host.PressAndSettle(Menu + "/Body/Column/ExitAndSignInButton");

        Assert.False(PlayerPrefs.HasKey("user_token"));
        Assert.NotSame(before, Host.Game);
        Assert.False(Host.IsOpen(PopUpType.Menu));
    }

    [Fact]
    public void The_support_button_opens_the_mail_with_percent_twenty_spaces()
    {
        var opened = new List<string>();
        // The handler takes the place of the system's opener, so the address lands in a list and
        // no mail program starts; true reports it as handled.
        StartAs(guest: true, before: () => UrlOpener.Handler = url => { opened.Add(url); return true; });
        Host.Press(Menu + "/Body/Column/SupportButton");

        var url = Assert.Single(opened);
        var loc = Localization.Instance!;
        Assert.Equal("mailto:support@farm.test?subject=" + MyEscapeURL.Escape(loc.Get("Mail.Theme")) + "&body=" + MyEscapeURL.Escape(loc.Get("Mail.Body")), url);
        // In a mailto address a plus sign stays a plus sign, so spaces written that way would show
        // up in the subject and body.
        Assert.Contains("%20", url);
        Assert.DoesNotContain("+", url);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_shown_row_sits_inside_the_panel_below_the_title_without_overlapping_or_a_gap_and_the_menu_fits_every_window_side_by_side_in_a_wide_one(bool guest)
    {
        // The signed-in case with the account-server session too: the longest set of rows.
        StartAs(guest);
        try
        {
            if (!guest)
            {
                // The menu was first opened without this session, so it is closed and opened again
                // after the flag is set, with time for the closing in between.
                Portico.Session.LoggedIn = true;
                Host.PopUps.HideIfPosible(PopUpType.Menu);
                Host.RunSeconds(0.6);
                Host.Open(PopUpType.Menu);
            }
            var panel = TestHost.Find(Menu + "/Body").Rect!.ScreenRect;
            var strip = TestHost.Find(Menu + "/Body/TitleStripBase").Rect!.ScreenRect;
            // In a tall window the settings stand under the actions, in one column of rows.
            var rows = new[] { "Column", "Settings" }.SelectMany(column => TestHost.Find(Menu + "/Body/" + column).Transform.Children)
                .Where(c => c.GameObject.ActiveSelf).Select(c => (c.GameObject.Name, ((RectTransform)c).ScreenRect)).ToList();
            // Counts the active children of both groups. The player's longer list includes the
            // invitation and friends buttons, which a guest does not see.
            Assert.Equal(guest ? 9 : 12, rows.Count);

            foreach (var (name, r) in rows)
            {
                // Y grows downwards, so below the title means a Y of at least the strip's YMax.
                Assert.True(r.Y >= strip.YMax && r.YMax <= panel.YMax && r.X >= panel.X && r.XMax <= panel.XMax, $"{name} {r} outside {panel}");
            }
            // Pairs each row with the next and takes the top of the next minus the bottom of this
            // one: rows at 100 to 140 and 150 to 190 give 10. An overlap would give a negative
            // number, which the range below refuses, as it refuses a hole of more than 40.
            var gaps = rows.Zip(rows.Skip(1), (a, b) => b.ScreenRect.Y - a.ScreenRect.YMax).ToList();
            Assert.All(gaps, g => Assert.InRange(g, 1, 40));
            Assert.InRange(gaps.Max() - gaps.Min(), 0, 0.5f);
            // The window is as tall as the rows it shows: no band above the first or below the last.
            Assert.InRange(rows[0].ScreenRect.Y - strip.YMax, 1, 40);
            Assert.InRange(panel.YMax - rows[^1].ScreenRect.YMax, 1, 40);

            var window = Host.PopUps.GetPopUp(PopUpType.Menu)!;
            foreach (var size in WindowFit.Sizes)
            {
                Host.Runtime.ScreenSize = size;
                Host.RunSeconds(0.3);
                var what = $"{(guest ? "a guest's" : "the longest")} menu at {size.X}x{size.Y}";
                WindowFit.AssertFits(Host, window, what);
                // A wide window shows the menu whole at its full size: stacked where that fits (a guest's short
                // menu, with no empty band beside its few actions), the settings beside the actions where not.
                if (size.X <= size.Y) continue;
                var actions = TestHost.Find(Menu + "/Body/Column").Rect!.ScreenRect;
                var settings = TestHost.Find(Menu + "/Body/Settings").Rect!.ScreenRect;
                // Beside needs both: the settings begin at or past the right edge of the actions,
                // and the tops agree to within one unit. Anything else must lie wholly under the
                // actions.
                var beside = settings.X >= actions.XMax && MathF.Abs(settings.Y - actions.Y) < 1;
                Assert.True(beside || settings.Y >= actions.YMax, $"{what}: the settings {settings} are neither beside nor under the actions {actions}");
                if (guest) Assert.False(beside, $"{what}: a guest's short menu stands in two columns");
                Assert.Equal(1f, window.Body!.Rect!.LocalScale.X, 3);
            }
        }
        finally
        {
            // Runs even when an assertion fails, so the login flag set above does not stay on.
            Portico.Session.ClearSession();
        }
    }

    private static string Label(string button) => TestHost.Find(Menu + "/Body/Settings/" + button).GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void The_sound_switches_turn_effects_music_and_background_sound_and_are_stored()
    {
        StartAs(guest: false);
        var audio = Host.Host.Audio;
        Assert.Equal(("Sounds\non", "Music\non", "In background\noff"),
            (Label("Sound/SoundsButton"), Label("Sound/MusicButton"), Label("Sound/SoundInBackgroundButton")));
        Assert.Equal((1f, 1f), audio.Levels);

        Host.Press(Menu + "/Body/Settings/Sound/MusicButton");
        Assert.Equal(("Music\noff", 0), (Label("Sound/MusicButton"), PlayerPrefs.GetInt(SoundSettings.MusicKey)));
        Assert.Equal((1f, 0f), audio.Levels);

        Host.Press(Menu + "/Body/Settings/Sound/SoundsButton");
        Assert.Equal(("Sounds\noff", 0), (Label("Sound/SoundsButton"), PlayerPrefs.GetInt(SoundSettings.EffectsKey)));
        Assert.Equal((0f, 0f), audio.Levels);
        // Off, a press asks for nothing, not even its own.
        audio.Clear();
        // This press turns the effects on again while they are still off, and the record emptied
        // just before stays empty, so the press made no sound of its own.
        Host.Press(Menu + "/Body/Settings/Sound/SoundsButton");
        Assert.Empty(audio.Played);
        Assert.Equal((1f, 0f), audio.Levels);

        // In the background the game falls silent, unless the player wants it heard there.
        Host.Runtime.SetPaused(true);
        Assert.Equal((0f, 0f), audio.Levels);
        Host.Runtime.SetPaused(false);
        Host.Press(Menu + "/Body/Settings/Sound/SoundInBackgroundButton");
        Assert.Equal(("In background\non", 1), (Label("Sound/SoundInBackgroundButton"), PlayerPrefs.GetInt(SoundSettings.BackgroundKey)));
        Host.Runtime.SetPaused(true);
        // Levels holds effects first, then music. Music stays at 0 although sound in the
        // background is now allowed, because its own switch is still off.
        Assert.Equal((1f, 0f), audio.Levels);

        Host.Press(Menu + "/Body/Settings/Languages/Language_ru");
        Assert.Equal(("Звуки\nвкл.", "Музыка\nвыкл.", "В фоне\nвкл."),
            (Label("Sound/SoundsButton"), Label("Sound/MusicButton"), Label("Sound/SoundInBackgroundButton")));
    }

    [Fact]
    public void Stored_sound_switches_hold_from_the_start_and_reduced_motion_leaves_them()
    {
        // Stored ahead of the start as 0 for off and 1 for on, so the game has to read them
        // itself; no switch is pressed before the first checks.
        StartAs(guest: false, before: () =>
        {
            PlayerPrefs.SetInt(SoundSettings.EffectsKey, 0);
            PlayerPrefs.SetInt(SoundSettings.MusicKey, 0);
            PlayerPrefs.SetInt(SoundSettings.BackgroundKey, 1);
        });
        var audio = Host.Host.Audio;
        // Levels is the present state, while each recorded entry keeps the levels of its own
        // moment; the first music entry checked next therefore shows that the loop did not start
        // loud and go quiet later.
        Assert.Equal((0f, 0f), audio.Levels);
        // Already silent when the farm's loop was first asked for.
        Assert.Equal((0f, 0f), audio.Entries.Where(e => e.Kind == Engine.Audio.AudioRecorder.Kind.Music).Select(e => (e.Effects, e.Music)).First());
        Assert.Equal(("Sounds\noff", "Music\noff", "In background\non"),
            (Label("Sound/SoundsButton"), Label("Sound/MusicButton"), Label("Sound/SoundInBackgroundButton")));

        // Effects go on before motion is reduced, so a reduction that touched the sound would show
        // as a changed level or stored value.
        Host.Press(Menu + "/Body/Settings/Sound/SoundsButton");
        Host.Press(Menu + "/Body/Settings/MotionButton");
        Assert.True(Motion.Reduced);
        Assert.Equal((1f, 0f), audio.Levels);
        Assert.Equal(1, PlayerPrefs.GetInt(SoundSettings.EffectsKey));
    }
}
