using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>
/// The "+N" that hangs under a balance counter for a moment after a gain: it follows the counter's chip
/// wherever the layout puts it, and a second gain while it shows adds to it.
/// </summary>
public sealed class CreditNote : Component
{
    public const float Seconds = 1.8f;

    /// <summary>The counter's chip, in whatever canvas holds it.</summary>
    public RectTransform? Chip;

    public Text? Label;
    public Image? Back;

    /// <summary>What the note says now; 0 while it is not shown.</summary>
    public long Amount { get; private set; }

    private ValueTween? _showing;

    public static readonly Vector2 Size = new(190, 64);

    /// <summary>A hidden note on <paramref name="canvas"/>, for the counter whose chip is <paramref name="chip"/>.</summary>
    public static CreditNote Make(Transform canvas, string name, RectTransform chip)
    {
        var go = new GameObject(name, canvas, rect: true);
        go.Rect!.Size = Size;
        var note = go.AddComponent<CreditNote>();
        note.Chip = chip;
        note.Back = go.AddComponent<Image>();
        note.Back.Color = Palette.Confirm;
        note.Back.CornerRadius = Size.Y / 2;
        note.Back.RaycastTarget = false;
        note.Label = UiKit.Label(go.Transform, "", 40, Color.White, bold: true, TextAnchor.MiddleCenter, Size - new Vector2(16, 0));
        go.SetActive(false);
        return note;
    }

    public void Add(long amount)
    {
        if (amount <= 0) return;
        Amount = GameObject.ActiveSelf ? Amount + amount : amount;
        if (Exists(Label)) Label!.Value = Formats.Gain(Amount);
        GameObject.SetActive(true);
        _showing?.Kill();
        _showing = new ValueTween(Seconds, Animate, GameObject) { Ease = Ease.Linear };
        _showing.OnComplete(() =>
        {
            Amount = 0;
            GameObject.SetActive(false);
        });
        _showing.Play();
    }

    /// <summary>Pops in under the chip, rises a little and fades at the end.</summary>
    private void Animate(float t)
    {
        Follow(t);
        var pop = Math.Min(1f, t * Seconds / 0.15f);
        Transform.LocalScale = new Vector3(0.6f + 0.4f * pop, 0.6f + 0.4f * pop, 1);
        var alpha = t < 0.75f ? 1f : 1 - (t - 0.75f) / 0.25f;
        if (Exists(Back)) Back!.Color = Palette.Confirm.WithAlpha(alpha);
        if (Exists(Label)) Label!.Color = Color.White.WithAlpha(alpha);
    }

    private void Follow(float t)
    {
        if (Chip is not { } chip || !chip.GameObject.IsAlive || chip.GameObject.GetComponentInParent<Canvas>() is not { } chipCanvas) return;
        if (GameObject.GetComponentInParent<Canvas>() is not { } own) return;
        var corners = chip.WorldCorners();
        // Under the chip's right half, on the canvas this note is drawn on.
        var below = own.ScreenToCanvas(chipCanvas.CanvasToScreen(new Vector2((corners[0].X + 3 * corners[3].X) / 4, corners[0].Y)));
        Transform.LocalPosition = new Vector3(below.X, below.Y - Size.Y / 2 + 4 + 24 * t, 0);
    }
}
