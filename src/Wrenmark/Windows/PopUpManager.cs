using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>
/// Creates windows from their templates on first demand, keeps them for the life of the scene,
/// shows and hides them over the shared dark background, and shows toasts.
/// </summary>
public sealed class PopUpManager : Component
{
    public const float CloudSlideSeconds = 0.4f;
    public const float CloudHiddenY = 300f;
    public const float CloudShownY = 100f;


    /// <summary>The first live manager; a destroyed one counts as absent.</summary>
    public static PopUpManager? Instance => CurrentSingle<PopUpManager>();

    /// <summary>The window templates, one per type in use.</summary>
    public List<PopUpTemplate> PopUps = new();

    /// <summary>Parent of every created window ("PopUpCanvas/PopUpsHolder").</summary>
    public Transform? PopUpsHolder;

    /// <summary>The one dark background shared by all windows.</summary>
    public Image? DarkBackground;

    public GameObject? CloudMessage;
    public Text? CloudText;

    /// <summary>Where the toast hangs: clear of the counters and of the window it shows over.</summary>
    public ToastPlacement? CloudPlacement;

    /// <summary>Every window created so far, in order of creation.</summary>
    public List<PopUpBase> CreatedPopUps = new();

    /// <summary>The animation of the last toast.</summary>
    public Sequence? lastS;

    protected override void Awake()
    {
        if (Instance is not null) return;
        ClaimSingle<PopUpManager>();
        CreatedPopUps = new List<PopUpBase>();
    }

    /// <summary>Adds the template of a window type; a second template for one type is a fault in the scene.</summary>
    public void Register(PopUpType type, Template template)
    {
        if (PopUps.Any(p => p.Type == type)) throw new InvalidOperationException("A window template for " + type + " is registered already");
        PopUps.Add(new PopUpTemplate(type, template));
    }

    private PopUpType? _waiting;

    /// <summary>
    /// Shows a window nothing hurries (the rating) at once if no window is open and no ad plays, otherwise as soon
    /// as that is so: it never lands on a notice the player is still reading.
    /// </summary>
    public void ShowWhenClear(PopUpType type)
    {
        if (IsClear()) ShowPopUp(type, null);
        else _waiting = type;
    }

    private bool IsClear() => AdOverlay.Playing is null && ActivePopUps() == 0;

