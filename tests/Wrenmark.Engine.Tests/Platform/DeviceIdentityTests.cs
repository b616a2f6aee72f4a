/*
 * Checks how a device id is derived, first from a machine id file and then from a random id kept
 * in the data folder. The tests steer the static settings of DeviceIdentity towards files in a
 * temporary folder, so Dispose must put those settings back before another test reads them.
 */
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Tests.Platform;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wm-device-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken before a test body replaces the static list, so Dispose can restore it.
    /// </summary>
    private readonly string[] _files = DeviceIdentity.MachineIdFiles;

    public void Dispose()
    {
        DeviceIdentity.MachineIdFiles = _files;
        DeviceIdentity.UseSystemSources = true;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Id_is_a_stable_salted_hash_of_the_machine_id()
    {
        Directory.CreateDirectory(_dir);
        var machineId = Path.Combine(_dir, "machine-id");
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
        // The absent path comes first to show that a missing file is passed over and the next one
        // read.
        DeviceIdentity.MachineIdFiles = [Path.Combine(_dir, "absent"), machineId];
        var data = Path.Combine(_dir, "data");

        var id = DeviceIdentity.GetDeviceId(data, "wrenmark");
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Equal(id, DeviceIdentity.GetDeviceId(data, "wrenmark"));
        Assert.NotEqual(id, DeviceIdentity.GetDeviceId(data, "other-salt"));
        Assert.DoesNotContain("0123456789abcdef", id);
        // The hashed text is salt, id and user name joined by colons. The file ends in a newline
        // that is missing here, so the id must be trimmed before hashing.
        Assert.Equal(
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
                System.Text.Encoding.UTF8.GetBytes($"wrenmark:0123456789abcdef0123456789abcdef:{Environment.UserName}"))),
            id);
        Assert.False(File.Exists(Path.Combine(data, DeviceIdentity.FallbackFileName)));

        File.WriteAllText(machineId, "fedcba9876543210fedcba9876543210");
        Assert.NotEqual(id, DeviceIdentity.GetDeviceId(data, "wrenmark"));
    }

    [Fact]
    public void Without_a_machine_id_a_private_random_id_is_kept_in_the_data_folder()
    {
        DeviceIdentity.MachineIdFiles = [Path.Combine(_dir, "absent")];
        // With the system sources left on, the real machine could still supply an id and the
        // fallback file would not be written.
        DeviceIdentity.UseSystemSources = false;
        var data = Path.Combine(_dir, "data");

        var id = DeviceIdentity.GetDeviceId(data, "wrenmark");
        var file = Path.Combine(data, DeviceIdentity.FallbackFileName);
        Assert.True(File.Exists(file));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(id, DeviceIdentity.GetDeviceId(data, "wrenmark"));
        Assert.NotEqual(id, DeviceIdentity.GetDeviceId(Path.Combine(_dir, "other"), "wrenmark"));

        // The id lives only in this file, so deleting it makes the next call draw a new one.
        File.Delete(file);
        Assert.NotEqual(id, DeviceIdentity.GetDeviceId(data, "wrenmark"));
    }

    [Fact]
    public void The_real_machine_gives_the_same_id_twice()
    {
        var id = DeviceIdentity.GetDeviceId(_dir, "wrenmark");
        Assert.Equal(id, DeviceIdentity.GetDeviceId(_dir, "wrenmark"));
    }
}
