/*
 * Drives the game's pop-up manager and checks which windows stay open, which is in front, when the
 * dimming background is on and takes taps, and where the toast hangs. `Open` starts the game,
 * registers and shows a `TestWindow` for each given type and lets the intros end; tests that need
 * the game's own windows call `StartGame` and register nothing. The waits follow from two times:
 * an intro or outro is over within 0.6 seconds, and the background accepts taps a second after it
 * appeared, hence 1.1. A window counts as active until its outro has ended.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests;

public sealed class PopUpManagerTests : GameTest
{
    private const string DarkBG = "PopUpCanvas/PopUpsHolder/DarkBG";

    private PopUpManager Windows => Host.PopUps;
    private bool DarkOn => TestHost.Find(DarkBG).ActiveSelf;
    /// <summary>
    /// The cast holds for types registered through `TestWindow.Register`; a window made from the
    /// game's own template has to be read with `Windows.GetPopUp`. Use it after the type has been
    /// shown.
    /// </summary>
    private TestWindow Window(PopUpType type) => (TestWindow)Windows.GetPopUp(type)!;

    /// <summary>
    /// Registers before showing, since a type without a template is refused. The last window given
    /// ends up in front, and after the wait a test can press the background at once.
    /// </summary>
    private void Open(params (PopUpType Type, bool Closable)[] windows)
    {
        StartGame();
        foreach (var (type, closable) in windows)
        {
            TestWindow.Register(type, closable);
            Windows.ShowPopUp(type, null);
        }
        Host.RunSeconds(1.1);
    }

    /// <summary>
    /// "second" arrives while the window is open and "during outro" while it is leaving but still
    /// active, so neither initialises it. "again" comes after the outro and reaches the same
    /// object, so one window is created in all.
    /// </summary>
    [Fact]
    public void An_open_window_is_not_initialised_again_and_is_reused_after_hiding()
    {
        Open();
        TestWindow.Register(PopUpType.Menu);
        Windows.ShowPopUp(PopUpType.Menu, "first");
        Windows.ShowPopUp(PopUpType.Menu, "second");
        Assert.Equal(["first"], Window(PopUpType.Menu).Inits);

        Windows.HideIfPosible(PopUpType.Menu);
        Windows.ShowPopUp(PopUpType.Menu, "during outro");
        Host.RunSeconds(0.6);
        Assert.False(Windows.IsPopUpActive(PopUpType.Menu));

        Windows.ShowPopUp(PopUpType.Menu, "again");
        Assert.Equal(["first", "again"], Window(PopUpType.Menu).Inits);
        Assert.Single(Windows.CreatedPopUps);
        Assert.Equal("PopUpCanvas/PopUpsHolder/MenuTestPopUp(Clone)", Window(PopUpType.Menu).GameObject.Path);
    }

    /// <summary>
    /// The menu is created first and so starts behind the instruction window. Showing it again must
    /// move it in front, or Escape, which closes the topmost window, would take the other one.
    /// </summary>
    [Fact]
    public void A_window_shown_again_comes_to_the_front_and_Escape_closes_it_first()
    {
        Open((PopUpType.Menu, true), (PopUpType.Instruction, true));
        Windows.HideIfPosible(PopUpType.Menu);
        Host.RunSeconds(0.6);
        Windows.ShowPopUp(PopUpType.Menu, null);
        Host.RunSeconds(0.6);
        Assert.Same(Window(PopUpType.Menu), Windows.Topmost());

        Host.Host.PressKey(Key.Escape);
        Host.RunSeconds(0.6);
        Assert.False(Windows.IsPopUpActive(PopUpType.Menu));
        Assert.True(Windows.IsPopUpActive(PopUpType.Instruction));
    }

    /// <summary>
    /// `SignInUp` is not closable and has to go all the same. The hides are counted right after
    /// `ShowPopUp`, before any frame passes; the active count drops to 1 only when the outros have
    /// ended.
    /// </summary>
    [Theory]
    [InlineData(PopUpType.NoInternet)]
    [InlineData(PopUpType.RegistrationRequired)]
    public void The_connection_and_registration_windows_hide_every_other_window_first(PopUpType type)
    {
        Open((PopUpType.Menu, true), (PopUpType.SignInUp, false));
        if (type == PopUpType.RegistrationRequired) TestWindow.Register(type, closable: false);

        Windows.ShowPopUp(type, null);
        Assert.Equal(1, Window(PopUpType.Menu).Hides);
        Assert.Equal(1, Window(PopUpType.SignInUp).Hides);
        Host.RunSeconds(0.6);

        Assert.Equal(1, Windows.ActivePopUps());
        Assert.True(Windows.IsPopUpActive(type));
        Assert.True(DarkOn);
    }

    [Fact]
    public void A_tap_on_the_background_hides_only_the_closable_windows()
    {
        Open((PopUpType.Menu, true), (PopUpType.SignInUp, false));

        Host.Press(DarkBG); // the windows sit in the middle; the press lands on the background around them
        Host.RunSeconds(0.6);

        Assert.False(Windows.IsPopUpActive(PopUpType.Menu));
        Assert.True(Windows.IsPopUpActive(PopUpType.SignInUp));
        Assert.True(DarkOn);
    }

    /// <summary>
    /// Hiding the instruction window shows the menu while the same tap is still being handled. That
    /// tap must not close the menu again, whichever of the two was created first, so both orders
    /// are run.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_that_a_background_tap_closes_may_reopen_the_menu_whatever_the_creation_order(bool menuCreatedFirst)
    {
        StartGame();
        TestWindow.Register(PopUpType.Menu);
        TestWindow.Register(PopUpType.Instruction);
        var order = menuCreatedFirst ? new[] { PopUpType.Menu, PopUpType.Instruction } : [PopUpType.Instruction, PopUpType.Menu];
        foreach (var type in order) Windows.ShowPopUp(type, null);
        // The menu has to exist, to fix the creation order, but be closed before the tap; the wait
        // below covers its outro.
        Windows.HideIfPosible(PopUpType.Menu);
        Window(PopUpType.Instruction).OpensOnHide = PopUpType.Menu;
        Host.RunSeconds(1.1);

        Host.Press(DarkBG);
        Host.RunSeconds(0.6);

        Assert.False(Windows.IsPopUpActive(PopUpType.Instruction));
        Assert.True(Windows.IsPopUpActive(PopUpType.Menu));
        Assert.True(DarkOn);
    }

    /// <summary>
    /// Poses are (y, scale). Scaling goes from (0, 0) to (0, 1) and back, sliding from (700, 1) to
    /// (0, 1) and back, and without animation the pose stays (0, 1).
    /// </summary>
    [Theory]
    [InlineData(IntroAnimationType.ScaleUp, OutroAnimationType.ScaleDown)]
    [InlineData(IntroAnimationType.FromTop, OutroAnimationType.ToTop)]
    [InlineData(IntroAnimationType.None, OutroAnimationType.None)]
    public void Windows_animate_in_and_out_over_half_a_second(IntroAnimationType intro, OutroAnimationType outro)
    {
        StartGame();
        TestWindow.Register(PopUpType.Menu, intro: intro, outro: outro);
        Windows.ShowPopUp(PopUpType.Menu, null);
        var t = Window(PopUpType.Menu).Transform;
        // The window's local y and scale.
        (float, float) Pose() => (t.LocalPosition.Y, t.LocalScale.X);

        Assert.Equal(intro switch { IntroAnimationType.ScaleUp => (0f, 0f), IntroAnimationType.FromTop => (700f, 1f), _ => (0f, 1f) }, Pose());
        Host.RunSeconds(0.6);
        Assert.Equal((0f, 1f), Pose());

        Window(PopUpType.Menu).Hide();
        // Without an outro the window is inactive as soon as `Hide` returns.
        Assert.Equal(outro != OutroAnimationType.None, Windows.IsPopUpActive(PopUpType.Menu));
        Host.RunSeconds(0.6);
        Assert.False(Windows.IsPopUpActive(PopUpType.Menu));
        Assert.Equal(outro switch { OutroAnimationType.ScaleDown => (0f, 0f), OutroAnimationType.ToTop => (700f, 1f), _ => (0f, 1f) }, Pose());
    }

    /// <summary>
    /// During the outro the window is active with no background behind it, so the active count
    /// alone doesn't tell whether the background is on.
    /// </summary>
    [Fact]
    public void Hiding_the_only_window_turns_the_background_off_when_its_outro_starts()
    {
        Open((PopUpType.Menu, true));
        Window(PopUpType.Menu).Hide();
        Assert.False(DarkOn);
        Assert.True(Windows.IsPopUpActive(PopUpType.Menu));
    }

    /// <summary>
    /// The second `Hide` falls into the outro and the later ones come after it. None of them may
    /// touch the background, which the registration window still needs.
    /// </summary>
    [Fact]
    public void Hiding_a_window_that_is_hidden_or_leaving_does_nothing_and_keeps_the_background_under_an_open_one()
    {
        Open((PopUpType.Menu, true), (PopUpType.RegistrationRequired, false));
        var menu = Window(PopUpType.Menu);
        menu.Hide();
        var leaving = menu.Transform.LocalScale;
        menu.Hide();
        Assert.Equal(leaving, menu.Transform.LocalScale); // the outro goes on, not started over
        Host.RunSeconds(0.6);

        menu.Hide();
        Windows.HideIfPosible(PopUpType.Menu);
        Assert.True(DarkOn);
        Assert.True(Windows.IsPopUpActive(PopUpType.RegistrationRequired));
        Assert.False(menu.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Raises the sign-in event directly, without a request. What listens to it must leave the
    /// background alone until the open window is hidden.
    /// </summary>
    [Fact]
    public void Signing_in_behind_an_open_window_leaves_its_background_on()
    {
        Open((PopUpType.RegistrationRequired, false));
        ServerManager.OnUserSignedIn.Raise(new SignInResponse { token = "t", player = new Player() });
        Assert.True(DarkOn);

        Window(PopUpType.RegistrationRequired).Hide();
        Host.RunSeconds(0.6);
        Assert.False(DarkOn);
    }

    /// <summary>
    /// Neither outro can switch the background off at its start, as the other window is still
    /// active then. It has to go once they have ended, or the screen would stay dimmed with no
    /// window on it.
    /// </summary>
    [Fact]
    public void Windows_hidden_together_leave_no_dimmed_screen_behind()
    {
        Open((PopUpType.Menu, true), (PopUpType.Converter, true));

        Host.Press(DarkBG);
        Assert.True(DarkOn); // each outro began while the other window was still open
        Host.RunSeconds(0.6);

        Assert.Equal(0, Windows.ActivePopUps());
        Assert.False(DarkOn);
    }

    /// <summary>
    /// Two showings are run because the delay must start anew: `Interactable` is true when the
    /// first one ends and has to be false again in the second. The press at 0.8 seconds is ignored;
    /// 0.3 more pass the one second mark.
    /// </summary>
    [Fact]
    public void The_background_takes_taps_only_a_second_after_it_appeared_on_every_showing()
    {
        StartGame();
        TestWindow.Register(PopUpType.Menu);
        var button = TestHost.Find(DarkBG).GetComponent<Button>()!;
        for (var showing = 0; showing < 2; showing++)
        {
            Windows.ShowPopUp(PopUpType.Menu, null);
            Host.RunSeconds(0.8);
            Assert.False(button.Interactable);
            Host.Press(DarkBG);
            Assert.True(Windows.IsPopUpActive(PopUpType.Menu));

            Host.RunSeconds(0.3);
            Assert.True(button.Interactable);
            Window(PopUpType.Menu).Hide();
            Host.RunSeconds(0.6);
        }
    }

    /// <summary>
    /// The frame lets the new component start up, so a takeover at that point would show in
    /// `Instance`.
    /// </summary>
    [Fact]
    public void A_second_manager_leaves_the_first_in_charge()
    {
        StartGame();
        var first = Windows;
        new GameObject("AnotherManager").AddComponent<PopUpManager>();
        Host.Frames();
        Assert.Same(first, PopUpManager.Instance);
    }

    /// <summary>
    /// `closable: false` holds off background taps, not `HideIfPosible`. The window object is
    /// reused, so a loader left on and a body left off would still be that way on the next showing
    /// if it didn't reset them.
    /// </summary>
    [Fact]
    public void Hiding_by_type_closes_even_a_window_that_cannot_be_closed_and_showing_it_again_resets_loader_and_body()
    {
        Open((PopUpType.SignInUp, false));
        var window = Window(PopUpType.SignInUp);
        window.Loader = new GameObject("Loader", window.Transform, rect: true);
        window.Body!.SetActive(false);

        Windows.HideIfPosible(PopUpType.SignInUp);
        Host.RunSeconds(0.6);
        Assert.False(Windows.IsPopUpActive(PopUpType.SignInUp));

        Windows.ShowPopUp(PopUpType.SignInUp, null);
        Assert.False(window.Loader.ActiveSelf);
        Assert.True(window.Body.ActiveSelf);
    }

    /// <summary>
    /// The second toast starts one second into the first and jumps back to the hidden height to
    /// come in anew. Two seconds later the first one's time is over, which must not hide the
    /// second; a further second later the second is gone too.
    /// </summary>
    [Fact]
    public void A_second_toast_replaces_the_first_and_outlives_its_end()
    {
        StartGame();
        var cloud = TestHost.Find("PopUpCanvas/CloudAnchor/CloudMessage");
        var text = cloud.FindChild("Text")!.GetComponent<Text>()!;

        Windows.ShowCloudMessage("first", 2);
        Host.RunSeconds(1);
        Windows.ShowCloudMessage("second", 2);
        Assert.Equal("second", text.Value);
        Assert.Equal(PopUpManager.CloudHiddenY, cloud.Transform.LocalPosition.Y);

        Host.RunSeconds(2); // past the first toast's end
        Assert.True(cloud.ActiveSelf);
        Assert.Equal(PopUpManager.CloudShownY, cloud.Transform.LocalPosition.Y);

        Host.RunSeconds(1);
        Assert.False(cloud.ActiveSelf);
    }

    [Fact]
    public void The_toast_hangs_from_the_top_of_a_tall_window_under_a_wide_ones_counters_and_clear_of_a_window_it_shows_over()
    {
        StartGame();
        var cloud = TestHost.Find("PopUpCanvas/CloudAnchor/CloudMessage").Rect!;
        var veil = TestHost.Find(DarkBG).Rect!;
        var strip = TestHost.Find("UICanvas/TopPanel").Rect!;
        // Over an open window, short or tall, the toast covers neither its title nor its close button where the
        // window leaves room for it above or beside it; it follows the window as it is resized.
        foreach (var type in new[] { PopUpType.Converter, PopUpType.Instruction })
        {
            Windows.HideAll();
            Host.RunSeconds(0.6);
            Windows.ShowPopUp(type, null);
            Host.RunSeconds(0.6);
            // Shown once, before the sizes change, so the toast has to move along with each
            // resize.
            Windows.ShowCloudMessage("There is no such code. Check it and try again.", 5);
            var window = Windows.GetPopUp(type)!;
            foreach (var size in WindowFit.Sizes)
            {
                Host.Runtime.ScreenSize = size;
                Host.RunSeconds(0.6);
                var what = $"the toast over {type} in {size}";
                var toast = cloud.ScreenRect;
                Assert.True(toast.Y >= 0 && toast.X >= 0 && toast.XMax <= size.X, $"{what}: at {toast}");
                var covered = veil.ScreenRect;
                Assert.True(covered.X <= 0.5f && covered.Y <= 0.5f && covered.XMax >= size.X - 0.5f && covered.YMax >= size.Y - 0.5f, $"the veil {covered} in {size}");
                var placed = Windows.CloudPlacement!.Placed;
                // A wide window always has room above a window or beside it; a tall one may not.
                if (size.X > size.Y) Assert.NotEqual(ToastPlacement.Place.Top, placed);
                // At the top the toast may overlap a window that fills a tall screen, so the
                // checks on the window's parts don't apply.
                if (placed == ToastPlacement.Place.Top) continue;
                foreach (var part in new[] { "TitleStrip", "CloseButton" })
                {
                    var r = window.Body!.FindChild(part)!.Rect!.ScreenRect;
                    Assert.False(Overlaps(toast, r), $"{what}: {placed} at {toast} covers the window's {part} {r}");
                }
                Assert.True(Inside(cloud.GameObject.FindChild("Text")!.Rect!.ScreenRect, toast), $"{what}: its text leaves it");
            }
        }

        // With no window open, a wide window's toast hangs under the strip, whose counters a gain's toast is about.
        Windows.HideAll();
        foreach (var size in WindowFit.Sizes)
        {
            Host.Runtime.ScreenSize = size;
            Host.RunSeconds(0.6);
            Windows.ShowCloudMessage("news", 5);
            Host.RunSeconds(0.6);
            var toast = cloud.ScreenRect;
            // Screen y grows downwards, so `YMax` is the strip's lower edge. The toast may start
            // up to 6 percent of the height below it, which would be 43 pixels at a height of 720.
            var top = size.X > size.Y ? strip.ScreenRect.YMax : 0;
            Assert.True(toast.Y >= top && toast.Y < top + 0.06f * size.Y, $"the toast at {toast} in {size}, under {top}");
            Assert.Equal(size.X / 2, toast.Center.X, 1);
        }
    }

    private static bool Inside(RectF a, RectF b) => a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;

    /// <summary>
    /// The veil sits one sibling index below the front window, so what lies further back is dimmed
    /// and out of reach. When the notice starts to leave, the veil drops to just below the menu.
    /// </summary>
    [Fact]
    public void A_window_opened_over_another_dims_it_and_a_press_on_the_one_below_meets_the_veil()
    {
        StartGame();
        Windows.ShowPopUp(PopUpType.Menu, null);
        Windows.ShowPopUp(PopUpType.PasswordError, null);
        Host.RunSeconds(1.1);
        var veil = TestHost.Find(DarkBG).Transform;
        var menu = Windows.GetPopUp(PopUpType.Menu)!;
        var notice = Windows.GetPopUp(PopUpType.PasswordError)!;
        Assert.True(menu.Transform.GetSiblingIndex() < veil.GetSiblingIndex());
        Assert.Equal(notice.Transform.GetSiblingIndex() - 1, veil.GetSiblingIndex());

        // Closing the notice brings the menu to the front at once, while the notice leaves.
        notice.Hide();
        Host.Frames();
        Assert.Equal(menu.Transform.GetSiblingIndex() - 1, veil.GetSiblingIndex());
        Host.RunSeconds(0.6);
        Assert.True(menu.IsActive() && DarkOn);

        // A press on the menu's language, clear of the notice over it, is the veil's: every window closes, the
        // language stays.
        Windows.ShowPopUp(PopUpType.PasswordError, null);
        Host.RunSeconds(1.1);
        var russian = TestHost.Find("PopUpCanvas/PopUpsHolder/MenuPopUp(Clone)/Body/Settings/Languages/Language_ru").Rect!.ScreenRect;
        // Makes sure that the click's point isn't on the notice, which would take the press
        // instead of the veil.
        Assert.False(Overlaps(russian, notice.Body!.Rect!.ScreenRect));
        Host.Host.Click(russian.Center);
        Host.RunSeconds(0.6);
        Assert.Equal(0, Windows.ActivePopUps());
        Assert.Equal("en", Engine.Text.Localization.Instance!.CurrentLanguage);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share just an edge don't overlap: `XMax` 100
    /// beside `X` 100 gives false.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_type_without_a_template_is_refused_with_an_error_and_shows_nothing()
    {
        StartGame();
        // A value no window will ever have, so the test outlives every window still to come.
        Windows.ShowPopUp((PopUpType)99, null);
        Assert.Empty(Windows.CreatedPopUps);
        Assert.False(DarkOn);
        Assert.True(Host.Logged("No pop-up template matches 99"));
    }

    [Fact]
    public void The_no_internet_window_ignores_background_taps_and_reconnecting_reloads_the_scene()
    {
        StartGame();
        Windows.ShowPopUp(PopUpType.NoInternet, null);
        Host.RunSeconds(1.1);
        Host.Press(DarkBG);
        Host.RunSeconds(0.6);
        Assert.True(Windows.IsPopUpActive(PopUpType.NoInternet));
        // Starting the game may have sent such requests already, so the count after the press is
        // compared with this one.
        var before = Server.To("//api/auth/incognito").Count;

        Host.Press("PopUpCanvas/PopUpsHolder/NoInternetPopUp(Clone)/Body/ReconnectButton");
        Host.Frames(2);

        Assert.Equal(before + 1, Server.To("//api/auth/incognito").Count);
        // The window went with the old scene: after the reload no created window is left.
        Assert.Empty(Windows.CreatedPopUps);
    }

    /// <summary>
    /// Two spans of three frames are compared, so a loader that jumped once and then stood still
    /// would fail too.
    /// </summary>
    [Fact]
    public void A_windows_loading_indicator_turns_while_it_is_shown()
    {
        StartGame();
        Windows.ShowPopUp(PopUpType.NoInternet, null);
        var loader = Windows.GetPopUp(PopUpType.NoInternet)!.Loader!;
        loader.SetActive(true);
        var start = loader.Transform.LocalRotation;

        Host.Frames(3);
        var turned = loader.Transform.LocalRotation;
        Host.Frames(3);

        Assert.NotEqual(start, turned);
        Assert.NotEqual(turned, loader.Transform.LocalRotation);
    }
}
