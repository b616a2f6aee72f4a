namespace Wrenmark.Server.Storage.Postgres;

/// <summary>
/// Schema steps in order (Storage/Migrations/Postgres and Common), step for step the same tables as the
/// SQLite store's, so both answer the same SQL.
/// </summary>
internal static class Migrations
{
    public static readonly string[] Steps = SchemaSteps.Load("Postgres");
}
