using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;

namespace Wrenmark.Tests.Farm;

/// <summary>The main scene signed in against the scripted server, with helpers to press cells and controls.</summary>
public abstract class FarmTest : GameTest
{
    protected Field Field => Host.Game.Field!;
    protected static Builder Builder => Builder.Instance!;

    protected Cell CellAt(int x, int y) => Field.GetCellByPosition(new GridPosition(x, y))!;

    /// <summary>
    /// Starts the game signed in (by a saved token) or as a guest, with the given field, balances and
    /// chicken types, and runs until the field has arrived.
    /// </summary>
    protected TestHost StartFarm(string field = "[]", int coins = 1000, int eggs = 0, bool guest = false, string? types = null, Action? seed = null)
    {
        var player = Bodies.Player(incognito: guest, coins: coins, eggs: eggs);
        Server.On("GET", "/api/me/cells", 200, field);
        if (types is not null) Server.On("GET", "//api/chickens", 200, types);
        if (guest)
        {
            Server.On("POST", "//api/auth/incognito", 200, Bodies.SignIn("guest-token", player));
            StartGame(seed: seed);
        }
        else
        {
            Server.On("GET", "/api/me", 200, Bodies.SignIn("player-token", player));
            StartGame(seed: () =>
            {
                PlayerPrefs.SetString("deviceId", "device-a");
                PlayerPrefs.SetString("user_token", "player-token");
                seed?.Invoke();
            });
        }
        Assert.True(Host.RunUntil(() => Server.To("/api/me/cells").Count > 0 && Host.Game.ChickenTypeResponses is not null, 20));
        Host.Frames();
        return Host;
    }

    protected void StandInWindow(PopUpType type) => Host.StandIn(type);

    protected void PressWorld(Vector2 world) => Host.PressWorld(new Vector3(world, 0));

    protected void PressCell(int x, int y) => Host.PressCell(CellAt(x, y));

    protected void PressCounter(int x, int y) => Host.PressCounter(CellAt(x, y));

    protected void PressUi(GameObject go) => Host.PressUi(go);

    protected void PressUi(string path) => Host.PressUi(TestHost.Find(path));

    /// <summary>The build-menu entries in order, the remove entry last.</summary>
    protected IReadOnlyList<GameObject> Entries => Builder.ButtonHolder!.Children.Select(t => t.GameObject).ToList();

    protected IReadOnlyList<RecordedRequest> Posts(string path) => Server.To(path).Where(r => r.Method == "POST").ToList();
}
