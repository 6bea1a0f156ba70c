using Velmoro.Engine.Rendering;
using Xunit;

namespace Velmoro.Tests.Engine;

public class SpritePieceTests
{
    static Texture Plain(string name, int w, int h) => new(name, w, h, new byte[w * h * 4]);

    // a 100 x 50 picture: its left 20 columns, the same mirrored on the right, and a 1 px column stretched
    // between them over its lower 40 rows
    static readonly Texture Edge = Plain("edge", 20, 50), Column = Plain("column", 1, 50);
    static readonly Sprite Card = new("card", 100, 50,
    [
        new SpritePiece(Edge, new RectI(0, 0, 20, 50)),
        new SpritePiece(Edge, new RectI(80, 0, 20, 50), mirrored: true),
        new SpritePiece(Column, new RectI(20, 10, 60, 40)),
    ]);

    public static TheoryData<float, float, float, float[]> Placements => new()
    {
        // width, height, rotation; then each piece's x, y, width, height: the sprite drawn centred on (500, 300)
        { 100, 50, 0, [460, 300, 20, 50, 540, 300, -20, 50, 500, 295, 60, 40] },
        // stretched to twice the width and half the height: the pieces with it
        { 200, 25, 0, [420, 300, 40, 25, 580, 300, -40, 25, 500, 297.5f, 120, 20] },
        // mirrored as a whole: the left piece goes right and flips, the mirrored one comes back unflipped
        { -100, 50, 0, [540, 300, -20, 50, 460, 300, 20, 50, 500, 295, -60, 40] },
        // a quarter turn counter-clockwise: the left edge goes below the middle, the lower rows right of it
        { 100, 50, 90, [500, 260, 20, 50, 500, 340, -20, 50, 505, 300, 60, 40] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_sprite_of_pieces_draws_each_over_its_part_of_the_sprite(float width, float height, float rotation, float[] expected)
    {
        var list = new RenderList();
        Card.AddTo(list, 500, 300, width, height, rotation, Color32.White);
        Assert.Equal(3, list.Count);
        Texture[] textures = [Edge, Edge, Column];
        for (int i = 0; i < 3; i++)
        {
            var c = list[i];
            Assert.Same(textures[i], c.Texture);
            Assert.Equal(new RectI(0, 0, textures[i].Width, 50), c.Source);
            Assert.Equal(expected[4 * i], c.X, 3);
            Assert.Equal(expected[4 * i + 1], c.Y, 3);
            Assert.Equal(expected[4 * i + 2], c.Width, 3);
            Assert.Equal(expected[4 * i + 3], c.Height, 3);
            Assert.Equal(rotation, c.Rotation);
        }
        // each texture once, in the order first drawn
        Assert.Equal([Edge, Column], Card.Textures);
    }

    [Fact]
    public void A_sprite_of_one_texture_draws_its_rectangle()
    {
        var t = Plain("whole", 64, 32);
        var sprite = new Sprite("part", t, new RectI(8, 4, 32, 16));
        var list = new RenderList();
        sprite.AddTo(list, 10, 20, 64, -32, 30, Color32.White);
        var c = list[0];
        Assert.Equal((1, new RectI(8, 4, 32, 16), 10f, 20f, 64f, -32f, 30f), (list.Count, c.Source, c.X, c.Y, c.Width, c.Height, c.Rotation));
        Assert.Null(sprite.Pieces);
        Assert.Equal([t], sprite.Textures);
    }

    [Fact]
    public void A_sprite_of_pieces_is_ready_only_once_every_piece_is_painted()
    {
        // the share sheet wears its card once it is ready: a piece still unpainted would hold up that frame
        var drawing = new TextureDrawing();
        var left = Texture.DrawnLater("left", 20, 50, () => new byte[20 * 50 * 4], drawing);
        var glow = Texture.DrawnLater("glow", 8, 8, () => new byte[8 * 8 * 4], drawing);
        var card = new Sprite("card", 100, 50, [new SpritePiece(left, new RectI(0, 0, 20, 50)), new SpritePiece(glow, new RectI(20, 0, 60, 50))]);
        Assert.False(card.IsReady);
        Assert.NotNull(drawing.DrawNext());
        Assert.True(left.IsReady);
        Assert.False(card.IsReady);
        Assert.NotNull(drawing.DrawNext());
        Assert.True(card.IsReady);
    }
}
