using System.Security.Cryptography;
using System.Text;

namespace Wrenmark;

/// <summary>
/// A stable identifier of this machine and user: the operating system's machine id (or a random id kept
/// in the data folder where there is none), hashed with a salt so the raw id never leaves the machine.
/// </summary>
internal static class DeviceIdentifier
{
    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public static string Get(string dataDir, string salt)
    {
        var raw = MachineId() ?? KeptRandomId(dataDir);
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(salt + "\n" + raw + "\n" + Environment.UserName));
        return Convert.ToHexStringLower(bytes);
    }

    private static string? MachineId()
    {
        foreach (var file in MachineIdFiles)
        {
            try
            {
                var id = File.ReadAllText(file).Trim();
                if (id.Length > 0) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string KeptRandomId(string dataDir)
    {
        var path = Path.Combine(dataDir, "device-id");
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept) return kept;
            var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unwritable data folder: an identifier for this run only.
            return "unsaved-" + Environment.MachineName;
        }
    }
}
