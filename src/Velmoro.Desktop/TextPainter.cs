using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmoro.Engine.Rendering;

namespace Velmoro.Desktop;

/// <summary>
/// Draws text in one font, rasterised at the pixel size each text is shown at, so letters are
/// neither blurred up nor shimmering down. The file is read once; each size holds only the letters
/// drawn at that size so far, rasterised again with the newcomers when a text needs one it lacks
/// (a big score size shows only digits, and every letter there would be megabytes), and all sizes
/// share one atlas texture, packed again when a size gains letters. Letters
/// are spaced by their advances at 96 px, whole pixels there, so a line is as wide at every size (a
/// small size's whole-pixel advances would not be). A size is the font's em, as in headless
/// screenshots; Raylib takes a size as the line height (ascender to descender), so sizes are scaled
/// by the font's line height per em before they reach it.
/// </summary>
sealed unsafe class TextPainter : IDisposable
{
    // Larger text reuses the largest glyphs, scaled up: a few big digits do not need an atlas of
    // every letter at 300 px.
    const int MaxPixels = 160;
    const int MinPixels = 6;
    const int MetricsPixels = 96;
    // blank pixels around each glyph in an atlas, as Raylib leaves them, so smoothing never picks up a neighbour
    const int GlyphPadding = 4;
    // Text whose size is animated, or many window sizes, would make a new size every frame: past
    // this many, the nearest made size serves.
    const int MaxSizes = 40;

    readonly byte[]? fileData;
    readonly int[] codepoints = Codepoints();
    readonly Dictionary<int, SizeFont> sizes = new();
    readonly Font builtIn;
    // advance of each glyph (in codepoint order) per pixel of size, from the 96 px metrics
    float[] advances = [];
    // slot (place in the codepoint list) of each codepoint up to the last one supported (Raylib's own lookup scans them all)
    int[] slotOf = [];
    int fallbackSlot;
    readonly float spacingPerPixel;
    readonly float lineHeightPerEm;
    // Text goes to Raylib as UTF-8 with a terminating zero; one buffer serves every frame.
    byte[] utf8 = new byte[256];

    TextPainter(byte[]? fileData, float spacingPerPixel, float lineHeightPerEm)
    {
        this.fileData = fileData;
        builtIn = Raylib.GetFontDefault();
        this.spacingPerPixel = spacingPerPixel;
        this.lineHeightPerEm = lineHeightPerEm;
    }

    public string FontName { get; private init; } = "built-in";

    public static TextPainter Load(string? path)
    {
        if (path is not null)
        {
            try
            {
                byte[] data = ReadFontFile(path);
                // the font reader follows the file's offsets blindly: a file that is not a font never reaches it
                var painter = FontLocator.LooksLikeFont(data) && FontLocator.LineHeightPerEm(path) is float lineHeightPerEm
                    ? new TextPainter(data, spacingPerPixel: 0f, lineHeightPerEm: lineHeightPerEm) { FontName = path }
                    : null;
                // metrics and one glyph made now prove the file is a font
                if (painter != null && painter.LoadAdvances()
                    && painter.Rasterise(48, new AtlasGlyphs(painter.codepoints.Length).With([painter.fallbackSlot])) is var probe && probe != null)
                {
                    Raylib.UnloadFontData(probe, 1);
                    return painter;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // falls through to the built-in font
            }
            Console.Error.WriteLine($"font: cannot load {path}, using the built-in font");
        }
        // The built-in bitmap font wants a gap of a tenth of its size between letters.
        return new TextPainter(null, spacingPerPixel: 0.1f, lineHeightPerEm: 1f);
    }

    const long MaxFontBytes = 64 << 20;

    // A FIFO or a device has no length: it is never opened (it could block or never end).
    static byte[] ReadFontFile(string path)
    {
        var info = new FileInfo(path);
        // fonts are often links into a package's folder: the size is the file's at the end of them
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
        long length = info.Exists ? info.Length : 0;
        if (length < 12 || length > MaxFontBytes) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var data = new byte[length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols a game screen uses.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x266A, 0x221E]);
        return list.ToArray();
    }

    bool LoadAdvances()
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData!.Length, MetricsPixels, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return false;
        advances = new float[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            // as Raylib spaces a glyph without an advance: by its picture's width
            advances[i] = (g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width) / (float)MetricsPixels;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        int last = 0;
        foreach (int c in codepoints) last = Math.Max(last, c);
        fallbackSlot = Math.Max(0, Array.IndexOf(codepoints, '?'));
        slotOf = new int[last + 1];
        Array.Fill(slotOf, fallbackSlot);
        for (int i = 0; i < codepoints.Length; i++) slotOf[codepoints[i]] = i;
        return true;
    }

