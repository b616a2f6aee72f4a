namespace Wrenmark.Desktop.Tests;

/// <summary>
/// ALSA configurations for the program under test, written once per test run into the temporary folder:
/// one that knows no device, and one whose default device swallows what it is given (as fast as it is
/// given, so it suits short runs only).
/// </summary>
internal static class SoundDevices
{
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "wrenmark-sound-" + Environment.ProcessId);

    public static string None { get; } = Write("none.conf", "");

    public static string Sink { get; } = Write("sink.conf", "pcm.!default { type null }\n");

    /// <summary>A folder whose libasound.so.2 does not load, so the audio library falls back to its null output.</summary>
    public static string BrokenAlsaLibrary { get; } = Path.GetDirectoryName(Write("noalsa/libasound.so.2", ""))!;

    private static string Write(string name, string text)
    {
        var path = Path.Combine(Dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
