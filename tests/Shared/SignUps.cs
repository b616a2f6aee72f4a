using System.Text.Json;

namespace Wrenmark.Testing;

/// <summary>A registered player made over the game server's own route, as the game's sign-up window makes one.</summary>
public static class SignUps
{
    /// <summary>Signs up <paramref name="mail"/> with the device "device-" + mail and answers the bearer token.</summary>
    public static async Task<string> TokenAsync(string baseUrl, string mail)
    {
        using var http = new HttpClient();
        using var reply = await http.PostAsync(baseUrl + "api/auth/sign_up", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["email"] = mail, ["password"] = "secret-" + mail, ["isFreeVersion"] = "true", ["device_id"] = "device-" + mail,
        }));
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("token").GetString()!;
    }
}
