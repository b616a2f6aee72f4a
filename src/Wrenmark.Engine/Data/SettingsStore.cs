using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrenmark.Engine.Platform;
using Wrenmark.Io;

namespace Wrenmark.Engine.Data;

/// <summary>
/// The persistent key-value settings: strings, ints and floats in one JSON object on disk. Reads are
/// type-strict (an int stored as text reads as the default). Saving writes a private temp file beside
/// the target, flushes it to disk and renames it over, so a crash leaves the old file or the new one.
/// </summary>
public sealed class SettingsStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>A store that lives in memory only; <see cref="Save"/> does nothing.</summary>
    public SettingsStore() { }

    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        RemoveStaleTemporaries(FilePath);
        Load();
    }

    /// <summary>Null for an in-memory store.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetString(string key, string value) => Set(key, value ?? "");
    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Settings: '{key}' not stored, {value} has no JSON form.");
            return;
        }
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return key is not null && _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            if (key is not null && _values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes the file now; a failure is logged and the store stays dirty for the next try.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (FilePath is null) { IsDirty = false; return; }
            bytes = Serialize();
            IsDirty = false;
        }
        try
        {
            WriteAtomically(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) IsDirty = true;
            Log.Warning($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        lock (_gate)
            return key is not null && _values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            IsDirty = true;
        }
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WritePropertyName(key);
                switch (value)
                {
                    case string s: writer.WriteStringValue(s); break;
                    case int i: writer.WriteNumberValue(i); break;
                    case float f: writer.WriteRawValue(FloatText(f)); break;
                }
            }
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    // A float always carries a fraction or exponent, so it reads back as a float and not an int.
    private static string FloatText(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.IndexOfAny(['.', 'E', 'e']) >= 0 ? s : s + ".0";
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings could not be read from {path}: {e.Message}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The settings file is not a JSON object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        _values[p.Name] = p.Value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        var raw = p.Value.GetRawText();
                        if (raw.IndexOfAny(['.', 'E', 'e']) < 0 && p.Value.TryGetInt32(out var i)) _values[p.Name] = i;
                        else if (p.Value.TryGetSingle(out var f) && float.IsFinite(f)) _values[p.Name] = f;
                        break;
                }
            }
        }
        // Text that is not UTF-8 fails only when a string is read, as InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _values.Clear();
            MoveAside(path, e.Message);
        }
    }

    private static void MoveAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        // "settings.json" becomes "settings.corrupt-<time>.json" beside it
        var stem = Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path));
        var ext = Path.GetExtension(path);
        var target = $"{stem}.corrupt-{stamp}{ext}";
        for (var n = 1; File.Exists(target); n++) target = $"{stem}.corrupt-{stamp}-{n}{ext}";
        try
        {
            File.Move(path, target);
            Log.Warning($"Settings file was corrupted ({reason}); moved to {Path.GetFileName(target)}, starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file was corrupted ({reason}) and could not be moved aside: {e.Message}; starting empty.");
        }
    }

    /// <summary>
    /// A save killed between writing its temporary and renaming it leaves the temporary behind; at start
    /// those are removed. One younger than a minute may be another running copy's save in progress.
    /// </summary>
    private static void RemoveStaleTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir)) return;
        var cutoff = DateTime.UtcNow - TimeSpan.FromMinutes(1);
        try
        {
            foreach (var temp in Directory.EnumerateFiles(dir, $".{Path.GetFileName(path)}.*.tmp"))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(temp) < cutoff) File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old settings temporaries could not be listed: {e.Message}");
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        PrivateFiles.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write);
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
