/*
 * Builds JSON reply text by string joining, for tests that script the server's answers. A null
 * argument leaves its member out of the object altogether, and values go in unescaped, so they
 * must hold no quotes or backslashes.
 */
namespace Wrenmark.Tests;

/// <summary>Reply bodies as the game server writes them.</summary>
public static class Bodies
{
    public static string Player(uint id = 7, bool? incognito = false, int coins = 100, int eggs = 5, string? avatar = null, string email = "hen@farm.test")
    {
        var parts = new List<string>
        {
            $"\"id\":{id}", $"\"email\":\"{email}\"", $"\"balance_coins\":{coins}", $"\"balance_eggs\":{eggs}", "\"isFreeVersion\":true",
        };
        // Three outcomes: null writes no member, false writes "incognito":false, true writes
        // "incognito":true.
        if (incognito is { } i) parts.Add($"\"incognito\":{(i ? "true" : "false")}");
        if (avatar is not null) parts.Add($"\"avatar\":\"{avatar}\"");
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// The player argument is ready JSON, such as the result of Player, and goes in unquoted.
    /// </summary>
    public static string SignIn(string? token, string? player) =>
        "{" + string.Join(",", new[] { token is null ? null : $"\"token\":\"{token}\"", player is null ? null : $"\"player\":{player}" }.Where(p => p is not null)) + "}";

    public const string EmptyField = "[]";
    public const string ChickenTypes = "{\"meta\":{\"count\":\"2\"},\"items\":[{\"id\":1,\"name\":\"Brown\",\"status\":1,\"ingame_id\":1,\"color\":\"#8D6E63\"},{\"id\":2,\"name\":\"Gone\",\"status\":0}]}";
}
