using System.Runtime.InteropServices;

namespace Wrenmark.RaylibHost;

/// <summary>
/// The C heap the software renderer draws from. Each frame it takes a few megabytes and gives them
/// back; by default glibc hands freed memory at the top of the heap back to the system at once, so
/// every frame grew the heap again and faulted in fresh pages, a good part of the frame thread's time.
/// Keeping a few megabytes at the top ends that churn.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter for the free memory kept at the top of the heap.
    private const int TrimThreshold = -1;
    public const int KeptBytes = 16 << 20;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Hands the free pages anywhere in the heap back to the system, keeping <see cref="KeptBytes"/> at
    /// its top for the next frames; true when some went (glibc on Linux).
    /// </summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallocTrim(KeptBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>True when the heap took the setting (glibc on Linux); elsewhere nothing changes.</summary>
    public static bool KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(TrimThreshold, KeptBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
