namespace Wrenmark.Chat;

/// <summary>One message as the chat shows it: time of day, the sender's short name, the text as sent.</summary>
public sealed record MessageUnit(string Time, string Name, string Text);
