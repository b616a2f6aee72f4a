using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Scenes;

/// <summary>
/// Where the main screen's parts go on a main canvas of a given size, in canvas units (origin at the centre, y up;
/// a rectangle's Y is its bottom). A tall canvas stacks the top strip, the reward band, the field and the bottom
/// bar, docked to the top and bottom edges; a wide one keeps the strip across the top, the tags in a panel at
/// the left edge, the actions in a column at the right edge and the field between them as tall as it fits.
/// </summary>
public readonly record struct MainLayout(Vector2 Canvas)
{
    public const float StripHeight = 190;
    public const float BarHeight = 200;

    /// <summary>The reward band under the strip of a tall layout: its tags' height and its centre below the top.</summary>
    public const float BandHeight = 104;
    public const float BandDrop = StripHeight + 72;

    /// <summary>Grass each side of the field in a tall layout: the chat tab's width, so it never covers a cell.</summary>
    public const float TallSideRoom = 66;

    /// <summary>The wide layout's side panels: the tags' at the left, the actions' at the right.</summary>
    public const float TagPanelWidth = 520;
    public const float ActionsWidth = 440;

    /// <summary>Grass between the field and what is round it in a wide layout.</summary>
    public const float WideFieldMargin = 24;

    /// <summary>Height of one action row in the wide layout's column.</summary>
    public const float ActionPitch = 140;

    public static MainLayout For(Vector2 canvasSize) => new(canvasSize);

    public bool Wide => Canvas.X > Canvas.Y;

    public float Left => -Canvas.X / 2;
    public float Right => Canvas.X / 2;
    public float Top => Canvas.Y / 2;
    public float Bottom => -Canvas.Y / 2;

    /// <summary>The top strip: across the whole width in either shape.</summary>
    public RectF Strip => new(Left, Top - StripHeight, Canvas.X, StripHeight);

    /// <summary>The gift, day and action tags: a band under the strip, or the panel at the left edge.</summary>
    public RectF Tags => Wide
        ? new RectF(Left, Bottom, TagPanelWidth, Canvas.Y - StripHeight)
        : new RectF(Left, Top - BandDrop - BandHeight / 2, Canvas.X, BandHeight);

    /// <summary>The actions: the bar along the bottom edge, or the column at the right edge.</summary>
    public RectF Actions => Wide
        ? new RectF(Right - ActionsWidth, Bottom, ActionsWidth, Canvas.Y - StripHeight)
        : new RectF(Left, Bottom, Canvas.X, BarHeight);

    /// <summary>Centre of the tags' i-th place: gift, day, action.</summary>
    public Vector2 TagCentre(int i)
    {
        if (!Wide) return new Vector2(i switch { 0 => -352, 1 => 0, _ => 352 }, Tags.Y + BandHeight / 2);
        return new Vector2(Tags.X + Tags.Width / 2, Top - StripHeight - 48 - BandHeight / 2 - i * (BandHeight + 32));
    }

    /// <summary>Centre of the i-th action: build, exchange, videos, buy coins, cash out, then the chat in a wide layout.</summary>
    public Vector2 ActionCentre(int i) => Wide
        ? new Vector2(Actions.X + 100, Actions.YMax - 36 - ActionPitch / 2 - i * ActionPitch)
        : new Vector2(-432 + 216 * i, Bottom + BarHeight / 2 + 22);

    /// <summary>Where the banner goes: a strip above the bottom bar, or a card at the foot of the tags' panel.</summary>
    public RectF Banner(float stripHeight) => Wide
        ? new RectF(Tags.X + 20, Bottom + 20, Tags.Width - 40, 200)
        : new RectF(-480, Bottom + BarHeight, 960, stripHeight);

    /// <summary>
    /// The room the field is fitted into, less <paramref name="roomBelow"/> over the bottom bar of a tall layout
    /// (a banner's strip); a wide layout's banner sits in the side panel.
    /// </summary>
    public RectF FieldArea(float roomBelow = 0)
    {
        if (Wide)
        {
            var x = Tags.XMax + WideFieldMargin;
            var top = Top - StripHeight - WideFieldMargin;
            var bottom = Bottom + WideFieldMargin;
            return new RectF(x, bottom, MathF.Max(0, Actions.X - WideFieldMargin - x), MathF.Max(0, top - bottom));
        }
        var floor = Bottom + BarHeight + 4 + MathF.Max(0, roomBelow);
        var ceiling = Tags.Y - 4;
        return new RectF(Left + TallSideRoom, floor, MathF.Max(0, Canvas.X - 2 * TallSideRoom), MathF.Max(0, ceiling - floor));
    }
}
