using System.Numerics;
using SkiaSharp;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>Colour of one pixel, straight (not premultiplied) RGBA in 0..1.</summary>
internal delegate Vector4 PixelShader(int x, int y);

/// <summary>
/// A Skia raster surface that ends up as a straight-alpha engine texture.
/// Skia draws premultiplied, so the copy out divides alpha back out.
/// </summary>
internal sealed class PaintSurface : IDisposable
{
    readonly SKBitmap _bitmap;

    public int Width { get; }
    public int Height { get; }
    public SKCanvas Canvas { get; }

    public PaintSurface(int width, int height)
    {
        Width = width;
        Height = height;
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(_bitmap);
        Canvas.Clear(SKColors.Transparent);
    }

    /// <summary>
    /// Replaces the whole surface with a per-pixel shader. Rows run in parallel, so the
    /// shader must not share mutable state.
    /// </summary>
    public void FillPixels(PixelShader shader)
    {
        int w = Width;
        var buffer = new byte[Width * Height * 4];
        Parallel.For(0, Height, y =>
        {
            int i = y * w * 4;
            for (int x = 0; x < w; x++, i += 4)
            {
                Vector4 c = Vector4.Clamp(shader(x, y), Vector4.Zero, Vector4.One);
                float a = c.W;
                buffer[i] = ToByte(c.X * a);
                buffer[i + 1] = ToByte(c.Y * a);
                buffer[i + 2] = ToByte(c.Z * a);
                buffer[i + 3] = ToByte(a);
            }
        });
        Canvas.Flush();
        buffer.CopyTo(_bitmap.GetPixelSpan());
        _bitmap.NotifyPixelsChanged();
    }

    /// <summary>Composites a per-pixel shader over what is already drawn (source-over).</summary>
    public void BlendPixels(PixelShader shader)
    {
        int w = Width;
        Canvas.Flush();
        var buffer = _bitmap.GetPixelSpan().ToArray();
        Parallel.For(0, Height, y =>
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
        buffer.CopyTo(_bitmap.GetPixelSpan());
        _bitmap.NotifyPixelsChanged();
    }

    public Sprite ToSprite(string name) => new(name, ToTexture(name));

    public Texture ToTexture(string name)
    {
        Canvas.Flush();
        ReadOnlySpan<byte> premul = _bitmap.GetPixelSpan();
        var pixels = new byte[Width * Height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = premul[i + 3];
            pixels[i + 3] = (byte)a;
            if (a == 0) continue;
            for (int c = 0; c < 3; c++)
                pixels[i + c] = (byte)Math.Min(255, (premul[i + c] * 255 + a / 2) / a);
        }
        return new Texture(name, Width, Height, pixels);
    }

    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
    }

    static byte ToByte(float v) => (byte)(v * 255f + 0.5f);
}

internal static class SpritePainter
{
    public static Sprite Paint(string name, int width, int height, Action<SKCanvas> draw)
    {
        using var surface = new PaintSurface(width, height);
        draw(surface.Canvas);
        return surface.ToSprite(name);
    }

    public static Sprite Shade(string name, int width, int height, PixelShader shader, Action<SKCanvas>? overlay = null)
    {
        using var surface = new PaintSurface(width, height);
        surface.FillPixels(shader);
        overlay?.Invoke(surface.Canvas);
        return surface.ToSprite(name);
    }
}
