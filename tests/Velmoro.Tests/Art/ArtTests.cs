/*
 * Measures the game's painted pictures and its sounds pixel by pixel and sample by sample, instead
 * of comparing them with stored files. Reflection gathers the pictures once into a static list,
 * and the tests then fetch a picture from it by name or take it from the shared art directly.
 * Names and expected figures come from the theory tables, while small helpers reduce a region or
 * clip to one number that a test holds against a bound. The art objects are shared by the tests,
 * so the one that lets textures go depends on the next read of their pixels painting them again.
 */
using System.Reflection;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Xunit;

namespace Velmoro.Tests.Art;

public class ArtTests
{
    static GameArt Art => GameArt.Shared;

    /// <summary>
    /// Single throws when the name is missing or held by two pictures, so a stale table row fails
    /// instead of measuring the wrong picture.
    /// </summary>
    static Sprite Named(string name) => Painted.Single(s => s.Name == name);

    /// <summary>
    /// Every picture the game paints: each art holder's sprite properties and lists, and any sprite
    /// an art class keeps statically, so a picture added anywhere in the art is counted.
    /// </summary>
    static readonly IReadOnlyList<Sprite> Painted = PaintedSprites();

    /// <summary>
    /// Runs once, from the initialiser of Painted. The search goes by property type, so a new
    /// picture in a holder or art class needs no change here, only its row in SpriteSizes.
    /// </summary>
    static List<Sprite> PaintedSprites()
    {
        var found = new List<Sprite>();
        void Add(Sprite s)
        {
            // Compared by reference, not by name: a ball reached through its own property and
            // again through the Balls list counts once, while two different pictures under one
            // name both stay for the duplicate-name test to find.
            if (!found.Any(f => ReferenceEquals(f, s))) found.Add(s);
        }
        object[] holders = [GameArt.Shared, ShopArt.Shared];
        foreach (var holder in holders)
        {
            foreach (var p in holder.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // The declared type must match exactly. A list property declared as an array or a
                // List of sprites would be passed over, and its pictures would go uncounted unless
                // another property also gives them.
                if (p.PropertyType == typeof(Sprite)) Add((Sprite)p.GetValue(holder)!);
                else if (p.PropertyType == typeof(IReadOnlyList<Sprite>)) foreach (var s in (IReadOnlyList<Sprite>)p.GetValue(holder)!) Add(s);
            }
        }
        // Takes in the types of GameArt's own namespace, internal ones included. A static picture
        // has to be a property to be found, as fields are not searched.
        foreach (var type in typeof(GameArt).Assembly.GetTypes().Where(t => t.Namespace == typeof(GameArt).Namespace))
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                if (p.PropertyType == typeof(Sprite) && p.GetIndexParameters().Length == 0) Add((Sprite)p.GetValue(null)!);
        return found;
    }

