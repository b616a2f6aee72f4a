using System.Diagnostics;
using System.Text;

namespace Wrenmark.Engine.Platform;

/// <summary>
/// The platform log: every message goes to stderr and the log file and is announced to
/// <see cref="MessageReceived"/> on the main thread (posted there when logged from another thread).
/// </summary>
public static class Log
{
    private static readonly LogSinks Unhosted = new();

    private static LogSinks Sinks => Runtime.CurrentOrNull?.LogSinks ?? Unhosted;

    /// <summary>
    /// Every message, with its stack trace and level, on the main thread. Subscribers belong to the runtime
    /// current when they subscribe, and hear only what is logged while that runtime is current.
    /// </summary>
    public static readonly StaticEvent<LogMessage> MessageReceived = new();

    /// <summary>Whether messages also go to stderr; the file and listeners get everything.</summary>
    public static bool WriteToStderr
    {
        get => Sinks.ToStderr;
        set => Sinks.ToStderr = value;
    }

    public static string? FilePath => Sinks.FilePath;

    public static void Info(object? message) => Write(LogLevel.Information, message?.ToString() ?? "Null");
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    /// <summary>An information line that the log window shows in <paramref name="tint"/>.</summary>
    public static void Info(object? message, Media.Color tint) => Write(LogLevel.Information, message?.ToString() ?? "Null", tint: tint);

    public static void Assertion(object? message) => Write(LogLevel.Assertion, message?.ToString() ?? "Null");

    public static void Exception(Exception e, string? context = null)
    {
        var text = context is null ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name}: {e.Message} ({context})";
        Write(LogLevel.Exception, text, e.StackTrace ?? "");
    }

    /// <summary>Opens (appends to) the log file; the folder is created when missing.</summary>
    public static void OpenFile(string path) => Sinks.OpenFile(path);

    public static void CloseFile() => Sinks.CloseFile();

    private static void Write(LogLevel level, string message, string? stackTrace = null, Media.Color? tint = null)
    {
        stackTrace ??= level is LogLevel.Error or LogLevel.Assertion or LogLevel.Exception or LogLevel.Warning
            ? TrimmedStackTrace()
            : "";
        var line = $"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {message}";
        // An exception is only useful with where it came from.
        if (level == LogLevel.Exception && stackTrace.Length > 0) line += Environment.NewLine + stackTrace.TrimEnd();
        // The message is the runtime's it was logged in, also when it is handed over in a later frame.
        var runtime = Runtime.CurrentOrNull;
        (runtime?.LogSinks ?? Unhosted).Write(line);

        var msg = new LogMessage(message, stackTrace, level, tint);
        if (runtime is not null && !runtime.IsMainThread) runtime.MainThread.Post(() => MessageReceived.RaiseIn(runtime, msg));
        else MessageReceived.RaiseIn(runtime, msg);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "[error]",
        LogLevel.Assertion => "[assert]",
        LogLevel.Warning => "[warn]",
        LogLevel.Exception => "[exception]",
        _ => "[info]",
    };

    private static string TrimmedStackTrace()
    {
        var trace = new StackTrace(3, false).ToString();
        return trace;
    }
}
