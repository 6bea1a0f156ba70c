namespace Velmoro.Engine.Rendering;

/// <summary>
/// Draws drawn-later textures on background threads, first queued first drawn, with the ones a
/// frame is waiting for moved to the front. Nothing runs until <see cref="Start"/>: a run without
/// a window draws each texture only when something reads its pixels.
/// </summary>
public sealed class TextureDrawing
{
    /// <summary>Where <see cref="Texture.DrawnLater"/> queues its textures unless told otherwise.</summary>
    public static TextureDrawing Shared { get; } = new();

    readonly LinkedList<Texture> waiting = new();
    readonly object gate = new();
    int workers;

    internal void Queue(Texture texture)
    {
        lock (gate)
        {
            waiting.AddLast(texture);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Background threads are drawing: a texture waited for is drawn without the waiter's help.</summary>
    public bool IsRunning
    {
        get { lock (gate) return workers > 0; }
    }

    /// <summary>Starts <paramref name="count"/> background threads (once; later calls add none).</summary>
    public void Start(int count)
    {
        lock (gate)
        {
            if (workers > 0) return;
            workers = Math.Max(1, count);
            for (int i = 0; i < workers; i++)
                new Thread(Work) { IsBackground = true, Name = "Velmoro textures" }.Start();
        }
    }

    /// <summary>These are drawn before anything else still waiting, in this order.</summary>
    public void DrawFirst(IReadOnlyList<Texture> textures)
    {
        lock (gate)
        {
            for (int i = textures.Count - 1; i >= 0; i--)
                if (waiting.Remove(textures[i])) waiting.AddFirst(textures[i]);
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
        var next = Take(wait: false);
        if (next != null) DrawQuietly(next);
        return next;
    }

    Texture? Take(bool wait)
    {
        lock (gate)
        {
            while (waiting.First is null)
            {
                if (!wait) return null;
                Monitor.Wait(gate);
            }
            var next = waiting.First.Value;
            waiting.RemoveFirst();
            return next;
        }
    }

    void Work()
    {
        while (true) DrawQuietly(Take(wait: true)!);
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
