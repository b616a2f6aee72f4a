/*
 * Draws a sample log console with immediate-mode calls. OnGui works out the placement from the
 * screen size on each pass, puts the window beside the gallery's friends list and hands Contents
 * to Gui.Window to draw the log, buttons and toggle. Fields keep what must last between passes:
 * the open and collapse flags, scroll offset, log height and the window rectangle, which steers
 * the log height on the next pass.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Gui;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Gallery;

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
    /// <summary>
    /// Zero means not set yet; OnGui then starts it at 150 scaled units.
    /// </summary>
    private float _scrollHeight;

    public int Presses => _presses;
    public RectF WindowRect => _windowRect;

    protected override void OnGui()
    {
        // Beside the friends list, in the canvas's letterboxed area, so it keeps its place at any window size.
        var screen = Runtime.Current.ScreenSize;
        var scale = Canvas.ScaleFor(GameCanvas.Reference, screen);
        var box = Canvas.LetterboxFor(GameCanvas.Reference, screen);
        var list = GalleryScene.ListCentre;
        var half = GalleryScene.ListSize / 2;
        // Canvas x counts from the middle, so 540 moves it to the left edge: -250 + 250 + 540 + 30
        // puts the window 570 units into the box, 30 past the list.
        var left = box.X + (list.X + half.X + 540 + 30) * scale;
        var right = box.X + (540 + 500) * scale;
        // Canvas y runs up and window y runs down, hence the subtraction: 960 + 730 - 200 = 1490
        // units below the box's top.
        var top = box.Y + (960 - list.Y - half.Y) * scale;
        var style = Gui.Style;
        style.FontSize = Math.Max(11, MathF.Floor(32 * scale));
        style.TitleFontSize = MathF.Floor(style.FontSize * 0.8f);
        // The log grows or shrinks until the window ends level with the list; in half steps, since the
        // window reports the size its contents had the frame before.
        var bottom = box.Y + (960 - list.Y + half.Y) * scale;
        if (_scrollHeight <= 0) _scrollHeight = 150 * scale;
        else if (_windowRect.Height > 0) _scrollHeight = Math.Max(style.FontSize * 2, _scrollHeight + (bottom - _windowRect.YMax) / 2);

        var toggle = MathF.Round(style.FontSize * 1.8f);
        if (Gui.Button(new RectF(right - toggle * 1.5f, top, toggle * 1.5f, toggle), _open ? "-" : "+")) _open = !_open;
        if (!_open) return;

        _windowRect = Gui.Window(3333333, new RectF(left, top + toggle + 6 * scale, right - left, 0), Contents,
            $"log. fps = {60:0.00}");
    }

    private void Contents(int id)
    {
        _scroll = GuiLayout.BeginScrollView(_scroll, GuiLayout.Height(_scrollHeight));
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
        // The scroll view has already been drawn in this pass, so the 40-unit step shows on the
        // next one.
        if (GuiLayout.Button("Up", GuiLayout.ExpandWidth(true))) _scroll.Y -= 40;
        if (GuiLayout.Button("Down", GuiLayout.ExpandWidth(true))) _scroll.Y += 40;
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
    }
}
