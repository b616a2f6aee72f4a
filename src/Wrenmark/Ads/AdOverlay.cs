/*
 * Runs one video ad at a time on a single full-window overlay that is built on first use and then
 * reused. Play stores the caller's two callbacks, dresses the prebuilt parts from the creative and
 * activates the object; Update then counts down, moves the picture and refreshes the texts.
 * Reaching zero fires the ended callback but leaves the overlay up, and it goes away only through
 * Close, which reports whether the end was reached. VideoAdSlot drives it this way and settles any
 * reward itself, so nothing here grants one.
 */
using System.Globalization;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ads;

/// <summary>
/// Plays a video ad over the whole window: the creative's picture moving on its colour, a countdown,
/// and a close button. Closing before the end is a skip; the end is reported once.
/// </summary>
public sealed class AdOverlay : Component, IWindowCover
{
    /// <summary>
    /// Higher than the banner's canvas, which uses order 7.
    /// </summary>
    public const int SortingOrder = 100;

    public Image? Backdrop;
    public Image? Picture;
    public Image? Glow;
    public Text? Headline;
    public Text? Body;
    public Text? Sponsor;
    public Text? Countdown;
    public Text? Hint;
    public Image? Progress;
    public Button? CloseButton;
    public readonly List<Image> Bubbles = [];

    /// <summary>
    /// Stays true after the countdown has run out, until Close.
    /// </summary>
    public bool IsPlaying { get; private set; }

    public bool Covering => IsPlaying && IsAlive;
    /// <summary>
    /// Survives Close and is reset only by the next Play.
    /// </summary>
    public bool HasEnded { get; private set; }
    public float Remaining { get; private set; }
    public AdCreative? Creative { get; private set; }

    /// <summary>
    /// At least 1, because UpdateTexts divides by it.
    /// </summary>
    private float _length;
    private float _age;
    /// <summary>
    /// Only picks the wording of the hint.
    /// </summary>
    private bool _rewarded;
    /// <summary>
    /// Cleared before it is invoked and dropped by Close, so it runs at most once per ad and not at
    /// all after a skip.
    /// </summary>
    private Action? _onEnded;
    /// <summary>
    /// Receives true when the ad had reached its end, false for a skip.
    /// </summary>
    private Action<bool>? _onClosed;

    /// <summary>The overlay of this runtime, made on first use; it outlives scene loads as the ad controller does.</summary>
    public static AdOverlay Current
    {
        get
        {
            if (CurrentSingle<AdOverlay>() is { } live) return live;
            var overlay = Build();
            overlay.ClaimSingle<AdOverlay>();
            // Registered under the interface as well, so the cover can be looked up without
            // knowing this class.
            Runtime.Current.Set<IWindowCover>(overlay);
            return overlay;
        }
    }

    /// <summary>The overlay while it plays an ad; null otherwise, without making one.</summary>
    public static AdOverlay? Playing => CurrentSingle<AdOverlay>() is { IsPlaying: true } live ? live : null;

    /// <summary>Shows <paramref name="ad"/> for its length; a playing ad is closed first, as a skip.</summary>
    public void Play(AdCreative ad, bool rewarded, Action? onEnded, Action<bool>? onClosed)
    {
        // Must come before the fields are overwritten: the previous ad's callback needs its own
        // HasEnded value.
        if (IsPlaying) Close();
        Creative = ad;
        _rewarded = rewarded;
        _onEnded = onEnded;
        _onClosed = onClosed;
        // A length of zero or less becomes one second.
        _length = Math.Max(1, ad.seconds);
        Remaining = _length;
        _age = 0;
        HasEnded = false;
        IsPlaying = true;
        // A missing or unreadable colour falls back to the palette instead of failing the ad.
        var colour = ColorUtility.TryParseHtmlString(ad.color, out var c) ? c : Palette.Hay;
        var accent = ColorUtility.TryParseHtmlString(ad.accent, out var a) ? a : Palette.WoodDark;
        Backdrop!.Color = colour;
        Glow!.Color = Color.White.WithAlpha(0.8f);
        foreach (var bubble in Bubbles) bubble.Color = accent.WithAlpha(0.18f);
        Picture!.Sprite = PictureOf(ad.picture);
        Headline!.Value = ad.headline ?? "";
        Headline.Color = UiKit.Shade(accent, 0.7f);
        Body!.Value = ad.text ?? "";
        Sponsor!.Value = ad.sponsor ?? "";
        Progress!.Color = accent;
        // Fills the countdown, hint and bar before the overlay appears, so values left from the
        // last ad don't show.
        UpdateTexts();
        GameObject.SetActive(true);
    }

