using Raylib_cs;
using Velmoro.Engine.Rendering;
using EngineTexture = Velmoro.Engine.Rendering.Texture;

namespace Velmoro.Desktop;

/// <summary>Each engine texture goes to the GPU once, the first time it is drawn.</summary>
sealed unsafe class TextureUploads : IDisposable
{
    /// <summary>What an engine texture's BackendHandle holds once uploaded.</summary>
    sealed class Uploaded(Texture2D gpu)
    {
        public Texture2D Gpu = gpu;
        public bool Mipmapped;
    }

    // Below half size, plain bilinear skips texels and a shrinking ball sparkles.
    const float MipmapBelow = 0.5f;
    const int CollectAtOnce = 1 << 20;

    readonly List<Uploaded> all = new();
    readonly HashSet<EngineTexture> letGo = new();

    /// <summary>Pictures whose GPU copy was dropped, how many of those were uploaded again, and pictures a frame had to paint while it drew.</summary>
    public (int LetGo, int UploadedAgain, int PaintedWhileDrawing) Counts { get; private set; }

    /// <summary>Bytes of pixels let go since the last collection that handed them back.</summary>
    long released;

    /// <summary>
    /// The bytes let go since the last time this said they were worth a collection, which the
    /// caller then runs: small ones add up over frames (a picture sent ahead each frame), so their
    /// garbage is not kept beside their GPU copies for good.
    /// </summary>
    public bool ReleasedWorthACollection(long bytes)
    {
        if (released < bytes) return false;
        released = 0;
        return true;
    }

    /// <summary>
    /// Uploads one not drawn yet, with its smaller levels where the window shows the screen shrunk:
    /// the software renderer takes some 3 ms a picture to make them, too much for one frame that
    /// shows a whole panel at once.
    /// </summary>
    public void SendAhead(EngineTexture texture, float screenScale)
    {
        if (texture.BackendHandle is Uploaded) return;
        var uploaded = Ensure(texture);
        if (screenScale < 1f) Mipmap(uploaded);
    }

    public Texture2D Get(EngineTexture texture, RectI source, float drawnWidth, float drawnHeight)
    {
        var uploaded = Ensure(texture);
        if (!uploaded.Mipmapped && (drawnWidth < Math.Abs(source.Width) * MipmapBelow || drawnHeight < Math.Abs(source.Height) * MipmapBelow))
            Mipmap(uploaded);
        return uploaded.Gpu;
    }

    static void Mipmap(Uploaded uploaded)
    {
        Raylib.GenTextureMipmaps(ref uploaded.Gpu);
        Raylib.SetTextureFilter(uploaded.Gpu, TextureFilter.Trilinear);
        uploaded.Mipmapped = true;
    }

    Uploaded Ensure(EngineTexture texture)
    {
        if (texture.BackendHandle is Uploaded uploaded) return uploaded;
        uploaded = Upload(texture);
        texture.BackendHandle = uploaded;
        all.Add(uploaded);
        return uploaded;
    }

    Uploaded Upload(EngineTexture texture)
    {
        var (dropped, again, painted) = Counts;
        Counts = (dropped, letGo.Remove(texture) ? again + 1 : again, texture.IsReady ? painted : painted + 1);
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            // Same layout as ours: RGBA bytes, top row first. Raylib copies them to the GPU.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        var uploaded = new Uploaded(gpu);
        // the GPU has its copy; nothing on this side reads them again
        LetPixelsGo(texture);
        return uploaded;
    }

    internal void LetPixelsGo(EngineTexture texture)
    {
        // from the size: a reference to the pixels held here would keep them through the collection
        int length = texture.Width * texture.Height * 4;
        released += length;
        texture.ReleasePixels();
        // a big picture's pixels are handed back at once, not after the frame: a scene's first frame
        // would otherwise hold its pictures twice, here and on the GPU, at the run's peak
        if (length >= CollectAtOnce)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            released = 0;
        }
    }

    /// <summary>Drops the GPU copy and the pixels of each: the next frame that draws one paints and uploads it again.</summary>
    public void Release(List<EngineTexture> textures)
    {
        foreach (var texture in textures)
        {
            if (texture.BackendHandle is Uploaded uploaded)
            {
                Raylib.UnloadTexture(uploaded.Gpu);
                all.Remove(uploaded);
                texture.BackendHandle = null;
                letGo.Add(texture);
                Counts = Counts with { LetGo = Counts.LetGo + 1 };
            }
            else if (texture.IsReady) released += texture.Pixels.Length;
            texture.Forget();
        }
        textures.Clear();
    }

    public void Dispose()
    {
        foreach (var uploaded in all) Raylib.UnloadTexture(uploaded.Gpu);
        all.Clear();
    }
}
