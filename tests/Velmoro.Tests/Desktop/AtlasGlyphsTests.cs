using System.Reflection;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// A size's atlas holds only the letters drawn at it, made again wider when a text needs more: the
/// set's bookkeeping and the atlas packing, read from the program's assembly (no window needed).
/// A wrong place draws another letter; a glyph packed past the atlas writes outside its pixels.
/// </summary>
public sealed class AtlasGlyphsTests
{
    const int SlotCount = 211;
    static readonly Type glyphsType = DesktopProgram.Assembly.GetType("Velmoro.Desktop.AtlasGlyphs", throwOnError: true)!;

    static object Empty() => Activator.CreateInstance(glyphsType, [SlotCount])!;
    static object With(object set, int[] slots) => glyphsType.GetMethod("With")!.Invoke(set, [slots])!;
    static int[] Slots(object set) => (int[])glyphsType.GetProperty("Slots")!.GetValue(set)!;
    static int PlaceOf(object set, int slot) => (int)glyphsType.GetMethod("PlaceOf")!.Invoke(set, [slot])!;
    static bool Holds(object set, int slot) => (bool)glyphsType.GetMethod("Holds")!.Invoke(set, [slot])!;

    static (int Width, int Height) Pack(int[] widths, int[] heights, int padding, int[] xs, int[] ys) =>
        ((int, int))glyphsType.GetMethod("Pack", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, [widths, heights, padding, xs, ys])!;

    /// <summary>Each text's letters as slots; texts separated by '|'.</summary>
    static int[][] Texts(string texts) =>
        texts.Split('|').Select(t => t.Select(c => (int)c % SlotCount).ToArray()).ToArray();

    [Theory]
    [InlineData("0|1|2|10|100")]                 // a score counting up: one new digit at a time
    [InlineData("LEVEL 1|BEST 2|LEVEL 1")]       // repeats inside and across texts
    [InlineData("PLAY|PLAY|MODES|RATE SHOP EXIT")]
    [InlineData("aaaa|zyxw|abcdwxyz")]           // nothing new in the last
    public void Each_glyph_is_held_once_at_the_place_it_goes_to_the_loader(string texts)
    {
        var set = Empty();
        var drawn = new HashSet<int>();
        foreach (var text in Texts(texts))
        {
            var before = set;
            var beforeSlots = Slots(before).ToArray();
            set = With(set, text);
            bool anyNew = text.Any(s => !drawn.Contains(s));
            drawn.UnionWith(text);

            // a set with nothing new is the same set, so the atlas is not made again
            if (!anyNew) Assert.Same(before, set);
            // the old set still answers for the old atlas until the new one is made
            Assert.Equal(beforeSlots, Slots(before));
            foreach (int slot in text.Where(s => !beforeSlots.Contains(s))) Assert.Equal(-1, PlaceOf(before, slot));

            var slots = Slots(set);
            Assert.Equal(slots.Length, slots.Distinct().Count());
            Assert.Equal(drawn.OrderBy(s => s), slots.OrderBy(s => s));
            for (int i = 0; i < slots.Length; i++) Assert.Equal(i, PlaceOf(set, slots[i]));
            for (int slot = 0; slot < SlotCount; slot++) Assert.Equal(drawn.Contains(slot), Holds(set, slot));
        }
    }

    public static TheoryData<string, int[], int[]> GlyphSizes()
    {
        var random = new Random(7);
        var many = Enumerable.Range(0, 211).Select(_ => (random.Next(0, 90), random.Next(0, 110))).ToArray();
        return new()
        {
            // one '?' at 48 px: Raylib's own packer made this 64x32 and wrote past it
            { "one small glyph", [20], [31] },
            { "one big digit", [84], [105] },
            { "a space and empty glyphs", [16, 0, 0], [56, 0, 0] },
            { "a glyph far wider than the rest", [300, 4, 4, 4], [10, 40, 40, 40] },
            { "every letter at a large size", many.Select(g => g.Item1).ToArray(), many.Select(g => g.Item2).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(GlyphSizes))]
    public void Packed_glyphs_keep_their_padding_inside_the_atlas_and_apart(string scenario, int[] widths, int[] heights)
    {
        const int padding = 4;
        var xs = new int[widths.Length];
        var ys = new int[widths.Length];

        var (width, height) = Pack(widths, heights, padding, xs, ys);

        // what is drawn of a glyph: its picture and the padding around it
        var boxes = widths.Select((w, i) => (Left: xs[i] - padding, Top: ys[i] - padding, Right: xs[i] + w + padding, Bottom: ys[i] + heights[i] + padding)).ToArray();
        foreach (var b in boxes)
        {
            Assert.True(b.Left >= 0 && b.Top >= 0 && b.Right <= width && b.Bottom <= height, $"{scenario}: {b} outside {width}x{height}");
        }
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                bool apart = a.Right <= b.Left || b.Right <= a.Left || a.Bottom <= b.Top || b.Bottom <= a.Top;
                Assert.True(apart, $"{scenario}: glyphs {i} {a} and {j} {b} overlap");
            }
    }
}
