namespace Wrenmark.RaylibHost;

/// <summary>The window or its resources could not be created; the program reports it and exits with 1.</summary>
public sealed class WindowError(string message) : Exception(message);
