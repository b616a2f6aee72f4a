using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Support;

/// <summary>On 4:3 screens (tablets) moves the gift and action buttons once, where the wider layout leaves them badly placed.</summary>
public sealed class IpadUIHandler : Component
{
    public static readonly Vector3 BonusShift = new(120, 212, 0);
    public static readonly Vector3 ActionShift = new(-117, 225, 0);

    public GameObject? BonusButton;
    public GameObject? ActionButton;

    /// <summary>Longer side over shorter, so portrait and landscape agree; single precision.</summary>
    public static bool IsFourByThree(Vector2 screen)
    {
        var longer = Math.Max(screen.X, screen.Y);
        var shorter = Math.Min(screen.X, screen.Y);
        if (shorter <= 0) return false;
        var ratio = longer / shorter;
        return ratio >= 1.32f && ratio <= 1.35f;
    }

    protected override void Start()
    {
        if (!IsFourByThree(Runtime.Current.ScreenSize)) return;
        if (Exists(BonusButton)) BonusButton!.Transform.LocalPosition += BonusShift;
        if (Exists(ActionButton)) ActionButton!.Transform.LocalPosition += ActionShift;
    }
}
