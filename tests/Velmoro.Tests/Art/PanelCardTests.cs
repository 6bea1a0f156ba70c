using SkiaSharp;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Services;
using Xunit;

namespace Velmoro.Tests.Art;

public class PanelCardTests
{
    /// <summary>The card painted whole, premultiplied, as the pieces are composited below.</summary>
    static SKBitmap Whole(int width, int height, PanelCard.Look look)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bitmap);
        c.Clear(SKColors.Transparent);
        PanelCard.Draw(c, look);
        return bitmap;
    }

    /// <summary>Each piece stretched over its area, in order, as the window draws them (bilinear, source over).</summary>
    static SKBitmap Composited(Sprite sprite)
    {
        var bitmap = new SKBitmap(new SKImageInfo(sprite.Rect.Width, sprite.Rect.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bitmap);
        c.Clear(SKColors.Transparent);
        foreach (var p in sprite.Pieces!)
        {
            var t = p.Texture;
            using var image = SKImage.FromPixelCopy(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), t.Pixels);
            var src = new SKRect(p.Source.X, p.Source.Y, p.Source.X + p.Source.Width, p.Source.Y + p.Source.Height);
            var dst = new SKRect(p.Area.X, p.Area.Y, p.Area.X + p.Area.Width, p.Area.Y + p.Area.Height);
            using var paint = new SKPaint();
            c.Save();
            if (p.Mirrored)
            {
                // flipped about the area's own middle
                c.Translate(dst.MidX * 2f, 0f);
                c.Scale(-1f, 1f);
            }
            c.DrawImage(image, src, dst, new SKSamplingOptions(SKFilterMode.Linear), paint);
            c.Restore();
        }
        return bitmap;
    }

    // colours as seen over the screen: premultiplied, so a near-transparent pixel's rounding counts for nothing
    static int Apart(byte x, byte y, SKColor a, SKColor b) => (int)MathF.Round(MathF.Abs(x * a.Alpha - y * b.Alpha) / 255f);

    public static TheoryData<string> Cards => ["panel", "advertCard"];

    // the round's panels' card, and the full-screen advert's and share sheet's
    static (Sprite Sprite, PanelCard.Look Look) Card(string name) => name switch
    {
        "panel" => (GameArt.Shared.Panel, InterfaceArt.PanelLook),
        _ => (HouseAdverts.Look.Card!, HouseAdverts.CardLook),
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_drawn_from_its_pieces_is_the_card_painted_whole_for_a_third_of_its_memory(string name)
    {
        var (card, look) = Card(name);
        int width = card.Rect.Width, height = card.Rect.Height;
        Assert.Equal(name, card.Name);
        using var whole = Whole(width, height, look);
        using var pieces = Composited(card);

        // the pieces' seams, the glow painted smaller and the right edge mirrored from the left move
        // a pixel by the gradients' dithering (three shades) at most; a few antialiased pixels of the
        // corners' curves, mirrored, by a little more; nothing by enough to see
        int worst = 0, apart = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var a = whole.GetPixel(x, y);
                var b = pieces.GetPixel(x, y);
                int d = Math.Max(Math.Max(Apart(a.Red, b.Red, a, b), Apart(a.Green, b.Green, a, b)), Math.Max(Apart(a.Blue, b.Blue, a, b), Math.Abs(a.Alpha - b.Alpha)));
                worst = Math.Max(worst, d);
                if (d > 3) apart++;
            }
        Assert.True(worst <= 12, $"a pixel differs by {worst}");
        Assert.True(apart <= 200, $"{apart} pixels differ by more than the dithering");

        long bytes = card.Textures.Sum(t => (long)t.Width * t.Height * 4);
        Assert.True(bytes * 3 <= (long)width * height * 4, $"the pieces hold {bytes} bytes");
    }
}
