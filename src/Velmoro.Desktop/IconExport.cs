using System.CommandLine;
using System.CommandLine.Invocation;
using SkiaSharp;
using Velmoro.Engine.SystemServices;
using Velmoro.Game;
using Velmoro.Game.Art;

namespace Velmoro.Desktop;

/// <summary>
/// The game's icon for the desktop's menus: the ball of the window icon, drawn by the game's own
/// art, as PNGs in an icon theme's layout (DIR/SIZExSIZE/apps/NAME.png), so an install can write it
/// straight into hicolor.
/// </summary>
public static class IconExport
{
    /// <summary>The sizes desktops look for in hicolor.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon's name, which the desktop entry's Icon= names: the application's id.</summary>
    public const string IconName = GameSettings.ApplicationId;

    /// <summary>Writes every size under <paramref name="folder"/> (made if missing), each file whole or not at all.</summary>
    public static void Write(string folder)
    {
        var ball = GameArt.Shared.BasketBall.Texture;
        using var source = SKImage.FromPixelCopy(new SKImageInfo(ball.Width, ball.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), ball.Pixels);
        // scaled premultiplied: straight colours would blend the clear pixels' black into the edge
        using var premultiplied = new SKBitmap(new SKImageInfo(ball.Width, ball.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!source.ReadPixels(premultiplied.Info, premultiplied.GetPixels(), premultiplied.RowBytes, 0, 0))
            throw new InvalidOperationException("the ball's pixels could not be premultiplied");
        using var scalable = SKImage.FromBitmap(premultiplied);
        foreach (int size in Sizes)
        {
            string apps = Path.Combine(folder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            string path = Path.Combine(apps, IconName + ".png");
            using var png = size == ball.Width && size == ball.Height
                ? source.Encode(SKEncodedImageFormat.Png, 100) // at the art's own size the pixels go out exactly as drawn
                : Encode(scalable, size);
            SafeFiles.WriteWhole(path, png.AsSpan());
        }
    }

    static SKData Encode(SKImage ball, int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        // smaller through mipmaps, so the seams do not break up; larger through a cubic, which keeps the edge round
        var sampling = size < ball.Width
            ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
            : new SKSamplingOptions(SKCubicResampler.Mitchell);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(ball, new SKRect(0, 0, size, size), sampling);
        }
        return bitmap.Encode(SKEncodedImageFormat.Png, 100);
    }
}

/// <summary>--write-icons DIR: writes the icons and ends the program, with no window and no game.</summary>
sealed class WriteIconsAction(Option<string?> option) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult result)
    {
        string folder = result.GetValue(option)!;
        try
        {
            IconExport.Write(folder);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            result.InvocationConfiguration.Error.WriteLine($"velmoro: --write-icons: cannot write the icons in {Velmoro.Engine.Input.Printable.Quote(folder)}: {Velmoro.Engine.Input.Printable.Line(e.Message)}");
            return 1;
        }
    }
}