    /// <summary>The player's close: a skip before the end.</summary>
    public void Close()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        GameObject.SetActive(false);
        // Both callbacks are cleared before the call, so a handler that starts another ad through
        // Play keeps the new callbacks it has just set.
        var closed = _onClosed;
        _onClosed = null;
        _onEnded = null;
        closed?.Invoke(HasEnded);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        // Unscaled time keeps the countdown independent of the game's time scale.
        var dt = Time.UnscaledDeltaTime;
        _age += dt;
        if (!HasEnded)
        {
            Remaining = Math.Max(0, Remaining - dt);
            if (Remaining <= 0)
            {
                // Set before the callback runs, so a handler that calls Close from there reports a
                // finished ad rather than a skip.
                HasEnded = true;
                var ended = _onEnded;
                _onEnded = null;
                ended?.Invoke();
            }
        }
        Animate();
        UpdateTexts();
    }

    private void UpdateTexts()
    {
        // Rounded up, so 14.2 seconds left reads 0:15 and 0:00 appears only at the end; 75 seconds
        // reads 1:15.
        var seconds = (int)Math.Ceiling(Remaining);
        Countdown!.Value = HasEnded ? "0:00" : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        Hint!.Value = HasEnded
            ? Localization.Tr(_rewarded ? "Ads.Earned" : "Ads.Over")
            : Localization.Tr(_rewarded ? "Ads.KeepWatching" : "Ads.Ad");
        // Grows with the time played: with 5 of 20 seconds left the width is 860 * 0.75 = 645.
        Progress!.GameObject.Rect!.Size = new Vector2(ProgressWidth * (1 - Remaining / _length), ProgressHeight);
    }

    private void Animate()
    {
        var bob = MathF.Sin(_age * 2.2f);
        Picture!.GameObject.Rect!.AnchoredPosition = new Vector2(0, PictureY + bob * 24);
        // Width and height change in opposite directions, up to 1.04 against 0.96, twice per bob,
        // which gives a squash and stretch.
        Picture.Transform.LocalScale = new Vector3(1 + 0.04f * MathF.Sin(_age * 4.4f), 1 - 0.04f * MathF.Sin(_age * 4.4f), 1);
        Glow!.Transform.LocalScale = Vector3.One * (1 + 0.08f * MathF.Sin(_age * 1.7f));
        for (var i = 0; i < Bubbles.Count; i++)
        {
            var rect = Bubbles[i].GameObject.Rect!;
            // Spreads the six bubbles from -440 to 440, each swaying 40 to either side.
            var x = -440 + i * 176 + 40 * MathF.Sin(_age * 0.9f + i);
            // Each bubble rises from -1000 and wraps at 1000, higher indexes faster. Bubble 2
            // after 10 seconds: (10 * 96 + 662) % 2000 - 1000 = 622.
            var y = -1000 + (_age * (70 + 13 * i) + i * 331) % 2000;
            rect.AnchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>
    /// Shared with BannerView; a null or unknown name gives the egg.
    /// </summary>
    internal static Sprite PictureOf(string? name) => name switch
    {
        "hen" => GameArt.Hen,
        "coin" => GameArt.Coin,
        "gift" => GameArt.IconGift,
        "build" => GameArt.IconBuild,
        "converter" => GameArt.IconConverter,
        _ => GameArt.Egg,
    };

    private const float PictureY = 300;
    private const float ProgressWidth = 860;
    private const float ProgressHeight = 22;

    /// <summary>
    /// Creates the parts without any ad content and leaves the root inactive; Play supplies the
    /// content and activates it.
    /// </summary>
    private static AdOverlay Build()
    {
        var root = new GameObject("AdOverlay", rect: true);
        GameCanvas.Add(root, SortingOrder);
        DontDestroyOnLoad(root);
        var overlay = root.AddComponent<AdOverlay>();

        var back = MainScene.Stretch("Backdrop", root.Transform);
        overlay.Backdrop = back.AddComponent<Image>();
        // Sizes repeat as 120, 160, 200; the bubbles stay transparent until Play tints them.
        for (var i = 0; i < 6; i++)
        {
            var bubble = UiKit.Fill(back.Transform, "Bubble", Vector2.Zero, new Vector2(120 + 40 * (i % 3), 120 + 40 * (i % 3)), Color.Clear, 100);
            bubble.RaycastTarget = false;
            overlay.Bubbles.Add(bubble);
        }

        var glow = UiKit.Node(root.Transform, "Glow", new Vector2(0, PictureY), new Vector2(760, 760)).AddComponent<Image>();
        glow.Sprite = GameArt.Glow;
        glow.RaycastTarget = false;
        overlay.Glow = glow;
        var picture = UiKit.Node(root.Transform, "Picture", new Vector2(0, PictureY), new Vector2(520, 520)).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        overlay.Picture = picture;

        overlay.Headline = UiKit.Label(root.Transform, "", 76, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(980, 200), new Vector2(0, -130));
        overlay.Headline.GameObject.Name = "Headline";
        overlay.Body = UiKit.Label(root.Transform, "", 46, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(900, 180), new Vector2(0, -310));
        overlay.Body.GameObject.Name = "Text";
        var pill = UiKit.Fill(root.Transform, "SponsorPill", new Vector2(0, -480), new Vector2(520, 96), Palette.Cream, 48);
        pill.RaycastTarget = false;
        overlay.Sponsor = UiKit.Label(pill.Transform, "", 42, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(500, 80));
        overlay.Sponsor.GameObject.Name = "Sponsor";

        UiKit.Fill(root.Transform, "ProgressBack", new Vector2(0, -700), new Vector2(ProgressWidth, ProgressHeight), Color.White.WithAlpha(0.6f), ProgressHeight / 2)
            .RaycastTarget = false;
        var progress = UiKit.Node(root.Transform, "Progress", new Vector2(-ProgressWidth / 2, -700), new Vector2(0, ProgressHeight));
        // Pivot on the left edge, so widening the bar extends it rightwards from a fixed start.
        progress.Rect!.Pivot = new Vector2(0, 0.5f);
        overlay.Progress = progress.AddComponent<Image>();
        overlay.Progress.CornerRadius = ProgressHeight / 2;
        overlay.Progress.RaycastTarget = false;
        overlay.Hint = UiKit.Label(root.Transform, "", 40, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(900, 70), new Vector2(0, -770));
        overlay.Hint.GameObject.Name = "Hint";

        var tag = UiKit.Fill(root.Transform, "AdTag", new Vector2(150, -90), new Vector2(220, 72), Palette.WoodDark.WithAlpha(0.8f), 36);
        // Anchored to the top left corner, so the tag keeps its offset from that corner whatever
        // the window's size; the chip and close button do the same at the top right.
        tag.GameObject.Rect!.Anchor = new Vector2(0, 1);
        tag.RaycastTarget = false;
        WindowParts.Label(tag.Transform, "Ads.Ad", 36, new Vector2(210, 60), Vector2.Zero).Color = Color.White;

        var chip = UiKit.Fill(root.Transform, "CountdownChip", new Vector2(-250, -90), new Vector2(170, 84), Palette.WoodDark.WithAlpha(0.8f), 42);
        chip.GameObject.Rect!.Anchor = new Vector2(1, 1);
        chip.RaycastTarget = false;
        overlay.Countdown = UiKit.Label(chip.Transform, "", 44, Color.White, bold: true, TextAnchor.MiddleCenter, new Vector2(170, 70));
        overlay.Countdown.GameObject.Name = "Countdown";

        var close = UiKit.CloseButton(root.Transform, new Vector2(-100, -90), 110);
        close.GameObject.Rect!.Anchor = new Vector2(1, 1);
        // The same button serves before and after the end; HasEnded decides what the close counts
        // as.
        close.OnClick.AddListener(overlay.Close);
        overlay.CloseButton = close;

        root.SetActive(false);
        return overlay;
    }
}
