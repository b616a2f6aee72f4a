using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>
/// Tells a list that goes on below its view: its last visible line fades into the face under the list and a small
/// chevron points down, both gone once the end is in view. A list that fits shows neither.
/// </summary>
public sealed class ScrollCue : Component
{
    /// <summary>Height of the fade in the list's units.</summary>
    public const float FadeHeight = 110;

    /// <summary>Content past the edge by less than this counts as ending in view.</summary>
    public const float Slack = 2;

    private const int Bands = 6;

    public ScrollRect? Scroll;

    /// <summary>The fade and the chevron, shown together.</summary>
    public GameObject? Cue;

    private RectTransform? _cueRect;

    public bool Showing => Exists(Cue) && Cue!.ActiveSelf;

    /// <summary>Puts a cue at the foot of <paramref name="scroll"/>'s view, fading into <paramref name="face"/>.</summary>
    public static ScrollCue Add(ScrollRect scroll, Color face)
    {
        var view = scroll.GameObject;
        var cue = UiKit.Node(view.Transform, "ScrollCue", Vector2.Zero, new Vector2(view.Rect!.Size.X, FadeHeight), new Vector2(0.5f, 0));
        cue.Rect!.Pivot = new Vector2(0.5f, 0);
        UiKit.Pin(cue, new Vector2(0.5f, 0), Vector2.Zero);
        // Stacked bands, each a little more opaque towards the edge: a soft fade without a gradient picture.
        for (var i = 0; i < Bands; i++)
        {
            var height = FadeHeight * (Bands - i) / Bands;
            var band = UiKit.Node(cue.Transform, "Fade" + i, Vector2.Zero, new Vector2(view.Rect.Size.X, height), new Vector2(0.5f, 0));
            band.Rect!.Pivot = new Vector2(0.5f, 0);
            var image = band.AddComponent<Image>();
            image.Color = face.WithAlpha(0.16f);
            image.RaycastTarget = false;
        }
        Chevron(cue.Transform);
        var component = view.AddComponent<ScrollCue>();
        component.Scroll = scroll;
        component.Cue = cue;
        cue.SetActive(false);
        return component;
    }

    /// <summary>A "v" of two rounded bars.</summary>
    private static void Chevron(Transform parent)
    {
        var colour = Palette.Text.WithAlpha(0.55f);
        foreach (var side in (float[])[-1, 1])
        {
            var bar = UiKit.Fill(parent, side < 0 ? "ChevronLeft" : "ChevronRight", new Vector2(side * 15, 34), new Vector2(44, 12), colour, 6);
            bar.RaycastTarget = false;
            bar.GameObject.Rect!.Anchor = new Vector2(0.5f, 0);
            bar.GameObject.Rect.LocalRotation = side * 40;
        }
    }

    protected override void LateUpdate()
    {
        if (Scroll is null || !Exists(Cue)) return;
        _cueRect ??= Cue!.Rect;
        var show = Scroll.HiddenBelow > Slack;
        if (show != Cue!.ActiveSelf) Cue.SetActive(show);
        if (!show || _cueRect is null || Scroll.GameObject.Rect is not { } view) return;
        // The list's width follows its window; the cue follows the list.
        var width = view.Size.X;
        if (_cueRect.Size.X == width) return;
        _cueRect.Size = _cueRect.Size with { X = width };
        foreach (var child in _cueRect.Children)
            if (child is RectTransform band && band.GameObject.Name.StartsWith("Fade", StringComparison.Ordinal))
                band.Size = band.Size with { X = width };
    }
}
