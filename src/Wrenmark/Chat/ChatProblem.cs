namespace Wrenmark.Chat;

/// <summary>Why the chat could not connect, as its window says it.</summary>
public enum ChatProblem
{
    None,
    /// <summary>No usable key for the account server: none given, and the game server handed out none.</summary>
    NoKey,
    /// <summary>The game server handed out another key than the one pinned for it.</summary>
    KeyChanged,
    /// <summary>A server did not answer.</summary>
    Unreachable,
    /// <summary>The account server answered, and refused the sign-in.</summary>
    Refused,
}
