/*
 * Checks how DesktopEntry.ExecArgument quotes a program path, and that the --install-desktop-entry
 * option writes an entry file and icons below XDG_DATA_HOME. The quoting tests call the method
 * directly, while the last one runs the real program and decodes the PNG files.
 */
using StbImageSharp;
using Wrenmark.Desktop.Startup;

namespace Wrenmark.Desktop.Tests;

public sealed class DesktopEntryTests
{
    /// <summary>
    /// An entry value is unescaped twice, first as a string and then as a quoted argument: "\\$"
    /// becomes "\$", then "$", and one backslash needs four. A percent sign is doubled because a
    /// single one starts a field code.
    /// </summary>
    [Theory]
    [InlineData("/opt/Wrenmark", @"""/opt/Wrenmark""")]
    [InlineData("/home/a b/Wrenmark", @"""/home/a b/Wrenmark""")]
    [InlineData("/tmp/100%/x", @"""/tmp/100%%/x""")]
    [InlineData("/tmp/$HOME/`id`/x", @"""/tmp/\\$HOME/\\`id\\`/x""")]
    [InlineData(@"/tmp/q""uote\slash", @"""/tmp/q\\""uote\\\\slash""")]
    public void Exec_quotes_a_path_so_the_desktop_starts_exactly_that_file(string path, string expected) =>
        Assert.Equal(expected, DesktopEntry.ExecArgument(path));

    /// <summary>
    /// Entry files are read line by line, so this path would otherwise add a second Exec key.
    /// </summary>
    [Fact]
    public void A_path_with_a_line_break_is_refused() =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.ExecArgument("/tmp/a\nExec=rm"));

    [Fact]
    public void The_program_installs_its_entry_and_icons_below_the_data_home()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var (code, stdout, stderr) = ProgramRun.Run(["--install-desktop-entry"], env => env["XDG_DATA_HOME"] = dir.Path);

        Assert.True(code == 0, stderr);
        var entry = Path.Combine(dir.Path, "applications", "wrenmark.desktop");
        Assert.Contains(entry, stdout);
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Icon=wrenmark", lines);
        // Started through dotnet here, so the entry starts dotnet with this very assembly.
        Assert.Contains(lines, l => l.StartsWith("Exec=\"", StringComparison.Ordinal) && l.EndsWith("Wrenmark.Desktop.dll\"", StringComparison.Ordinal));
        foreach (var size in new[] { 16, 32, 48, 256 })
        {
            var png = File.ReadAllBytes(Path.Combine(dir.Path, "icons", "hicolor", $"{size}x{size}", "apps", "wrenmark.png"));
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (image.Width, image.Height));
            // Pixels are four bytes in RGBA order, so index 3 is the top-left pixel's alpha: the
            // corner is transparent.
            Assert.Equal(0, image.Data[3]);
            // The centre pixel must be opaque; for size 16 its alpha is at (8 * 16 + 8) * 4 + 3 =
            // 547.
            Assert.Equal(255, image.Data[(size / 2 * size + size / 2) * 4 + 3]);
        }
    }
}
