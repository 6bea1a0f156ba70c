/*
 * Checks how the screen cover judges a list of draw commands: whether a picture fills the whole
 * screen, and up to what height from the bottom later pictures hide it. Pictures are placed by
 * their centre with y growing upwards, so a floor at y 30 and 60 high spans 0 to 60. The tables
 * list one case per row, named by its first value, which is also the failure message. A separate
 * test covers textures whose pixels are made only when needed.
 */
using Velmoro.Engine.Rendering;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>
/// A 100x200 screen with a court over all of it: which later pictures hide its lower part. Hiding
/// too much leaves a hole in the picture; hiding too little only costs time.
/// </summary>
public class ScreenCoverTests
{
    const int Width = 100, Height = 200;

    static byte[] Pixels(byte alpha, int width = 2, int height = 2)
    {
        var pixels = new byte[width * height * 4];
        // Every fourth byte is alpha and starts at 255; only the last pixel then takes the given
        // alpha, so 255 gives a fully opaque texture.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = i % 4 == 3 ? (byte)255 : (byte)200;
        pixels[^1] = alpha;
        return pixels;
    }

    static readonly Texture Opaque = new("opaque", 2, 2, Pixels(255));
    // one pixel in the corner lets what is under it through
    static readonly Texture Holed = new("holed", 2, 2, Pixels(0));

    static DrawCommand Sprite(Texture texture, float x, float y, float width, float height, float rotation = 0, byte alpha = 255) => new()
    {
        Kind = DrawKind.Sprite,
        Texture = texture,
        Source = new RectI(0, 0, texture.Width, texture.Height),
        X = x,
        Y = y,
        Width = width,
        Height = height,
        Rotation = rotation,
        Color = new Color32(255, 255, 255, alpha),
    };

    /// <summary>
    /// Spans -5 to 105 across and -5 to 205 up, so it overhangs each screen edge by 5.
    /// </summary>
    static DrawCommand Court => Sprite(Opaque, 50, 100, 110, 210);

    /// <summary>
    /// The number is the hidden height, 0 for none. The higher of two reaches 45 + 90 / 2 = 90. The
    /// floor off the bottom edge starts at 40 - 30 = 10, and the open strip below it makes the
    /// result 0. Alpha 254 is already enough to disqualify a picture.
    /// </summary>
    public static TheoryData<string, DrawCommand[], float> Floors => new()
    {
        { "a floor across the bottom", [Court, Sprite(Opaque, 50, 30, 100, 60)], 60 },
        { "wider than the screen, past its bottom", [Court, Sprite(Opaque, 50, 20, 150, 80)], 60 },
        { "mirrored", [Court, Sprite(Opaque, 50, 30, -100, 60)], 60 },
        { "the higher of two", [Court, Sprite(Opaque, 50, 30, 100, 60), Sprite(Opaque, 50, 45, 100, 90)], 90 },
        { "narrower than the screen", [Court, Sprite(Opaque, 50, 30, 80, 60)], 0 },
        { "short of the right edge", [Court, Sprite(Opaque, 45, 30, 90, 60)], 0 },
        { "off the bottom edge", [Court, Sprite(Opaque, 50, 40, 100, 60)], 0 },
        { "a texture with a clear pixel", [Court, Sprite(Holed, 50, 30, 100, 60)], 0 },
        { "drawn see-through", [Court, Sprite(Opaque, 50, 30, 100, 60, alpha: 254)], 0 },
        { "turned", [Court, Sprite(Opaque, 50, 30, 100, 60, rotation: 1)], 0 },
        { "a rectangle is no picture", [Court, new DrawCommand { Kind = DrawKind.Rect, X = 50, Y = 30, Width = 100, Height = 60, Color = new Color32(0, 0, 0, 255) }], 0 },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void The_court_is_hidden_only_under_an_opaque_band_across_the_bottom(string floor, DrawCommand[] items, float hidden)
    {
        Assert.True(ScreenCover.HasBackground(items, Width, Height), floor);
        Assert.Equal(hidden, ScreenCover.HiddenBelow(items, Width), 3);
    }

    [Fact]
    public void A_picture_not_drawn_yet_is_drawn_to_learn_whether_it_hides_anything()
    {
        // Nothing here paints the textures beforehand. Taking an unpainted one as opaque would
        // give 60 for the holed one, and taking it as see-through would give 0 for the first.
        var drawing = new TextureDrawing();
        var later = Texture.DrawnLater("later", 2, 2, () => Pixels(255), drawing);
        var holedLater = Texture.DrawnLater("holedLater", 2, 2, () => Pixels(10), drawing);

        Assert.Equal(60, ScreenCover.HiddenBelow([Court, Sprite(later, 50, 30, 100, 60)], Width), 3);
        Assert.Equal(0, ScreenCover.HiddenBelow([Court, Sprite(holedLater, 50, 30, 100, 60)], Width), 3);
    }

    /// <summary>
    /// The picture short of the right edge spans 49.5 - 49.5 = 0 to 99, leaving the last column
    /// bare. An empty list must answer false.
    /// </summary>
    public static TheoryData<string, DrawCommand[], bool> Backgrounds => new()
    {
        { "the court", [Court], true },
        { "exactly the screen", [Sprite(Opaque, 50, 100, 100, 200)], true },
        { "a pixel short of the right edge", [Sprite(Opaque, 49.5f, 100, 99, 200)], false },
        { "see-through", [Sprite(Opaque, 50, 100, 110, 210, alpha: 200)], false },
        { "with a clear pixel", [Sprite(Holed, 50, 100, 110, 210)], false },
        { "turned", [Sprite(Opaque, 50, 100, 110, 210, rotation: 90)], false },
        { "nothing drawn", [], false },
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void Only_an_opaque_unturned_picture_over_the_whole_screen_needs_no_clear_under_it(string first, DrawCommand[] items, bool background)
    {
        Assert.True(background == ScreenCover.HasBackground(items, Width, Height), first);
    }
}
