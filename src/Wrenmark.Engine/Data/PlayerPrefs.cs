namespace Wrenmark.Engine.Data;

/// <summary>Static access to the game's settings store; flushed at the end of a frame that changed it.</summary>
public static class PlayerPrefs
{
    private static SettingsStore? _store;
    private static Runtime? _hookedRuntime;
    private static Action? _hook;

    /// <summary>The store behind the calls; an in-memory one until a host sets a file-backed store.</summary>
    public static SettingsStore Store
    {
        get => _store ??= new SettingsStore();
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Makes <paramref name="store"/> current and saves it at the end of each frame of <paramref name="runtime"/> that left it dirty.</summary>
    public static void Use(SettingsStore store, Runtime runtime)
    {
        Store = store;
        if (_hook is not null) _hookedRuntime?.FrameEndHooks.Remove(_hook);
        _hook = () => { if (store.IsDirty) store.Save(); };
        _hookedRuntime = runtime;
        runtime.FrameEndHooks.Add(_hook);
    }

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
