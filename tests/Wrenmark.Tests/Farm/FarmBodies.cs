/*
 * Builds the JSON replies that tests script for the farm, by putting arguments straight into text
 * without escaping them. Small bodies nest in larger ones: a chicken carries its type, a cell may
 * carry a chicken, and placement and harvest replies carry the cell inside the chicken.
 */
using System.Globalization;

namespace Wrenmark.Tests.Farm;

/// <summary>Farm replies as the game server writes them.</summary>
public static class FarmBodies
{
    /// <summary>
    /// The price is written with the invariant culture, since a decimal comma would break the JSON.
    /// A null ingameId leaves the field out altogether instead of writing null.
    /// </summary>
    public static string Type(int id, int? ingameId = 1, int price = 1000, int spawnEggs = 1, string color = "#C68642", int status = 1, float usd = 0.99f) =>
        $"{{\"id\":{id},\"name\":\"Hen {id}\",\"coin_price\":{price},\"usd_price\":{usd.ToString(CultureInfo.InvariantCulture)},\"spawn_eggs\":{spawnEggs}," +
        (ingameId is { } g ? $"\"ingame_id\":{g}," : "") + $"\"color\":\"{color}\",\"status\":{status}}}";

    public static string Types(params string[] items) => $"{{\"meta\":{{\"count\":\"{items.Length}\"}},\"items\":[{string.Join(",", items)}]}}";

    /// <summary>A placed chicken: <paramref name="id"/> is the placed chicken's own id, not its type's.</summary>
    public static string Chicken(int id, int cellId, int eggs = 0, string color = "#C68642") =>
        $"{{\"id\":{id},\"cell_id\":{cellId},\"chicken_id\":1,\"eggs_laid\":{eggs},\"chicken_type\":{Type(1, color: color)}}}";

    public static string Cell(int id, int x, int y, string? chicken = null) =>
        $"{{\"id\":{id},\"player_id\":7,\"pos_x\":{x},\"pos_y\":{y}" + (chicken is null ? "" : $",\"chicken\":{chicken}") + "}";

    public static string List(params string[] items) => "[" + string.Join(",", items) + "]";

    public static string Placed(int chickenId, int cellId, int x, int y, int eggs = 0) =>
        $"{{\"id\":{chickenId},\"cell_id\":{cellId},\"chicken_id\":1,\"eggs_laid\":{eggs},\"cell\":{Cell(cellId, x, y)},\"chicken_type\":{Type(1)}}}";

    /// <summary>
    /// The fixed eggs_laid of 9 differs from the 0 eggs a harvested cell must show, so a game that
    /// copied it from the reply would be caught. The new balances sit in the player nested inside
    /// the cell.
    /// </summary>
    public static string Harvested(int chickenId, int cellId, int x, int y, int coins, int eggs) =>
        $"{{\"id\":{chickenId},\"cell_id\":{cellId},\"chicken_id\":1,\"eggs_laid\":9,\"chicken_type\":{Type(1)}," +
        $"\"cell\":{{\"id\":{cellId},\"player_id\":7,\"pos_x\":{x},\"pos_y\":{y},\"player\":{Bodies.Player(coins: coins, eggs: eggs)}}}}}";

    public static string Deposit(string? invoiceUrl) =>
        invoiceUrl is null ? "{\"status\":\"pending\",\"id\":5}" : $"{{\"status\":\"pending\",\"id\":5,\"data\":{{\"invoice_url\":\"{invoiceUrl}\"}}}}";
}