    /// <summary>The keys every window answers the same way; the windows themselves listen to none.</summary>
    protected override void Update()
    {
        if (_waiting is { } waiting && IsClear())
        {
            _waiting = null;
            ShowPopUp(waiting, null);
        }
        var input = Runtime.Current.Input;
        var escape = input.IsPressed(Key.Escape);
        if (!escape && !input.IsPressed(Key.Enter)) return;
        // A playing ad covers every window: Escape skips it, and nothing under it answers.
        if (Runtime.Current.Get<IWindowCover>() is { Covering: true } cover)
        {
            if (escape)
            {
                cover.Close();
                input.Consume(Key.Escape);
            }
            return;
        }
        if (Topmost() is not { } window) return;
        if (escape)
        {
            // A window that cannot be closed keeps the ones under it from closing too.
            if (window.CanClose()) window.Hide();
            // Nothing under the windows (the build menu) takes the same press.
            input.Consume(Key.Escape);
        }
        else if (window.DefaultButton is { } button && Exists(button) && button.IsActiveAndEnabled && button.IsInteractable())
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>Where the toast waits, above the window's top edge whatever it hangs below.</summary>
    private float CloudOutY => CloudHiddenY + (CloudPlacement?.Drop ?? 0);

    /// <summary>The open window drawn on top; one running its outro no longer counts.</summary>
    public PopUpBase? Topmost()
    {
        PopUpBase? top = null;
        foreach (var window in CreatedPopUps)
        {
            if (!window.IsActive() || window.IsClosing) continue;
            if (top is null || window.Transform.GetSiblingIndex() > top.Transform.GetSiblingIndex()) top = window;
        }
        return top;
    }

    /// <summary>Creates the window if needed, initialises it with <paramref name="args"/> and shows it; an open window is left as it is.</summary>
    public void ShowPopUp(PopUpType type, object? args)
    {
        if (IsPopUpActive(type)) return;
        if (type is PopUpType.NoInternet or PopUpType.RegistrationRequired) HideAll();
        var window = GetPopUp(type) ?? Create(type);
        if (window is null) return;
        window.Init(args);
        window.Show();
    }

    private PopUpBase? Create(PopUpType type)
    {
        var entry = PopUps.FirstOrDefault(p => p.Type == type);
        if (entry is null)
        {
            Log.Error("No pop-up template matches " + type);
            return null;
        }
        var go = Instantiate(entry.Template, PopUpsHolder);
        var window = go.GetComponent<PopUpBase>();
        if (window is null)
        {
            Log.Error("Template " + entry.Template.Name + " has no window component");
            Destroy(go);
            return null;
        }
        window.Type = type;
        CreatedPopUps.Add(window);
        return window;
    }

    /// <summary>Hides the created window of that type if it is open, closable or not.</summary>
    public void HideIfPosible(PopUpType type)
    {
        var window = GetPopUp(type);
        if (window is not null && window.IsActive()) window.Hide();
    }

    /// <summary>Hides every window whose close button is visible.</summary>
    public void HideAllIfPossible()
    {
        // Decided before any Hide() runs: a window that a follow-up opens (the menu) stays open,
        // whatever its place in the creation order.
        foreach (var window in CreatedPopUps.Where(w => w.CanClose()).ToArray()) window.Hide();
    }

    /// <summary>Hides every open window whatever its close button, in creation order.</summary>
    internal void HideAll()
    {
        // By index: a window that a Hide() follow-up creates meanwhile is closed too.
        for (var i = 0; i < CreatedPopUps.Count; i++)
            if (CreatedPopUps[i].IsActive()) CreatedPopUps[i].Hide();
    }

    public bool IsPopUpActive(PopUpType type) => CreatedPopUps.Any(w => w.Type == type && w.IsActive());

    public PopUpBase? GetPopUp(PopUpType type) => CreatedPopUps.FirstOrDefault(w => w.Type == type);

    public int ActivePopUps()
    {
        // Asked every frame (the first-steps hint): a loop, not a query that boxes the list's enumerator.
        var active = 0;
        foreach (var window in CreatedPopUps)
            if (window.IsActive()) active++;
        return active;
    }

    public void TurnDarkBG(bool isActive)
    {
        if (Exists(DarkBackground)) DarkBackground!.GameObject.SetActive(isActive);
    }

    /// <summary>
    /// Puts the veil right under the topmost open window, so the windows below it are dimmed with the game and
    /// only the window the keys answer to looks, and takes presses, as the one in front.
    /// </summary>
    internal void KeepVeilUnderTopmost()
    {
        if (!Exists(DarkBackground) || Topmost() is not { } top) return;
        var veil = DarkBackground!.Transform;
        if (veil.Parent != top.Transform.Parent) return;
        var at = top.Transform.GetSiblingIndex();
        var from = veil.GetSiblingIndex();
        if (from == at - 1) return;
        veil.SetSiblingIndex(from < at ? at - 1 : at);
    }

    /// <summary>Turns the background off once the last outro has ended and no window is open.</summary>
    internal void TurnDarkBGOffWhenNoneActive()
    {
        if (ActivePopUps() == 0) TurnDarkBG(false);
    }

    /// <summary>
    /// Shows <paramref name="text"/> in the toast for <paramref name="time"/> seconds, with one of the game's
    /// sounds if given (a refusal's, a reward's); a new toast replaces the one on screen.
    /// </summary>
    public void ShowCloudMessage(string text, int time, string? sound = null) => ShowCloudMessage(text, time, sound, null, null);

    /// <summary>
    /// A toast with a button beside its text that leads on (<paramref name="actionTerm"/> is its label);
    /// pressing it runs <paramref name="action"/> and slides the toast away.
    /// </summary>
    public void ShowCloudMessage(string text, int time, string? sound, string? actionTerm, Action? action)
    {
        if (sound is not null) GameSounds.Play(sound);
        if (lastS is not null && lastS.IsActive) lastS.Kill(complete: false);
        if (!Exists(CloudMessage)) return;
        var cloud = CloudMessage!;
        cloud.SetActive(true);
        if (Exists(CloudText)) CloudText!.Value = text;
        SetCloudAction(actionTerm, action);
        CloudPlacement?.Decide(_cloudAction is not null);
        cloud.Transform.LocalPosition = new Vector3(0, CloudOutY, 0);
        lastS = new Sequence()
            .Append(cloud.Transform.TweenLocalMoveY(CloudShownY, CloudSlideSeconds))
            .AppendInterval(time)
            .Append(cloud.Transform.TweenLocalMoveY(CloudOutY, CloudSlideSeconds))
            .OnComplete(() => cloud.SetActive(false));
    }

    /// <summary>Long enough to reach the toast's button.</summary>
    public const int NoCoinsSeconds = 4;

    /// <summary>"Not enough coins", with the way to get some: the coin shop.</summary>
    public void ShowNoCoins() =>
        ShowCloudMessage(Localization.Tr("Main.NoCoins"), NoCoinsSeconds, GameSounds.Refuse, "CashIn.Open", () => ShowPopUp(PopUpType.CashIn, null));

    /// <summary>The toast's button, made the first time a toast offers one.</summary>
    public Button? CloudButton;

    private Action? _cloudAction;

    private void SetCloudAction(string? term, Action? action)
    {
        _cloudAction = term is null ? null : action;
        var offered = _cloudAction is not null;
        if (offered && !Exists(CloudButton)) CloudButton = MakeCloudButton(CloudMessage!);
        if (Exists(CloudButton))
        {
            CloudButton!.GameObject.SetActive(offered);
            if (offered && CloudButton.GetComponentInChildren<TermLabel>(includeInactive: true) is { } label)
            {
                label.Term = term!;
                label.Refresh();
            }
        }
        // The placement sizes the text: it leaves the button its room, and has the whole toast again without one.
    }

    private const float CloudButtonWidth = 300;

    private Button MakeCloudButton(GameObject cloud)
    {
        var width = cloud.Rect?.Size.X ?? 960;
        var button = UiKit.PrimaryButton(cloud.Transform, "", new Vector2(width / 2 - CloudButtonWidth / 2 - 24, 0), new Vector2(CloudButtonWidth, 104));
        button.GameObject.Name = "CloudButton";
        var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        label.GameObject.AddComponent<TermLabel>().Target = label;
        button.OnClick.AddListener(OnCloudButtonClick);
        return button;
    }

    private void OnCloudButtonClick()
    {
        var action = _cloudAction;
        _cloudAction = null;
        if (lastS is not null && lastS.IsActive) lastS.Kill(complete: false);
        if (Exists(CloudMessage))
        {
            var cloud = CloudMessage!;
            lastS = new Sequence()
                .Append(cloud.Transform.TweenLocalMoveY(CloudOutY, CloudSlideSeconds))
                .OnComplete(() => cloud.SetActive(false));
        }
        action?.Invoke();
    }
}
