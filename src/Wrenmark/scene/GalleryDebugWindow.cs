/*
 * Draws a sample log window with the immediate-mode GUI, where each OnGui run draws everything
 * anew and only the fields carry state from one run to the next. OnGui sets the font sizes, draws
 * the open and close button and places the window by the screen size; Contents is the callback
 * that fills it. The log lines are generated in a loop and the frame rate in the title is a
 * constant, so the real log is not read.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Gui;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Scene;

/// <summary>The gallery's immediate-mode window: the pieces the runtime log window is made of.</summary>
public sealed class GalleryDebugWindow : GuiBehaviour
{
    private static readonly Color Warning = new(1f, 0.92156863f, 0.015686275f);
    private static readonly Color Error = new(1f, 0.35f, 0.3f);

    private bool _open = true;
    private bool _collapse;
    private int _presses;
    private Vector2 _scroll;
    private RectF _windowRect;

    public int Presses => _presses;
    public RectF WindowRect => _windowRect;

    protected override void OnGui()
    {
        var screen = Runtime.Current.ScreenSize;
        var style = Gui.Style;
        // A sixtieth of the screen height, at least 11: a height of 1920 gives 32, and the title
        // then gets 25.6 floored to 25.
        style.FontSize = Math.Max(11, MathF.Floor(screen.Y / 60));
        style.TitleFontSize = MathF.Floor(style.FontSize * 0.8f);

        var top = screen.Y * 0.705f;
        // Drawn before the early return, so a closed window can still be opened.
        if (Gui.Button(new RectF(screen.X - 58, top, 48, 30), _open ? "-" : "+")) _open = !_open;
        if (!_open) return;

        // At most 250, and less than half of a narrow screen: a width of 400 gives 186.
        var width = Math.Min(250, screen.X / 2 - 14);
        _windowRect = Gui.Window(3333333, new RectF(screen.X - width - 8, top + 36, width, 0), Contents,
            $"log. fps = {60:0.00}");
    }

    private void Contents(int id)
    {
        _scroll = GuiLayout.BeginScrollView(_scroll, GuiLayout.Height(Runtime.Current.ScreenSize.Y * 0.12f));
        string? previous = null;
        for (var i = 1; i <= 18; i++)
        {
            var (colour, text) = (i % 6, i % 4) switch
            {
                (0, _) => (Error, $"Error {i}: the request failed"),
                (_, 0) => (Warning, $"Warning {i}: slow reply"),
                _ => (Color.White, "Info: поле обновлено"),
            };
            if (_collapse && text == previous) continue;
            previous = text;
            Gui.ContentColor = colour;
            GuiLayout.Label(text);
        }
        GuiLayout.EndScrollView();
        Gui.ContentColor = Color.White;

        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Clear", "Clear the contents of the console."))
        {
            _presses++;
            Log.Info($"Gallery: console Clear pressed ({_presses})");
        }
        _collapse = GuiLayout.Toggle(_collapse, "Collapse", "Hide repeated messages.", GuiLayout.ExpandWidth(true));
        GuiLayout.BeginVertical();
        // The new offset takes effect when it is next passed to BeginScrollView.
        if (GuiLayout.Button("Up", GuiLayout.ExpandWidth(true))) _scroll.Y -= 40;
        if (GuiLayout.Button("Down", GuiLayout.ExpandWidth(true))) _scroll.Y += 40;
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
    }
}
