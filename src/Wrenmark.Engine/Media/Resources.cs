using System.Reflection;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Media;

/// <summary>
/// App resources by name: files below <see cref="Root"/> when it is set, then the resources embedded in
/// the assemblies handed to <see cref="AddAssembly"/> under "Resources/...". Embedded copies are what a
/// release reads, so the one published file needs nothing beside it.
/// </summary>
public static class Resources
{
    public const string EmbeddedPrefix = "Resources/";

    private static readonly string[] TextureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".xml"];
    private static readonly List<Assembly> Assemblies = [];
    private static readonly object Gate = new();

    /// <summary>A folder whose files win over the embedded ones; null reads only what is embedded.</summary>
    public static string? Root { get; set; }

    public static void AddAssembly(Assembly assembly)
    {
        lock (Gate)
            if (!Assemblies.Contains(assembly)) Assemblies.Add(assembly);
    }

    /// <summary>The bytes of a resource by its path below the resources ("Fonts/DejaVuSans.ttf"); null when there is none.</summary>
    public static byte[]? ReadBytes(string path)
    {
        path = path.Replace('\\', '/');
        if (Root is { } root && !path.Split('/').Contains(".."))
        {
            var file = Path.Combine(root, path);
            if (File.Exists(file)) return File.ReadAllBytes(file);
        }
        foreach (var assembly in Snapshot())
        {
            using var stream = assembly.GetManifestResourceStream(EmbeddedPrefix + path);
            if (stream is null) continue;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        return null;
    }

    /// <summary>Paths of every resource, '/'-separated, ordered, each once.</summary>
    public static IReadOnlyList<string> List()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (Root is { } root && Directory.Exists(root))
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                names.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        foreach (var assembly in Snapshot())
        foreach (var name in assembly.GetManifestResourceNames())
            if (name.StartsWith(EmbeddedPrefix, StringComparison.Ordinal))
                names.Add(name[EmbeddedPrefix.Length..].Replace('\\', '/'));
        return names.ToArray();
    }

    /// <summary>A new texture from "name.png" or "name.jpg"; null when there is none or it does not decode.</summary>
    public static Texture2D? LoadTexture(string name)
    {
        if (Read(name, TextureExtensions) is not var (path, bytes)) return null;
        if (TextureCodec.TryDecode(bytes, out var texture))
        {
            texture!.Name = Path.GetFileNameWithoutExtension(path);
            return texture;
        }
        Log.Warning($"Resource '{name}' is not a PNG or JPEG picture.");
        return null;
    }

    /// <summary>The text of "name.txt", "name.json" or "name.xml"; null when there is none.</summary>
    public static string? LoadText(string name) =>
        Read(name, TextExtensions) is var (_, bytes) ? new StreamReader(new MemoryStream(bytes)).ReadToEnd() : null;

    private static Assembly[] Snapshot()
    {
        lock (Gate) return Assemblies.ToArray();
    }

    private static (string Path, byte[] Bytes)? Read(string name, string[] extensions)
    {
        if (Find(name, extensions) is not { } path) return null;
        try
        {
            return ReadBytes(path) is { } bytes ? (path, bytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    // A name with folders ("Localization/en") is tried as a path first; a bare name is found anywhere below the root.
    private static string? Find(string name, string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        name = name.Replace('\\', '/');
        var all = List();
        foreach (var ext in extensions)
            if (all.Contains(name + ext)) return name + ext;
        var fileName = name[(name.LastIndexOf('/') + 1)..];
        foreach (var ext in extensions)
            if (all.FirstOrDefault(p => p == fileName + ext || p.EndsWith("/" + fileName + ext, StringComparison.Ordinal)) is { } found)
                return found;
        return null;
    }
}
