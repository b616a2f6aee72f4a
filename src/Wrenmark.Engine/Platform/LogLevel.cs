using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Platform;

public enum LogLevel { Error, Assertion, Warning, Information, Exception }

/// <summary>One message of the platform log, as the log window receives it; a tint overrides the level's colour there.</summary>
public sealed record LogMessage(string Message, string StackTrace, LogLevel Level, Color? Tint = null);
