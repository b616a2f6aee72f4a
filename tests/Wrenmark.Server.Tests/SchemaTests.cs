using Microsoft.Data.Sqlite;
using Npgsql;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Storage.Postgres;
using Wrenmark.Server.Storage.Sqlite;

namespace Wrenmark.Server.Tests;

/// <summary>The two stores' schema steps, read back from a fresh database of each.</summary>
public sealed class SchemaTests
{
    private sealed record Schema(SortedDictionary<string, string[]> Columns, SortedSet<string> Indexes);

    [SkippableFact]
    public async Task Both_stores_end_with_the_same_tables_columns_and_indexes()
    {
        var cluster = await PostgresClusterTests.GetOrSkipAsync();
        var dir = Path.Combine(Path.GetTempPath(), "wrenmark-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var url = await cluster.CreateDatabaseAsync();
        try
        {
            var file = Path.Combine(dir, "schema.db");
            using (new SqliteGameStore(file)) { }
            (await PostgresGameStore.OpenAsync(url)).Dispose();

            var sqlite = ReadSqlite(file);
            var postgres = await ReadPostgresAsync(url);

            Assert.Contains("players", sqlite.Columns.Keys);
            Assert.Equal(sqlite.Columns.Keys, postgres.Columns.Keys);
            foreach (var (table, columns) in sqlite.Columns)
                Assert.True(columns.SequenceEqual(postgres.Columns[table]),
                    $"{table}: SQLite has ({string.Join(", ", columns)}), PostgreSQL ({string.Join(", ", postgres.Columns[table])})");
            Assert.Contains("players_email_lower on players", sqlite.Indexes);
            Assert.Equal(sqlite.Indexes, postgres.Indexes);
        }
        finally
        {
            await cluster.DropDatabaseAsync(url);
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Column name and the kind of value it holds, as SQLite's type affinity reads the declared type.</summary>
    private static Schema ReadSqlite(string file)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=false");
        db.Open();
        var tables = Strings(db, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'");
        var columns = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var table in tables)
        {
            using var read = db.CreateCommand();
            read.CommandText = "SELECT name, type FROM pragma_table_info($t) ORDER BY cid";
            read.Parameters.AddWithValue("$t", table);
            using var rows = read.ExecuteReader();
            var list = new List<string>();
            while (rows.Read())
            {
                var type = rows.GetString(1).ToUpperInvariant();
                var kind = type.Contains("INT") ? "integer" : type.Contains("TEXT") ? "text" : type.Contains("BLOB") ? "bytes"
                    : type.Contains("REAL") ? "real" : "other " + type;
                list.Add($"{rows.GetString(0)} {kind}");
            }
            columns[table] = list.ToArray();
        }
        // Written indexes only: those SQLite makes for its keys and unique columns have no SQL.
        var indexes = Strings(db, "SELECT name || ' on ' || tbl_name || CASE WHEN sql LIKE 'CREATE UNIQUE%' THEN ', unique' ELSE '' END " +
            "FROM sqlite_master WHERE type = 'index' AND sql IS NOT NULL");
        return new Schema(columns, new SortedSet<string>(indexes, StringComparer.Ordinal));
    }

    private static async Task<Schema> ReadPostgresAsync(string url)
    {
        await using var db = new NpgsqlConnection(DatabaseUrl.ToConnectionString(url));
        await db.OpenAsync();
        var columns = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        await using (var read = new NpgsqlCommand(
            "SELECT c.table_name, c.column_name, c.data_type FROM information_schema.columns c " +
            "JOIN information_schema.tables t ON t.table_schema = c.table_schema AND t.table_name = c.table_name " +
            "WHERE c.table_schema = 'public' AND t.table_type = 'BASE TABLE' ORDER BY c.table_name, c.ordinal_position", db))
        await using (var rows = await read.ExecuteReaderAsync())
        {
            var byTable = new Dictionary<string, List<string>>();
            while (await rows.ReadAsync())
            {
                var (table, column) = (rows.GetString(0), rows.GetString(1));
                // SQLite gives every table a rowid; PostgreSQL's tables that the shared queries order by it spell it out.
                if (column == "rowid" && table is "tokens" or "subscriptions") continue;
                // SQLite keeps a boolean as an integer.
                var kind = rows.GetString(2) switch
                {
                    "bigint" or "integer" or "boolean" => "integer",
                    "text" => "text",
                    "bytea" => "bytes",
                    "double precision" => "real",
                    var other => "other " + other,
                };
                (byTable.TryGetValue(table, out var list) ? list : byTable[table] = new List<string>()).Add($"{column} {kind}");
            }
            foreach (var (table, list) in byTable) columns[table] = list.ToArray();
        }
        // Written indexes only, not those behind a key or a unique constraint.
        var indexes = new SortedSet<string>(StringComparer.Ordinal);
        await using (var read = new NpgsqlCommand(
            "SELECT i.indexname || ' on ' || i.tablename || CASE WHEN i.indexdef LIKE 'CREATE UNIQUE%' THEN ', unique' ELSE '' END " +
            "FROM pg_indexes i WHERE i.schemaname = 'public' AND NOT EXISTS " +
            "(SELECT 1 FROM pg_constraint k WHERE k.conindid = format('%I.%I', i.schemaname, i.indexname)::regclass)", db))
        await using (var rows = await read.ExecuteReaderAsync())
            while (await rows.ReadAsync()) indexes.Add(rows.GetString(0));
        return new Schema(columns, indexes);
    }

    private static List<string> Strings(SqliteConnection db, string sql)
    {
        using var read = db.CreateCommand();
        read.CommandText = sql;
        using var rows = read.ExecuteReader();
        var list = new List<string>();
        while (rows.Read()) list.Add(rows.GetString(0));
        return list;
    }

    [Theory]
    [InlineData("Schema step 2 of Sqlite is missing", "Sqlite/001_a.sql", "Sqlite/003_c.sql")]
    [InlineData("Schema step 2 is both", "Sqlite/001_a.sql", "Sqlite/002_b.sql", "Common/002_b.sql")]
    [InlineData("is not named NNN_words.sql", "Sqlite/1_a.sql")]
    [InlineData("No schema steps for Sqlite", "Postgres/001_a.sql")]
    public void Steps_with_a_gap_or_a_number_given_twice_are_refused(string message, params string[] paths)
    {
        var files = paths.Select(p => (p.Split('/')[0], p.Split('/')[1], "SELECT 1;"));
        var refused = Assert.Throws<InvalidOperationException>(() => SchemaSteps.Order("Sqlite", files));
        Assert.Contains(message, refused.Message);
    }

    [Fact]
    public void The_steps_of_a_dialect_and_the_common_ones_run_in_their_numbers_order()
    {
        var files = new[] { ("Common", "002_b.sql", "b"), ("Postgres", "001_a.sql", "pg a"), ("Sqlite", "003_c.sql", "c"), ("Sqlite", "001_a.sql", "a") };
        Assert.Equal(["a", "b", "c"], SchemaSteps.Order("Sqlite", files));
    }
}
