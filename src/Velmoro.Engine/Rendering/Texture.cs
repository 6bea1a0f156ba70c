namespace Velmoro.Engine.Rendering;

/// <summary>
/// A picture in memory: straight (not premultiplied) RGBA bytes, row 0 at the top.
/// The backend uploads it once and keeps its handle here. A drawn-later texture knows its size at
/// once and makes its pixels the first time they are asked for, or earlier on a
/// <see cref="TextureDrawing"/> thread.
/// </summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    byte[] pixels;
    Func<byte[]>? draw;
    Exception? failed;
    bool opaque;
    volatile bool ready;
    readonly object gate = new();

    /// <summary>The pixels (drawn now if they are not yet); empty once a backend has let them go (see <see cref="ReleasePixels"/>).</summary>
    public byte[] Pixels
    {
        get
        {
            if (!ready) Draw();
            return pixels;
        }
    }

    /// <summary>Every pixel fully opaque (drawn now if it is not yet): nothing under it shows through.</summary>
    public bool IsOpaque
    {
        get
        {
            if (!ready) Draw();
            return opaque;
        }
    }

    /// <summary>The pixels are made: asking for them no longer waits.</summary>
    public bool IsReady => ready;

    /// <summary>Making the pixels failed: asking for them throws.</summary>
    public bool HasFailed => Volatile.Read(ref failed) != null;

    /// <summary>The backend holds its own copy and nothing reads these again: <see cref="Pixels"/> is empty from now on.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Set by the drawing backend when it has uploaded the pixels.</summary>
    public object? BackendHandle { get; set; }

    public Texture(string name, int width, int height, byte[] pixels)
    {
        CheckSize(name, width, height);
        Name = name;
        Width = width;
        Height = height;
        this.pixels = Checked(name, width, height, pixels);
        opaque = AllOpaque(this.pixels);
        ready = true;
    }

    Texture(string name, int width, int height, Func<byte[]> draw)
    {
        CheckSize(name, width, height);
        Name = name;
        Width = width;
        Height = height;
        pixels = [];
        this.draw = draw;
    }

    /// <summary>
    /// A texture whose pixels <paramref name="draw"/> makes once, when first read or when its turn
    /// comes in <paramref name="drawing"/> (<see cref="TextureDrawing.Shared"/> unless given).
    /// </summary>
    public static Texture DrawnLater(string name, int width, int height, Func<byte[]> draw, TextureDrawing? drawing = null)
    {
        var texture = new Texture(name, width, height, draw);
        (drawing ?? TextureDrawing.Shared).Queue(texture);
        return texture;
    }

    /// <summary>Makes the pixels if nobody has; waits for whoever is making them. A failed drawing throws again each time.</summary>
    internal void Draw()
    {
        if (ready) return;
        lock (gate)
        {
            if (failed != null) throw new InvalidOperationException($"texture {Name}: drawing it failed", failed);
            if (ready) return;
            try
            {
                pixels = Checked(Name, Width, Height, draw!());
                opaque = AllOpaque(pixels);
            }
            catch (Exception e)
            {
                failed = e;
                throw new InvalidOperationException($"texture {Name}: drawing it failed", e);
            }
            // kept: a texture let go is drawn again, to the same bytes
            ready = true;
        }
    }

    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture {name} needs a positive size");
    }

    static byte[] Checked(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException($"texture {name}: expected {width * height * 4} bytes, got {pixels.Length}");
        return pixels;
    }

    /// <summary>Lets the pixels go once uploaded: every sprite's copy in memory would double what the art costs.</summary>
    public void ReleasePixels()
    {
        // nothing to let go before it is drawn
        if (!ready) return;
        pixels = [];
        PixelsReleased = true;
    }

    /// <summary>
    /// Back to not drawn, for a drawn-later texture whose backend copy is gone: the next read draws
    /// it again. A texture made from its pixels keeps them.
    /// </summary>
    public void Forget()
    {
        lock (gate)
        {
            if (draw is null || !ready) return;
            ready = false;
            pixels = [];
            opaque = false;
            PixelsReleased = false;
        }
    }

    public Color32 GetPixel(int x, int y)
    {
        var p = Pixels;
        if (PixelsReleased) throw new InvalidOperationException($"texture {Name}: its pixels were let go after upload");
        int i = (y * Width + x) * 4;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
