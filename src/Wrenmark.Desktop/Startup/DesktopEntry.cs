using System.Text;
using Wrenmark.Art;
using Wrenmark.Engine.Media;

namespace Wrenmark.Desktop.Startup;

/// <summary>
/// Puts the program into a Linux desktop's menu: a desktop entry that starts this very file and the
/// icon at the usual sizes, both below the user's XDG data home. Running it again updates them.
/// </summary>
internal static class DesktopEntry
{
    public const string Id = "wrenmark";

    /// <summary>Writes the entry and icons; returns the entry's path.</summary>
    public static string Install(string dataHome, IReadOnlyList<string> command)
    {
        foreach (var size in AppIconArt.Sizes)
        {
            var folder = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, Id + ".png"), TextureCodec.EncodePng(AppIconArt.Render(size)));
        }
        var applications = Path.Combine(dataHome, "applications");
        Directory.CreateDirectory(applications);
        var entry = Path.Combine(applications, Id + ".desktop");
        // Written beside and moved over, so a menu reading it never sees half an entry.
        File.WriteAllText(entry + ".new", Text(command), new UTF8Encoding(false));
        File.Move(entry + ".new", entry, overwrite: true);
        return entry;
    }

    public static string Text(IReadOnlyList<string> command) => string.Join('\n',
        "[Desktop Entry]",
        "Type=Application",
        "Version=1.4",
        "Name=Wrenmark",
        "Comment=Keep chickens, collect their eggs and trade them for coins",
        "Comment[ru]=Разводите кур, собирайте яйца и меняйте их на монеты",
        "Exec=" + string.Join(' ', command.Select(ExecArgument)),
        "Icon=" + Id,
        "Terminal=false",
        "Categories=Game;Simulation;",
        "StartupWMClass=Wrenmark",
        "");

    /// <summary>
    /// One argument of Exec: quoted, with the characters the quoting reserves escaped, then escaped again
    /// as a string value, and field codes kept literal.
    /// </summary>
    internal static string ExecArgument(string arg)
    {
        if (arg.Any(char.IsControl)) throw new ArgumentException("A desktop entry cannot start a path with control characters.", nameof(arg));
        var quoted = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\").Replace("%", "%%");
    }

    /// <summary>How this process was started: the release file itself, or dotnet and the assembly.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        if (Path.GetFileNameWithoutExtension(process) != "dotnet") return [process];
        return [process, Path.Combine(AppContext.BaseDirectory, typeof(DesktopEntry).Assembly.GetName().Name + ".dll")];
    }
}
