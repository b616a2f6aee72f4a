using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Game;

/// <summary>
/// Eggs and coins that fly from where they were earned to their counter in the top strip, wherever the layout
/// has put it, and the "+N" under the counter that says how many. The pictures are made once and reused; a
/// flight costs only its tweens.
/// </summary>
public sealed class Flights : Component
{
    public const int MostPerFlight = 6;
    public const float Seconds = 0.55f;

    public static Flights? Instance => CurrentSingle<Flights>();

    protected override void Awake() => ClaimSingle<Flights>();

    public readonly List<Image> Eggs = [];
    public readonly List<Image> Coins = [];

    /// <summary>The counters they fly to; each lands on its chip's icon.</summary>
    public Transform? EggChip;
    public Transform? CoinChip;

    /// <summary>Eggs from <paramref name="from"/> (a thing in the world, or on any canvas) to the egg counter.</summary>
    public void FlyEggs(Transform from, int count) => Fly(Eggs, ToHere(ScreenPoint(from)), ToHere(Target(EggChip)), count, EggChip);

    /// <summary>Coins from <paramref name="from"/> (a thing in the world, or on any canvas) to the coin counter.</summary>
    public void FlyCoins(Transform from, int count) => Fly(Coins, ToHere(ScreenPoint(from)), ToHere(Target(CoinChip)), count, CoinChip);

    /// <summary>A gain the game has shown, coins and eggs.</summary>
    public readonly record struct Gain(long Coins, long Eggs);

    /// <summary>Raised with every gain shown, so what watches the balances for something else can leave it out.</summary>
    public static readonly StaticEvent<Gain> Credited = new();

    private CreditNote? _eggNote;
    private CreditNote? _coinNote;

    /// <summary>Eggs gained: they fly from <paramref name="fromScreen"/> (window pixels) and the egg counter says "+N".</summary>
    public void CreditEggs(long amount, Vector2 fromScreen)
    {
        if (amount <= 0) return;
        Fly(Eggs, ToHere(fromScreen), ToHere(Target(EggChip)), (int)Math.Min(amount, MostPerFlight), EggChip);
        Note(ref _eggNote, "EggNote", EggChip)?.Add(amount);
        Credited.Raise(new Gain(0, amount));
    }

    /// <summary>Coins gained, as <see cref="CreditEggs"/> for the coin counter.</summary>
    public void CreditCoins(long amount, Vector2 fromScreen)
    {
        if (amount <= 0) return;
        Fly(Coins, ToHere(fromScreen), ToHere(Target(CoinChip)), (int)Math.Min(amount, MostPerFlight), CoinChip);
        Note(ref _coinNote, "CoinNote", CoinChip)?.Add(amount);
        Credited.Raise(new Gain(amount, 0));
    }

    /// <summary>The note under a counter, made on first use beside the flying pictures, so it is drawn over the strip.</summary>
    private CreditNote? Note(ref CreditNote? note, string name, Transform? chip)
    {
        if (note is { IsAlive: true }) return note;
        if (chip is not RectTransform rect || !chip.GameObject.IsAlive) return null;
        return note = CreditNote.Make(Transform, name, rect);
    }

    /// <summary>The note shown under a counter now, if any; for what a test or a later step needs to read.</summary>
    public CreditNote? EggNote => _eggNote is { IsAlive: true } n && n.GameObject.ActiveSelf ? n : null;

    public CreditNote? CoinNote => _coinNote is { IsAlive: true } n && n.GameObject.ActiveSelf ? n : null;

    /// <summary>Where a thing shows in the window, in pixels: the centre of an interface rectangle, or a world object through the camera.</summary>
    public static Vector2 ScreenPoint(Transform t)
    {
        if (t is RectTransform rt) return rt.ScreenRect.Center;
        var p = t.Position;
        return Camera.Main?.WorldToScreenPoint(new Vector2(p.X, p.Y)) ?? Runtime.Current.ScreenSize / 2;
    }

    /// <summary>The chip's icon when it has one, else the chip; the top middle of the window without either.</summary>
    private static Vector2 Target(Transform? chip)
    {
        if (chip is null || !chip.GameObject.IsAlive) return new Vector2(Runtime.Current.ScreenSize.X / 2, 0);
        return ScreenPoint(chip.Find("Icon") ?? chip);
    }

    /// <summary>A window pixel in this canvas's units, where the pictures move.</summary>
    private Vector2 ToHere(Vector2 windowPixel) =>
        GetComponent<Canvas>() is { } canvas ? canvas.ScreenToCanvas(windowPixel) : windowPixel;

    private static void Fly(List<Image> pool, Vector2 from, Vector2 to, int count, Transform? chip)
    {
        var n = Math.Min(Math.Min(count, MostPerFlight), pool.Count);
        for (var i = 0; i < n; i++)
        {
            var picture = pool[i];
            var t = picture.Transform;
            // A little scatter so the eggs leave as a handful, not a line.
            var start = from + new Vector2((i % 3 - 1) * 34, (i / 3) * 26);
            t.LocalPosition = new Vector3(start, 0);
            t.LocalScale = Vector3.One;
            picture.GameObject.SetActive(true);
            var last = i == n - 1;
            var move = t.TweenLocalMove(new Vector3(to, 0), Seconds);
            move.Ease = Ease.InOutQuad;
            new Sequence()
                .AppendInterval(i * 0.07f)
                .Append(move)
                .OnComplete(() =>
                {
                    picture.GameObject.SetActive(false);
                    if (last && chip is not null && chip.GameObject.IsAlive) Bump(chip);
                });
        }
    }

    /// <summary>The counter swells and settles as the last one lands.</summary>
    private static void Bump(Transform chip)
    {
        chip.LocalScale = Vector3.One;
        new Sequence()
            .Append(chip.TweenScale(new Vector3(1.15f, 1.15f, 1), 0.09f))
            .Append(chip.TweenScale(Vector3.One, 0.16f));
    }
}
