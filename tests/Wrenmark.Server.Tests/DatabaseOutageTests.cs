using System.Net;

namespace Wrenmark.Server.Tests;

/// <summary>Tests that stop the run's PostgreSQL cluster: they run after all others, one at a time.</summary>
[CollectionDefinition(nameof(StoppedDatabase), DisableParallelization = true)]
public sealed class StoppedDatabase;

[Collection(nameof(StoppedDatabase))]
public sealed class DatabaseOutageTests() : ServerTest(StoreKind.Postgres)
{
    [SkippableFact]
    public async Task While_the_database_is_stopped_requests_get_503_and_the_outage_is_logged_once_as_it_begins_and_ends()
    {
        var (token, _) = await Registered("steady@example.com");
        var cluster = await PostgresCluster.GetAsync();
        // Connections left open in the pool from before the outage must not fail requests after it.
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Me(token)));

        await cluster.StopAsync();
        var during = new List<Response>();
        try
        {
            for (var i = 0; i < 6; i++)
                during.Add(await ((i % 3) switch
                {
                    0 => Get("api/me", token),
                    1 => Get("api/me/cells", token),
                    _ => Post("api/auth/sign_in", null, ("email", "steady@example.com"), ("password", Password)),
                }));
        }
        finally
        {
            await cluster.StartAgainAsync();
        }

        Assert.All(during, r => Assert.Equal((HttpStatusCode.ServiceUnavailable, TimeSpan.FromSeconds(10)), (r.Status, r.RetryAfter)));
        Assert.Equal(503, (int)during[0].Json["statusCode"]!);
        var after = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Get("api/me", token)));
        Assert.All(after, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        await Ok(Post("api/auth/sign_in", null, ("email", "steady@example.com"), ("password", Password)));

        Assert.Single(Log.Lines, l => l.Contains("The database cannot be reached", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("The database answers again", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Failure in", StringComparison.Ordinal));
    }
}
