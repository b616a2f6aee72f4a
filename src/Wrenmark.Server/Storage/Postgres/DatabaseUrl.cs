/*
 * Turns the database setting into an Npgsql connection string, which PostgresGameStore.OpenAsync
 * then adjusts and connects with. A key=value setting only passes through the Npgsql builder,
 * while a URL is taken apart and its pieces unescaped.
 */
using Npgsql;

namespace Wrenmark.Server.Storage.Postgres;

/// <summary>Reads the database setting: a postgres:// URL or a key=value connection string.</summary>
internal static class DatabaseUrl
{
    public static string ToConnectionString(string setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
            throw new ArgumentException("The PostgreSQL store needs --database-url (or WRENMARK_DATABASE_URL).");
        if (!setting.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            && !setting.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return new NpgsqlConnectionStringBuilder(setting).ConnectionString;

        // The message names the setting, never its text: it may hold a password.
        if (!Uri.TryCreate(setting, UriKind.Absolute, out var url))
            throw new ArgumentException("The database URL is not a valid postgres:// URL.");
        var builder = new NpgsqlConnectionStringBuilder();
        if (url.Host.Length > 0)
            builder.Host = url.Host;
        // Uri gives -1 when the URL names no port, since it knows no default for this scheme; the
        // builder then keeps its own.
        if (url.Port > 0)
            builder.Port = url.Port;
        // Split before unescaping and at the first colon only, so ann:a:b%40c gives user ann and
        // password a:b@c.
        var user = url.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
            builder.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length == 2)
            builder.Password = Uri.UnescapeDataString(user[1]);
        var database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/'));
        if (database.Length > 0)
            builder.Database = database;
        // Applied last, so a query key overrides the same setting from the URL's earlier parts.
        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            builder[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return builder.ConnectionString;
    }
}
