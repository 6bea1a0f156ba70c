using SkiaSharp;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// Draws a frame's drawing list without a window, for screenshots of headless runs: the same
/// sprites, rectangles and text as the window, written as a 24-bit RGB PNG.
/// </summary>
public static class SoftwareScreen
{
    static readonly Dictionary<Texture, SKImage> images = new();
    static SKTypeface? typeface;
    // a share's worker and the run's last --screenshot may paint at once; the caches are not for two
    static readonly Lock painting = new();

    public static void Save(RenderList list, string path)
    {
        using var held = painting.EnterScope();
        var info = new SKImageInfo(list.ScreenWidth, list.ScreenHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        Draw(surface.Canvas, list);
        using var snapshot = surface.Snapshot();
        // flatten onto the background: no alpha channel in the file
        using var rgb = new SKBitmap(new SKImageInfo(list.ScreenWidth, list.ScreenHeight, SKColorType.Rgb888x, SKAlphaType.Opaque));
        using (var c = new SKCanvas(rgb)) c.DrawImage(snapshot, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
        using var data = rgb.Encode(SKEncodedImageFormat.Png, 90);
        SafeFiles.WriteWhole(path, data.AsSpan());
    }

    static void Draw(SKCanvas canvas, RenderList list)
    {
        var bg = list.Background;
        canvas.Clear(new SKColor(bg.R, bg.G, bg.B, 255));
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        float h = list.ScreenHeight;
        foreach (ref readonly var c in list.Items)
        {
            // logical y is up; the canvas's is down
            float x = c.X, y = h - c.Y;
            paint.Color = new SKColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            switch (c.Kind)
            {
                case DrawKind.Sprite when c.Texture != null:
                {
                    canvas.Save();
                    canvas.Translate(x, y);
                    canvas.RotateDegrees(-c.Rotation);
                    // a negative size is a mirrored sprite, as in the window (Skia draws no reversed rectangle)
                    canvas.Scale(c.Width < 0 ? -1f : 1f, c.Height < 0 ? -1f : 1f);
                    var src = new SKRect(c.Source.X, c.Source.Y, c.Source.X + c.Source.Width, c.Source.Y + c.Source.Height);
                    float w = MathF.Abs(c.Width), sh = MathF.Abs(c.Height);
                    var dst = new SKRect(-w / 2, -sh / 2, w / 2, sh / 2);
                    using var tint = SKColorFilter.CreateBlendMode(paint.Color, SKBlendMode.Modulate);
                    using var p = new SKPaint { IsAntialias = true, ColorFilter = tint };
                    canvas.DrawImage(ImageOf(c.Texture), src, dst, sampling, p);
                    canvas.Restore();
                    break;
                }
                case DrawKind.Rect:
                {
                    var r = new SKRect(x - c.Width / 2, y - c.Height / 2, x + c.Width / 2, y + c.Height / 2);
                    if (c.Radius > 0) canvas.DrawRoundRect(r, c.Radius, c.Radius, paint);
                    else canvas.DrawRect(r, paint);
                    break;
                }
                case DrawKind.Text when !string.IsNullOrEmpty(c.Text):
                {
                    // The size is the em, as in the window; unhinted, unrounded advances as the
                    // window's scaled-down glyphs have.
                    using var font = new SKFont(Typeface(), c.FontSize) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
                    var align = c.Align switch { TextAlign.Left => SKTextAlign.Left, TextAlign.Right => SKTextAlign.Right, _ => SKTextAlign.Center };
                    // The line (ascender to descender) centred on y, as the window places it.
                    font.GetFontMetrics(out var metrics);
                    canvas.DrawText(c.Text, x, y - (metrics.Ascent + metrics.Descent) * 0.5f, align, font, paint);
                    break;
                }
            }
        }
    }

    static SKTypeface Typeface()
    {
        if (typeface != null) return typeface;
        var file = FontLocator.Find();
        typeface = (file != null ? SKTypeface.FromFile(file) : null) ?? SKTypeface.Default;
        return typeface;
    }

    static SKImage ImageOf(Texture t)
    {
        if (images.TryGetValue(t, out var image)) return image;
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        image = SKImage.FromPixelCopy(info, t.Pixels);
        images[t] = image;
        return image;
    }
}
