using System.Numerics;
using System.Text.RegularExpressions;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;
using UiText = Wrenmark.Engine.UI.Text;

namespace Wrenmark.Engine.Tests.UI;

/// <summary>
/// A field of several lines, 760 units wide and three lines high. Headless metrics: a lower-case letter is
/// 20.8 units at size 40, a space 11.2, a line 48, so "aaaa " eight times fills a line.
/// </summary>
public sealed partial class MultiLineInputFieldTests : UiTest
{
    private const float LineHeight = 48;

    private InputField MakeField(LineType lineType = LineType.MultiLine)
    {
        var back = ImageBox(MakeCanvas(), "Box", Vector2.Zero, new Vector2(800, 200));
        var text = Box(back, "Text", Vector2.Zero, new Vector2(760, 3 * LineHeight)).AddComponent<UiText>();
        text.Alignment = TextAnchor.UpperLeft;
        var field = back.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.LineType = lineType;
        return field;
    }

    private sealed class EnterWatcher : Component
    {
        public int Seen;
        protected internal override void Update()
        {
            if (Runtime.Current.Input.IsPressed(Key.Enter)) Seen++;
        }
    }

    [GeneratedRegex(@"\{([^}]*)\}|[^{]+")]
    private static partial Regex Tokens();

    /// <summary>Plays keys: text is typed, {Key} pressed, {S+Key} with Shift, {C+Key} with Ctrl, {Paste:text} pasted (\n as a line break).</summary>
    private void Play(string keys)
    {
        foreach (Match m in Tokens().Matches(keys))
        {
            if (!m.Groups[1].Success)
            {
                Host.Type(m.Value);
                continue;
            }
            var name = m.Groups[1].Value;
            if (name.StartsWith("Paste:"))
            {
                Host.Input.Clipboard.Text = name["Paste:".Length..].Replace("\\r", "\r").Replace("\\n", "\n");
                name = "C+V";
            }
            var modifier = name.StartsWith("S+") ? Key.LeftShift : name.StartsWith("C+") ? Key.LeftControl : Key.None;
            if (modifier != Key.None)
            {
                name = name[2..];
                Host.Input.KeyDown(modifier);
            }
            Host.PressKey(Enum.Parse<Key>(name == "BS" ? "Backspace" : name));
            if (modifier != Key.None) Host.Input.KeyUp(modifier);
        }
    }

    /// <summary>The text with the caret as '|' and, when something is selected, the selection in brackets.</summary>
    private static string Shown(InputField field)
    {
        var t = field.Text;
        if (field.SelectionStart == field.SelectionEnd) return t.Insert(field.CaretPosition, "|");
        return t.Insert(field.SelectionEnd, "]").Insert(field.SelectionStart, "[");
    }

    private static readonly string EightWords = string.Concat(Enumerable.Repeat("aaaa ", 8));

