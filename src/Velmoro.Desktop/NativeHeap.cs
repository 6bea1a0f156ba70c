using System.Runtime.InteropServices;

namespace Velmoro.Desktop;

/// <summary>
/// Keeps the C allocator handing big blocks back to the system when they are freed. By default
/// glibc raises the size it maps blocks from at each big block freed, and the pictures' GPU copies
/// and painting buffers, let go once uploaded, then stay in the heap as holes the process keeps
/// (some 3 MiB at a round's peak). The heap's top is trimmed only past a megabyte, so the GPU driver's
/// blocks freed and taken again every frame do not move it.
/// </summary>
static class NativeHeap
{
    // mallopt's parameters (malloc.h)
    const int TrimThreshold = -1, MapThreshold = -3;
    // glibc's own starting threshold, kept from rising
    public const int MapFrom = 128 * 1024;
    public const int TrimPast = 1024 * 1024;

    /// <summary>True if the allocator took the settings; false where the player tuned it or it is not glibc's.</summary>
    public static bool KeepBigBlocksReturnable()
    {
        if (!OperatingSystem.IsLinux() || PlayerTuned()) return false;
        try
        {
            return mallopt(MapThreshold, MapFrom) == 1 && mallopt(TrimThreshold, TrimPast) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library: it keeps its own ways
            return false;
        }
    }

    // a player's own allocator settings win
    static bool PlayerTuned() =>
        Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is not null
        || Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is not null
        || Environment.GetEnvironmentVariable("GLIBC_TUNABLES") is { } tunables && tunables.Contains("glibc.malloc.", StringComparison.Ordinal);

    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int mallopt(int parameter, int value);
}
