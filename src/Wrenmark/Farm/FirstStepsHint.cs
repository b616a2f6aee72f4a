using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Farm;

/// <summary>
/// Teaches the loop on the first starts: while a hen is being placed, a bubble over a glowing cell says to
/// press it; while a hen has eggs, one over the hen says to collect them. Each is shown until it has been
/// done once, which the settings store remembers. The bubble never takes a press from the cell under it.
/// </summary>
public sealed class FirstStepsHint : Component
{
    public const string PlaceTerm = "Hint.PlaceHen";
    public const string CollectTerm = "Hint.CollectEggs";
    public const string PlacedKey = "HintPlaceHenDone";
    public const string CollectedKey = "HintCollectEggsDone";

    public Field? Field;

    /// <summary>The bubble, made on first use on a canvas of its own above the field and below the controls.</summary>
    public GameObject? Bubble;
    public Text? Label;
    private TermLabel? _term;
    private Canvas? _canvas;

    /// <summary>The cell the bubble points at now; none while it is hidden.</summary>
    public Cell? Target { get; private set; }

    /// <summary>The term the bubble shows now; none while it is hidden.</summary>
    public string? Shown { get; private set; }

    private static readonly Vector2 BubbleSize = new(620, 130);

    public static bool IsDone(string key) => PlayerPrefs.GetInt(key, 0) != 0;

    /// <summary>Called where the step happens: a hen landed on its cell, eggs collected.</summary>
    public static void Done(string key)
    {
        if (!IsDone(key)) PlayerPrefs.SetInt(key, 1);
    }

    protected override void LateUpdate()
    {
        var (term, cell) = WhatToTeach();
        if (term is null || cell is null)
        {
            Hide();
            return;
        }
        Show(term, cell);
    }

    private (string? Term, Cell? Cell) WhatToTeach()
    {
        if (Field is null || PopUpManager.Instance is { } popUps && popUps.ActivePopUps() > 0) return (null, null);
        var builder = Builder.Instance;
        if (builder is not null && builder.IsBuildMenuOpen) return (null, null);
        if (builder?.CurrentChicken is not null)
            return IsDone(PlacedKey) ? (null, null) : (PlaceTerm, First(c => !c.IsLocked && c.ChickenResponse is null));
        if (builder is not null && builder.IsRemoving || IsDone(CollectedKey)) return (null, null);
        return (CollectTerm, First(c => c.ChickenResponse is not null && c.LayedEggs > 0));
    }

    private Cell? First(Func<Cell, bool> wanted)
    {
        foreach (var cell in Field!.Cells)
            if (wanted(cell)) return cell;
        return null;
    }

    private void Show(string term, Cell cell)
    {
        if (!Exists(Bubble)) Make();
        if (!ReferenceEquals(Shown, term))
        {
            _term!.Term = term;
            _term.Refresh();
            Shown = term;
        }
        Target = cell;
        if (!Bubble!.ActiveSelf) Bubble.SetActive(true);
        Place(cell);
    }

    private void Hide()
    {
        Target = null;
        Shown = null;
        if (Exists(Bubble) && Bubble!.ActiveSelf) Bubble.SetActive(false);
    }

    /// <summary>
    /// Under the cell, its arrow pointing up at it, so it covers neither the strips nor their countdowns;
    /// over the cell where the field ends below it. Kept inside the canvas.
    /// </summary>
    private void Place(Cell cell)
    {
        if (Camera.Main is not { } camera || _canvas is null || Field is null) return;
        var world = cell.Transform.Position;
        // The cell's picture is 220 units, drawn at whatever scale the field has.
        var half = 110 * cell.Transform.LossyScale.Y;
        var below = _canvas.ScreenToCanvas(camera.WorldToScreenPoint(new Vector2(world.X, world.Y - half)));
        var above = _canvas.ScreenToCanvas(camera.WorldToScreenPoint(new Vector2(world.X, world.Y + half)));
        // The frame's lower edge, wherever the camera fits the field.
        var floor = _canvas.ScreenToCanvas(camera.WorldToScreenPoint(new Vector2(world.X, Field.Frame.Y))).Y;
        var under = below.Y - ArrowGap - BubbleSize.Y >= floor;
        // Inside the window, wherever the layout puts the field; a window narrower than the bubble centres it.
        var left = _canvas.ScreenToCanvas(Vector2.Zero).X + BubbleSize.X / 2 + 16;
        var right = _canvas.ScreenToCanvas(Runtime.Current.ScreenSize).X - BubbleSize.X / 2 - 16;
        var x = left <= right ? Math.Clamp(below.X, left, right) : (left + right) / 2;
        var y = under ? below.Y - ArrowGap - BubbleSize.Y / 2 : above.Y + ArrowGap + BubbleSize.Y / 2;
        Bubble!.Rect!.AnchoredPosition = new Vector2(x, y);
        _arrow ??= Bubble.FindChild("Arrow");
        if (_arrow is { } arrow)
            arrow.Rect!.AnchoredPosition = new Vector2(below.X - x, (under ? 1 : -1) * (BubbleSize.Y / 2 + 10));
    }

    private const float ArrowGap = 26;
    private GameObject? _arrow;

    private void Make()
    {
        _arrow = null;
        var canvasObject = new GameObject("HintCanvas", rect: true);
        // Over the field and the main strips, under the build controls and every window; the whole window, as the field may stand anywhere in it.
        _canvas = GameCanvas.Add(canvasObject, order: 6, fillsWindow: true);
        Bubble = UiKit.Node(canvasObject.Transform, "Bubble", Vector2.Zero, BubbleSize);
        UiKit.SoftShadow(Bubble.Transform, Vector2.Zero, BubbleSize, 36, 8);
        var arrow = UiKit.Fill(Bubble.Transform, "Arrow", new Vector2(0, -BubbleSize.Y / 2 - 10), new Vector2(44, 44), Palette.Cream, 6);
        arrow.Transform.LocalRotation = 45;
        UiKit.Fill(Bubble.Transform, "Face", Vector2.Zero, BubbleSize, Palette.Cream, 36);
        Label = UiKit.Label(Bubble.Transform, "", 38, Palette.Text, bold: true, TextAnchor.MiddleCenter, BubbleSize - new Vector2(40, 16));
        _term = Label.GameObject.AddComponent<TermLabel>();
        _term.Target = Label;
        // Nothing of it takes a press: the cell under it must get it.
        foreach (var graphic in Bubble.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        Bubble.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_canvas is not null && _canvas.GameObject.IsAlive) Destroy(_canvas.GameObject);
    }
}
