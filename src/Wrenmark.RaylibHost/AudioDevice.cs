using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wrenmark.RaylibHost;

/// <summary>
/// Opens Raylib's audio device and tells whether it reaches a real output. Without a sound card the
/// device fails to open, or opens on the audio library's null backend, which plays into nothing; both
/// count as no device. ALSA's own complaints about a missing card are kept off stderr.
/// </summary>
internal static unsafe class AudioDevice
{
    /// <summary>What opening found: the backend, or why there is no device.</summary>
    public readonly record struct Opened(bool Ready, string Said);

    private static readonly object Gate = new();
    private static string? _backend;
    private static string? _failure;

    /// <summary>Opens the device (it blocks while the system answers: call it off the window's thread).</summary>
    public static Opened Open()
    {
        lock (Gate)
        {
            QuietAlsa();
            _backend = _failure = null;
            // The backend is only said at the info level; the window's own info lines are dropped as before.
            Raylib.SetTraceLogCallback(&OnTrace);
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            }
            if (!Raylib.IsAudioDeviceReady())
                return new Opened(false, _failure is { } why ? $"no audio device ({why})" : "no audio device");
            if (string.Equals(_backend, "Null", StringComparison.OrdinalIgnoreCase))
            {
                Raylib.CloseAudioDevice();
                return new Opened(false, "no audio device (only the null output, which plays into nothing)");
            }
            return new Opened(true, _backend ?? "an unnamed backend");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            const string backend = "> Backend:";
            var at = message.IndexOf(backend, StringComparison.Ordinal);
            if (at >= 0)
            {
                // "miniaudio | ALSA"
                var name = message[(at + backend.Length)..].Trim();
                var bar = name.LastIndexOf('|');
                _backend = bar >= 0 ? name[(bar + 1)..].Trim() : name;
            }
            else if (level >= (int)TraceLogLevel.Warning)
            {
                if (message.StartsWith("AUDIO:", StringComparison.Ordinal)) _failure ??= message["AUDIO:".Length..].Trim();
                // Anything else is the window's, said as Raylib says it.
                else Console.Out.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + message);
            }
        }
        catch
        {
            // Nothing may leave a callback from native code.
        }
    }

    private static bool _alsaQuiet;

    /// <summary>Gives ALSA an error handler that drops its messages; the game says once what they amount to.</summary>
    private static void QuietAlsa()
    {
        if (_alsaQuiet || !OperatingSystem.IsLinux()) return;
        _alsaQuiet = true;
        // Kept loaded: the audio library opens the same library and so keeps the handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // ALSA's handler takes a format and its arguments after these; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
