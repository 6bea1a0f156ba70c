namespace Velmoro.Engine.Rendering;

/// <summary>
/// Draws drawn-later textures on background threads, first queued first drawn, with the ones a
/// frame is waiting for moved to the front. Nothing runs until <see cref="Start"/>: a run without
/// a window draws each texture only when something reads its pixels. A thread ends when nothing is
/// left waiting and a new one starts when something is queued again: an idle game keeps none.
/// </summary>
public sealed class TextureDrawing
{
    /// <summary>Where <see cref="Texture.DrawnLater"/> queues its textures unless told otherwise.</summary>
    public static TextureDrawing Shared { get; } = new();

    readonly LinkedList<Texture> waiting = new();
    readonly object gate = new();
    // how many threads may draw at once (0: not started), and how many do now
    int workers;
    int alive;
    // what a frame waits for (at the front of the queue), and whether only those are drawn now
    readonly HashSet<Texture> first = new();
    bool aheadHeld;
    readonly List<Texture> released = new();
    volatile int releasedCount;
    readonly List<Texture> afterFrame = new();
    volatile int afterFrameCount;
    readonly List<Texture> gpuAhead = new();
    volatile int gpuAheadCount;

    internal void Queue(Texture texture)
    {
        lock (gate)
        {
            waiting.AddLast(texture);
            StartWorkers();
        }
    }

    /// <summary>Background drawing was started: a texture waited for is drawn without the waiter's help.</summary>
    public bool IsRunning
    {
        get { lock (gate) return workers > 0; }
    }

    /// <summary>Background threads drawing now; none once the queue is empty.</summary>
    public int Alive
    {
        get { lock (gate) return alive; }
    }

    /// <summary>Draws on up to <paramref name="count"/> background threads from now on (once; later calls change nothing).</summary>
    public void Start(int count)
    {
        lock (gate)
        {
            if (workers > 0) return;
            workers = Math.Max(1, count);
            StartWorkers();
        }
    }

    // under the gate: a thread for each waiting texture, up to the limit
    void StartWorkers()
    {
        while (alive < workers && alive < (aheadHeld ? first.Count : waiting.Count))
        {
            alive++;
            new Thread(Work) { IsBackground = true, Name = "Velmoro textures" }.Start();
        }
    }

    /// <summary>
    /// Queues, behind what already waits, each of these that is not drawn and not waiting: pictures
    /// a scene may show soon, drawn while the one on screen plays. Nothing is queued without a
    /// background thread to draw it, since a reader would draw it all the same.
    /// </summary>
    public void DrawAhead(IReadOnlyList<Texture> textures)
    {
        lock (gate)
        {
            if (workers == 0) return;
            for (int i = 0; i < textures.Count; i++)
            {
                var t = textures[i];
                if (!t.IsReady && !t.HasFailed && !waiting.Contains(t)) waiting.AddLast(t);
            }
            StartWorkers();
        }
    }

    internal bool IsWaiting(Texture texture)
    {
        lock (gate) return waiting.Contains(texture);
    }

    /// <summary>
    /// As <see cref="DrawAhead"/>, once the next frame is on screen (<see cref="FrameShown"/>): what a
    /// scene shows only later waits until the pictures of its first frame are uploaded and let go.
    /// </summary>
    public void DrawAheadAfterFrame(IReadOnlyList<Texture> textures)
    {
        lock (gate)
        {
            if (workers == 0) return;
            for (int i = 0; i < textures.Count; i++)
                if (!afterFrame.Contains(textures[i])) afterFrame.Add(textures[i]);
            afterFrameCount = afterFrame.Count;
        }
    }

    /// <summary>A frame is on screen: what waited for one is queued. Cheap when nothing waits.</summary>
    public void FrameShown()
    {
        if (afterFrameCount == 0) return;
        lock (gate)
        {
            // the gate is taken again inside: a monitor lets its holder in
            DrawAhead(afterFrame);
            afterFrame.Clear();
            afterFrameCount = 0;
        }
    }

    /// <summary>Takes these out of the queue: nothing has asked for them yet.</summary>
    public void Withdraw(IReadOnlyList<Texture> textures)
    {
        lock (gate)
        {
            for (int i = 0; i < textures.Count; i++)
            {
                waiting.Remove(textures[i]);
                first.Remove(textures[i]);
            }
        }
    }

