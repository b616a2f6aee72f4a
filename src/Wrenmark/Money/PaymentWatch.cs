using System.Collections;
using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Money;

/// <summary>
/// Watches for what a payment page buys while the player is on it: every <see cref="PollSeconds"/>
/// seconds, and at once when the game's window comes back to the front, it reads the player (and, for a
/// cell or a hen, the field) until the purchase shows, for at most <see cref="MostSeconds"/>. Coins that
/// arrive are said in words and fly to the counter.
/// </summary>
public sealed class PaymentWatch : Component
{
    /// <summary>Often enough that coins arrive while the player looks, rare enough to cost the server nothing.</summary>
    public const float PollSeconds = 5f;

    /// <summary>Long enough for a payment system's own checks; after it the refresh every 20 s still brings the purchase.</summary>
    public const float MostSeconds = 600f;

    public const string CreditedTerm = "Cloud.CoinsCredited";

    public enum Purchase { Coins, Farm }

    public bool Watching { get; private set; }
    public Purchase What { get; private set; }

    private int _coins;
    private int _farm;
    private double _until;
    private Coroutine? _loop;

    /// <summary>The watch of this scene, on the server client's object; a payment page just opened starts or extends it.</summary>
    public static void Begin(Purchase what)
    {
        if (ServerManager.Instance is not { } server) return;
        var watch = server.GameObject.GetComponent<PaymentWatch>() ?? server.GameObject.AddComponent<PaymentWatch>();
        watch.Watch(what);
    }

    private void Watch(Purchase what)
    {
        // Coins a second page brings count from where the balance stands now; a farm purchase keeps looking at the field.
        if (!Watching || what == Purchase.Coins) What = what;
        _coins = GameManager.Instance?.Coins ?? 0;
        _farm = FarmCount();
        _until = Time.SinceStart + MostSeconds;
        Log.Info("Watching for the payment every " + PollSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        if (Watching) return;
        Watching = true;
        Flights.Credited.Add(OnCredited);
        _loop = StartCoroutine(Loop());
    }

    public void Stop()
    {
        if (!Watching) return;
        Watching = false;
        Flights.Credited.Remove(OnCredited);
        if (_loop is not null) StopCoroutine(_loop);
        _loop = null;
    }

    protected override void OnDestroy() => Flights.Credited.Remove(OnCredited);

    private IEnumerator Loop()
    {
        while (Watching && Time.SinceStart < _until)
        {
            yield return new WaitForSeconds(PollSeconds);
            Check();
        }
        if (Watching) Log.Info("The payment did not show within " + MostSeconds.ToString(CultureInfo.InvariantCulture) + " s; the refresh brings it when it comes");
        Watching = false;
        Flights.Credited.Remove(OnCredited);
        _loop = null;
    }

    /// <summary>Coming back from the browser is when a player expects to see what they paid for.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && Watching) Check();
    }

    private void Check()
    {
        if (ServerManager.Instance is not { } server) return;
        server.GetUserInfo(r =>
        {
            if (!ServerManager.IsError(r)) Judge();
        }, ServerManager.UserInfoUpdateType.JustRefresh);
        if (What == Purchase.Farm) server.GetFieldInfo(_ => Judge());
    }

    private void Judge()
    {
        if (!Watching || GameManager.Instance is not { } game) return;
        // Coins spent meanwhile lower the mark; a payment never takes coins away.
        if (game.Coins < _coins) _coins = game.Coins;
        if (What == Purchase.Farm)
        {
            if (FarmCount() > _farm) Stop();
            return;
        }
        var credited = game.Coins - _coins;
        if (credited <= 0) return;
        Stop();
        Log.Info("Payment credited: " + credited.ToString(CultureInfo.InvariantCulture) + " coins");
        PopUpManager.Instance?.ShowCloudMessage(string.Format(CultureInfo.InvariantCulture, Localization.Tr(CreditedTerm), Formats.Number(credited)), 3, GameSounds.Reward);
        Flights.Instance?.CreditCoins(credited, Runtime.Current.ScreenSize / 2);
    }

    /// <summary>Gains the game has shown already (a gift, a conversion) are not the payment.</summary>
    private void OnCredited(Flights.Gain gain)
    {
        if (gain.Coins > 0) _coins = (int)Math.Min(_coins + gain.Coins, int.MaxValue);
    }

    /// <summary>Open cells and hens: a cell or a hen bought shows as one more.</summary>
    private static int FarmCount() =>
        GameManager.Instance?.Field is { } field ? field.Cells.Count(c => !c.IsLocked) + field.Cells.Count(c => c.ChickenResponse is not null) : 0;
}
