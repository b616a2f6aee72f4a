/*
 * Checks SettingsStore against real files, and PlayerPrefs on top of it. Tests of saving write
 * through one store and then open a second on the same path, since only that proves what reached
 * the disk. Each test instance works in its own temporary directory, which Dispose removes.
 * PlayerPrefs holds its store in static state, so Dispose replaces that too.
 */
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Tests.Data;

public sealed class SettingsStoreTests : EngineTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wm-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Nothing here creates the nested directory: a test that saves without making it relies on
    /// Save to do so.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose()
    {
        // Otherwise later tests would inherit a store that points into the deleted directory.
        PlayerPrefs.Store = new SettingsStore();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        var store = new SettingsStore(FilePath);
        Assert.False(store.IsDirty);
        store.SetString("user_mail", "курица@farm.example");
        store.SetInt("RateUs", 1);
        store.SetInt("CurrentTheme", -3);
        store.SetFloat("volume", 0.25f);
        store.SetFloat("whole", 3f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        var again = new SettingsStore(FilePath);
        Assert.Equal("курица@farm.example", again.GetString("user_mail"));
        Assert.Equal(1, again.GetInt("RateUs"));
        Assert.Equal(-3, again.GetInt("CurrentTheme"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal(3f, again.GetFloat("whole"));
        // The file has to keep 3f apart from the int 3, or this read would return 3.
        Assert.Equal(0, again.GetInt("whole"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));

        again.DeleteAll();
        again.Save();
        Assert.False(new SettingsStore(FilePath).HasKey("RateUs"));
    }

    [Fact]
    public void Reads_are_type_strict()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, """{"n":"5","i":2,"f":2.5,"s":"text","b":true}""");
        var store = new SettingsStore(FilePath);

        // A value of another type counts as missing and gives the default: "5" is not parsed, 2 is
        // not widened to a float, and 2.5 is not cut to 2.
        Assert.Equal(-1, store.GetInt("n", -1));
        Assert.Equal("5", store.GetString("n"));
        Assert.Equal("", store.GetString("i"));
        Assert.Equal(2, store.GetInt("i"));
        Assert.Equal(0f, store.GetFloat("i"));
        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.Equal(0, store.GetInt("f"));
        // A boolean is not taken as a setting at all: even HasKey denies it.
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_keeps_it_private()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{}");
        // The bits are rw-r--r-- (0644), so the owner-only mode checked below proves that Save
        // narrows access instead of keeping the old file's mode.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);

        var store = new SettingsStore(FilePath);
        store.SetString("user_token", "t");
        store.Save();

        // A single file also shows that the save left no temporary beside it.
        Assert.Equal([FilePath], Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Theory]
    [InlineData("{\"user_token\": \"abc\"")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("{\"user_token\": \"\u00ff\"}")] // written as Latin-1: not UTF-8
    public void A_corrupted_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var bytes = System.Text.Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);
        var warnings = new List<string>();
        void Note(LogMessage m) { if (m.Level == LogLevel.Warning) warnings.Add(m.Message); }
        // Added before the store is built, because loading is what warns, and removed in the
        // finally block so that it does not outlive the test.
        Log.MessageReceived.Add(Note);
        try
        {
            var store = new SettingsStore(FilePath);
            Assert.False(store.HasKey("user_token"));
            Assert.False(File.Exists(FilePath));
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.corrupt-*.json"));
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.Contains(warnings, w => w.Contains("corrupt"));

            store.SetInt("RateUs", 1);
            store.Save();
            Assert.Equal(1, new SettingsStore(FilePath).GetInt("RateUs"));
        }
        finally { Log.MessageReceived.Remove(Note); }
    }

    [Fact]
    public void Temporaries_left_by_a_killed_save_are_removed_at_start_but_a_fresh_one_is_left_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        string Temp(string id) => Path.Combine(Path.GetDirectoryName(FilePath)!, $".settings.json.{id}.tmp");
        File.WriteAllText(Temp("0123456789abcdef0123456789abcdef"), "{");
        // Set after the write, which would reset the time. Real time is used because the store is
        // not given the fake clock.
        File.SetLastWriteTimeUtc(Temp("0123456789abcdef0123456789abcdef"), DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(Temp("fedcba9876543210fedcba9876543210"), "{");
        var unrelated = Path.Combine(Path.GetDirectoryName(FilePath)!, ".other.json.0123.tmp");
        File.WriteAllText(unrelated, "{");
        // Just as old, but named after another settings file: age alone must not get it removed.
        File.SetLastWriteTimeUtc(unrelated, DateTime.UtcNow.AddHours(-1));

        _ = new SettingsStore(FilePath);

        Assert.False(File.Exists(Temp("0123456789abcdef0123456789abcdef")));
        Assert.True(File.Exists(Temp("fedcba9876543210fedcba9876543210")));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void Player_prefs_flush_at_the_end_of_a_frame_that_changed_them()
    {
        PlayerPrefs.Use(new SettingsStore(FilePath), Runtime);
        PlayerPrefs.SetString("Language", "ru");
        // Setting a value touches only memory; the file appears when the frame ends.
        Assert.False(File.Exists(FilePath));
        Host.Step();
        Assert.Equal("ru", new SettingsStore(FilePath).GetString("Language"));

        // With the file gone, its absence after the next step shows that setting an equal value
        // causes no save.
        File.Delete(FilePath);
        PlayerPrefs.SetString("Language", "ru"); // unchanged value
        Host.Step();
        Assert.False(File.Exists(FilePath));

        PlayerPrefs.SetInt("CurrentTheme", 2);
        Host.Step();
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("CurrentTheme"));
        // Use adds one hook, and the flushes since then have added no more.
        Assert.Single(Runtime.FrameEndHooks);
    }
}