    /// <summary>
    /// Name, width and height of each picture, the size being that of the sprite's rectangle. A
    /// picture painted without a row here, or a row without a picture, fails the name comparison
    /// below.
    /// </summary>
    public static TheoryData<string, int, int> SpriteSizes => new()
    {
        { "basketBall", 256, 256 }, { "tennisBall", 256, 256 }, { "soccerBall", 256, 256 }, { "bowlingBall", 256, 256 }, { "volleyBall", 256, 256 },
        { "netOne", 136, 76 }, { "netTwo", 136, 76 }, { "netThree", 136, 76 }, { "netFour", 136, 76 }, { "netFive", 136, 76 },
        { "hoopFront", 158, 76 }, { "backboard", 150, 110 }, { "hardHoopFront", 168, 76 },
        { "floorOne", 600, 260 }, { "floorTwo", 600, 260 }, { "floorThree", 600, 260 }, { "floorFour", 600, 260 }, { "floorFive", 600, 260 },
        { "coin", 64, 64 }, { "court", 720, 1400 },
        { "goalBurst", 256, 256 }, { "glow", 192, 192 }, { "spark", 96, 96 }, { "pickupBurst", 160, 160 }, { "trail", 64, 64 },
        { "aimDot", 48, 48 },
        { "coinIcon", 72, 72 }, { "iconPause", 128, 128 }, { "iconRestart", 128, 128 }, { "iconSoundOn", 128, 128 },
        { "iconSoundOff", 128, 128 }, { "iconHome", 128, 128 }, { "buttonWide", 420, 130 }, { "panel", 820, 960 },
        { "barBack", 600, 36 }, { "barFill", 600, 36 }, { "iconShare", 128, 128 }, { "iconPlay", 128, 128 }, { "titleCard", 900, 500 },
        { "iconGear", 128, 128 }, { "iconMinus", 128, 128 }, { "iconPlus", 128, 128 },
        { "menuBackdrop", 540, 1200 }, { "floorFrame", 628, 288 }, { "iconStar", 128, 128 }, { "iconShop", 128, 128 }, { "iconPower", 128, 128 },
        { "iconTrophy", 128, 128 }, { "iconBack", 128, 128 }, { "buttonWideTeal", 420, 130 }, { "buttonWideRed", 420, 130 },
        { "buttonWidePlum", 420, 130 }, { "glyphPlay", 96, 96 }, { "glyphModes", 96, 96 }, { "glyphClock", 96, 96 },
        { "glyphFlame", 96, 96 }, { "glyphBall", 96, 96 },
        { "shopBackground", 540, 960 }, { "shopRow", 960, 400 }, { "arrowLeft", 128, 128 }, { "arrowRight", 128, 128 },
        { "shopBack", 128, 128 }, { "priceTag", 360, 120 }, { "selectedBadge", 360, 120 }, { "selectButton", 360, 120 },
        { "arenaOverlay", 720, 1400 },
        { "focusRing", 136, 136 },
    };

    [Fact]
    public void Every_picture_let_go_is_painted_again_to_the_same_bytes()
    {
        foreach (var sprite in Painted)
            foreach (var t in sprite.Textures)
            {
                // The digest is taken before the texture is let go, and 32 bytes are enough to
                // compare, however large the picture.
                byte[] first = System.Security.Cryptography.SHA256.HashData(t.Pixels);
                t.Forget();
                // Shows that the pixels are really gone. Without this check, a Forget that did
                // nothing would let the next comparison pass on the old pixels.
                Assert.False(t.IsReady, t.Name);
                // Reading Pixels is what paints the texture again, so this line also leaves the
                // shared art ready for the other tests.
                Assert.Equal(first, System.Security.Cryptography.SHA256.HashData(t.Pixels));
            }
    }

