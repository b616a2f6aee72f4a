namespace Wrenmark;

/// <summary>What the account-server client shares across the process: the live manager and the one session.</summary>
public static class Portico
{
    private static Portico_Manager? _manager;
    private static Portico_Session? _session;

    /// <summary>The live manager component; a destroyed one counts as absent.</summary>
    public static Portico_Manager? Manager
    {
        get => Wrenmark.Engine.EngineObject.Exists(_manager) ? _manager : null;
        internal set => _manager = value;
    }

    /// <summary>Clears <see cref="Manager"/> when it is this component.</summary>
    internal static void Release(Portico_Manager manager)
    {
        if (ReferenceEquals(_manager, manager)) _manager = null;
    }

    /// <summary>The process's session, made on first use.</summary>
    public static Portico_Session Session => _session ??= new Portico_Session();

    /// <summary>Forgets the session, so the next use starts from a new one (tests, a fresh start).</summary>
    internal static void ResetSession() => _session = null;
}
