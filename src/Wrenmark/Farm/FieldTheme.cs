/*
 * Recolours the board and swaps the ground sprites of the field's cells to suit the current theme.
 * Start applies that theme itself instead of waiting for a change, then Changed drives Apply until
 * OnDestroy unsubscribes.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.World;

namespace Wrenmark.Farm;

/// <summary>Dresses the field's ground and board in the theme's season, following changes as they happen.</summary>
public sealed class FieldTheme : Component
{
    public SpriteRenderer? Board;

    private Themes? _themes;

    /// <summary>
    /// Any number besides 1 and 2, negatives included, gets the grass colour.
    /// </summary>
    public static Color BoardColour(int theme) => theme switch
    {
        1 => Palette.Hex(0x56622A),
        2 => Palette.Hex(0xC3D5E6),
        _ => Palette.GrassDeep,
    };

    protected override void Start()
    {
        _themes = GameManager.Instance?.GetComponent<Themes>();
        if (_themes is null) return;
        _themes.Changed += Apply;
        Apply(_themes.CurrentTheme);
    }

    protected override void OnDestroy()
    {
        if (_themes is not null) _themes.Changed -= Apply;
    }

    private void Apply(int theme)
    {
        var (free, locked) = GameArt.CellGroundFor(theme);
        if (Exists(Board)) Board!.Color = BoardColour(theme);
        // The Field must sit on this same object; without one, only the board is coloured.
        if (GetComponent<Field>() is not { } field) return;
        foreach (var cell in field.Cells)
        {
            if (cell.GetComponent<SpriteRenderer>() is { } ground) ground.Sprite = free;
            if (cell.Lock?.GetComponent<SpriteRenderer>() is { } lockGround) lockGround.Sprite = locked;
        }
    }
}
