using System.Globalization;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Api;

// Farm requests: placing and removing chickens, harvesting, converting eggs, unlocking cells.
public sealed partial class ServerManager
{
    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Field? GameField => GameManager.Instance?.Field;

    /// <summary>Places a chicken of type <paramref name="ChickenId"/> on a cell for coins; the callback gets every reply.</summary>
    public void PlaceChicken(int ChickenId, int CellId, Action<WebRequest>? callback)
    {
        var url = Url(CHICKENS);
        var form = FormOf(("chicken_id", Dec(ChickenId)), ("cell_id", Dec(CellId)));
        Request(WebRequest.Post(url, form), Bearer.Current, r =>
        {
            Log.Info(url);
            Log.Info(Dec(ChickenId) + "; " + Dec(CellId));
            Resumable("placing a chicken", () => PlaceChicken(ChickenId, CellId, callback), () => OnPlaceChickenResponse(r));
            callback?.Invoke(r);
        });
    }

    /// <param name="callback">Not used: the reply goes to <see cref="OnPlaceChickenWithMoneyResponse"/> only.</param>
    public void PlaceChickenWithMoney(int chicken_id, int cell_id, DepositTypes type, Action<WebRequest>? callback)
    {
        var url = Url(CHICKENS);
        var form = FormOf(("chicken_id", Dec(chicken_id)), ("cell_id", Dec(cell_id)), ("payment_system", GameManager.GetDepositType(type)));
        Request(WebRequest.Post(url, form), Bearer.Current, r =>
        {
            Log.Info(url);
            Log.Info(Dec(chicken_id) + "; " + Dec(cell_id));
            Resumable("paying for a chicken", () => PlaceChickenWithMoney(chicken_id, cell_id, type, callback), () => OnPlaceChickenWithMoneyResponse(r));
        });
    }

    /// <param name="callback">Not used: the reply goes to <see cref="OnFreeCellResponse"/> only.</param>
    public void FreeCell(int cellId, Action<WebRequest>? callback)
    {
        var url = Url(USER_FIELD + "/" + Dec(cellId) + FREE_CELL + "?cell_id=" + Dec(cellId));
        // The hen's eggs are the player's once it goes; the reply has only the cell, so the record is read for them.
        var eggs = Credit.From(GameField?.Cells.FirstOrDefault(c => c.CellId == cellId)?.GameObject);
        Request(WebRequest.Post(url, new Form()), Bearer.Current, r =>
        {
            Log.Info(url);
            Log.Info("cell_id: " + Dec(cellId));
            OnFreeCellResponse(r);
            if (!IsError(r)) GameManager.Instance?.ReadCredit(eggs);
        });
    }

    /// <param name="player_chicken_id">The placed chicken's id (<see cref="ChickenResponse.id"/>), not its type.</param>
    /// <param name="callback">Not used: the reply goes to <see cref="OnHarvestEggsResponse"/> only.</param>
    public void HarvestEggs(int player_chicken_id, Action<WebRequest>? callback)
    {
        var id = Dec(player_chicken_id);
        var url = Url(CHICKENS + "/" + id + HARVEST_EGGS + "?player_chicken_id=" + id);
        Request(WebRequest.Post(url, new Form()), Bearer.Current, r =>
        {
            Log.Info(url);
            Log.Info("player_chicken_id: " + id);
            OnHarvestEggsResponse(r);
        });
    }

    /// <param name="coinsCount">Coins wanted; the server takes 120 eggs for each.</param>
    /// <param name="callback">Not used: the reply goes to <see cref="OnConvertResponse"/> only.</param>
    public void ConvertEggs(int coinsCount, Action<WebRequest>? callback)
    {
        var url = Url(USER_INFO + CONVERT);
        Request(WebRequest.Post(url, FormOf(("coins", Dec(coinsCount)))), Bearer.Current, r =>
        {
            Log.Info(url);
            Log.Info("Coins to convert: " + Dec(coinsCount));
            OnConvertResponse(r);
        });
    }

    /// <summary>Unlocks the cell at (x, y) with real money: the reply carries the payment page.</summary>
    /// <param name="callback">Not used: the reply goes to <see cref="OnBuyCellResponse"/> only.</param>
    public void BuyCell(int x, int y, DepositTypes type, Action<WebRequest>? callback)
    {
        var url = Url(USER_FIELD);
        var form = FormOf(("pos_x", Dec(x)), ("pos_y", Dec(y)), ("payment_system", GameManager.GetDepositType(type)));
        Request(WebRequest.Post(url, form), Bearer.Current, r =>
        {
            Log.Info(url);
            Resumable("paying for a cell", () => BuyCell(x, y, type, callback), () => OnBuyCellResponse(r));
        });
    }

