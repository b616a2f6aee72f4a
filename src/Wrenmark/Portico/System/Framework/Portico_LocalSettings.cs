using Wrenmark.Engine.Hosting;

namespace Wrenmark;

/// <summary>Where the account server is and how this game names itself to it; set from the program's options at start.</summary>
public static class Portico_LocalSettings
{
    public const string GameName = "Wrenmark";
    public const string GameVersion = "1";

    /// <summary>The server script's address; the request puts "http://" in front unless it already names http or https.</summary>
    public static string URLtoServer { get; set; } = "";

    /// <summary>The server's public certificate handed over in memory (the embedded server's); wins over the file and the resource.</summary>
    public static string? PublicCertificate { get; set; }

    /// <summary>A file holding the public certificate; used when none is handed over in memory.</summary>
    public static string? PublicCertificateFile { get; set; }

    public static void Configure(GameOptions options)
    {
        URLtoServer = options.AccountUrl ?? "";
        PublicCertificate = options.AccountCertificate;
        PublicCertificateFile = options.AccountPublicKeyFile;
    }

    /// <summary>The full address a request is posted to.</summary>
    public static string ScriptUrl =>
        URLtoServer.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || URLtoServer.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? URLtoServer
            : "http://" + URLtoServer;
}
