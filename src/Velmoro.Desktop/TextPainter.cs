using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmoro.Engine.Rendering;

namespace Velmoro.Desktop;

/// <summary>
/// Draws text in one font, rasterised at the pixel size each text is shown at, so letters are
/// neither blurred up nor shimmering down. The file is read once; a size's glyphs are made the
/// first time that size is drawn. Letters are spaced by their advances at 96 px, whole pixels
/// there, so a line is as wide at every size (a small size's whole-pixel advances would not be). A size is the font's em, as in headless screenshots; Raylib takes
/// a size as the line height (ascender to descender), so sizes are scaled by the font's line
/// height per em before they reach it.
/// </summary>
sealed unsafe class TextPainter : IDisposable
{
    // Larger text reuses the largest glyphs, scaled up: a few big digits do not need an atlas of
    // every letter at 300 px.
    const int MaxPixels = 160;
    const int MinPixels = 6;
    const int MetricsPixels = 96;
    // Text whose size is animated, or many window sizes, would make a new size every frame: past
    // this many, the nearest made size serves.
    const int MaxSizes = 40;

    readonly byte[]? fileData;
    readonly string fileType = ".ttf";
    readonly int[] codepoints = Codepoints();
    readonly Dictionary<int, Font> sizes = new();
    readonly Font builtIn;
    // advance of each glyph (in codepoint order) per pixel of size, from the 96 px metrics
    float[] advances = [];
    // glyph of each codepoint up to the last one loaded, the same at every size (Raylib's own lookup scans them all)
    int[] glyphOf = [];
    int fallbackGlyph;
    readonly float spacingPerPixel;
    readonly float lineHeightPerEm;
    // Text goes to Raylib as UTF-8 with a terminating zero; one buffer serves every frame.
    byte[] utf8 = new byte[256];

    TextPainter(byte[]? fileData, string fileType, float spacingPerPixel, float lineHeightPerEm)
    {
        this.fileData = fileData;
        this.fileType = fileType;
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
                byte[] data = File.ReadAllBytes(path);
                string type = Path.GetExtension(path).ToLowerInvariant() is ".otf" ? ".otf" : ".ttf";
                var painter = new TextPainter(data, type, spacingPerPixel: 0f, lineHeightPerEm: FontLocator.LineHeightPerEm(path) ?? 1f) { FontName = path };
                // one size made now proves the file is a font
                if (painter.Make(48) is { } probe && painter.LoadAdvances())
                {
                    painter.sizes[48] = probe;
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
        return new TextPainter(null, ".ttf", spacingPerPixel: 0.1f, lineHeightPerEm: 1f);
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
        fallbackGlyph = Math.Max(0, Array.IndexOf(codepoints, '?'));
        glyphOf = new int[last + 1];
        Array.Fill(glyphOf, fallbackGlyph);
        for (int i = 0; i < codepoints.Length; i++) glyphOf[codepoints[i]] = i;
        return true;
    }

    int Glyph(int codepoint) => (uint)codepoint < (uint)glyphOf.Length ? glyphOf[codepoint] : fallbackGlyph;

    Font? Make(int pixels)
    {
        Font font;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
        {
            byte[] type = Encoding.ASCII.GetBytes(fileType + "\0");
            fixed (byte* t = type)
                font = Raylib.LoadFontFromMemory((sbyte*)t, data, fileData!.Length, pixels, points, codepoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == builtIn.Texture.Id) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Each glyph's picture stays in memory beside the atlas made from it; drawing reads only the atlas.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    /// <summary>The font made for text <paramref name="pixels"/> high on the window.</summary>
    Font For(float pixels)
    {
        if (fileData is null) return builtIn;
        int size = Math.Clamp((int)MathF.Round(pixels), MinPixels, MaxPixels);
        if (sizes.TryGetValue(size, out var font)) return font;
        if (sizes.Count < MaxSizes && Make(size) is { } made)
        {
            sizes[size] = made;
            return made;
        }
        return Nearest(size);
    }

    Font Nearest(int size)
    {
        Font best = builtIn;
        int bestGap = int.MaxValue;
        foreach (var (made, font) in sizes)
        {
            int gap = Math.Abs(made - size);
            if (gap < bestGap) (best, bestGap) = (font, gap);
        }
        return best;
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
        var font = For(size * scale);
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += advances[Glyph(rune.Value)] * size;
        float left = align switch
        {
            TextAlign.Center => x - width * 0.5f,
            TextAlign.Right => x - width,
            _ => x,
        };
        float top = yDown - size * 0.5f;
        foreach (var rune in text.EnumerateRunes())
        {
            int glyph = Glyph(rune.Value);
            if (rune.Value != ' ') DrawGlyph(font, glyph, left, top, size, tint);
            left += advances[glyph] * size;
        }
    }

    // As Raylib draws one glyph, with the glyph already looked up.
    static void DrawGlyph(Font font, int glyph, float x, float y, float size, Color tint)
    {
        float scale = size / font.BaseSize;
        var rec = font.Recs[glyph];
        var info = font.Glyphs[glyph];
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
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
        foreach (var font in sizes.Values) Raylib.UnloadFont(font);
        sizes.Clear();
    }

    public void Dispose() => UnloadSizes();
}
