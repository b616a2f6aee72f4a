/*
 * Loads translation files into one table per language and answers lookups by term. Load and
 * LoadResources differ only in where the bytes come from; both pass named readers to Install,
 * which parses each file, flattens it and installs the new object as Instance. The constructor
 * picks the starting language from the OS culture, then SetLanguage changes it and raises
 * LanguageChanged. Static Tr goes through Instance to Get, which falls back to the term itself.
 * The tables are not changed after loading; only the current language and the record of reported
 * terms are.
 */
using System.Globalization;
using System.Text.Json;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Text;

/// <summary>
/// Player-facing texts by term key, one JSON file per language ("en.json": term → text; nested
/// objects give dotted keys). A missing term shows its key and is reported once per language.
/// </summary>
public sealed class Localization
{
    private readonly Dictionary<string, Dictionary<string, string>> _tables;
    /// <summary>
    /// Pairs already warned about, so a missing term looked up every frame logs one line per
    /// language; guarded by _gate.
    /// </summary>
    private readonly HashSet<(string Language, string Term)> _reported = new();
    private readonly object _gate = new();

    private static Localization? _unhosted;

    /// <summary>The current runtime's texts (the process's when no runtime is current).</summary>
    public static Localization? Instance
    {
        // A current runtime without texts gives null here and does not fall back to _unhosted, so
        // Tr then returns the bare key.
        get => Runtime.CurrentOrNull is { } runtime ? runtime.Localization : _unhosted;
        private set
        {
            if (Runtime.CurrentOrNull is { } runtime) runtime.Localization = value;
            else _unhosted = value;
        }
    }

    /// <summary>Raised after the current language changed.</summary>
    public static readonly StaticEvent LanguageChanged = new();

    private Localization(Dictionary<string, Dictionary<string, string>> tables)
    {
        _tables = tables;
        // Must be set before SystemLanguage is read below, because Find searches this list. The
        // sort makes the last fallback, the first language, independent of load order.
        Languages = tables.Keys.Order(StringComparer.Ordinal).ToArray();
        var system = SystemLanguage;
        CurrentLanguage = system != "Unknown" ? system
            : Languages.Contains("en") ? "en"
            : Languages.FirstOrDefault() ?? "";
    }

    /// <summary>Reads every "code.json" in the folder and makes the result the <see cref="Instance"/>.</summary>
    public static Localization Load(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Localization folder not found: {folder}");
            return Install([]);
        }
        // Sorted so that load order is fixed: where two names differ only in case, the later one
        // replaces the earlier table. Reading is deferred to Install, whose catch turns a file
        // that fails to open into a warning.
        return Install(Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), (Func<byte[]>)(() => File.ReadAllBytes(f)))));
    }

    /// <summary>The same from the program's resources ("Localization/code.json").</summary>
    public static Localization LoadResources(string folder = "Localization")
    {
        var prefix = folder.TrimEnd('/') + "/";
        // Only files directly in the folder count: a further slash after the prefix means a
        // subfolder, and that path is left out.
        var files = Resources.List()
            .Where(p => p.StartsWith(prefix, StringComparison.Ordinal) && p.EndsWith(".json", StringComparison.Ordinal) && p.IndexOf('/', prefix.Length) < 0)
            .ToList();
        if (files.Count == 0) Log.Warning($"No language files in the resources' {folder} folder.");
        // A resource that yields null becomes an empty array, which is not valid JSON, so Install
        // skips it with a warning.
        return Install(files.Select(p => (p[prefix.Length..], (Func<byte[]>)(() => Resources.ReadBytes(p) ?? []))));
    }

    private static Localization Install(IEnumerable<(string FileName, Func<byte[]> Read)> files)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (fileName, read) in files)
        {
            try
            {
                using var doc = JsonDocument.Parse(read(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                var table = new Dictionary<string, string>(StringComparer.Ordinal);
                Flatten(doc.RootElement, "", table);
                // Stored only after the whole file was flattened, so a file that fails half way
                // leaves no partial table. The key is the file name without its extension.
                tables[Path.GetFileNameWithoutExtension(fileName)] = table;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Localization file {fileName} skipped: {e.Message}");
            }
        }
        var loc = new Localization(tables);
        Instance = loc;
        return loc;
    }

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into)
    {
        // Reached with a non-object only at the root, since the recursion below passes objects;
        // Install catches this and skips the file.
        if (element.ValueKind != JsonValueKind.Object) throw new JsonException("A language file holds one JSON object.");
        foreach (var p in element.EnumerateObject())
        {
            // Nested names are joined with dots: {"menu": {"play": "Start"}} gives the key
            // "menu.play". A key that comes twice keeps its last text.
            var key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: into[key] = p.Value.GetString()!; break;
                case JsonValueKind.Object: Flatten(p.Value, key, into); break;
                // Numbers and booleans keep their spelling in the file, so 1.50 stays "1.50".
                // Arrays and nulls match no case and add no term, so looking them up reports them
                // missing.
                case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False: into[key] = p.Value.GetRawText(); break;
            }
        }
    }

    public IReadOnlyList<string> Languages { get; }

    public string CurrentLanguage { get; private set; }

    /// <summary>The language of the OS culture when a file exists for it, otherwise "Unknown".</summary>
    public string SystemLanguage => LanguageFor(CultureInfo.CurrentUICulture);

    internal string LanguageFor(CultureInfo culture)
    {
        // Walks from the specific culture to its parents. With only "de.json", de-AT fails by name
        // and then matches by its two-letter code. That code is tried before the parent, so a "zh"
        // file is chosen for zh-TW ahead of a "zh-Hant" one.
        for (var c = culture; !Equals(c, CultureInfo.InvariantCulture); c = c.Parent)
        {
            if (Find(c.Name) is { } exact) return exact;
            if (Find(c.TwoLetterISOLanguageName) is { } two) return two;
        }
        return "Unknown";
    }

    /// <summary>Switches the current language; false, and nothing changes, for a language without a file.</summary>
    public bool SetLanguage(string code)
    {
        if (Find(code) is not { } known) return false;
        // Find returns the spelling of the file name, so asking for "EN" while "en" is current
        // counts as no change and raises no event.
        if (known == CurrentLanguage) return true;
        CurrentLanguage = known;
        LanguageChanged.Raise();
        return true;
    }

    public string Get(string term)
    {
        if (string.IsNullOrEmpty(term)) return term ?? "";
        var language = CurrentLanguage;
        if (_tables.TryGetValue(language, out var table) && table.TryGetValue(term, out var text)) return text;
        bool first;
        // Add returns true only the first time a pair is seen, which picks the one call that logs;
        // the logging itself happens outside the lock.
        lock (_gate) first = _reported.Add((language, term));
        if (first) Log.Warning($"Localization: no term '{term}' in language '{language}'.");
        return term;
    }

    /// <summary>
    /// Unlike Get, this does not report a missing term, so it suits optional texts. A null language
    /// means the current one.
    /// </summary>
    public bool HasTerm(string term, string? language = null) =>
        term is not null && _tables.TryGetValue(language ?? CurrentLanguage, out var table) && table.ContainsKey(term);

    public IReadOnlyCollection<string> Terms(string language) =>
        language is not null && _tables.TryGetValue(language, out var table) ? table.Keys : Array.Empty<string>();

    /// <summary>The text of a term in the current language, or the key itself when nothing is loaded.</summary>
    public static string Tr(string term) => Instance?.Get(term) ?? term;

    private string? Find(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var l in Languages)
            if (string.Equals(l, code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }
}
