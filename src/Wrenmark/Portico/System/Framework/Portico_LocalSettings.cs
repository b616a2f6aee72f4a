namespace Wrenmark;

/// <summary>Where the account server is and how this game names itself to it; set from the program's options at start.</summary>
public static class Portico_LocalSettings
{
    public const string GameName = "Wrenmark";
    public const string GameVersion = "1";

    // One set per runtime: the game's options are a runtime's.
    private sealed class Values
    {
        public string UrlToServer = "";
        public string? Certificate;
        public string? CertificateFile;
        public string? Pinned;
    }

    private static readonly Values Unhosted = new();

    private static Values Current => Wrenmark.Engine.Runtime.HasCurrent ? Wrenmark.Engine.Runtime.Current.Item<Values>() : Unhosted;

    /// <summary>The server script's address; the request puts "http://" in front unless it already names http or https.</summary>
    public static string URLtoServer
    {
        get => Current.UrlToServer;
        set => Current.UrlToServer = value;
    }

    /// <summary>The server's public certificate handed over in memory (the embedded server's); wins over the file and the resource.</summary>
    public static string? PublicCertificate
    {
        get => Current.Certificate;
        set => Current.Certificate = value;
    }

    /// <summary>A file holding the public certificate; used when none is handed over in memory.</summary>
    public static string? PublicCertificateFile
    {
        get => Current.CertificateFile;
        set => Current.CertificateFile = value;
    }

    /// <summary>The key the game server handed out and its pin vouched for; used when none is given by hand.</summary>
    public static string? PinnedCertificate
    {
        get => Current.Pinned;
        set => Current.Pinned = value;
    }

    /// <summary>
    /// Whether the key is given by hand (in memory, as a file, or built in as the resource); the game server
    /// is then not asked for one.
    /// </summary>
    public static bool KeyGivenByHand =>
        !string.IsNullOrWhiteSpace(PublicCertificate) || PublicCertificateFile is { Length: > 0 }
        || Wrenmark.Engine.Media.Resources.LoadText(Portico_Security.PublicCertificateResource) is not null;

    public static void Configure(GameOptions options)
    {
        URLtoServer = options.AccountUrl ?? "";
        PublicCertificate = options.AccountCertificate;
        PublicCertificateFile = options.AccountPublicKeyFile;
        // A scene that signs in without the chat (the administration's own) finds the key the chat pinned.
        PinnedCertificate = KeyGivenByHand || string.IsNullOrEmpty(options.ServerUrl) ? null : AccountKeyPins.Pinned(options.ServerUrl);
    }

    /// <summary>The full address a request is posted to.</summary>
    public static string ScriptUrl =>
        URLtoServer.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || URLtoServer.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? URLtoServer
            : "http://" + URLtoServer;
}
