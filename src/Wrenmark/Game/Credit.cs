using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Game;

/// <summary>
/// A gain on its way to the balances: what they were when it began and where it comes from. Once the
/// new balances are in, <see cref="Announce"/> sends what they gained flying from there to the counters.
/// </summary>
public sealed class Credit
{
    private readonly int _coins;
    private readonly int _eggs;
    private readonly Vector2 _from;

    private Credit(int coins, int eggs, Vector2 from) => (_coins, _eggs, _from) = (coins, eggs, from);

    /// <summary>Coins gained, once announced.</summary>
    public int Coins { get; private set; }

    /// <summary>Eggs gained, once announced.</summary>
    public int Eggs { get; private set; }

    /// <summary>Remembers the balances now, and where <paramref name="source"/> is on screen now (it may close meanwhile).</summary>
    public static Credit From(GameObject? source)
    {
        var game = GameManager.Instance;
        return new Credit(game?.Coins ?? 0, game?.Eggs ?? 0, ScreenPointOf(source));
    }

    /// <summary>Shows what the balances gained since <see cref="From"/>; a loss or no change shows nothing.</summary>
    public Credit Announce()
    {
        if (GameManager.Instance is not { } game) return this;
        Coins = Math.Max(0, game.Coins - _coins);
        Eggs = Math.Max(0, game.Eggs - _eggs);
        var flights = Flights.Instance;
        if (Coins > 0) flights?.CreditCoins(Coins, _from);
        if (Eggs > 0) flights?.CreditEggs(Eggs, _from);
        return this;
    }

    /// <summary>Window pixels of an interface object's middle or a world object's place; the middle of the window otherwise.</summary>
    public static Vector2 ScreenPointOf(GameObject? source) =>
        source is { IsAlive: true } ? Flights.ScreenPoint(source.Transform) : Runtime.Current.ScreenSize / 2;
}
