using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Game;

/// <summary>
/// Eggs and coins that fly from where they were earned to their counter in the top strip, wherever the layout
/// has put it. The pictures are made once and reused; a flight costs only its tweens.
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
