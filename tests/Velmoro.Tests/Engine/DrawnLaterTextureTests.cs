/*
 * Checks textures whose pixels come from a callback, and the TextureDrawing queue that decides
 * when the callback runs. Texture.DrawnLater queues a texture; it is then drawn by whichever comes
 * first, a reader of its pixels, a call to DrawNext or a worker thread. Until Start is called
 * there are no workers, so order can be checked exactly; after it the tests poll state such as
 * IsReady and Alive under a time limit. Counters and name lists filled by the callbacks show what
 * was drawn, how often and in which order.
 */
using Velmoro.Engine.Rendering;
using Xunit;

namespace Velmoro.Tests.Engine;

public class DrawnLaterTextureTests
{
    /// <summary>
    /// Four bytes a pixel, all alike, so a pixel reads back as the same value in its four channels.
    /// </summary>
    static byte[] Filled(int width, int height, byte value)
    {
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, value);
        return pixels;
    }

    [Fact]
    public void Pixels_are_drawn_once_on_first_read_and_let_go_after_upload()
    {
        var drawing = new TextureDrawing();
        int draws = 0;
        var t = Texture.DrawnLater("t", 2, 3, () => { draws++; return Filled(2, 3, 7); }, drawing);

        Assert.Equal((2, 3), (t.Width, t.Height));
        Assert.False(t.IsReady);
        Assert.Equal(0, draws);

        // This first read runs the callback; the read of Pixels after it finds the bytes already
        // there. 1, 2 is the last pixel of a 2 by 3 texture.
        Assert.Equal(new Color32(7, 7, 7, 7), t.GetPixel(1, 2));
        _ = t.Pixels;
        // its turn in the queue comes after it was read: nothing is drawn twice
        Assert.Same(t, drawing.DrawNext());
        Assert.Equal(1, draws);
        Assert.True(t.IsReady);

        // Once released, Pixels is empty while GetPixel throws, and neither runs the callback
        // again.
        t.ReleasePixels();
        Assert.Empty(t.Pixels);
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        Assert.Equal(1, draws);
    }

    [Fact]
    public void The_textures_a_frame_waits_for_are_drawn_first_in_the_order_given()
    {
        var drawing = new TextureDrawing();
        var order = new List<string>();
        Texture Make(string name) => Texture.DrawnLater(name, 1, 1, () => { order.Add(name); return Filled(1, 1, 1); }, drawing);
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var d = Make("d");

        drawing.DrawFirst([d, b]);
        // DrawNext returns null when nothing is queued, which ends the loop.
        while (drawing.DrawNext() != null) { }

        Assert.Equal(["d", "b", "a", "c"], order);
        Assert.All([a, b, c, d], t => Assert.True(t.IsReady));
    }

    [Fact]
    public async Task Background_workers_draw_everything_queued_and_a_reader_waits_for_the_one_in_hand()
    {
        var drawing = new TextureDrawing();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int draws = 0;
        // The callback blocks until release is set, which holds a worker inside the drawing while
        // the state is looked at; started tells the test that it has got there.
        var slow = Texture.DrawnLater("slow", 1, 1, () =>
        {
            started.Set();
            release.Wait();
            Interlocked.Increment(ref draws);
            return Filled(1, 1, 9);
        }, drawing);
        var rest = Enumerable.Range(0, 8).Select(i => Texture.DrawnLater($"t{i}", 1, 1, () => Filled(1, 1, 1), drawing)).ToArray();

        // with nobody drawing in the background, a reader draws: nothing to wait for
        Assert.True(drawing.Settled([slow]));
        drawing.Start(2);
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // False because slow is still in hand, whether or not the other worker has finished
        // rest[0].
        Assert.False(drawing.Settled([slow, rest[0]]));
        var reader = Task.Run(() => slow.GetPixel(0, 0));
        // The delay winning means the reader is still blocked. Had it run the callback itself,
        // draws would end at 2.
        Assert.NotSame(reader, await Task.WhenAny(reader, Task.Delay(50)));
        release.Set();

        Assert.Equal(new Color32(9, 9, 9, 9), await reader);
        Assert.Equal(1, draws);
        Assert.True(drawing.Settled([slow]));
        SpinWait.SpinUntil(() => rest.All(t => t.IsReady), TimeSpan.FromSeconds(10));
        Assert.All(rest, t => Assert.True(t.IsReady));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_drawing_is_reported_to_every_reader_and_does_not_stop_the_queue(bool wrongSize)
    {
        var drawing = new TextureDrawing();
        int draws = 0;
        var bad = Texture.DrawnLater("bad", 2, 2, () =>
        {
            draws++;
            // Two ways to fail: throwing, or returning 3 bytes where 2 by 2 pixels need 16.
            return wrongSize ? new byte[3] : throw new InvalidDataException("no paint");
        }, drawing);
        var good = Texture.DrawnLater("good", 1, 1, () => Filled(1, 1, 5), drawing);

        // DrawNext hands back the failed texture instead of throwing, so a loop over the queue can
        // go on. The failure is kept and raised when the pixels are read.
        Assert.Same(bad, drawing.DrawNext());
        Assert.True(bad.HasFailed);
        Assert.False(bad.IsReady);
        var first = Assert.Throws<InvalidOperationException>(() => bad.Pixels);
        Assert.Contains("bad", first.Message);
        Assert.Throws<InvalidOperationException>(() => bad.GetPixel(0, 0));
        // Two failed reads did not try the callback again.
        Assert.Equal(1, draws);

        Assert.Same(good, drawing.DrawNext());
        Assert.True(good.IsReady);
    }

    [Fact]
    public void Workers_end_once_the_queue_is_empty_and_new_ones_start_for_what_is_queued_later()
    {
        var drawing = new TextureDrawing();
        // Holds the thread behind each drawing; a concurrent bag, because several workers may add
        // at once.
        var drawers = new System.Collections.Concurrent.ConcurrentBag<Thread>();
        Texture Make(string name) => Texture.DrawnLater(name, 1, 1, () => { drawers.Add(Thread.CurrentThread); return Filled(1, 1, 3); }, drawing);
        var first = Enumerable.Range(0, 6).Select(i => Make($"a{i}")).ToArray();

        drawing.Start(3);
        Assert.True(SpinWait.SpinUntil(() => first.All(t => t.IsReady) && drawing.Alive == 0, TimeSpan.FromSeconds(10)));
        // every thread that drew is gone, not parked waiting for more
        Assert.All(drawers.Distinct(), t => Assert.True(t.Join(TimeSpan.FromSeconds(10)), $"thread {t.Name} still runs"));
        // One quick worker may empty the queue before the others get a turn, so any count from 1
        // up to the three asked for will do.
        Assert.InRange(drawers.Distinct().Count(), 1, 3);

        drawers.Clear();
        var later = Make("later");
        // Start is not called again: queuing a texture is enough to bring up a worker.
        Assert.True(SpinWait.SpinUntil(() => later.IsReady, TimeSpan.FromSeconds(10)));
        var again = Assert.Single(drawers);
        Assert.NotEqual(Environment.CurrentManagedThreadId, again.ManagedThreadId);
        Assert.True(again.Join(TimeSpan.FromSeconds(10)));
        // IsRunning stays true although the thread that drew has ended, so it does not tell
        // whether a worker is alive; Alive does.
        Assert.True(drawing.IsRunning);
    }

    [Fact]
    public void A_texture_let_go_is_handed_to_the_backend_and_drawn_again_to_the_same_bytes()
    {
        var drawing = new TextureDrawing();
        int draws = 0;
        var t = Texture.DrawnLater("t", 2, 2, () => { draws++; return Enumerable.Range(0, 16).Select(i => (byte)(i * 7)).ToArray(); }, drawing);
        // A copy, because the texture gives up its own bytes before the comparison.
        var first = t.Pixels.ToArray();
        var into = new List<Texture>();

        // without background drawing a picture is drawn once and kept
        drawing.Release([t]);
        drawing.TakeReleased(into);
        Assert.Empty(into);

        drawing.Start(1);
        // Listed twice but handed over once, and a second take, after into is cleared, adds
        // nothing.
        drawing.Release([t, t]);
        drawing.TakeReleased(into);
        Assert.Same(t, Assert.Single(into));
        // Forget makes the texture unready, and the bytes read next come from a second run of the
        // callback.
        t.Forget();
        Assert.False(t.IsReady);
        Assert.Equal(first, t.Pixels);
        Assert.Equal(2, draws);
        into.Clear();
        drawing.TakeReleased(into);
        Assert.Empty(into);

        // one made from its pixels has nothing to draw again
        var made = new Texture("made", 1, 1, Filled(1, 1, 4));
        made.Forget();
        Assert.True(made.IsReady);
        Assert.Equal(Filled(1, 1, 4), made.Pixels);
    }

    [Fact]
    public void Drawing_ahead_queues_only_what_is_not_drawn_or_waiting_and_withdrawn_textures_wait_for_a_reader()
    {
        var drawing = new TextureDrawing();
        var order = new List<string>();
        // The lock is needed because a is drawn on this thread and c on a worker.
        Texture Make(string name) => Texture.DrawnLater(name, 1, 1, () => { lock (order) order.Add(name); return Filled(1, 1, 1); }, drawing);
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // Withdrawn textures leave the queue but can still be drawn, as the read of a shows.
        drawing.Withdraw([a, b, c]);
        _ = a.Pixels;

        // not started: nothing is queued ahead, a reader draws
        drawing.DrawAhead([b]);
        Assert.Null(drawing.DrawNext());

        drawing.Start(1);
        // a is already drawn and c is named twice, yet each ends up drawn once. The request for b
        // came before Start and is not made up for later.
        drawing.DrawAhead([a, c, c]);
        Assert.True(SpinWait.SpinUntil(() => c.IsReady && drawing.Alive == 0, TimeSpan.FromSeconds(10)));
        Assert.False(b.IsReady);
        lock (order) Assert.Equal(["a", "c"], order);
    }

    [Fact]
    public void While_held_only_what_a_frame_waits_for_is_drawn_and_the_rest_after()
    {
        var drawing = new TextureDrawing();
        Texture Make(string name) => Texture.DrawnLater(name, 1, 1, () => Filled(1, 1, 2), drawing);
        var rest = Enumerable.Range(0, 4).Select(i => Make($"r{i}")).ToArray();
        var shown = Make("shown");
        var withdrawn = Make("withdrawn");
        drawing.Withdraw([withdrawn]);

        // The hold comes before Start, or the workers could begin on the rest straight away.
        drawing.HoldAhead(true);
        drawing.Start(2);
        // a frame waits for one queued and one withdrawn: both are queued first and drawn
        drawing.DrawFirst([shown, withdrawn]);
        Assert.True(SpinWait.SpinUntil(() => shown.IsReady && withdrawn.IsReady && drawing.Alive == 0, TimeSpan.FromSeconds(10)));
        Assert.All(rest, t => Assert.False(t.IsReady));

        // Ending the hold brings workers back for the four still queued, without another Start.
        drawing.HoldAhead(false);
        Assert.True(SpinWait.SpinUntil(() => rest.All(t => t.IsReady) && drawing.Alive == 0, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void What_waits_for_a_frame_is_drawn_once_one_is_shown()
    {
        var drawing = new TextureDrawing();
        var later = Texture.DrawnLater("later", 1, 1, () => Filled(1, 1, 6), drawing);
        // Withdrawn so that Start finds nothing queued and only the request below can lead to a
        // drawing.
        drawing.Withdraw([later]);
        drawing.Start(1);

        drawing.DrawAheadAfterFrame([later]);
        // Leaves time for a drawing made too early to show itself.
        Thread.Sleep(50);
        Assert.False(later.IsReady);
        Assert.Equal(0, drawing.Alive);

        drawing.FrameShown();
        Assert.True(SpinWait.SpinUntil(() => later.IsReady && drawing.Alive == 0, TimeSpan.FromSeconds(10)));
    }
}
