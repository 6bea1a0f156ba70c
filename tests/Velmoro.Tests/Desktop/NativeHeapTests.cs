using System.Reflection;
using System.Runtime.InteropServices;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// Pictures' GPU copies and painting buffers are big C blocks freed once uploaded: they must go
/// back to the system, not stay in the heap because a bigger block was freed before them.
/// </summary>
public sealed class NativeHeapTests
{
    const int MiB = 1024 * 1024;

    static bool KeepBigBlocksReturnable() =>
        (bool)DesktopProgram.Assembly.GetType("Velmoro.Desktop.NativeHeap", throwOnError: true)!
            .GetMethod("KeepBigBlocksReturnable", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null)!;

    // glibc's mallinfo2 (2.33 and later): hblkhd is the bytes held in blocks mapped on their own
    [StructLayout(LayoutKind.Sequential)]
    struct MallocInfo
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallocInfo MallInfo();

    [Fact]
    public void A_block_smaller_than_one_freed_before_is_still_mapped_on_its_own()
    {
        Assert.True(KeepBigBlocksReturnable(), "the C library refused the settings");
        // by default, freeing this 4 MiB block would let every later block up to 4 MiB live in the heap
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(4 * MiB));
        nuint mappedBefore = MallInfo().Hblkhd;
        nint picture = Marshal.AllocHGlobal(2 * MiB);
        nuint mapped = MallInfo().Hblkhd - mappedBefore;
        Marshal.FreeHGlobal(picture);
        Assert.True(mapped >= 2 * MiB, $"a 2 MiB block took {mapped} mapped bytes: it lives in the heap");
        Assert.Equal(mappedBefore, MallInfo().Hblkhd);
    }
}
