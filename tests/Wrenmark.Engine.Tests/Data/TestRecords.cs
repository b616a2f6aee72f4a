/*
 * Supplies the sample record for the JSON tests; its field names are the exact JSON keys, and
 * defaults such as "none" reveal skipped values.
 */
using System.Text.Json.Serialization;

namespace Wrenmark.Engine.Tests.Data;

public sealed class TestPlayer
{
    public int id;
    public string email = "";
    public int balance_eggs;
    public double balance_coins;
    public float? pos_x;
    public string? promo_code = "none";
    public bool incognito;
    public List<TestPlayer>? friends;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TestPlayer))]
internal sealed partial class TestJsonContext : JsonSerializerContext;
