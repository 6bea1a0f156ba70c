using System.Text;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Game;
using Velmoro.Game.Scenes;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>Long play must not leave garbage behind: what the frame and the round allocate once warm.</summary>
public class AllocationTests
{
    const double Frame = 1 / 60.0;

    static GameRuntime Autoplay(string scene, TextWriter? trace)
    {
        VelmoroGame.ResetProcessState();
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 1, LogToStandardError = false, Trace = trace });
        VelmoroGame.Install(rt, scene, 1.0);
        return rt;
    }

    static long BytesOver(GameRuntime rt, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) rt.RunFrame(Frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_traced_frame_allocates_no_more_than_the_same_frame_untraced()
    {
        // scenario: a classic round with goals, level changes and coin flights, the same seed twice,
        // once traced (to a file that keeps nothing); after a warm-up the trace adds nothing
        const int warmUp = 3000, measured = 1500;
        long untraced, traced;
        using (var rt = Autoplay(ClassicScene.Name, null))
        {
            BytesOver(rt, warmUp);
            untraced = BytesOver(rt, measured);
        }
        using (var file = new StreamWriter(Stream.Null, new UTF8Encoding(false)))
        using (var rt = Autoplay(ClassicScene.Name, file))
        {
            BytesOver(rt, warmUp);
            traced = BytesOver(rt, measured);
        }
        // a small allowance: less than a byte a frame
        Assert.InRange(traced - untraced, long.MinValue, measured);
    }
}
