using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>Base of every window: shown with an intro over the shared dark background, hidden with an outro.</summary>
public abstract class PopUpBase : Component, IFocusScope
{
    public const float AnimationSeconds = 0.5f;
    public const float OffscreenY = 700f;

    public PopUpType Type;
    public IntroAnimationType Intro;
    public OutroAnimationType Outro;

    /// <summary>The window's content panel.</summary>
    public GameObject? Body;

    /// <summary>Shown in place of <see cref="Body"/> while a request runs.</summary>
    public GameObject? Loader;

    /// <summary>The close control; while it is visible the window is closable.</summary>
    public GameObject? CloseButton;

    public Image? DarkBG;

    /// <summary>What Enter presses while this is the topmost window; none when null.</summary>
    public Button? DefaultButton;

    /// <summary>Hidden but still running its outro.</summary>
    public bool IsClosing { get; private set; }

    private Tween? _animation;

    public virtual void Init(object? args) { }

    public virtual void Show()
    {
        IsClosing = false;
        if (Exists(Loader)) Loader!.SetActive(false);
        if (Exists(Body)) Body!.SetActive(true);
        PopUpManager.Instance?.TurnDarkBG(true);
        // The one shown last is drawn on top and is the one the keys answer to, whenever it was made.
        Transform.SetAsLastSibling();
        _animation?.Kill(complete: false);
        _animation = null;
        switch (Intro)
        {
            case IntroAnimationType.ScaleUp:
                Transform.LocalPosition = Vector3.Zero;
                Transform.LocalScale = Vector3.Zero;
                _animation = Transform.TweenScale(Vector3.One, AnimationSeconds);
                break;
            case IntroAnimationType.FromTop:
                Transform.LocalPosition = new Vector3(0, OffscreenY, 0);
                _animation = Transform.TweenLocalMoveY(0, AnimationSeconds);
                break;
            case IntroAnimationType.None:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Intro), Intro, "Unknown intro animation");
        }
        GameObject.SetActive(true);
        PopUpManager.Instance?.KeepVeilUnderTopmost();
    }

    public virtual void Hide()
    {
        // Hiding a hidden window again would count the others as if it were leaving, and could switch
        // the background off under one still open.
        if (!IsActive() || IsClosing) return;
        // The window being hidden still counts as active here.
        var manager = PopUpManager.Instance;
        if (manager is not null && manager.ActivePopUps() <= 1) manager.TurnDarkBG(false);
        _animation?.Kill(complete: false);
        _animation = null;
        IsClosing = true;
        // The window under this one comes to the front as this one leaves.
        manager?.KeepVeilUnderTopmost();
        switch (Outro)
        {
            case OutroAnimationType.ToTop:
                _animation = Transform.TweenLocalMoveY(OffscreenY, AnimationSeconds).OnComplete(OnHideComplete);
                break;
            case OutroAnimationType.ScaleDown:
                _animation = Transform.TweenScale(Vector3.Zero, AnimationSeconds).OnComplete(OnHideComplete);
                break;
            case OutroAnimationType.None:
                OnHideComplete();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Outro), Outro, "Unknown outro animation");
        }
    }

    public bool CanClose() => Exists(CloseButton) && CloseButton!.ActiveInHierarchy;

    public bool IsActive() => IsAlive && GameObject.IsAlive && GameObject.ActiveInHierarchy;

    private void OnHideComplete()
    {
        _animation = null;
        IsClosing = false;
        if (!GameObject.IsAlive) return;
        GameObject.SetActive(false);
        // Windows hidden together each saw the others still open, so none turned the background off.
        PopUpManager.Instance?.TurnDarkBGOffWhenNoneActive();
    }
}