    int Slot(int codepoint) => (uint)codepoint < (uint)slotOf.Length ? slotOf[codepoint] : fallbackSlot;

    /// <summary>The slots of <paramref name="text"/>'s letters, for seeding or widening an atlas.</summary>
    List<int> SlotsOf(string text)
    {
        var slots = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes()) slots.Add(Slot(rune.Value));
        return slots;
    }

    /// <summary>
    /// The glyphs in <paramref name="glyphs"/> rasterised at <paramref name="pixels"/>, in their
    /// order, each with its own picture; null where the font cannot make them.
    /// </summary>
    GlyphInfo* Rasterise(int pixels, AtlasGlyphs glyphs)
    {
        int count = glyphs.Slots.Length;
        // no codepoints would make Raylib load its own default range
        if (count == 0) return null;
        var wanted = new int[count];
        for (int i = 0; i < count; i++) wanted[i] = codepoints[glyphs.Slots[i]];
        GlyphInfo* infos;
        fixed (byte* data = fileData)
        fixed (int* points = wanted)
            infos = Raylib.LoadFontData(data, fileData!.Length, pixels, points, count, FontType.Default);
        if (infos is null) return null;
        for (int i = 0; i < count; i++)
        {
            // the atlas's places are read as the order asked for
            if (infos[i].Value != wanted[i] || infos[i].Image.Width < 0 || infos[i].Image.Height < 0)
            {
                Raylib.UnloadFontData(infos, count);
                return null;
            }
        }
        return infos;
    }

    // Every size's glyphs live in one texture: a line of text in several sizes is then one batch for
    // the renderer, not a draw call per size, and a software renderer pays for every draw call.
    Texture2D atlas;

    /// <summary>
    /// Packs the glyphs of every size into one new atlas and points each size at its places there.
    /// Raylib rasterises the glyphs as LoadFontFromMemory would, but the atlas is packed here: its own
    /// packer guesses the atlas from the glyphs' total width and, for a few large glyphs, makes it
    /// shorter than one glyph and writes past its end.
    /// </summary>
    bool Repack()
    {
        packings++;
        packingsThisDrawing++;
        int count = 0;
        foreach (var size in sizes.Values) count += size.Count;
        var widths = new int[count];
        var heights = new int[count];
        int at = 0;
        foreach (var size in sizes.Values)
            for (int i = 0; i < size.Count; i++, at++)
                (widths[at], heights[at]) = (size.Infos[i].Image.Width, size.Infos[i].Image.Height);
        var xs = new int[count];
        var ys = new int[count];
        var (width, height) = AtlasGlyphs.Pack(widths, heights, GlyphPadding, xs, ys);

        // white letters whose alpha is the glyph's coverage, as Raylib's own atlases
        byte* pixelsData = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        if (pixelsData is null) return false;
        for (int i = 0; i < width * height; i++) pixelsData[2 * i] = 255;
        at = 0;
        foreach (var size in sizes.Values)
            for (int i = 0; i < size.Count; i++, at++)
            {
                var source = (byte*)size.Infos[i].Image.Data;
                if (source is null) continue;
                for (int y = 0; y < heights[at]; y++)
                    for (int x = 0; x < widths[at]; x++)
                        pixelsData[((ys[at] + y) * width + xs[at] + x) * 2 + 1] = source[y * widths[at] + x];
            }
        var image = new Image { Data = pixelsData, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return false;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Letters drawn this frame wait in Raylib's batch under the old atlas's texture id; drawn after
        // the unload, they would show whatever texture is made next under that id.
        Rlgl.DrawRenderBatchActive();
        if (atlas.Id != 0) Raylib.UnloadTexture(atlas);
        atlas = texture;
        at = 0;
        foreach (var size in sizes.Values)
            for (int i = 0; i < size.Count; i++, at++)
                size.Recs[i] = new Rectangle(xs[at], ys[at], widths[at], heights[at]);
        return true;
    }

    /// <summary>One size's glyphs (their pictures kept for the next packing) and their places in the atlas.</summary>
    sealed class SizeFont(int pixels, AtlasGlyphs glyphs, GlyphInfo* infos)
    {
        public readonly int Pixels = pixels;
        public AtlasGlyphs Glyphs = glyphs;
        public GlyphInfo* Infos = infos;
        public Rectangle[] Recs = new Rectangle[glyphs.Slots.Length];
        public int Count => Glyphs.Slots.Length;
        // a widening failed once: this size draws with what it has rather than try every frame
        public bool Stuck;

        public void Unload()
        {
            if (Infos != null) Raylib.UnloadFontData(Infos, Count);
            Infos = null;
        }
    }

    int packings, packingsThisDrawing, mostInOneDrawing;

    /// <summary>Times the atlas was packed, and the most times one drawing of the screen packed it.</summary>
    public (int Packings, int MostInOneDrawing) Packings => (packings, Math.Max(mostInOneDrawing, packingsThisDrawing));

    static int SizeFor(float pixels) => Math.Clamp((int)MathF.Round(pixels), MinPixels, MaxPixels);

    // sizes a frame's texts need and the letters each lacks, gathered before any is drawn
    readonly Dictionary<int, AtlasGlyphs> wanted = new();

    /// <summary>
    /// Before a frame is drawn: every size and letter its texts lack goes into the atlas in one
    /// packing. Made while drawing, each new text would pack and upload the whole atlas again and
    /// first send the drawing so far to the renderer: a panel opening with a dozen new texts paid
    /// that a dozen times in its first frame.
    /// </summary>
    public void Prepare(ReadOnlySpan<DrawCommand> items, float scale)
    {
        mostInOneDrawing = Math.Max(mostInOneDrawing, packingsThisDrawing);
        packingsThisDrawing = 0;
        if (fileData is null) return;
        int newSizes = 0;
        foreach (ref readonly var c in items)
        {
            if (c.Kind != DrawKind.Text || string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) continue;
            int size = SizeFor(c.FontSize * lineHeightPerEm * scale);
            bool made = sizes.TryGetValue(size, out var font);
            if (made && (font!.Stuck || HoldsAll(font.Glyphs, c.Text))) continue;
            if (wanted.TryGetValue(size, out var glyphs)) wanted[size] = glyphs.With(SlotsOf(c.Text));
            else if (made) wanted[size] = font!.Glyphs.With(SlotsOf(c.Text));
            // past the cap the nearest made size serves, as when drawing
            else if (sizes.Count + newSizes < MaxSizes)
            {
                wanted[size] = new AtlasGlyphs(codepoints.Length).With(SlotsOf(c.Text));
                newSizes++;
            }
        }
        if (wanted.Count == 0) return;
        MakeWanted();
        wanted.Clear();
    }

    bool HoldsAll(AtlasGlyphs glyphs, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!glyphs.Holds(Slot(rune.Value))) return false;
        return true;
    }

    /// <summary>Rasterises the wanted sizes and letters and packs them all into one new atlas; on a failure every size keeps what it had.</summary>
    void MakeWanted()
    {
        var added = new List<SizeFont>();
        // each widened size with what it had, for the packing that fails
        var widened = new List<(SizeFont Font, SizeFont Before)>();
        foreach (var (size, glyphs) in wanted)
        {
            GlyphInfo* infos = Rasterise(size, glyphs);
            if (sizes.TryGetValue(size, out var font))
            {
                if (infos == null)
                {
                    font.Stuck = true;
                    continue;
                }
                widened.Add((font, new SizeFont(size, font.Glyphs, font.Infos) { Recs = font.Recs }));
                font.Glyphs = glyphs;
                font.Infos = infos;
                font.Recs = new Rectangle[glyphs.Slots.Length];
            }
            else if (infos != null)
            {
                added.Add(sizes[size] = new SizeFont(size, glyphs, infos));
            }
        }
        if (added.Count == 0 && widened.Count == 0) return;
        bool packed = Repack();
        foreach (var (font, before) in widened)
        {
            if (packed)
            {
                before.Unload();
                continue;
            }
            font.Unload();
            font.Glyphs = before.Glyphs;
            font.Infos = before.Infos;
            font.Recs = before.Recs;
            font.Stuck = true;
        }
        if (packed) return;
        foreach (var font in added)
        {
            sizes.Remove(font.Pixels);
            font.Unload();
        }
        Console.Error.WriteLine("font: cannot add this frame's letters to the atlas, showing them as '?' where it can");
    }

    /// <summary>The font for text <paramref name="pixels"/> high on the window; a new size starts with <paramref name="text"/>'s letters.</summary>
    SizeFont? For(float pixels, string text)
    {
        int size = SizeFor(pixels);
        if (sizes.TryGetValue(size, out var font)) return font;
        if (sizes.Count < MaxSizes)
        {
            var glyphs = new AtlasGlyphs(codepoints.Length).With(SlotsOf(text));
            if (Rasterise(size, glyphs) is var infos && infos != null)
            {
                var made = sizes[size] = new SizeFont(size, glyphs, infos);
                if (Repack()) return made;
                sizes.Remove(size);
                made.Unload();
            }
        }
        return Nearest(size);
    }

    SizeFont? Nearest(int size)
    {
        SizeFont? best = null;
        int bestGap = int.MaxValue;
        foreach (var (made, font) in sizes)
        {
            int gap = Math.Abs(made - size);
            if (gap < bestGap) (best, bestGap) = (font, gap);
        }
        return best;
    }

    /// <summary>Makes <paramref name="font"/>'s atlas again with <paramref name="text"/>'s letters added.</summary>
    void Widen(SizeFont font, string text)
    {
        var glyphs = font.Glyphs.With(SlotsOf(text));
        if (glyphs == font.Glyphs) return;
        GlyphInfo* infos = Rasterise(font.Pixels, glyphs);
        var oldGlyphs = font.Glyphs;
        var oldRecs = font.Recs;
        GlyphInfo* oldInfos = font.Infos;
        if (infos != null)
        {
            font.Glyphs = glyphs;
            font.Infos = infos;
            font.Recs = new Rectangle[glyphs.Slots.Length];
            if (Repack())
            {
                Raylib.UnloadFontData(oldInfos, oldGlyphs.Slots.Length);
                return;
            }
            Raylib.UnloadFontData(infos, glyphs.Slots.Length);
            font.Glyphs = oldGlyphs;
            font.Infos = oldInfos;
            font.Recs = oldRecs;
        }
        font.Stuck = true;
        Console.Error.WriteLine($"font: cannot add letters at {font.Pixels} px, showing them as '?' where it can");
    }

    /// <summary>
    /// Draws <paramref name="text"/> anchored at x by <paramref name="align"/> and centred on y (y down),
    /// in logical pixels drawn <paramref name="scale"/> window pixels each.
    /// </summary>
    public void Draw(string text, float x, float yDown, float size, TextAlign align, Color tint, float scale)
    {
        if (text.Length == 0 || size <= 0) return;
        size *= lineHeightPerEm;
        if (fileData is null)
        {
            DrawBuiltIn(text, x, yDown, size, align, tint);
            return;
        }
        if (For(size * scale, text) is not { } font)
        {
            DrawBuiltIn(text, x, yDown, size, align, tint);
            return;
        }
        float width = 0f;
        bool lacking = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int slot = Slot(rune.Value);
            width += advances[slot] * size;
            lacking |= !font.Glyphs.Holds(slot);
        }
        if (lacking && !font.Stuck) Widen(font, text);
        float left = align switch
        {
            TextAlign.Center => x - width * 0.5f,
            TextAlign.Right => x - width,
            _ => x,
        };
        float top = yDown - size * 0.5f;
        var glyphs = font.Glyphs;
        foreach (var rune in text.EnumerateRunes())
        {
            int slot = Slot(rune.Value);
            if (rune.Value != ' ')
            {
                // the atlas's own order, not the codepoint list's
                int glyph = glyphs.PlaceOf(slot);
                if (glyph < 0) glyph = glyphs.PlaceOf(fallbackSlot);
                if (glyph >= 0) DrawGlyph(font, glyph, left, top, size, tint);
            }
            left += advances[slot] * size;
        }
    }

    // As Raylib draws one glyph, with the glyph already looked up.
    void DrawGlyph(SizeFont font, int glyph, float x, float y, float size, Color tint)
    {
        float scale = size / font.Pixels;
        var rec = font.Recs[glyph];
        var info = font.Infos[glyph];
        const float pad = GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(atlas, source, target, Vector2.Zero, 0f, tint);
    }

    void DrawBuiltIn(string text, float x, float yDown, float size, TextAlign align, Color tint)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        if (length + 1 > utf8.Length) utf8 = new byte[Math.Max(length + 1, utf8.Length * 2)];
        Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        float spacing = size * spacingPerPixel;
        fixed (byte* bytes = utf8)
        {
            var measured = Raylib.MeasureTextEx(builtIn, (sbyte*)bytes, size, spacing);
            float left = align switch
            {
                TextAlign.Center => x - measured.X * 0.5f,
                TextAlign.Right => x - measured.X,
                _ => x,
            };
            Raylib.DrawTextEx(builtIn, (sbyte*)bytes, new Vector2(left, yDown - measured.Y * 0.5f), size, spacing, tint);
        }
    }

    void UnloadSizes()
    {
        foreach (var font in sizes.Values) font.Unload();
        sizes.Clear();
        if (atlas.Id != 0) Raylib.UnloadTexture(atlas);
        atlas = default;
    }

    public void Dispose() => UnloadSizes();
}
