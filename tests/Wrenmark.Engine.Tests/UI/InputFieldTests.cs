/*
 * Checks text fields that take a single line: focus, typing, limits, the clipboard, Tab and Enter,
 * and selection by pointer. MakeField builds a working field from an image, a text and a
 * placeholder, and a test usually clicks it first, because keys go to the field held in
 * EventSystem.Current.Selected. Input is then played through Host, and results are read from the
 * field, its events, the clipboard or the drawn texts.
 */
using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;
using UiText = Wrenmark.Engine.UI.Text;

namespace Wrenmark.Engine.Tests.UI;

public sealed class InputFieldTests : UiTest
{
    /// <summary>
    /// The InputField sits on the background image, so a press anywhere on that 800 by 120 box
    /// focuses it. The text is inset by 20 units on each side. Fields sharing a canvas need values
    /// of y at least 120 apart, or one would cover part of another.
    /// </summary>
    private InputField MakeField(Canvas canvas, string name, float y, ContentType type = ContentType.Standard)
    {
        var back = ImageBox(canvas, name, new Vector2(0, y), new Vector2(800, 120));
        var text = Box(back, "Text", Vector2.Zero, new Vector2(760, 100)).AddComponent<UiText>();
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholder = Box(back, "Placeholder", Vector2.Zero, new Vector2(760, 100)).AddComponent<UiText>();
        placeholder.Value = "E-mail";
        var field = back.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        return field;
    }

    /// <summary>
    /// Reads the commands at the moment it is enumerated, so it shows what the last step drew.
    /// </summary>
    private IEnumerable<string> DrawnTexts() =>
        Host.Draw.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    [Fact]
    public void Typing_goes_to_the_pressed_field_up_to_the_limit()
    {
        var canvas = MakeCanvas();
        var field = MakeField(canvas, "Message", 0);
        field.CharacterLimit = 5;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // Nothing is selected yet, so these letters are dropped and the placeholder stays visible.
        Host.Type("ignored");
        Assert.Equal("", field.Text);
        Assert.Contains("E-mail", DrawnTexts());

        Host.Click(Centre(field));
        Assert.Same(field, EventSystem.Current.Selected);
        Host.Type("hello world");
        Assert.Equal("hello", field.Text);
        Host.PressKey(Key.Backspace);
        Host.PressKey(Key.Home);
        Host.PressKey(Key.Delete);
        // Three letters remain of a limit of five, so only two of the three typed characters fit,
        // and they go in at the caret, which Home put at the start.
        Host.Type("J!?");

        Assert.Equal("J!ell", field.Text);
        // Each edit raises one change, however many characters it brings, and Home raises none.
        Assert.Equal(["hello", "hell", "ell", "J!ell"], changes);
        Assert.DoesNotContain("E-mail", DrawnTexts());
        Assert.Contains("J!ell", DrawnTexts());
    }

    [Fact]
    public void A_password_is_drawn_as_dots_and_cannot_be_copied()
    {
        var canvas = MakeCanvas();
        var field = MakeField(canvas, "Password", 0, ContentType.Password);
        // A known value on the clipboard reveals any copy or cut that gets through. The cut must
        // not delete the text either.
        Host.Input.Clipboard.Text = "before";
        Host.Click(Centre(field));
        Host.Type("s3cret");
        PressWithControl(Key.A);
        PressWithControl(Key.C);
        PressWithControl(Key.X);

        Assert.Equal("s3cret", field.Text);
        Assert.Equal("before", Host.Input.Clipboard.Text);
        Assert.Contains("••••••", DrawnTexts());
        // Looks through the text of all commands, not only the text kind, so the password cannot
        // slip out by another route.
        Assert.DoesNotContain(Host.Draw.Commands, c => c.Text?.Contains("s3cret") == true);
    }

