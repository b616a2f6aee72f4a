namespace Wrenmark.Engine.UI;

/// <summary>
/// Pull to refresh, on a scroll view's content: pulled up to <see cref="ArmY"/> it arms, and back down to
/// <see cref="ReleaseY"/> with no finger or button down it fires <see cref="OnRefresh"/>. Positions are the
/// content's local Y, which grows as the content is pulled up.
/// </summary>
public sealed class PullToRefresh : Component
{
    public float ArmY;
    public float ReleaseY;

    /// <summary>Whether letting go now refreshes.</summary>
    public bool Armed { get; private set; }

    /// <summary>Raised with the new state when the pull arms and when it is let go.</summary>
    public UiEvent<bool> OnArmedChanged { get; } = new();

    /// <summary>Raised once per pull that was let go.</summary>
    public UiEvent OnRefresh { get; } = new();

    protected internal override void Update()
    {
        var y = Transform.LocalPosition.Y;
        if (!Armed && y >= ArmY)
        {
            Armed = true;
            OnArmedChanged.Invoke(true);
        }
        if (Armed && y <= ReleaseY && !FingerDown())
        {
            Armed = false;
            OnArmedChanged.Invoke(false);
            OnRefresh.Invoke();
        }
    }

    private static bool FingerDown()
    {
        var input = Runtime.Current.Input;
        return input.PointerHeld || input.TouchCount > 0;
    }
}
