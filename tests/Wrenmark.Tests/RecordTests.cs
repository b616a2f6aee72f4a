/*
 * Checks that server answers in JSON become the records the game works with, and that the values
 * derived from them hold when input is missing, null or malformed. Most tests pass literal JSON
 * through Parse with the type information from ServerJson.Wire, then look at the record's fields
 * and methods. The last test is driven by a table instead: each UnreadCase pairs the keys the game
 * needs with the keys it ignores, and every ignored key is tried with five kinds of JSON value. No
 * state is shared apart from that read-only table.
 */
using System.Text.Json.Serialization.Metadata;
using Wrenmark.Ads;
using Wrenmark.Engine.Data;

namespace Wrenmark.Tests;

public sealed class RecordTests
{
    /// <summary>
    /// Asserts the parse before handing back the value, so malformed or mismatched JSON fails here
    /// and not later as a null reference in the calling test.
    /// </summary>
    private static T Parse<T>(string json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        Assert.True(Json.TryParse(json, type, out var value));
        return value!;
    }

    /// <summary>
    /// Three-digit text has each digit doubled, so #f00 becomes FF0000, and text without an alpha
    /// part gets FF. Text that is no colour and null both give zero alpha, which tells them apart
    /// from an opaque black.
    /// </summary>
    [Theory]
    [InlineData("#8D6E63", "#8D6E63FF")]
    [InlineData("#f00", "#FF0000FF")]
    [InlineData("brown-ish", "#00000000")]
    [InlineData(null, "#00000000")]
    public void The_jacket_colour_parses_html_text_or_is_transparent_black(string? color, string expected) =>
        Assert.Equal(expected, new ChickenTypeResponse { color = color }.GetColor().ToHex(alpha: true));

    /// <summary>
    /// Minus one stands for two situations: a cell without a chicken, and a chicken whose type
    /// carries no ingame_id. The third row shows that a negative id from the server is passed on as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1}", -1)]
    [InlineData("{\"id\":1,\"chicken\":{\"id\":4,\"chicken_type\":{\"id\":2}}}", -1)]
    [InlineData("{\"id\":1,\"chicken\":{\"id\":4,\"chicken_type\":{\"id\":2,\"ingame_id\":-3}}}", -3)]
    public void A_cells_chicken_id_is_its_types_ingame_id_or_minus_one(string json, int expected)
    {
        var cell = Parse(json, ServerJson.Wire.CellInfo);
        Assert.Equal(expected, cell.GetChickenId());
        // The expected value comes from the input itself: the word occurs in the JSON only when
        // the cell has a chicken.
        Assert.Equal(json.Contains("chicken"), cell.IsChickenExist());
    }

    [Fact]
    public void A_player_without_optional_values_is_no_guest_has_no_avatar_and_the_earliest_ad_time()
    {
        // Covers three ways of being absent: explicit nulls for a flag and a number, an empty
        // timestamp, and keys left out altogether, such as the avatar. The unknown key holds an
        // array to show that a whole nested value is skipped.
        var player = Parse("{\"id\":5,\"incognito\":null,\"balance_coins\":null,\"ad_bonus_timestamp\":\"\",\"unknown\":[1]}", ServerJson.Wire.Player);
        Assert.False(player.Incognito);
        Assert.Null(player.avatar);
        Assert.Equal(0, player.balance_coins);
        Assert.Equal(DateTime.MinValue, player.GetAdTime());
        Assert.Equal("Id: 5;\nEmail: ;\nWrenmark: 0;\nCoins: 0", player.ToString());
    }

    [Fact]
    public void Converting_a_harvest_drops_the_laid_eggs_and_a_placement_keeps_them()
    {
        // The nested cell and the outer answer have different ids, 12 and 40, so a conversion that
        // mixed them up would show in the assertions.
        const string cell = "\"cell\":{\"id\":12,\"player_id\":7,\"pos_x\":2,\"pos_y\":3}";
        var harvest = Parse("{\"id\":40,\"cell_id\":12,\"chicken_id\":1,\"eggs_laid\":9," + cell + "}", ServerJson.Wire.HarvestEggsResponse).ConvertToCellInfo();
        var placed = Parse("{\"id\":40,\"cell_id\":12,\"chicken_id\":1,\"eggs_laid\":9," + cell + "}", ServerJson.Wire.PlaceChickenResponse).ConvertToCellInfo();

        // The outer id 40 ends up on the chicken, while the cell's id and position come from the
        // nested cell object.
        Assert.Equal((12, new GridPosition(2, 3), 40), (harvest.id, harvest.Position, harvest.chicken!.id));
        Assert.Equal(0, harvest.chicken.eggs_laid);
        Assert.Equal(9, placed.chicken!.eggs_laid);
    }

    [Theory]
    [InlineData(DepositTypes.Test, "test")]
    [InlineData(DepositTypes.Payeer, "payeer")]
    [InlineData(DepositTypes.PerfectMoney, "perfect-money")]
    [InlineData((DepositTypes)7, "")]
    public void Payment_systems_go_out_as_their_wire_text(DepositTypes type, string wire) =>
        Assert.Equal(wire, GameManager.GetDepositType(type));

