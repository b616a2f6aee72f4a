/*
 * Checks the command line that StartCommand.Describe builds from the process path, the build's
 * base folder, the working folder and the dll's name. Each test lays out empty files in its own
 * temporary folder, so the answer turns on which files exist and where, not on what they hold. The
 * theory expects names and relative paths, and the fact expects a full path.
 */
using Wrenmark.Desktop.Startup;

namespace Wrenmark.Desktop.Tests;

public sealed class StartCommandTests
{
    // Laid out as a checkout with a build in it and a release file beside it; paths relative to the folder.
    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "repo/src/Wrenmark.Desktop/bin/Debug/net10.0", "repo", "dotnet src/Wrenmark.Desktop/bin/Debug/net10.0/Wrenmark.Desktop.dll")]
    [InlineData("repo/src/Wrenmark.Desktop/bin/Debug/net10.0/Wrenmark.Desktop", "repo/src/Wrenmark.Desktop/bin/Debug/net10.0", "repo", "dotnet run --project src/Wrenmark.Desktop --")]
    [InlineData("repo/src/Wrenmark.Desktop/bin/Debug/net10.0/Wrenmark.Desktop", "repo/src/Wrenmark.Desktop/bin/Debug/net10.0", "repo/src", "dotnet run --project Wrenmark.Desktop --")]
    [InlineData("release/Wrenmark", "release", "release", "Wrenmark")]
    [InlineData("release/Wrenmark.exe", "release", "elsewhere", "Wrenmark.exe")]
    [InlineData("plain/Wrenmark.Desktop", "plain", "plain", "Wrenmark.Desktop")]
    public void The_usage_names_the_command_that_started_the_program(string process, string baseDir, string workingDir, string expected)
    {
        using var dir = new TempDir();
        // A rooted path such as /usr/share/dotnet/dotnet passes through unchanged; the others land
        // under the temporary folder.
        string At(string path) => Path.IsPathRooted(path) ? path : dir.File(path);
        foreach (var folder in new[] { "repo/src/Wrenmark.Desktop/bin/Debug/net10.0", "release", "elsewhere", "plain" })
            Directory.CreateDirectory(At(folder));
        File.WriteAllText(At("repo/src/Wrenmark.Desktop/Wrenmark.Desktop.csproj"), "");
        File.WriteAllText(At("repo/src/Wrenmark.Desktop/bin/Debug/net10.0/Wrenmark.Desktop.dll"), "");
        // This dll has no project file in the folders laid out above it, so its case expects the
        // program's bare name, not dotnet run.
        File.WriteAllText(At("plain/Wrenmark.Desktop.dll"), "");

        Assert.Equal(expected, StartCommand.Describe(At(process), At(baseDir), At(workingDir), "Wrenmark.Desktop.dll"));
    }

    [Fact]
    public void A_build_started_from_outside_its_folder_is_named_in_full()
    {
        using var dir = new TempDir();
        var build = Directory.CreateDirectory(dir.File("repo/src/Wrenmark.Desktop/bin/Release/net10.0")).FullName;
        File.WriteAllText(dir.File("repo/src/Wrenmark.Desktop/Wrenmark.Desktop.csproj"), "");
        File.WriteAllText(Path.Combine(build, "Wrenmark.Desktop.dll"), "");

        // The folder "other" is a sibling of "repo", so the project is expected by its full path,
        // without climbing through "..".
        Assert.Equal($"dotnet run --project {dir.File("repo/src/Wrenmark.Desktop")} --",
            StartCommand.Describe(Path.Combine(build, "Wrenmark.Desktop"), build, Directory.CreateDirectory(dir.File("other")).FullName, "Wrenmark.Desktop.dll"));
    }
}
