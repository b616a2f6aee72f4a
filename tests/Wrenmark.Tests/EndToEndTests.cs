/*
 * Starts the headless game on a device the server has not seen and follows it through guest
 * sign-in and the first periodic refresh. Game and server share one clock, so running the host
 * also moves server time. Field replies are counted through a static event, which is why the
 * handler is removed in a finally block: it would otherwise outlive the test.
 */
using Wrenmark.Server;

namespace Wrenmark.Tests;

/// <summary>The headless game against the reference server, both on one fake clock.</summary>
public sealed class EndToEndTests() : ReferenceServerTest("wrenmark-e2e-")
{
    protected override void Configure(ServerOptions options)
    {
        options.LayIntervalSeconds = 5;
    }

    [Fact]
    public void A_new_device_plays_as_a_guest_and_is_refreshed_after_twenty_seconds()
    {
        using var host = new TestHost(Reference.BaseUrl, "e2e-device-1", Clock);
        var fields = new List<List<CellInfo>>();
        Action<List<CellInfo>> onField = fields.Add;
        ServerManager.OnUserGetFieldInfo.Add(onField);
        try
        {
            host.Start();
            Assert.True(host.RunUntil(() => fields.Count == 1, 50));

            var player = host.Server.CurrentPlayer.player!;
            Assert.True(player.Incognito);
            Assert.False(string.IsNullOrEmpty(host.Server.CurrentPlayer.token));
            Assert.Equal(player.balance_coins, host.Game.Coins);
            Assert.Equal(player.balance_eggs, host.Game.Eggs);
            Assert.True(host.Logged("just response"));
            Assert.NotEmpty(host.Game.ChickenTypeResponses!);
            Assert.All(host.Game.ChickenTypeResponses!, t => Assert.NotEqual(0, t.status));

            // After 19 seconds the refresh is not yet due. The next 1.5 bring the total to 20.5,
            // past the first refresh but well short of a second, so exactly one update is
            // expected.
            host.RunSeconds(19);
            Assert.False(host.Logged("UserInfo updated"));
            host.RunSeconds(1.5);
            Assert.Equal(1, host.LogCount("UserInfo updated"));
            Assert.Equal(2, fields.Count);
            Assert.Equal(player.id, host.Server.CurrentPlayer.player!.id);

            var token = host.Server.CurrentPlayer.token!;
            Assert.DoesNotContain(host.LogText, line => line.Contains(token));
            Assert.Equal(0, host.PopUps.ActivePopUps());
        }
        finally { ServerManager.OnUserGetFieldInfo.Remove(onField); }
    }
}
