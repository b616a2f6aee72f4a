using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Media;

/// <summary>App resources loaded by name from the Resources folder beside the program.</summary>
public static class Resources
{
    private static readonly string[] TextureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".xml"];

    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>A new texture from "name.png" or "name.jpg"; null when there is none or it does not decode.</summary>
    public static Texture2D? LoadTexture(string name)
    {
        if (Find(name, TextureExtensions) is not { } path) return null;
        try
        {
            if (ImageCodec.TryDecode(File.ReadAllBytes(path), out var texture))
            {
                texture!.Name = Path.GetFileNameWithoutExtension(path);
                return texture;
            }
            Log.Warning($"Resource '{name}' is not a PNG or JPEG picture.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{name}' could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>The text of "name.txt", "name.json" or "name.xml"; null when there is none.</summary>
    public static string? LoadText(string name)
    {
        if (Find(name, TextExtensions) is not { } path) return null;
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    // A name with folders ("Localization/en") is tried as a path first; a bare name is found anywhere below the root.
    private static string? Find(string name, string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(name) || !Directory.Exists(Root)) return null;
        foreach (var ext in extensions)
        {
            var direct = Path.Combine(Root, name + ext);
            if (File.Exists(direct)) return direct;
        }
        var fileName = Path.GetFileName(name);
        foreach (var ext in extensions)
        {
            var found = Directory.EnumerateFiles(Root, fileName + ext, SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal).FirstOrDefault();
            if (found is not null) return found;
        }
        return null;
    }
}
