namespace Wrenmark;

/// <summary>What the account-server client shares within a runtime: the live manager and the one session.</summary>
public static class Portico
{
    private sealed class State
    {
        public Portico_Manager? Manager;
        public Portico_Session? Session;
    }

    private static readonly State Unhosted = new();

    private static State Current => Wrenmark.Engine.Runtime.HasCurrent ? Wrenmark.Engine.Runtime.Current.Item<State>() : Unhosted;

    /// <summary>The live manager component; a destroyed one counts as absent.</summary>
    public static Portico_Manager? Manager
    {
        get => Wrenmark.Engine.EngineObject.Exists(Current.Manager) ? Current.Manager : null;
        internal set => Current.Manager = value;
    }

    /// <summary>Clears <see cref="Manager"/> when it is this component.</summary>
    internal static void Release(Portico_Manager manager)
    {
        var state = Current;
        if (ReferenceEquals(state.Manager, manager)) state.Manager = null;
    }

    /// <summary>The runtime's session, made on first use.</summary>
    public static Portico_Session Session => Current.Session ??= new Portico_Session();

    /// <summary>Forgets the session, so the next use starts from a new one (tests, a fresh start).</summary>
    internal static void ResetSession() => Current.Session = null;
}
