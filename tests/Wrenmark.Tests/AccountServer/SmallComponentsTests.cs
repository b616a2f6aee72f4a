/*
 * Exercises three small components on bare GameObjects in a headless engine, without the rest of
 * the game. The constructor makes a fresh runtime current before a test creates its first
 * GameObject, and xUnit builds the class anew for each case. Login state and the menu-shown flag
 * are reached through static members, so the tests set them explicitly where a step depends on a
 * change.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Tests.AccountServer;

/// <summary>The account-server package's small components: the login-menu guard, hiding when signed out, the unlock percentage.</summary>
public sealed class SmallComponentsTests
{
    private readonly HeadlessHost _host;

    public SmallComponentsTests()
    {
        var runtime = new Runtime(new FakeTimeProvider()).MakeCurrent();
        _host = new HeadlessHost(runtime, 0.1f);
    }

    /// <summary>
    /// Play is an iterator, so its body runs only once something advances the enumerator; Plays
    /// therefore counts animations really started, not mere calls.
    /// </summary>
    private sealed class Counting : UIAnimation
    {
        public int Plays;

        protected internal override System.Collections.IEnumerator Play()
        {
            Plays++;
            yield return null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_login_menu_opens_by_login_state_once_until_flagged_closed(bool loggedIn)
    {
        Wrenmark.Portico.Session.LoggedIn = loggedIn;
        var go = new GameObject("Menu");
        var (inMenu, outMenu) = (go.AddComponent<Counting>(), go.AddComponent<Counting>());
        var show = go.AddComponent<Portico_ShowLogin>();
        (show.AnimationWhenLoggedIn, show.AnimationWhenNotLoggedIn) = (inMenu, outMenu);
        // For loggedIn = false this swaps the pair, so opened is the animation that must play and
        // other the one that must stay at 0.
        var (opened, other) = loggedIn ? (inMenu, outMenu) : (outMenu, inMenu);

        show.ShowLoginMenu();
        // The second press comes while the menu still counts as shown, so Plays stays at 1 until
        // FlagMenuAsClosed lifts the guard.
        show.ShowLoginMenu();
        Assert.Equal((1, 0), (opened.Plays, other.Plays));
        Portico_ShowLogin.FlagMenuAsClosed();
        show.ShowLoginMenu();
        Assert.Equal(2, opened.Plays);

        // Without the animation for this state nothing opens, so the next press may still open one.
        Portico_ShowLogin.FlagMenuAsClosed();
        if (loggedIn) show.AnimationWhenLoggedIn = null; else show.AnimationWhenNotLoggedIn = null;
        show.ShowLoginMenu();
        Assert.False(Portico_ShowLogin.MenuShown);
    }

    [Fact]
    public void Hidden_while_signed_out_and_shown_while_signed_in()
    {
        var go = new GameObject("Report button");
        go.AddComponent<Portico_HideWhenNotConnected>();
        // A change of login state becomes visible only after a step, so a step precedes each check
        // of the scale.
        _host.Step();
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Wrenmark.Portico.Session.LoggedIn = true;
        _host.Step();
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Wrenmark.Portico.Session.ClearSession();
        _host.Step();
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
    }

    [Theory]
    [InlineData("40", 40)]
    [InlineData("100", 100)]
    [InlineData("", 0)]
    [InlineData("12.5", 0)]
    [InlineData("lots", 0)]
    public void The_unlock_percentage_reads_as_a_whole_number_or_zero(string percent, int expected)
    {
        var unlocker = new GameObject("Unlocker").AddComponent<Portico_AchievementUnlocker>();
        unlocker.Percent = percent;
        // A fraction is not truncated: "12.5" gives 0, not 12.
        Assert.Equal(expected, unlocker.PercentValue);
    }
}
