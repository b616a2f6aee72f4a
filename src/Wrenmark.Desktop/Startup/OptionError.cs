namespace Wrenmark.Desktop.Startup;

/// <summary>A command line or settings file the program cannot run with; shown with the usage, exit code 2.</summary>
public sealed class OptionError(string message) : Exception(message);
