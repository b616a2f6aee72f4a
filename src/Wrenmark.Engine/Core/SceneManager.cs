namespace Wrenmark.Engine;

/// <summary>Scenes are functions that build root objects; loading one replaces everything but the survivors.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, Action> _scenes = new();
    private int? _pending;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built (its wakes have run).</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int index, Action build) => _scenes[index] = build;

    /// <summary>Inside a frame the load happens at the end of it; outside a frame, at once.</summary>
    public void LoadScene(int index)
    {
        if (!_scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered.");
        if (_runtime.InFrame) _pending = index;
        else LoadNow(index);
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } index) return;
        _pending = null;
        LoadNow(index);
    }

    private void LoadNow(int index)
    {
        _runtime.DestroyAllExceptSurvivors();
        ActiveSceneIndex = index;
        _runtime.Batch(_scenes[index]);
        SceneLoaded?.Invoke(index);
    }
}
