using System.Globalization;
using System.Text.RegularExpressions;

namespace Wrenmark.Server.Storage;

/// <summary>
/// The schema steps of a store, in order: numbered SQL files embedded in the server, one folder per dialect
/// under Storage/Migrations, and Common/ for the steps both stores run as they stand, so those cannot drift
/// apart (their column types are written as PostgreSQL names them; SQLite reads any type holding "INT" as its
/// INTEGER). A database records how many steps it has run, so a step once released never changes and a new
/// one takes the next number.
/// </summary>
internal static partial class SchemaSteps
{
    private const string Prefix = "Migrations/";

    public static string[] Load(string dialect)
    {
        var assembly = typeof(SchemaSteps).Assembly;
        var files = new List<(string Folder, string Name, string Sql)>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            var path = resource.Replace('\\', '/');
            if (!path.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var parts = path[Prefix.Length..].Split('/');
            if (parts.Length != 2) continue;
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            files.Add((parts[0], parts[1], reader.ReadToEnd()));
        }
        return Order(dialect, files);
    }

    /// <summary>The dialect's and the common files as one list of steps; a gap or a number given twice is refused.</summary>
    public static string[] Order(string dialect, IEnumerable<(string Folder, string Name, string Sql)> files)
    {
        var steps = new SortedDictionary<int, (string Name, string Sql)>();
        foreach (var (folder, name, sql) in files)
        {
            if (folder != dialect && folder != "Common") continue;
            var number = StepFile().Match(name) is { Success: true } m
                ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
                : throw new InvalidOperationException($"The schema step {folder}/{name} is not named NNN_words.sql.");
            if (!steps.TryAdd(number, ($"{folder}/{name}", sql)))
                throw new InvalidOperationException($"Schema step {number} is both {steps[number].Name} and {folder}/{name}.");
        }
        var expected = 1;
        foreach (var (number, step) in steps)
        {
            if (number != expected)
                throw new InvalidOperationException($"Schema step {expected} of {dialect} is missing; the next is {step.Name}.");
            expected++;
        }
        if (steps.Count == 0) throw new InvalidOperationException($"No schema steps for {dialect}.");
        return steps.Values.Select(s => s.Sql).ToArray();
    }

    [GeneratedRegex(@"^(\d{3})_[a-z0-9_]+\.sql$")]
    private static partial Regex StepFile();
}
