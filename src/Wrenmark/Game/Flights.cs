using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>
/// Eggs and coins that fly from where they were earned to their counter in the top strip. The pictures
/// are made once and reused; a flight costs only its tweens.
/// </summary>
public sealed class Flights : Component
{
    public const int MostPerFlight = 6;
    public const float Seconds = 0.55f;

    public static Flights? Instance => CurrentSingle<Flights>();

    protected override void Awake() => ClaimSingle<Flights>();

    public readonly List<Image> Eggs = [];
    public readonly List<Image> Coins = [];
    public Vector2 EggTarget;
    public Vector2 CoinTarget;
    public Transform? EggChip;
    public Transform? CoinChip;

    /// <summary>Eggs from <paramref name="from"/> (canvas units, the same as world units) to the egg counter.</summary>
    public void FlyEggs(Vector2 from, int count) => Fly(Eggs, from, EggTarget, count, EggChip);

    public void FlyCoins(Vector2 from, int count) => Fly(Coins, from, CoinTarget, count, CoinChip);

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
