namespace Wrenmark.Accounts;

/// <summary>
/// What a guest was doing when the game asked them to register: the registration window's argument,
/// done once they have registered and dropped when they close the window instead.
/// </summary>
public sealed class AfterRegistration(string what, Action resume)
{
    /// <summary>For the log: "placing a chicken", "buying a cell".</summary>
    public string What { get; } = what;

    public Action Resume { get; } = resume;
}