    /// <param name="callback">Not used: the reply goes to <see cref="OnBuyCellWithGoldResponse"/> only.</param>
    public void BuyCellWithGold(int x, int y, Action<WebRequest>? callback)
    {
        var url = Url(USER_FIELD);
        Request(WebRequest.Post(url, FormOf(("pos_x", Dec(x)), ("pos_y", Dec(y)))), Bearer.Current, r =>
        {
            Log.Info(url);
            Resumable("buying a cell", () => BuyCellWithGold(x, y, callback), () => OnBuyCellWithGoldResponse(r));
        });
    }

    // ---- reply handlers ----

    public void OnPlaceChickenResponse(WebRequest response)
    {
        RaiseIfNetworkError(response);
        if (AskedToRegister(response)) return;
        if (IsError(response)) return;
        if (!TryParse(response.Text, ServerJson.Wire.ListPlaceChickenResponse, out var placed)) return;
        WithoutNulls(placed, "a placement reply");
        // Without its cell an entry cannot say where the chicken went; the field is read again instead.
        if (placed.RemoveAll(p => p.cell is null) > 0)
        {
            Log.Error("Placement reply entry without its cell; the field is read again");
            GetFieldInfo(null);
        }
        GameField?.UpdateFieldInfo(placed);
        // The reply has the chicken but not the coins it cost.
        GetUserInfo(null, UserInfoUpdateType.JustRefresh);
    }

    public void OnPlaceChickenWithMoneyResponse(WebRequest response) => OnPaymentResponse(response, PaymentWatch.Purchase.Farm);

    public void OnBuyCellResponse(WebRequest response) => OnPaymentResponse(response, PaymentWatch.Purchase.Farm);

    public void OnFreeCellResponse(WebRequest response)
    {
        if (!Usable(response)) return;
        if (!TryParse(response.Text, ServerJson.Wire.CellInfo, out var cell)) return;
        GameField?.UpdateCell(cell);
    }

    public void OnHarvestEggsResponse(WebRequest response)
    {
        if (!Usable(response, logUnauthorized: true)) return;
        Log.Info(Redacted(response.Text));
        if (!TryParse(response.Text, ServerJson.Wire.HarvestEggsResponse, out var harvest)) return;
        if (harvest.cell is null)
        {
            Log.Error("Harvest reply without its cell; the field waits for the next refresh");
            return;
        }
        // Without the owner's balances the cell alone would drop eggs the counter never gained.
        if (harvest.cell.player is not { } owner)
        {
            Log.Error("Harvest reply without the owner's record; the farm waits for the next refresh");
            return;
        }
        // Balances first, then the cell: the eggs leave the counter once they are in the balance.
        GameManager.Instance?.UpdatePlayerInfo(owner);
        GameField?.UpdateCell(harvest.ConvertToCellInfo());
    }

    public void OnConvertResponse(WebRequest response)
    {
        if (!Usable(response, logUnauthorized: true)) return;
        Log.Info(Redacted(response.Text));
        if (!TryParse(response.Text, ServerJson.Wire.Player, out var player)) return;
        GameManager.Instance?.UpdatePlayerInfo(player);
    }

    public void OnBuyCellWithGoldResponse(WebRequest response)
    {
        RaiseIfNetworkError(response);
        // A guest's purchase is refused with 401 like every other; silence would leave the press doing nothing.
        if (AskedToRegister(response)) return;
        if (LoggedError(response)) return;
        Log.Info(Redacted(response.Text));
        GameManager.Instance?.UpdateAllInfo();
    }

    /// <summary>
    /// A real-money reply: opens its payment page when it names one. What was bought arrives once the
    /// server has the payment; the game watches for it while the page is open.
    /// </summary>
    internal static void OnPaymentResponse(WebRequest response, PaymentWatch.Purchase what)
    {
        RaiseIfNetworkError(response);
        if (AskedToRegister(response)) return;
        if (LoggedError(response)) return;
        Log.Info(Redacted(response.Text));
        if (!TryParse(response.Text, ServerJson.Wire.DepositResponse, out var deposit)) return;
        if (deposit.data?.invoice_url is not { Length: > 0 } invoice) return;
        // A page the system could not open is offered in the link window to copy into a browser: paid there, it
        // is watched for as well.
        if (OpenPaymentPage(invoice) || Links.IsWeb(invoice)) PaymentWatch.Begin(what);
    }

    /// <summary>
    /// Money moves only for registered players: the server refuses a guest with 401, and the guest
    /// is asked to register rather than left with a button that does nothing.
    /// </summary>
    internal static bool AskedToRegister(WebRequest response)
    {
        if (response.ResponseCode != 401) return false;
        Log.Info(response.Error ?? "");
        ShowRegistrationRequired();
        return true;
    }

    /// <summary>
    /// Opens a payment page in the system browser, only for an absolute http or https address;
    /// anything else (a file, a custom scheme, a relative path) is refused and shown as a bad link.
    /// </summary>
    internal static bool OpenPaymentPage(string url) => Links.Open(url, webOnly: true);
}
