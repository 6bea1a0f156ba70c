using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>Colour of one pixel, straight (not premultiplied) RGBA in 0..1.</summary>
internal delegate Vector4 PixelShader(int x, int y);

/// <summary>
/// A Skia raster surface that ends up as a straight-alpha engine texture. Skia draws straight
/// into one array (pinned while it draws), which per-pixel passes change in place and which becomes the texture's
/// pixels: a picture costs its own size once while it is drawn. Skia draws premultiplied, so the
/// hand-over divides alpha back out.
/// </summary>
internal sealed class PaintSurface : IDisposable
{
    readonly SKBitmap _bitmap;
    readonly byte[] _pixels;
    // pinned only while Skia draws into it: an array pinned for good could never be compacted away once let go
    GCHandle _pin;
    bool _handedOver;

    public int Width { get; }
    public int Height { get; }
    public SKCanvas Canvas { get; }

    public PaintSurface(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        _pin = GCHandle.Alloc(_pixels, GCHandleType.Pinned);
        _bitmap = new SKBitmap();
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (!_bitmap.InstallPixels(info, _pin.AddrOfPinnedObject(), width * 4))
        {
            _bitmap.Dispose();
            _pin.Free();
            throw new InvalidOperationException($"surface {width}x{height}: Skia refused the pixels");
        }
        Canvas = new SKCanvas(_bitmap);
    }

    /// <summary>
    /// Replaces the whole surface with a per-pixel shader. Rows run in parallel, so the
    /// shader must not share mutable state.
    /// </summary>
    public void FillPixels(PixelShader shader)
    {
        // source-over onto nothing is the shader's own colour, to the bit
        Canvas.Flush();
        Array.Clear(_pixels);
        BlendPixels(shader);
    }

    /// <summary>Composites a per-pixel shader over what is already drawn (source-over).</summary>
    public void BlendPixels(PixelShader shader)
    {
        int w = Width;
        var buffer = _pixels;
        Canvas.Flush();
        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            int i = y * w * 4;
            for (int x = 0; x < w; x++, i += 4)
            {
                Vector4 c = Vector4.Clamp(shader(x, y), Vector4.Zero, Vector4.One);
                float a = c.W, keep = 1f - a;
                if (a <= 0f) continue;
                buffer[i] = ToByte(c.X * a + buffer[i] / 255f * keep);
                buffer[i + 1] = ToByte(c.Y * a + buffer[i + 1] / 255f * keep);
                buffer[i + 2] = ToByte(c.Z * a + buffer[i + 2] / 255f * keep);
                buffer[i + 3] = ToByte(a + buffer[i + 3] / 255f * keep);
            }
        });
        _bitmap.NotifyPixelsChanged();
    }

    /// <summary>The surface as straight-alpha RGBA bytes; nothing more can be drawn on it after this.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToPixels()
    {
        if (_handedOver) throw new InvalidOperationException("surface: its pixels were already handed over");
        Canvas.Flush();
        _handedOver = true;
        var pixels = _pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 0 || a == 255) continue;
            for (int c = 0; c < 3; c++)
                pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
        return pixels;
    }

    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
        if (_pin.IsAllocated) _pin.Free();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static byte ToByte(float v) => (byte)(v * 255f + 0.5f);
}

/// <summary>
/// Every picture is drawn later: its size is known at once, its pixels are made on a background
/// thread or when first read, so a scene can be built before its art exists.
/// </summary>
internal static class SpritePainter
{
    public static Sprite Paint(string name, int width, int height, Action<SKCanvas> draw) =>
        Surface(name, width, height, surface => draw(surface.Canvas));

    public static Sprite Shade(string name, int width, int height, PixelShader shader, Action<SKCanvas>? overlay = null) =>
        Surface(name, width, height, surface =>
        {
            surface.FillPixels(shader);
            overlay?.Invoke(surface.Canvas);
        });

    /// <summary>A picture drawn on a surface of its own, in any mix of canvas and per-pixel passes.</summary>
    public static Sprite Surface(string name, int width, int height, Action<PaintSurface> draw) =>
        new(name, Texture.DrawnLater(name, width, height, () =>
        {
            using var surface = new PaintSurface(width, height);
            draw(surface);
            return surface.ToPixels();
        }));
}
