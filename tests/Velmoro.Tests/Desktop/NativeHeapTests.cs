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
    // glibc keeps a block's size just before it, its second bit set for a block mapped on its own:
    // read from the block itself, unlike the allocator's totals, which other tests' threads move
    const long MappedOnItsOwn = 2;

    static bool KeepBigBlocksReturnable() =>
        (bool)DesktopProgram.Assembly.GetType("Velmoro.Desktop.NativeHeap", throwOnError: true)!
            .GetMethod("KeepBigBlocksReturnable", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null)!;

    [Fact]
    public void A_block_smaller_than_one_freed_before_is_still_mapped_on_its_own()
    {
        Assert.True(KeepBigBlocksReturnable(), "the C library refused the settings");
        // by default, freeing this 4 MiB block would let every later block up to 4 MiB live in the heap
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(4 * MiB));
        nint picture = Marshal.AllocHGlobal(2 * MiB);
        long size = Marshal.ReadInt64(picture, -8);
        Marshal.FreeHGlobal(picture);
        Assert.True((size & MappedOnItsOwn) != 0, "a 2 MiB block freed after a bigger one lives in the heap");
        Assert.True((size & ~7L) >= 2 * MiB, $"the block's size reads {size}");
    }
}
