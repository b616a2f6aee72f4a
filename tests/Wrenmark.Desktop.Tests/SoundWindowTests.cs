using Wrenmark.Game;

namespace Wrenmark.Desktop.Tests;

/// <summary>The window's sound with no device, with only the audio library's null output, and with a device.</summary>
public sealed class SoundWindowTests
{
    public static TheoryData<string, string?> Devices => new()
    {
        { "no card", "Sound: no audio device (Failed to initialize playback device); the game is silent." },
        { "no audio library", "Sound: no audio device (only the null output, which plays into nothing); the game is silent." },
        { "a device", "Sound through ALSA" },
        // The player turned effects and music off: the device is never opened.
        { "a device, sound off", null },
    };

    [XvfbTheory]
    [MemberData(nameof(Devices))]
    public void The_window_runs_with_or_without_a_device_and_says_once_what_it_found(string device, string? said)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        string[] run = ["--frames", "90"];
        if (device.EndsWith("sound off", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, DesktopProgram.SettingsFile), "{\"SoundEffects\":0,\"Music\":0}");
        }
        else if (device == "a device")
        {
            // Other tests' windows open beside this one and may take its focus, and a game in the background is silent
            // unless the player chose otherwise: this case chooses so. The device opens on a worker thread, which on a
            // loaded machine can take seconds, so the case runs for a time rather than a number of frames, which a window
            // in the background draws five times a second.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, DesktopProgram.SettingsFile), "{\"SoundInBackground\":1}");
            run = ["--seconds", "8"];
        }
        var (code, stdout, stderr) = ProgramRun.Run([.. run, "--data-dir", data, "--window", "540x960"], env =>
        {
            if (device == "no audio library") env["LD_LIBRARY_PATH"] = SoundDevices.BrokenAlsaLibrary;
            if (device.StartsWith("a device", StringComparison.Ordinal)) env["ALSA_CONFIG_PATH"] = SoundDevices.Sink;
        });

        Assert.True(code == 0, stderr);
        var log = File.ReadAllLines(Path.Combine(data, GameFiles.LogFileName));
        var opened = log.Where(l => l.Contains("Sound: no audio device") || l.Contains("Sound through")).ToList();
        if (said is null) Assert.Empty(opened);
        else Assert.Contains(said, Assert.Single(opened));
        // The sound system's own complaints about a missing card stay out of the player's terminal.
        Assert.DoesNotContain("ALSA lib", stderr + stdout);
        Assert.DoesNotContain(log, l => l.Contains("[warn]") && (l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)));

        var mixed = log.SingleOrDefault(l => l.Contains("s mixed"));
        if (device != "a device")
        {
            Assert.Null(mixed);
            return;
        }
        // The farm's loop reached the device: heard, well under full scale.
        var loudest = double.Parse(mixed!.Split("loudest sample at ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(loudest, -40, -6);
    }
}