    /// <summary>
    /// ReadFields is a fragment without braces and must not be empty, because the test puts a comma
    /// straight after it. Records with nothing to check use the filler "x":0 for that reason.
    /// </summary>
    private sealed record UnreadCase(Func<string, bool> Parses, string ReadFields, string[] Unread);

    /// <summary>
    /// Hides the record type behind a plain string test, so cases for different records fit in one
    /// dictionary. A failed parse and a failed check both come back as false.
    /// </summary>
    private static Func<string, bool> Reads<T>(JsonTypeInfo<T> type, Func<T, bool> check) =>
        json => Json.TryParse(json, type, out var value) && check(value!);

    /// <summary>Per record: the keys the game acts on with good values, and every key it never reads.</summary>
    private static readonly Dictionary<string, UnreadCase> UnreadFields = new()
    {
        ["Player"] = new(Reads(ServerJson.Wire.Player, p => p.balance_coins == 5), "\"balance_coins\":5",
            ["isFreeVersion", "created_at", "updated_at", "deleted_at"]),
        ["ResetPasswordResponse"] = new(Reads(ServerJson.Wire.ResetPasswordResponse, _ => true), "\"x\":0", ["statusCode", "error", "message"]),
        ["CellInfo"] = new(Reads(ServerJson.Wire.CellInfo, c => c.pos_x == 2), "\"id\":4,\"pos_x\":2", ["player_id", "created_at", "updated_at"]),
        ["CellInfoWithPlayer"] = new(Reads(ServerJson.Wire.CellInfoWithPlayer, c => c.player?.balance_eggs == 3), "\"player\":{\"balance_eggs\":3}",
            ["player_id", "created_at", "updated_at"]),
        ["ChickenResponse"] = new(Reads(ServerJson.Wire.ChickenResponse, c => c.eggs_laid == 6), "\"id\":9,\"eggs_laid\":6",
            ["cell_id", "chicken_id", "created_at", "updated_at"]),
        ["ChickenTypeResponse"] = new(Reads(ServerJson.Wire.ChickenTypeResponse, t => t.coin_price == 40), "\"id\":1,\"coin_price\":40", ["name", "image"]),
        ["ListOfChickenTypes"] = new(Reads(ServerJson.Wire.ListOfChickenTypes, l => l.items?.Count == 1), "\"items\":[{\"id\":1}]", ["meta"]),
        ["Meta"] = new(json => Reads(ServerJson.Wire.ListOfChickenTypes, l => l.meta is not null && l.items?.Count == 1)("{\"items\":[{\"id\":1}],\"meta\":" + json + "}"),
            "\"x\":0", ["count"]),
        ["PlaceChickenResponse"] = new(Reads(ServerJson.Wire.PlaceChickenResponse, p => p.cell?.pos_y == 1), "\"id\":9,\"cell\":{\"pos_y\":1}",
            ["cell_id", "chicken_id", "created_at", "updated_at"]),
        ["HarvestEggsResponse"] = new(Reads(ServerJson.Wire.HarvestEggsResponse, h => h.cell?.pos_y == 1), "\"id\":9,\"cell\":{\"pos_y\":1}",
            ["cell_id", "chicken_id", "eggs_laid", "created_at", "updated_at"]),
        ["DepositResponse"] = new(Reads(ServerJson.Wire.DepositResponse, d => d.data?.invoice_url == "u"), "\"data\":{\"invoice_url\":\"u\"}",
            ["status", "id", "player_id", "deposit_type_id", "currency", "amount"]),
        ["ActionInfo"] = new(Reads(ServerJson.Wire.ActionInfo, a => a.count == "1"), "\"count\":\"1\"", ["error"]),
        ["ActionDetailInfo"] = new(json => Reads(ServerJson.Wire.ActionInfo, a => a.action?.end_time == "9")("{\"count\":\"1\",\"action\":" + json + "}"),
            "\"title\":\"Fair\",\"end_time\":\"9\"", ["id", "status", "created_at", "updated_at", "deleted_at"]),
        ["AdCreative"] = new(Reads(AdJson.Wire.AdCreative, a => a.ticket == "t"), "\"seconds\":5,\"ticket\":\"t\"", ["id", "kind"]),
    };

    /// <summary>
    /// Only the names go to the theory; the test looks the case up again, so each record is
    /// reported under a readable name.
    /// </summary>
    public static TheoryData<string> RecordsWithUnreadFields => new(UnreadFields.Keys);

    [Theory]
    [MemberData(nameof(RecordsWithUnreadFields))]
    public void A_field_the_game_never_reads_takes_any_value_without_losing_the_record(string record)
    {
        var c = UnreadFields[record];
        // For Player one text is {"balance_coins":5,"created_at":[7,"x"]}: it must still parse and
        // still give 5 coins. The values are a number, a string, an array, an object and a
        // boolean, so whatever type a key might be declared with, several of them do not match it.
        foreach (var odd in new[] { "17", "\"17\"", "[7,\"x\"]", "{\"a\":1}", "true" })
            foreach (var key in c.Unread)
                Assert.True(c.Parses("{" + c.ReadFields + ",\"" + key + "\":" + odd + "}"), $"{record}.{key} = {odd}");
    }
}
