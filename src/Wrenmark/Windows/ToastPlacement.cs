using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>
/// Where the toast hangs, on the anchor it slides from. With no window open: from the window's top edge, or in a
/// wide window under the top strip, whose counters a gain's toast is about. Over an open window: above it where
/// there is room, otherwise beside it in a wide window, so it covers neither the window's title nor its close
/// button; only where there is no room at all it hangs from the top edge over the window. Decided when a toast
/// shows, and followed as the window changes shape.
/// </summary>
public sealed class ToastPlacement : Component
{
    /// <summary>The toast's own size as built, in canvas units.</summary>
    public static readonly Vector2 FullSize = new(960, 160);

    /// <summary>Air between the toast and what it keeps clear of.</summary>
    public const float Gap = 24;

    private const float CloseOverhang = 24;

    /// <summary>The least width a toast beside a window may have; narrower, it hangs from the top instead.</summary>
    public const float LeastSideWidth = 620;

    /// <summary>How far below the anchor's line the shown toast's top lies (its shown local y and half its height).</summary>
    private const float ShownTopBelowAnchor = -(PopUpManager.CloudShownY + 80);

    public PopUpManager? Manager;
    public Canvas? Canvas;
    public RectTransform? Cloud;
    public Text? CloudText;

    /// <summary>Window pixels at the top the toast keeps clear of when no window is open; none when unset.</summary>
    public Func<float>? TopClearance;

    public enum Place { Top, UnderStrip, AboveWindow, BesideWindow }

    public Place Placed { get; private set; }

    /// <summary>Canvas units the anchor hangs below its built place; the hidden toast waits that much higher, above the edge.</summary>
    public float Drop { get; private set; }

    private Vector2? _home;
    private bool _overWindow;
    private bool _withButton;
    private Vector2 _screen;
    private Vector2 _window;

    /// <summary>Decides for a toast about to show, with or without its button.</summary>
    public void Decide(bool withButton)
    {
        _overWindow = Manager?.ActivePopUps() > 0;
        _withButton = withButton;
        Apply();
    }

    protected override void LateUpdate()
    {
        // Only while a toast shows, and only when the game's window or the window under the toast changed shape
        // (a list taking its room settles over a few frames).
        if (Cloud is null || !Cloud.GameObject.ActiveSelf) return;
        if (Runtime.Current.ScreenSize == _screen && (!_overWindow || WindowSize() == _window)) return;
        Apply();
    }

    private Vector2 WindowSize() => Manager?.Topmost()?.Body?.Rect is { } body ? body.Size * body.LocalScale.X : default;

    private void Apply()
    {
        if (Transform is not RectTransform anchor || Canvas?.RectTransform is not { } canvasRect || Cloud is null) return;
        _screen = Runtime.Current.ScreenSize;
        _window = WindowSize();
        _home ??= anchor.AnchoredPosition;
        var room = canvasRect.Size;
        var scale = Canvas.ScaleFactor;
        var width = FullSize.X;
        var x = 0f;
        var drop = 0f;
        Placed = Place.Top;
        if (!_overWindow)
        {
            var clearance = TopClearance is null || scale <= 0 ? 0 : TopClearance() / scale;
            if (clearance > 0)
            {
                drop = clearance;
                Placed = Place.UnderStrip;
            }
        }
        else if (Manager?.Topmost()?.Body?.Rect is { } body)
        {
            var size = body.Size * body.LocalScale.X;
            var windowTop = (room.Y - size.Y) / 2 - body.AnchoredPosition.Y;
            // The close button stands out of the window's corner by a quarter of itself.
            var beside = (room.X - size.X) / 2 - CloseOverhang - 2 * Gap;
            var top = -_home.Value.Y + ShownTopBelowAnchor;
            if (windowTop >= top + FullSize.Y + Gap) Placed = Place.AboveWindow;
            else if (room.X > room.Y && beside >= LeastSideWidth)
            {
                width = MathF.Min(FullSize.X, beside);
                x = size.X / 2 + CloseOverhang + Gap + width / 2 + body.AnchoredPosition.X;
                drop = MathF.Max(0, windowTop - top);
                Placed = Place.BesideWindow;
            }
        }
        Drop = drop;
        anchor.AnchoredPosition = new Vector2(_home.Value.X + x, _home.Value.Y - drop);
        Size(width);
    }

    private const float ButtonWidth = 300;

    /// <summary>The toast and its text take a width, and its height follows the text's lines.</summary>
    private void Size(float width)
    {
        if (Cloud is null) return;
        var textWidth = width - (FullSize.X - 900) - (_withButton ? ButtonWidth + 20 : 0);
        var height = FullSize.Y;
        if (CloudText?.RectTransform is { } text)
        {
            text.Size = new Vector2(textWidth, text.Size.Y);
            text.AnchoredPosition = new Vector2(_withButton ? -(ButtonWidth + 20) / 2 : 0, 0);
            var lines = CloudText.Lines().Count * CloudText.LineHeight;
            height = MathF.Max(FullSize.Y, lines + 30);
            text.Size = new Vector2(textWidth, height - 30);
        }
        Cloud.Size = new Vector2(width, height);
        if (Cloud.GameObject.FindChild("CloudButton")?.Rect is { } button)
            button.AnchoredPosition = new Vector2(width / 2 - ButtonWidth / 2 - 24, 0);
    }
}
