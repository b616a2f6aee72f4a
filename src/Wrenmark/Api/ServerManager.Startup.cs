using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Api;

// The requests the game manager needs from the first frame: the field, the chicken types, the server clock.
public sealed partial class ServerManager
{
    public void GetFieldInfo(Action<WebRequest>? callback)
    {
        Request(WebRequest.Get(Url(USER_FIELD)).ParseAs(ServerJson.Wire.ListCellInfo), Bearer.Current, r =>
        {
            OnGetFieldInfoResponse(r);
            callback?.Invoke(r);
            GetServerTime();
        });
    }

    public void GetChickenTypes(Action<WebRequest>? callback)
    {
        Request(WebRequest.Get(Url(CHICKEN_TYPES)), Bearer.None, r =>
        {
            OnChikenTypesGet(r);
            callback?.Invoke(r);
        });
    }

    /// <summary>Reads the server's clock from the "date" header and hands it to the countdowns.</summary>
    public void GetServerTime()
    {
        Request(WebRequest.Get(Url(GET_SERVERTIME)), Bearer.None, r =>
        {
            // Read as a UTC instant: the countdowns compare it with UTC times, whatever this machine's zone.
            if (ReadServerDate(r.GetResponseHeader("date")) is { } serverTime) SetControllersDateTime(serverTime);
        });
    }

    public void OnGetFieldInfoResponse(WebRequest response)
    {
        if (!Usable(response)) return;
        if (!TryParse(response, ServerJson.Wire.ListCellInfo, out var cells)) return;
        OnUserGetFieldInfo.Raise(WithoutNulls(cells, "the field"));
    }

    public void OnChikenTypesGet(WebRequest response)
    {
        RaiseIfNetworkError(response);
        if (LoggedError(response)) return;
        if (!TryParse(response.Text, ServerJson.Wire.ListOfChickenTypes, out var types)) return;
        if (types.items is not null) WithoutNulls(types.items, "the chicken types");
        // Withdrawn types never reach the game.
        types.items?.RemoveAll(t => t.status == 0);
        GameManager.Instance?.SetChickenTypes(types);
    }
}
