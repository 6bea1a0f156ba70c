namespace Velmoro.Desktop;

/// <summary>
/// The glyphs one size's atlas holds and where each sits in it. A glyph is named by its slot, its
/// place in the painter's list of every codepoint it supports. An atlas holds its glyphs in the
/// order they were first asked for; a wider set replaces the atlas whole, so the places are read
/// from the set, never kept from an older atlas.
/// </summary>
sealed class AtlasGlyphs
{
    // place in the atlas of each slot, -1 where the atlas lacks it; an array so drawing looks up without hashing
    readonly int[] placeOf;

    AtlasGlyphs(int[] placeOf, int[] slots)
    {
        this.placeOf = placeOf;
        Slots = slots;
    }

    /// <summary>No glyphs, out of <paramref name="slotCount"/> supported.</summary>
    public AtlasGlyphs(int slotCount) : this(Absent(slotCount), []) { }

    static int[] Absent(int slotCount)
    {
        var places = new int[slotCount];
        Array.Fill(places, -1);
        return places;
    }

    /// <summary>The slots in atlas order: the order their codepoints go to the font loader.</summary>
    public int[] Slots { get; }

    public bool Holds(int slot) => placeOf[slot] >= 0;

    /// <summary>Where <paramref name="slot"/>'s glyph sits in the atlas, or -1 when it is not there.</summary>
    public int PlaceOf(int slot) => placeOf[slot];

    /// <summary>These glyphs and <paramref name="wanted"/>, each once, the ones held first; this set when none is new.</summary>
    public AtlasGlyphs With(IEnumerable<int> wanted)
    {
        int[]? places = null;
        var slots = new List<int>(Slots);
        foreach (int slot in wanted)
        {
            if ((places ?? placeOf)[slot] >= 0) continue;
            places ??= (int[])placeOf.Clone();
            places[slot] = slots.Count;
            slots.Add(slot);
        }
        return places is null ? this : new AtlasGlyphs(places, slots.ToArray());
    }

    /// <summary>
    /// Places glyphs of the given sizes in rows, in order, each with <paramref name="padding"/> blank
    /// pixels on every side inside the atlas; fills <paramref name="xs"/> and <paramref name="ys"/>
    /// with each glyph's top left and gives the atlas's size, about square.
    /// </summary>
    public static (int Width, int Height) Pack(int[] widths, int[] heights, int padding, int[] xs, int[] ys)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < widths.Length; i++)
        {
            area += (long)(widths[i] + 2 * padding) * (heights[i] + 2 * padding);
            widest = Math.Max(widest, widths[i] + 2 * padding);
        }
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));
        // rows a whole number of words long, whatever the upload's row alignment
        width = (width + 3) & ~3;
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < widths.Length; i++)
        {
            int w = widths[i] + 2 * padding, h = heights[i] + 2 * padding;
            if (x + w > width)
            {
                (x, y, rowHeight) = (0, y + rowHeight, 0);
            }
            xs[i] = x + padding;
            ys[i] = y + padding;
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return (width, Math.Max(1, y + rowHeight));
    }
}
