/*
 * Checks that behind a trusted proxy sign-in attempts are limited by the forwarded address, not by
 * the proxy's own.
 */
using System.Net;

namespace Wrenmark.Server.Tests;

public abstract class TrustedProxyTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : TrustedProxyTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : TrustedProxyTests(StoreKind.Postgres);

    protected override IReadOnlyList<string> TrustedProxies => ["127.0.0.1"];

    [SkippableFact]
    public async Task Players_behind_a_trusted_proxy_each_have_their_own_address_limit()
    {
        // Sixty attempts, each from its own address; a count on the proxy's address would stop
        // them after 50.
        for (var i = 0; i < 60; i++)
            Assert.Equal(HttpStatusCode.NotFound, await SignInVia($"203.0.113.{i}", $"nobody{i}@example.com"));

        // Each e-mail is used once, so the address alone reaches the limit at the 51st attempt.
        for (var i = 0; i < 50; i++)
            Assert.Equal(HttpStatusCode.NotFound, await SignInVia("198.51.100.7", $"someone{i}@example.com"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInVia("198.51.100.7", "one-more@example.com"));
    }
}