    public static TheoryData<string, string> Sequences => new()
    {
        // Shift+Enter breaks the line; the caret is on the new one.
        { "one{S+Enter}two", "one\ntwo|" },
        // Up and Down keep to the x the caret had, over a short line between.
        { "long line here{S+Enter}ab{Up}", "lo|ng line here\nab" },
        { "abcdef{S+Enter}a{S+Enter}abcdef{Up}{Up}", "abcdef|\na\nabcdef" },
        { "abcdef{S+Enter}a{S+Enter}abcdef{C+Home}{End}{Down}{Down}", "abcdef\na\nabcdef|" },
        // Past the first or the last line: to the start or the end of the text.
        { "abc{S+Enter}def{Up}{Up}", "|abc\ndef" },
        { "abc{S+Enter}def{C+Home}{Right}{Down}{Down}", "abc\ndef|" },
        // Home and End stay on the line; with Ctrl they go to the ends of the text.
        { "abc{S+Enter}def{Left}{Home}", "abc\n|def" },
        { "abc{S+Enter}def{Up}{Home}{End}", "abc|\ndef" },
        { "abc{S+Enter}def{C+Home}", "|abc\ndef" },
        // A selection reaches across lines and is typed over as one.
        { "abc{S+Enter}def{S+Up}", "abc[\ndef]" },
        { "abc{S+Enter}def{S+Up}{S+Left}X", "abX|" },
        { "ab{S+Enter}cd{C+Home}{S+Down}{S+Right}", "[ab\nc]d" },
        // Backspace and Delete join lines.
        { "ab{S+Enter}{BS}c", "abc|" },
        { "ab{S+Enter}cd{Up}{End}{Delete}", "ab|cd" },
        // A paste keeps its line breaks, whatever the system wrote them as.
        { "{Paste:x\\r\\ny\\rz\\nw}", "x\ny\nz\nw|" },
        // Wrapped lines are lines to the caret: Home and Up move on what is drawn, the text stays one paragraph.
        { EightWords + EightWords + "bb{Home}", EightWords + "aaaa aaaa aaaa aaaa aaaa aaaa aaaa aaaa |bb" },
        { EightWords + EightWords + "bb{Up}{Up}", "aa|" + EightWords[2..] + EightWords + "bb" },
        // A word wider than the field is broken between letters.
        { new string('a', 40) + "{Up}", "aaaa|" + new string('a', 36) },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Keys_edit_and_move_over_lines(string keys, string expected)
    {
        var field = MakeField();
        Host.Click(Centre(field));
        Play(keys);
        Assert.Equal(expected, Shown(field));
    }

    [Fact]
    public void Shift_Enter_makes_a_line_that_nothing_else_takes_and_Enter_still_submits()
    {
        var field = MakeField();
        var watcher = new GameObject("Watcher").AddComponent<EnterWatcher>();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Host.Click(Centre(field));

        Play("one{S+Enter}two");
        Assert.Equal(0, watcher.Seen);
        Assert.Same(field, EventSystem.Current.Selected);
        Play("{Enter}");
        Assert.Equal(["one\ntwo"], submitted);
        Assert.Equal(1, watcher.Seen);
        Assert.Null(EventSystem.Current.Selected);
    }

    [Fact]
    public void One_line_keeps_no_line_breaks_and_Shift_Enter_submits_there()
    {
        var field = MakeField(LineType.SingleLine);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Host.Click(Centre(field));
        Play("{Paste:x\\ny}ab{S+Enter}");
        Assert.Equal(["xyab"], submitted);

        var multi = MakeField();
        multi.Text = "one\r\ntwo";
        Assert.Equal("one\ntwo", multi.Text);
        multi.LineType = LineType.SingleLine;
        Assert.Equal("onetwo", multi.Text);
    }

    private IEnumerable<string> DrawnTexts() =>
        Host.Draw.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    [Fact]
    public void The_lines_scroll_to_keep_the_caret_in_view_and_each_is_drawn_at_its_line()
    {
        var field = MakeField();
        Host.Click(Centre(field));
        Play("l1{S+Enter}l2{S+Enter}l3{S+Enter}l4{S+Enter}l5{S+Enter}l6");
        Host.Step();
        Assert.Equal(["l4", "l5", "l6"], DrawnTexts());
        var rows = Host.Draw.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Rect.Y).ToList();
        Assert.Equal(LineHeight / 2, rows[1] - rows[0], 0.01f); // half-size window: 24 pixels a line

        Play("{Up}{Up}{Up}");
        Host.Step();
        Assert.Equal(["l3", "l4", "l5"], DrawnTexts());
        Play("{C+Home}");
        Host.Step();
        Assert.Equal(["l1", "l2", "l3"], DrawnTexts());
    }

    [Fact]
    public void A_press_puts_the_caret_on_the_line_under_it_and_a_drag_selects_across_lines()
    {
        var field = MakeField();
        field.Text = "abc\ndef\nghi";
        var text = field.TextComponent!.GameObject.Rect!;
        Vector2 At(int line, float x) => text.LocalToScreen(new Vector2(text.LocalRect.X + x, text.LocalRect.YMax - (line + 0.5f) * LineHeight));

        Host.Click(At(1, 1));
        Assert.Equal(4, field.CaretPosition);
        Drag(At(0, 22), At(2, 22));
        Assert.Equal("bc\ndef\ng", field.SelectedText);
        Host.Step();
        Assert.Equal(3, Host.Draw.Commands.Count(c => c.Kind == DrawKind.Rect && c.Color == field.SelectionColor));
    }
}
