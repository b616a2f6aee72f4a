/*
 * Runs the instruction window and the contact window through the controls a player would use. Each
 * test starts the game with a known support address, opens a window by type or by a button's path,
 * and then reads back which windows are open, the scroll position, the clipboard or the links
 * handed to the URL opener. The mail tests put their own handler in that opener, so a link is
 * recorded and the test decides whether a mail program seems to answer.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;
using Wrenmark.Tests.Farm;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Contact;

public sealed class ContactWindowTests : GameTest
{
    private const string Instruction = Holder + "InstructionPopUp(Clone)";
    private const string WriteUs = Holder + "WriteUsPopUp(Clone)";

    /// <summary>
    /// Copies the options with only the address changed, so the tests can compare against this
    /// literal instead of a configured one.
    /// </summary>
    private void Start() => StartGame(seed: () => Host.Options = Host.Options with { SupportEmail = "support@farm.test" });

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_instructions_bring_the_menu_back_only_when_the_menu_opened_them(bool fromMenu, bool menuBack)
    {
        Start();
        if (fromMenu)
        {
            Host.Open(PopUpType.Menu);
            Host.PressAndSettle(Menu + "/Body/Column/InstructionButton");
        }
        else
        {
            // A button built in code opens the window by its type alone, so there is no menu to
            // come back. The click is handed to it directly, which is why its position can be
            // zero.
            var button = new Engine.GameObject("HelpButton").AddComponent<UniversalButton>();
            button.PopUpType = PopUpType.Instruction;
            button.OnPointerClick(new PointerEventData(Vector2.Zero));
            Host.RunSeconds(0.6);
        }
        Assert.True(Host.IsOpen(PopUpType.Instruction));
        Assert.False(Host.IsOpen(PopUpType.Menu));

        Host.PressAndSettle(Instruction + "/Body/CloseButton");

        Assert.False(Host.IsOpen(PopUpType.Instruction));
        Assert.Equal(menuBack, Host.IsOpen(PopUpType.Menu));
    }

    [Fact]
    public void The_instruction_page_is_longer_than_its_view_and_scrolls_with_the_wheel_back_to_the_top_on_each_showing()
    {
        Start();
        Host.Open(PopUpType.Instruction);
        var scroll = Host.Window<InstructionPopUp>(PopUpType.Instruction).ScrollView!;
        // The content must exceed the view by more than 100 units, or the wheel would have too
        // little to scroll. Position 1 is the top and falls as the page moves down.
        Assert.True(scroll.Content!.Size.Y > ((RectTransform)scroll.Transform).Size.Y + 100);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        var canvas = scroll.GameObject.GetComponentInParent<Canvas>()!;
        var corners = ((RectTransform)scroll.Transform).WorldCorners();
        // Two opposite corners averaged give the middle of the view, so the wheel turns while the
        // pointer is over it.
        Host.Host.Input.SetPointer(canvas.CanvasToScreen((corners[0] + corners[2]) / 2), false);
        for (var i = 0; i < 3; i++)
        {
            Host.Host.Input.Wheel = -1;
            Host.Frames();
        }
        Host.RunSeconds(1);
        Assert.True(scroll.VerticalNormalizedPosition < 0.9f);

        Host.PressAndSettle(Instruction + "/Body/CloseButton");
        Host.Open(PopUpType.Instruction);
        // The scroll view is the one found at the first showing, left below 0.9 by the wheel, so a
        // value of 1 means that showing the window again reset it.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(PopUpType.Instruction, Instruction + "/Body/MailButton")]
    [InlineData(PopUpType.WriteUsPanel, WriteUs + "/Body/WriteButton")]
    public void The_mail_buttons_open_the_support_mail_with_its_subject_in_percent_twenty_spaces(PopUpType type, string button)
    {
        var opened = new List<string>();
        Start();
        using var capture = FarmInput.CaptureUrls(opened);
        Host.Open(type);

        Host.Press(button);

        // The expected link is built with the same escaping helper as the game's, so it can't
        // reveal a wrong encoding. The two checks after it pin that down: spaces are %20, not a
        // plus sign.
        Assert.Equal(["mailto:support@farm.test?subject=" + MyEscapeURL.Escape(Engine.Text.Localization.Tr("Mail.Theme"))], opened);
        Assert.Contains("%20", opened[0]);
        Assert.DoesNotContain("+", opened[0]);
    }

    [Fact]
    public void The_contact_window_shows_the_address_on_demand_and_copies_it()
    {
        Start();
        Host.Open(PopUpType.WriteUsPanel);
        var panel = TestHost.Find(WriteUs + "/Body/WriteUsPanel");
        Assert.False(panel.ActiveSelf);

        // The address button is a toggle: the first press shows the panel, the later one hides it
        // again.
        Host.Press(WriteUs + "/Body/AddressButton");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("support@farm.test", panel.FindChild("Address")!.GetComponent<Text>()!.Value);
        Host.Press(WriteUs + "/Body/WriteUsPanel/CopyButton");
        Assert.Equal("support@farm.test", Host.Runtime.Input.Clipboard.Text);

        Host.Press(WriteUs + "/Body/AddressButton");
        Assert.False(panel.ActiveSelf);
    }

    public static TheoryData<PopUpType, string, bool> WriteToUs => new()
    {
        { PopUpType.Menu, Menu + "/Body/Column/SupportButton", true },
        { PopUpType.Menu, Menu + "/Body/Column/SupportButton", false },
        { PopUpType.Profile, Holder + "ProfilePopUp(Clone)/Body/WriteUsButton", true },
        { PopUpType.Profile, Holder + "ProfilePopUp(Clone)/Body/WriteUsButton", false },
        { PopUpType.WriteUsPanel, WriteUs + "/Body/WriteButton", false },
    };

    [Theory]
    [MemberData(nameof(WriteToUs))]
    public void Every_write_to_us_opens_the_mail_program_or_else_shows_the_address_to_copy(PopUpType from, string button, bool mailAnswers)
    {
        Start();
        var opened = new List<string>();
        Engine.Platform.UrlOpener.Handler = url =>
        {
            opened.Add(url);
            return mailAnswers;
        };
        Host.Open(from);

        Host.PressAndSettle(button);

        // Exactly one link is tried, even when the handler returns false and the game falls back
        // to showing the address.
        Assert.StartsWith("mailto:support@farm.test?subject=", Assert.Single(opened));
        Assert.Equal(!mailAnswers, Host.IsOpen(PopUpType.WriteUsPanel));
        // Never the raw, percent-encoded link.
        Assert.False(Host.IsOpen(PopUpType.Link));
        if (mailAnswers) return;
        var panel = TestHost.Find(WriteUs + "/Body/WriteUsPanel");
        // Checks the whole hierarchy, because the panel must be visible inside an open window, and
        // without a press on the address button.
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("support@farm.test", panel.FindChild("Address")!.GetComponent<Text>()!.Value);
    }
}