    /// <summary>
    /// These are let go: out of the queue, and handed to the drawing backend, which drops its copy
    /// and their pixels (<see cref="TakeReleased"/>); a later read draws them again. Only while
    /// background drawing runs: without it a picture is drawn once and kept.
    /// </summary>
    public void Release(IReadOnlyList<Texture> textures)
    {
        lock (gate)
        {
            if (workers == 0) return;
            for (int i = 0; i < textures.Count; i++)
            {
                waiting.Remove(textures[i]);
                first.Remove(textures[i]);
                gpuAhead.Remove(textures[i]);
                if (!released.Contains(textures[i])) released.Add(textures[i]);
            }
            releasedCount = released.Count;
            gpuAheadCount = gpuAhead.Count;
        }
    }

    /// <summary>
    /// These go to the drawing backend's GPU, one a frame in the frame's spare time, once painted
    /// (<see cref="TakeGpuAhead"/>): what a panel shows at once (the pause panel) is ready by then,
    /// instead of one frame doing it all when the panel opens. Replaces any list given before.
    /// </summary>
    public void SendToGpuAhead(IReadOnlyList<Texture> textures)
    {
        lock (gate)
        {
            gpuAhead.Clear();
            if (workers == 0) return;
            for (int i = 0; i < textures.Count; i++)
                if (!gpuAhead.Contains(textures[i])) gpuAhead.Add(textures[i]);
            gpuAheadCount = gpuAhead.Count;
        }
    }

    /// <summary>The next texture to send to the GPU ahead that is painted by now; null when none is (cheap when none waits).</summary>
    public Texture? TakeGpuAhead()
    {
        if (gpuAheadCount == 0) return null;
        lock (gate)
        {
            for (int i = 0; i < gpuAhead.Count; i++)
            {
                var t = gpuAhead[i];
                if (!t.IsReady && !t.HasFailed) continue;
                gpuAhead.RemoveAt(i);
                gpuAheadCount = gpuAhead.Count;
                return t.IsReady ? t : null;
            }
            return null;
        }
    }

    /// <summary>Moves the textures let go since the last call into <paramref name="into"/>; cheap when there are none.</summary>
    public void TakeReleased(List<Texture> into)
    {
        if (releasedCount == 0) return;
        lock (gate)
        {
            into.AddRange(released);
            released.Clear();
            releasedCount = 0;
        }
    }

    /// <summary>These are drawn before anything else still waiting, in this order.</summary>
    public void DrawFirst(IReadOnlyList<Texture> textures)
    {
        lock (gate)
        {
            for (int i = textures.Count - 1; i >= 0; i--)
            {
                // one not queued (withdrawn, or let go) is queued here: a frame waits for it
                var t = textures[i];
                if (!waiting.Remove(t) && (t.IsReady || t.HasFailed)) continue;
                waiting.AddFirst(t);
                first.Add(t);
            }
            StartWorkers();
        }
    }

    /// <summary>
    /// While held, only what a frame waits for (<see cref="DrawFirst"/>) is drawn; the rest waits
    /// until the first frame is on screen and its own pictures are let go after upload, so painting
    /// ahead does not pile up on top of them.
    /// </summary>
    public void HoldAhead(bool held)
    {
        lock (gate)
        {
            aheadHeld = held;
            StartWorkers();
        }
    }

    /// <summary>
    /// Nothing here needs waiting for any more: each is drawn or failed, or no background thread
    /// runs, so whoever reads the pixels draws them.
    /// </summary>
    public bool Settled(IReadOnlyList<Texture> textures)
    {
        if (!IsRunning) return true;
        for (int i = 0; i < textures.Count; i++)
            if (!textures[i].IsReady && !textures[i].HasFailed) return false;
        return true;
    }

    /// <summary>Takes the first texture still waiting and draws it here; null when none waits.</summary>
    public Texture? DrawNext()
    {
        var next = Take(worker: false);
        if (next != null) DrawQuietly(next);
        return next;
    }

    Texture? Take(bool worker)
    {
        lock (gate)
        {
            if (waiting.First is null || (worker && aheadHeld && !first.Contains(waiting.First.Value)))
            {
                // the thread ends here: counted out under the same lock a queuer counts in under
                if (worker) alive--;
                return null;
            }
            var next = waiting.First.Value;
            waiting.RemoveFirst();
            first.Remove(next);
            return next;
        }
    }

    void Work()
    {
        while (Take(worker: true) is { } next) DrawQuietly(next);
    }

    static void DrawQuietly(Texture texture)
    {
        try
        {
            texture.Draw();
        }
        catch (InvalidOperationException)
        {
            // kept by the texture: whoever reads its pixels meets it
        }
    }
}