    [Fact]
    public void Shift_arrows_select_and_the_clipboard_copies_cuts_and_pastes_over_the_selection()
    {
        var canvas = MakeCanvas();
        var field = MakeField(canvas, "Field", 0);
        field.CharacterLimit = 12;
        Host.Click(Centre(field));
        Host.Type("farm hens");

        // Shift stays down across four separate key presses and must be released before the
        // shortcuts that follow.
        Host.Input.KeyDown(Key.LeftShift);
        for (var i = 0; i < 4; i++) Host.PressKey(Key.Left);
        Host.Input.KeyUp(Key.LeftShift);
        Assert.Equal("hens", field.SelectedText);
        PressWithControl(Key.C);
        Assert.Equal("hens", Host.Input.Clipboard.Text);

        Host.Input.Clipboard.Text = "chickens and eggs";
        PressWithControl(Key.V);
        // The selection is removed before the limit is applied: "farm " leaves 5 of 12 characters,
        // so 7 of the pasted text fit and it is cut to "chicken".
        Assert.Equal("farm chicken", field.Text);

        PressWithControl(Key.A);
        PressWithControl(Key.X);
        Assert.Equal("", field.Text);
        Assert.Equal("farm chicken", Host.Input.Clipboard.Text);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_and_Enter_submits_and_ends_editing()
    {
        var canvas = MakeCanvas();
        var email = MakeField(canvas, "Email", 200, ContentType.Email);
        var password = MakeField(canvas, "Password", 0, ContentType.Password);
        var log = new List<string>();
        email.OnEndEdit.AddListener(t => log.Add("end email " + t));
        password.OnEndEdit.AddListener(t => log.Add("end password"));
        password.OnSubmit.AddListener(t => log.Add("submit " + t.Length));

        Host.Click(Centre(email));
        Host.Type("a b@c@d.io");
        Host.PressKey(Key.Tab);
        Assert.Same(password, EventSystem.Current.Selected);
        Host.Type("pw");
        Host.PressKey(Key.Enter);

        Assert.Equal("ab@cd.io", email.Text);
        // Moving away by Tab ends editing without a submit. Enter ends editing first and submits
        // after it, then leaves nothing selected.
        Assert.Equal(["end email ab@cd.io", "end password", "submit 2"], log);
        Assert.Null(EventSystem.Current.Selected);

        // With no field selected, Tab starts at the first one. A press on empty canvas then takes
        // the focus away again.
        Host.PressKey(Key.Tab);
        Assert.Same(email, EventSystem.Current.Selected);
        Host.Click(new Vector2(5, 5));
        Assert.Null(EventSystem.Current.Selected);
    }

    /// <summary>
    /// IFocusScope asks for no members here: its presence on an ancestor is what bounds Tab.
    /// </summary>
    private sealed class Form : Component, IFocusScope;

    [Fact]
    public void Tab_stays_inside_the_form_that_has_the_focus()
    {
        var canvas = MakeCanvas();
        var below = MakeField(canvas, "Below", 400);
        var email = MakeField(canvas, "Email", 200);
        var password = MakeField(canvas, "Password", 0);
        // WindowBelow is created before WindowAbove under the same canvas, so WindowAbove is the
        // later sibling and counts as topmost.
        below.Transform.SetParent(new GameObject("WindowBelow", canvas.Transform).AddComponent<Form>().Transform);
        var window = new GameObject("WindowAbove", canvas.Transform).AddComponent<Form>();
        email.Transform.SetParent(window.Transform);
        password.Transform.SetParent(window.Transform);

        Host.PressKey(Key.Tab); // nothing focused: the topmost form takes it
        Assert.Same(email, EventSystem.Current.Selected);
        // The first Tab goes to Password and the second wraps round to Email instead of leaving
        // for the other form.
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Tab);
        Assert.Same(email, EventSystem.Current.Selected);

        Host.Click(Centre(below));
        // Below is the only field in its form, so Tab comes back to it.
        Host.PressKey(Key.Tab);
        Assert.Same(below, EventSystem.Current.Selected);
    }

    [Fact]
    public void A_press_places_the_caret_and_a_drag_selects()
    {
        var canvas = MakeCanvas();
        var field = MakeField(canvas, "Field", 0);
        field.Text = "abcdefgh";
        var text = field.TextComponent!.GameObject.Rect!;
        var left = text.ScreenRect.X;

        Host.Click(new Vector2(left + 1, Centre(field).Y));
        Assert.Equal(0, field.CaretPosition);
        // The text is 380 pixels wide and its background ends 10 pixels further on, so the drag
        // finishes outside the field. It still belongs to the field and selects through to the
        // last letter.
        Drag(new Vector2(left + 1, Centre(field).Y), new Vector2(left + 400, Centre(field).Y));
        Assert.Equal("abcdefgh", field.SelectedText);

        Host.Step();
        Assert.Contains(Host.Draw.Commands, c => c.Kind == DrawKind.Rect && c.Color == field.SelectionColor);
    }
}
