/*
 * Checks how server records are read from JSON or built directly, and what their helper methods
 * return when values are missing, null or malformed. The tests run without a game; those on JSON
 * go through the same type descriptions in ServerJson.Wire, and the last one covers the opposite
 * direction, from a payment type to its wire text.
 */
using Wrenmark.Engine.Data;

namespace Wrenmark.Tests;

public sealed class RecordTests
{
    /// <summary>
    /// Fails the test at once when the text cannot be read, so later assertions never work on a
    /// missing record.
    /// </summary>
    private static T Parse<T>(string json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        Assert.True(Json.TryParse(json, type, out var value));
        return value!;
    }

    /// <summary>
    /// Each digit of the short form is doubled, so "#f00" becomes FF0000, and a missing alpha
    /// counts as FF. Unreadable text and null give 00000000 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("#8D6E63", "#8D6E63FF")]
    [InlineData("#f00", "#FF0000FF")]
    [InlineData("brown-ish", "#00000000")]
    [InlineData(null, "#00000000")]
    public void The_jacket_colour_parses_html_text_or_is_transparent_black(string? color, string expected) =>
        Assert.Equal(expected, new ChickenTypeResponse { color = color }.GetColor().ToHex(alpha: true));

    /// <summary>
    /// -1 stands both for an empty cell and for a type without ingame_id, so it cannot tell whether
    /// a chicken is there: the second case gives -1 although IsChickenExist is true. Other negative
    /// ids such as -3 pass through.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1}", -1)]
    [InlineData("{\"id\":1,\"chicken\":{\"id\":4,\"chicken_type\":{\"id\":2}}}", -1)]
    [InlineData("{\"id\":1,\"chicken\":{\"id\":4,\"chicken_type\":{\"id\":2,\"ingame_id\":-3}}}", -3)]
    public void A_cells_chicken_id_is_its_types_ingame_id_or_minus_one(string json, int expected)
    {
        var cell = Parse(json, ServerJson.Wire.CellInfo);
        Assert.Equal(expected, cell.GetChickenId());
        Assert.Equal(json.Contains("chicken"), cell.IsChickenExist());
    }

    [Fact]
    public void A_player_without_optional_values_is_no_guest_has_no_avatar_and_the_earliest_ad_time()
    {
        // Null for a plain bool or number must read as false or 0, an empty time as the earliest
        // one, and an unknown field must be skipped.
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
        const string cell = "\"cell\":{\"id\":12,\"player_id\":7,\"pos_x\":2,\"pos_y\":3}";
        var harvest = Parse("{\"id\":40,\"cell_id\":12,\"chicken_id\":1,\"eggs_laid\":9," + cell + "}", ServerJson.Wire.HarvestEggsResponse).ConvertToCellInfo();
        var placed = Parse("{\"id\":40,\"cell_id\":12,\"chicken_id\":1,\"eggs_laid\":9," + cell + "}", ServerJson.Wire.PlaceChickenResponse).ConvertToCellInfo();

        // The outer id 40 becomes the chicken's id, while the cell's id 12 and its position come
        // from the nested cell.
        Assert.Equal((12, new GridPosition(2, 3), 40), (harvest.id, harvest.Position, harvest.chicken!.id));
        Assert.Equal(0, harvest.chicken.eggs_laid);
        Assert.Equal(9, placed.chicken!.eggs_laid);
    }

    /// <summary>
    /// A value outside the enum, such as 7, gives an empty text and does not throw.
    /// </summary>
    [Theory]
    [InlineData(DepositTypes.Test, "test")]
    [InlineData(DepositTypes.Payeer, "payeer")]
    [InlineData(DepositTypes.PerfectMoney, "perfect-money")]
    [InlineData((DepositTypes)7, "")]
    public void Payment_systems_go_out_as_their_wire_text(DepositTypes type, string wire) =>
        Assert.Equal(wire, GameManager.GetDepositType(type));
}
