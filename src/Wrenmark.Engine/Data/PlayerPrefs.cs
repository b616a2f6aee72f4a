namespace Wrenmark.Engine.Data;

/// <summary>Static access to the current runtime's settings store; flushed at the end of a frame that changed it.</summary>
public static class PlayerPrefs
{
    private static SettingsStore _unhosted = new();

    /// <summary>The current runtime's store (the process's when no runtime is current); in memory until a host sets a file-backed one.</summary>
    public static SettingsStore Store
    {
        get => Runtime.CurrentOrNull?.Settings ?? _unhosted;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Runtime.CurrentOrNull is { } runtime) runtime.Settings = value;
            else _unhosted = value;
        }
    }

    /// <summary>Makes <paramref name="store"/> the store of <paramref name="runtime"/>, saved at the end of each frame that left it dirty.</summary>
    public static void Use(SettingsStore store, Runtime runtime)
    {
        runtime.Settings = store;
        if (runtime.Get<FlushHook>() is { } old) runtime.FrameEndHooks.Remove(old.Run);
        var hook = new FlushHook(store);
        runtime.Set(hook);
        runtime.FrameEndHooks.Add(hook.Run);
    }

    private sealed class FlushHook(SettingsStore store)
    {
        public readonly Action Run = () => { if (store.IsDirty) store.Save(); };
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
