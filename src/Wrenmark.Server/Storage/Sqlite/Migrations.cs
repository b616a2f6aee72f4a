namespace Wrenmark.Server.Storage.Sqlite;

/// <summary>Schema steps in order (Storage/Migrations/Sqlite and Common); a database records how many it has applied and runs the rest at start.</summary>
internal static class Migrations
{
    public static readonly string[] Steps = SchemaSteps.Load("Sqlite");
}
