using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;

namespace Wrenmark;

/// <summary>
/// Account server keys pinned to the game server that handed them out, trusted on first use: once a key
/// is pinned for a game server's address, another key from that address is not believed. The pins are
/// one private JSON object in the data folder, a game server's address to its key; removing an entry
/// lets the next key in.
/// </summary>
public static class AccountKeyPins
{
    public const string FileName = "account-keys.json";

    public enum Verdict
    {
        /// <summary>No key was pinned for that server; this one is now.</summary>
        Pinned,
        /// <summary>The pinned key.</summary>
        Same,
        /// <summary>Another key than the pinned one: refused.</summary>
        Changed,
    }

    // Without a data folder (a bare runtime) the pins last as long as the runtime.
    private sealed class Unfiled
    {
        public readonly SettingsStore Store = new();
    }

    /// <summary>The file the pins are kept in, or null when the runtime has no data folder.</summary>
    public static string? FilePath => DataPaths.Override is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>The address a pin is kept under: scheme, host and port as the address parser writes them, the path ending with "/".</summary>
    public static string PinName(string serverUrl)
    {
        var text = (serverUrl ?? "").Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return text;
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return uri.GetLeftPart(UriPartial.Authority) + path;
    }

    /// <summary>The key pinned for a game server, or null.</summary>
    public static string? Pinned(string serverUrl) =>
        Open().GetString(PinName(serverUrl), "") is { Length: > 0 } key ? key : null;

    /// <summary>Compares a key a game server handed out with its pin, and pins it when it is the first.</summary>
    public static Verdict Check(string serverUrl, string certificate)
    {
        var store = Open();
        var name = PinName(serverUrl);
        var pinned = store.GetString(name, "");
        if (pinned.Length > 0)
            return Portico_Security.SameCertificate(pinned, certificate) ? Verdict.Same : Verdict.Changed;
        store.SetString(name, certificate);
        store.Save();
        return Verdict.Pinned;
    }

    // Read afresh each time, so an entry removed while the game runs counts at the next try.
    private static SettingsStore Open() =>
        FilePath is { } path ? new SettingsStore(path) : Wrenmark.Engine.Runtime.Current.Item<Unfiled>().Store;
}
