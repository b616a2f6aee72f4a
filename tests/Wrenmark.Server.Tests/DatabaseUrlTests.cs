using Npgsql;
using Wrenmark.Server.Storage.Postgres;

namespace Wrenmark.Server.Tests;

public sealed class DatabaseUrlTests
{
    [Theory]
    [InlineData("postgres://farm:p%40ss%3Aword@db.internal:6543/wrenmark?sslmode=require", "db.internal", 6543, "farm", "p@ss:word", "wrenmark")]
    [InlineData("postgresql://farm@db.internal/wrenmark", "db.internal", 5432, "farm", null, "wrenmark")]
    [InlineData("Host=db.internal;Port=6000;Username=farm;Password=secret;Database=wrenmark", "db.internal", 6000, "farm", "secret", "wrenmark")]
    public void A_url_or_a_connection_string_names_the_same_database(
        string setting, string host, int port, string user, string? password, string database)
    {
        var parsed = new NpgsqlConnectionStringBuilder(DatabaseUrl.ToConnectionString(setting));
        Assert.Equal((host, port, user, password, database), (parsed.Host, parsed.Port, parsed.Username, parsed.Password, parsed.Database));
    }

    [Theory]
    [InlineData("")]
    [InlineData("postgres://farm:hunter22@db host/wrenmark")]
    [InlineData("postgres://farm:hunter22@db.internal/wrenmark?no_such_option=1")]
    public void A_bad_setting_is_refused_without_repeating_its_password(string setting)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => DatabaseUrl.ToConnectionString(setting));
        Assert.DoesNotContain("hunter22", error.Message);
    }
}