    [Fact]
    public void Every_painted_picture_has_a_name_of_its_own_and_a_row_in_the_size_table()
    {
        // the trace and the tests find a picture by its name: two pictures under one name would be mixed up
        var twice = Painted.GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => $"{g.Key} ({g.Count()} pictures)");
        Assert.Empty(twice);
        // Both sides are sorted, so the order of the rows does not matter, but a missing, extra or
        // repeated name does.
        Assert.Equal(SpriteSizes.Select(row => (string)row[0]).Order(), Painted.Select(s => s.Name).Order());
    }

    [Theory]
    [MemberData(nameof(SpriteSizes))]
    public void Sprite_has_its_size_and_real_detail(string name, int width, int height)
    {
        var sprite = Named(name);
        // a sprite of pieces is its size and its textures smaller (PanelCardTests: that they draw the picture)
        if (sprite.Pieces is null) Assert.Equal((width, height), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new RectI(0, 0, width, height), sprite.Rect);

        // a placeholder or a failed draw is one flat colour, or a handful of them
        var colours = new HashSet<uint>();
        // Colours are pooled over all the textures of the sprite, so a picture made of pieces is
        // judged as a whole. The four bytes of a pixel form one number, which makes two pixels
        // that differ only in alpha count as two colours.
        foreach (var t in sprite.Textures)
        {
            var px = t.Pixels;
            for (int i = 0; i < px.Length; i += 4)
                colours.Add(BitConverter.ToUInt32(px, i));
        }
        Assert.True(colours.Count > 100, $"{name} has only {colours.Count} distinct colours");
    }

    [Fact]
    public void Every_sprite_property_is_named_after_itself_sized_in_the_table_and_listed_in_order()
    {
        var tabled = SpriteSizes.Select(row => (string)row[0]).ToHashSet();
        var properties = typeof(GameArt).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(Sprite)).ToList();
        foreach (var property in properties)
        {
            var sprite = (Sprite)property.GetValue(Art)!;
            // Only the first letter changes: the property BasketBall must hold the sprite named
            // "basketBall".
            string camel = char.ToLowerInvariant(property.Name[0]) + property.Name[1..];
            Assert.Equal(camel, sprite.Name);
            Assert.Contains(sprite.Name, tabled);
            Assert.Contains(sprite, Art.AllSprites);
        }
        // The loop proves that each property is in AllSprites; this proves the reverse, that the
        // list holds nothing without a property.
        Assert.Equal(Art.AllSprites.Select(s => s.Name).Order(), properties.Select(p => ((Sprite)p.GetValue(Art)!).Name).Order());

        // Order matters here, not just content: a stored skin index is a position in these lists,
        // so swapping two entries would show players a different skin from the one they chose.
        Assert.Equal([Art.BasketBall, Art.TennisBall, Art.SoccerBall, Art.BowlingBall, Art.VolleyBall], Art.Balls);
        Assert.Equal([Art.NetOne, Art.NetTwo, Art.NetThree, Art.NetFour, Art.NetFive], Art.Nets);
        Assert.Equal([Art.FloorOne, Art.FloorTwo, Art.FloorThree, Art.FloorFour, Art.FloorFive], Art.Floors);
    }

    public static TheoryData<string> Balls => new() { "basketBall", "tennisBall", "soccerBall", "bowlingBall", "volleyBall" };

    [Theory]
    [MemberData(nameof(Balls))]
    public void Ball_fills_exactly_the_physics_circle(string name)
    {
        var t = Named(name).Texture;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Distances run from pixel centres to the middle of a 256-pixel picture. Pixel
                // (0,128) has dx -127.5 and dy 0.5, a radius just over 127.5, so it must be clear.
                float dx = x + 0.5f - 128f, dy = y + 0.5f - 128f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                byte alpha = t.GetPixel(x, y).A;
                // Radii from 122 to 127 are left unchecked, which gives the outline room for a
                // soft edge.
                if (r > 127f) Assert.True(alpha == 0, $"{name}: pixel ({x},{y}) at radius {r:0.0} has alpha {alpha}");
                else if (r < 122f) Assert.True(alpha == 255, $"{name}: pixel ({x},{y}) at radius {r:0.0} has alpha {alpha}");
            }
    }

    /// <summary>
    /// The court region follows from 100 pixels a unit with row 700 at world y 0.6: y 4.4 falls on
    /// row 320 and y -3 on row 1060. Across, one unit is 100 / 1.1, about 91 pixels, taken as 90
    /// either side of column 360.
    /// </summary>
    [Theory]
    [MemberData(nameof(Balls))]
    public void Ball_edge_stands_out_from_the_court_it_flies_over(string name)
    {
        // the court behind the flight: world x within ±1 and y from -3 to 4.4 (court at y 0.6, 1.1 wide)
        var behind = MeanColour(Art.Court.Texture, 270, 320, 450, 1060, static (_, _) => true);
        // the outer ring of the ball, where its outline meets the court
        var t = Named(name).Texture;
        var ring = MeanColour(t, 0, 0, t.Width, t.Height, static (x, y) =>
        {
            float dx = x + 0.5f - 128f, dy = y + 0.5f - 128f, r = MathF.Sqrt(dx * dx + dy * dy);
            // Stays inside radius 122, up to which the ball must be opaque, so clear pixels cannot
            // pull the mean towards black.
            return r is > 112f and < 122f;
        });
        // distance in RGB, 0-1 a channel: the dark violet bowling ball without its rim light came to 0.06
        double apart = System.Numerics.Vector3.Distance(ring, behind);
        Assert.True(apart > 0.2, $"{name}: edge {ring} against the court's {behind}, {apart:0.00} apart");
    }

    /// <summary>
    /// The right and bottom bounds are exclusive, and alpha is ignored. If no pixel is taken, the
    /// division by zero gives NaN, which fails the caller's distance check.
    /// </summary>
    static System.Numerics.Vector3 MeanColour(Texture t, int x0, int y0, int x1, int y1, Func<int, int, bool> take)
    {
        var sum = System.Numerics.Vector3.Zero;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (!take(x, y)) continue;
                var p = t.GetPixel(x, y);
                sum += new System.Numerics.Vector3(p.R, p.G, p.B) / 255f;
                n++;
            }
        return sum / n;
    }

    public static TheoryData<string> SkinSets => new() { "Balls", "Nets", "Floors" };

    [Theory]
    [MemberData(nameof(SkinSets))]
    public void Skins_in_a_set_are_clearly_different(string set)
    {
        // The set is a property name of GameArt looked up by reflection, so renaming Balls, Nets
        // or Floors means changing SkinSets too.
        var skins = (IReadOnlyList<Sprite>)typeof(GameArt).GetProperty(set)!.GetValue(Art)!;
        Assert.Equal(5, skins.Select(s => s.Name).Distinct().Count());
        for (int a = 0; a < skins.Count; a++)
            for (int b = a + 1; b < skins.Count; b++)
            {
                // Each pair is compared once, ten for five skins. Both textures must be the same
                // size, as one index walks the two.
                double diff = MeanDifference(skins[a].Texture, skins[b].Texture);
                Assert.True(diff > 12, $"{skins[a].Name} and {skins[b].Name} differ by only {diff:0.0} per channel");
            }
    }

    /// <summary>Mean absolute difference of premultiplied channels, 0-255.</summary>
    static double MeanDifference(Texture a, Texture b)
    {
        double sum = 0;
        // Multiplying by alpha keeps colour hidden under clear pixels from counting. Red 200 at
        // alpha 255 against a fully clear pixel gives 200 * 255 / 255 = 200, whatever colour the
        // clear one holds.
        for (int i = 0; i < a.Pixels.Length; i += 4)
            for (int c = 0; c < 3; c++)
                sum += Math.Abs(a.Pixels[i + c] * a.Pixels[i + 3] - b.Pixels[i + c] * b.Pixels[i + 3]) / 255.0;
        return sum / (a.Pixels.Length / 4 * 3);
    }

    public static TheoryData<string> Nets => new() { "netOne", "netTwo", "netThree", "netFour", "netFive" };

    /// <summary>
    /// The regions are in pixels of the 136 by 76 net, whose middle column is 68. Clear corners of
    /// 20 columns each side leave the net at most 96 columns in its last six rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nets))]
    public void Net_hangs_from_the_back_rim_and_tapers_to_the_bottom(string name)
    {
        var t = Named(name).Texture;
        // back of the rim: the top of the ellipse, 10 px above its centre
        Assert.True(MaxAlpha(t, 66, 0, 70, 3) > 200, $"{name}: no rim at the top");
        // the mesh reaches the bottom edge...
        Assert.True(MaxAlpha(t, 30, 66, 106, 76) > 120, $"{name}: the net stops short of the bottom");
        // ...and has narrowed to about 80 px there
        Assert.True(MaxAlpha(t, 0, 70, 20, 76) == 0 && MaxAlpha(t, 116, 70, 136, 76) == 0, $"{name}: the bottom is not tapered");
    }

    [Fact]
    public void Front_piece_covers_only_the_near_rim_and_the_top_of_the_strands()
    {
        // the net's 136 px stand in the middle of the front piece's 158
        var t = Art.HoopFront.Texture;
        // Column 79 is the middle of the 158, and lies over column 68 of the net, 11 pixels of
        // margin being left on each side.
        Assert.True(MaxAlpha(t, 75, 17, 83, 21) > 220, "no front rim at the bottom of the ellipse");
        Assert.True(MaxAlpha(t, 71, 0, 87, 3) < 40, "the far rim belongs in the net sprite, behind the ball");
        // the strands let the ball show through, and stop before 35 px so the ball shows in full below
        Assert.InRange(MaxAlpha(t, 0, 24, 158, 34), 40, 165);
        Assert.True(MaxAlpha(t, 0, 37, 158, 76) < 8, "strands drawn below the top of the net");
    }

    /// <summary>
    /// The right and bottom bounds are exclusive. An empty region gives 0, which would satisfy an
    /// upper limit without looking at a pixel, so keep the regions non-empty when changing sizes.
    /// </summary>
    static int MaxAlpha(Texture t, int x0, int y0, int x1, int y1)
    {
        int max = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                max = Math.Max(max, t.GetPixel(x, y).A);
        return max;
    }

    public static TheoryData<string> Effects => new() { "goalBurst", "glow", "spark", "pickupBurst", "trail" };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_bright_in_the_middle_and_fades_out_before_its_edge(string name)
    {
        var t = Named(name).Texture;
        int c = t.Width / 2;
        Assert.True(MaxAlpha(t, c - 4, c - 4, c + 4, c + 4) > 60, $"{name}: dark centre");
        // Takes the strongest alpha in a two-pixel border along all four sides, so one visible
        // side is enough to fail.
        int edge = Math.Max(MaxAlpha(t, 0, 0, t.Width, 2), MaxAlpha(t, 0, t.Height - 2, t.Width, t.Height));
        edge = Math.Max(edge, Math.Max(MaxAlpha(t, 0, 0, 2, t.Height), MaxAlpha(t, t.Width - 2, 0, t.Width, t.Height)));
        Assert.True(edge <= 6, $"{name}: edge alpha {edge} would show as a square");
    }

    [Fact]
    public void Textures_hold_straight_alpha()
    {
        // the trail is white throughout: if premultiplied colour leaked out, its soft rim would turn grey
        var t = Art.Trail.Texture;
        int checkedPixels = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var p = t.GetPixel(x, y);
                // Only the soft rim can tell the two forms apart: white at alpha 100 stays 255
                // when straight but would read 100 when premultiplied. Near full alpha both look
                // alike, and near zero rounding spoils the colour.
                if (p.A is < 20 or > 200) continue;
                checkedPixels++;
                Assert.True(p.R > 235 && p.G > 235 && p.B > 235, $"({x},{y}) is {p}");
            }
        // Keeps the test from passing on a trail with hardly any soft pixels to check.
        Assert.True(checkedPixels > 100);
    }

    /// <summary>
    /// Property, clip name, then shortest and longest length in seconds. The property is given by
    /// nameof, so a rename carries over, while the clip name is checked as plain text.
    /// </summary>
    public static TheoryData<string, string, float, float> Sounds => new()
    {
        { nameof(GameArt.Launch), "launch", 0.2f, 0.32f },
        { nameof(GameArt.Goal), "goal", 0.28f, 0.45f },
        { nameof(GameArt.Miss), "miss", 0.32f, 0.5f },
        { nameof(GameArt.Chime), "chime", 0.65f, 1f },
        { nameof(GameArt.Record), "record", 1f, 1.45f },
        { nameof(GameArt.CoinSound), "coin", 0.22f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_is_named_sized_loud_enough_and_starts_and_ends_quietly(string property, string name, float minSeconds, float maxSeconds)
    {
        var clip = (AudioClip)typeof(GameArt).GetProperty(property)!.GetValue(Art)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);

        var s = clip.Samples;
        // Checked first because Max passes over NaN when other values are present, so the peak
        // check would not reveal one.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // heard, and with headroom: nothing peaks above -1 dBFS
        Assert.InRange(s.Max(MathF.Abs), 0.1f, 0.9f);
        Assert.True(Math.Abs(s.Average()) < 0.01, "DC offset");

        // Five milliseconds, 220 samples at 44100. The multiplication has to come first, as 5 /
        // 1000 in whole numbers is 0 and the loop would check nothing.
        int edge = clip.SampleRate * 5 / 1000;
        for (int i = 0; i < edge; i++)
        {
            Assert.True(MathF.Abs(s[i]) < 0.02f, $"{name} starts with a click: sample {i} is {s[i]}");
            Assert.True(MathF.Abs(s[^(i + 1)]) < 0.02f, $"{name} ends with a click: sample {s.Length - 1 - i} is {s[^(i + 1)]}");
        }
    }

    [Fact]
    public void Sounds_are_balanced_by_loudness_with_the_goal_over_the_launch()
    {
        // loudness as a short clip is heard: the RMS of its loudest 100 ms, in dB of full scale.
        // Clips all peaking at one level measured 10.9 dB apart, the goal under the launch.
        var loudness = Art.AllSounds.ToDictionary(c => c.Name, c => LoudestTenthDb(c));
        // All the figures go into each failure message, since changing the level of one clip
        // shifts its balance with the others.
        string figures = string.Join(", ", loudness.Select(kv => $"{kv.Key} {kv.Value:0.0}"));
        foreach (var (name, db) in loudness) Assert.True(db is > -20 and < -10, $"{name} at {db:0.0} dB ({figures})");
        Assert.True(loudness.Values.Max() - loudness.Values.Min() <= 5, $"spread over 5 dB: {figures}");
        Assert.True(loudness["goal"] >= loudness["launch"] + 2, $"the goal is not clearly over the launch: {figures}");
    }

    static double LoudestTenthDb(AudioClip clip)
    {
        var s = clip.Samples;
        // At 44100 the window is 4410 samples and moves on by 441, so a loud moment is caught to
        // within 10 ms. A clip shorter than the window is never measured: best stays 0 and the
        // result is minus infinity, which fails the range check.
        int window = clip.SampleRate / 10;
        double best = 0;
        for (int start = 0; start + window <= s.Length; start += clip.SampleRate / 100)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += s[i] * (double)s[i];
            best = Math.Max(best, sum / window);
        }
        // Ten times the logarithm of the mean square equals twenty times that of the RMS, so no
        // root is needed. A steady 0.25 has a mean square of 0.0625, about -12 dB.
        return 10 * Math.Log10(best);
    }

    [Fact]
    public void Drawing_again_gives_identical_pixels_and_samples()
    {
        // rows are painted in parallel: any shared state between them would show up here
        var again = new GameArt();
        // Compares by position, so the second set must also list its pictures and their textures
        // in the same order. The texture's name is the failure message, in place of a dump of
        // pixels.
        for (int i = 0; i < Art.AllSprites.Count; i++)
            for (int t = 0; t < Art.AllSprites[i].Textures.Count; t++)
                Assert.True(Art.AllSprites[i].Textures[t].Pixels.AsSpan().SequenceEqual(again.AllSprites[i].Textures[t].Pixels), Art.AllSprites[i].Textures[t].Name);
        // Samples must match exactly, with no tolerance.
        for (int i = 0; i < Art.AllSounds.Count; i++)
            Assert.Equal(Art.AllSounds[i].Samples, again.AllSounds[i].Samples);
    }
}
