namespace Wrenmark.Server.Tests;

/// <summary>
/// The one case that fails, with the reason, when the throwaway cluster cannot start; the PostgreSQL
/// cases of the other classes are then skipped instead of each failing with the same error.
/// </summary>
public sealed class PostgresClusterTests
{
    /// <summary>The cluster for a PostgreSQL case, or a skip when there is none (CI fails on skipped cases too).</summary>
    internal static async Task<PostgresCluster> GetOrSkipAsync()
    {
        Skip.If(PostgresCluster.Unavailable is not null, PostgresCluster.Unavailable);
        try
        {
            return await PostgresCluster.GetAsync();
        }
        catch (InvalidOperationException)
        {
            Skip.If(true, "the PostgreSQL test cluster did not start; PostgresClusterTests says why");
            throw;
        }
    }

    [SkippableFact]
    public async Task The_test_cluster_starts_and_takes_a_database()
    {
        Skip.If(PostgresCluster.Unavailable is not null, PostgresCluster.Unavailable);
        PostgresCluster cluster;
        try
        {
            cluster = await PostgresCluster.GetAsync();
        }
        catch (InvalidOperationException e)
        {
            Assert.Fail("The PostgreSQL test cluster did not start: " + e.Message);
            throw;
        }
        var url = await cluster.CreateDatabaseAsync();
        await cluster.DropDatabaseAsync(url);
    }
}
