using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Wrenmark.Io;

namespace Wrenmark.Engine.Platform;

/// <summary>
/// A stable device identifier: a salted SHA-256 of the machine's own id and the user name, so the raw
/// machine id never leaves the device. Without a machine id a random one is kept in the data folder.
/// </summary>
public static class DeviceIdentity
{
    internal static string[] MachineIdFiles { get; set; } = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>Off in tests that need the fallback file on any OS.</summary>
    internal static bool UseSystemSources { get; set; } = true;

    public const string FallbackFileName = "device-id";

    public static string GetDeviceId(string dataDir, string salt)
    {
        var raw = MachineId() ?? StoredRandomId(dataDir);
        // The id changes with any of the three parts, so two users of one machine get different
        // ids, and altering this format changes every id already given out.
        var input = $"{salt}:{raw}:{Environment.UserName}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(input)));
    }

    private static string? MachineId()
    {
        foreach (var file in MachineIdFiles)
        {
            try
            {
                // A blank file counts as missing, and trimming keeps the trailing newline out of
                // the hash.
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (!UseSystemSources) return null;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
                if (key?.GetValue("MachineGuid") is string guid && guid.Length > 0) return guid;
            }
            catch (Exception e) when (e is System.Security.SecurityException or UnauthorizedAccessException or IOException) { }
        }
        if (OperatingSystem.IsMacOS()) return PlatformUuid();
        return null;
    }

    private static string? PlatformUuid()
    {
        try
        {
            var info = new ProcessStartInfo("ioreg") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-rd1", "-c", "IOPlatformExpertDevice" }) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            // Read to the end before waiting: a child blocked on a full output pipe would never
            // exit.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            const string tag = "\"IOPlatformUUID\" = \"";
            var at = output.IndexOf(tag, StringComparison.Ordinal);
            if (at < 0) return null;
            var start = at + tag.Length;
            var end = output.IndexOf('"', start);
            // For "IOPlatformUUID" = "AB-12" this cuts out AB-12; without a closing quote end is
            // -1, so the result is null.
            return end > start ? output[start..end] : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
    }

    private static string StoredRandomId(string dataDir)
    {
        var path = Path.Combine(dataDir, FallbackFileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept) return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id file could not be read: {e.Message}");
        }

        // 16 random bytes become 32 hex characters.
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            PrivateFiles.CreateDirectory(dataDir);
            // Create also overwrites an existing file that was blank or unreadable above.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            // Setting UnixCreateMode throws on Windows; elsewhere it applies only when the file is
            // newly created.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(path, options);
            stream.Write(Encoding.ASCII.GetBytes(id));
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id could not be kept: {e.Message}");
        }
        // Returned even when saving failed, in which case the next call makes a different id.
        return id;
    }
}
