using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Velmoro.Bench;

/// <summary>
/// The bare library, as a process of its own: a Raylib window with the game's window flags and an
/// audio device, that given the game's draw lists (see <see cref="DrawLists"/>) uploads the same
/// textures with the game's filtering, loads the same TrueType font the game finds, and draws the
/// lists in turn, one a frame: the court written opaque with no clear under it and cut at the floor,
/// then sprites, rectangles and texts in the game's order.
/// </summary>
static unsafe class BareWindow
{
    public const string Mode = "bare-window";

    // the game's text: sizes rasterised at the pixels shown, within these bounds, letters padded so
    // smoothing never picks up a neighbour
    const int MinPixels = 6, MaxPixels = 160, GlyphPadding = 4;

    enum Kind { Court, Sprite, Rect, Text }

    record struct Item(Kind Kind, int Texture, Rectangle Source, Rectangle Dest, float Rotation, float Radius, Color Color, int Font, float Size, byte[]? Utf8);

    sealed class Frame(Color background)
    {
        public readonly Color Background = background;
        public readonly List<Item> Items = new();
        public bool HasCourt;
    }

    public static int Run(string[] args)
    {
        int width = 540, height = 960, frames = 1;
        bool uncapped = false;
        string? draw = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--window":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": uncapped = true; break;
                case "--draw": draw = args[++i]; break;
            }
        }

        // as the game's window: no multisampling, resizable, no quit key, its own pacing
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (uncapped) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Console.Error.WriteLine(Raylib.IsAudioDeviceReady() ? "bare: audio device open" : "bare: audio: no output device");

        var textures = new List<Texture2D>();
        var list = new List<Frame>();
        var fonts = new Fonts();
        if (draw is not null) Load(draw, list, textures, fonts);

        bool focusLost = false;
        int drawn = 0;
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            if (list.Count == 0) Raylib.ClearBackground(Color.Black);
            else DrawFrame(list[frame % list.Count], textures, fonts);
            Raylib.EndDrawing();
            drawn++;
            if (frame == 0)
            {
                // the same line, taken the same way, as the game's window prints
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.Error.WriteLine($"window: first frame {since.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture)} ms after the process started");
            }
            if (!focusLost && (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized()))
            {
                // something else on the display took the window: the bench throws this run away
                focusLost = true;
                Console.Error.WriteLine($"bare: focus lost at frame {frame}");
            }
        }
        Console.Error.WriteLine($"bare: frames drawn {drawn}");

        fonts.Dispose();
        foreach (var t in textures) Raylib.UnloadTexture(t);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    // As the game: without a sound card ALSA prints a screenful while the device is tried; its
    // handler is set to one that prints nothing.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsa);
    }

    static void DrawFrame(Frame f, List<Texture2D> textures, Fonts fonts)
    {
        if (!f.HasCourt) Raylib.ClearBackground(f.Background);
        foreach (var it in f.Items)
        {
            switch (it.Kind)
            {
                case Kind.Court:
                    // written, not blended, as the game writes its court
                    Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
                    Raylib.BeginBlendMode(BlendMode.Custom);
                    Raylib.DrawTexturePro(textures[it.Texture], it.Source, it.Dest, new Vector2(it.Dest.Width * 0.5f, it.Dest.Height * 0.5f), -it.Rotation, it.Color);
                    Raylib.EndBlendMode();
                    break;
                case Kind.Sprite:
                    Raylib.DrawTexturePro(textures[it.Texture], it.Source, it.Dest, new Vector2(it.Dest.Width * 0.5f, it.Dest.Height * 0.5f), -it.Rotation, it.Color);
                    break;
                case Kind.Rect:
                    if (it.Radius <= 0) Raylib.DrawRectangleRec(it.Dest, it.Color);
                    else Raylib.DrawRectangleRounded(it.Dest, Math.Min(1f, 2f * it.Radius / Math.Min(it.Dest.Width, it.Dest.Height)), 0, it.Color);
                    break;
                case Kind.Text:
                    fixed (byte* text = it.Utf8)
                        Raylib.DrawTextEx(fonts.Get(it.Font), (sbyte*)text, new Vector2(it.Dest.X, it.Dest.Y - it.Size * 0.5f), it.Size, 0, it.Color);
                    break;
            }
        }
    }

    static void Load(string path, List<Frame> frames, List<Texture2D> textures, Fonts fonts)
    {
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        static byte B(string s) => byte.Parse(s, CultureInfo.InvariantCulture);
        var texts = new List<(Frame Frame, int At, float Pixels, string Text)>();
        Frame? frame = null;
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ');
            switch (p[0])
            {
                case "X":
                {
                    // a picture of the same size; its content costs nothing to draw
                    var image = Raylib.GenImageChecked((int)F(p[1]), (int)F(p[2]), 16, 16, Color.Gray, Color.LightGray);
                    var texture = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    // the game's filtering: bilinear and clamped, mipmapped and trilinear where drawn below half size
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                    if (p[3] == "1")
                    {
                        Raylib.GenTextureMipmaps(ref texture);
                        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                    }
                    textures.Add(texture);
                    break;
                }
                case "F":
                    frames.Add(frame = new Frame(new Color(B(p[1]), B(p[2]), B(p[3]), (byte)255)));
                    break;
                case "C" or "S":
                {
                    var color = new Color(B(p[11]), B(p[12]), B(p[13]), B(p[14]));
                    var item = new Item(p[0] == "C" ? Kind.Court : Kind.Sprite, int.Parse(p[1], CultureInfo.InvariantCulture),
                        new Rectangle(F(p[2]), F(p[3]), F(p[4]), F(p[5])), new Rectangle(F(p[6]), F(p[7]), F(p[8]), F(p[9])), F(p[10]), 0, color, 0, 0, null);
                    frame!.Items.Add(item);
                    frame.HasCourt |= item.Kind == Kind.Court;
                    break;
                }
                case "R":
                {
                    float w = F(p[3]), h = F(p[4]);
                    var rect = new Rectangle(F(p[1]) - w * 0.5f, F(p[2]) - h * 0.5f, w, h);
                    frame!.Items.Add(new Item(Kind.Rect, 0, default, rect, 0, F(p[5]), new Color(B(p[6]), B(p[7]), B(p[8]), B(p[9])), 0, 0, null));
                    break;
                }
                case "T":
                {
                    string text = line.Split(' ', 9) is { Length: 9 } t ? t[8] : "";
                    var color = new Color(B(p[4]), B(p[5]), B(p[6]), B(p[7]));
                    frame!.Items.Add(new Item(Kind.Text, 0, default, new Rectangle(F(p[1]), F(p[2]), 0, 0), 0, 0, color, 0, F(p[3]), null));
                    texts.Add((frame, frame.Items.Count - 1, F(p[3]), text));
                    break;
                }
            }
        }
        // texts in the font's pixels: a size is the font's em, Raylib's the line height
        fonts.Load(FindFont(), texts.ConvertAll(t => (t.Pixels, t.Text)));
        foreach (var (f, at, pixels, text) in texts)
        {
            var (font, size) = fonts.For(pixels);
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            f.Items[at] = f.Items[at] with { Font = font, Size = size, Utf8 = bytes };
        }
    }

    /// <summary>As the game finds its font: the setting, then fontconfig's bold sans; null is Raylib's built-in font.</summary>
    public static string? FindFont()
    {
        string? chosen = Environment.GetEnvironmentVariable("VELMORO_FONT");
        if (IsFontFile(chosen)) return chosen;
        if (Child.OnPath("fc-match") is not { } fcMatch) return null;
        var start = new ProcessStartInfo(fcMatch) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "%{file}", "sans-serif:bold" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        if (process is null) return null;
        string output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return process.ExitCode == 0 && IsFontFile(output) ? output : null;
    }

    static bool IsFontFile(string? path) =>
        !string.IsNullOrWhiteSpace(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);

    /// <summary>
    /// One TrueType font rasterised at each pixel size its texts are shown at, with only the letters
    /// shown at that size, every size in one atlas texture (as the game does, so texts stay one batch).
    /// Without a font file, Raylib's built-in font.
    /// </summary>
    sealed class Fonts : IDisposable
    {
        readonly List<Font> sizes = new();
        readonly Dictionary<int, int> bySize = new();
        float lineHeightPerEm = 1f;
        Texture2D atlas;
        bool builtIn = true;

        public void Load(string? path, List<(float Pixels, string Text)> texts)
        {
            byte[] data = path is null ? [] : File.ReadAllBytes(path);
            if (data.Length == 0 || LineHeightPerEm(data) is not float perEm) return;
            lineHeightPerEm = perEm;
            // the game first reads every letter's advance at 96 px, and lets those glyphs go
            var all = new List<int>();
            for (int c = 32; c <= 126; c++) all.Add(c);
            for (int c = 160; c <= 255; c++) all.Add(c);
            all.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x266A, 0x221E]);
            fixed (byte* d = data)
            fixed (int* cp = all.ToArray())
            {
                var metrics = Raylib.LoadFontData(d, data.Length, 96, cp, all.Count, FontType.Default);
                if (metrics is not null) Raylib.UnloadFontData(metrics, all.Count);
            }
            var letters = new SortedDictionary<int, SortedSet<int>>();
            foreach (var (pixels, text) in texts)
            {
                int size = Pixels(pixels);
                if (!letters.TryGetValue(size, out var set)) letters[size] = set = new SortedSet<int>();
                foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
                set.Add('?');
            }
            // rasterise each size, then lay the sizes out one row each in a shared atlas
            var made = new List<(int Size, nint Glyphs, int Count)>();
            int atlasWidth = 1, atlasHeight = 0;
            foreach (var (size, set) in letters)
            {
                var points = set.ToArray();
                GlyphInfo* glyphs;
                fixed (byte* d = data)
                fixed (int* cp = points)
                    glyphs = Raylib.LoadFontData(d, data.Length, size, cp, points.Length, FontType.Default);
                if (glyphs is null) continue;
                int rowWidth = GlyphPadding, rowHeight = 0;
                for (int i = 0; i < points.Length; i++)
                {
                    rowWidth += glyphs[i].Image.Width + 2 * GlyphPadding;
                    rowHeight = Math.Max(rowHeight, glyphs[i].Image.Height);
                }
                atlasWidth = Math.Max(atlasWidth, rowWidth);
                atlasHeight += rowHeight + 2 * GlyphPadding;
                made.Add((size, (nint)glyphs, points.Length));
            }
            if (made.Count == 0) return;
            // white letters whose alpha is the glyph's coverage, as Raylib's own atlases
            byte* pixelsData = (byte*)Raylib.MemAlloc((uint)(atlasWidth * atlasHeight * 2));
            for (int i = 0; i < atlasWidth * atlasHeight; i++) pixelsData[2 * i] = 255;
            int y = GlyphPadding;
            foreach (var (size, glyphsAt, count) in made)
            {
                var glyphs = (GlyphInfo*)glyphsAt;
                var rec = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
                int x = GlyphPadding, rowHeight = 0;
                for (int i = 0; i < count; i++)
                {
                    var image = glyphs[i].Image;
                    var source = (byte*)image.Data;
                    for (int gy = 0; gy < image.Height && source is not null; gy++)
                        for (int gx = 0; gx < image.Width; gx++)
                            pixelsData[((y + gy) * atlasWidth + x + gx) * 2 + 1] = source[gy * image.Width + gx];
                    rec[i] = new Rectangle(x, y, image.Width, image.Height);
                    x += image.Width + 2 * GlyphPadding;
                    rowHeight = Math.Max(rowHeight, image.Height);
                }
                y += rowHeight + 2 * GlyphPadding;
                bySize[size] = sizes.Count;
                sizes.Add(new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Recs = rec, Glyphs = glyphs });
            }
            var atlasImage = new Image { Data = pixelsData, Width = atlasWidth, Height = atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            atlas = Raylib.LoadTextureFromImage(atlasImage);
            Raylib.UnloadImage(atlasImage);
            Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
            for (int i = 0; i < sizes.Count; i++) sizes[i] = sizes[i] with { Texture = atlas };
            builtIn = false;
        }

        int Pixels(float emPixels) => Math.Clamp((int)MathF.Round(emPixels * lineHeightPerEm), MinPixels, MaxPixels);

        /// <summary>The font for text of <paramref name="emPixels"/> and the size Raylib draws it at.</summary>
        public (int Font, float Size) For(float emPixels) =>
            builtIn ? (-1, emPixels) : (bySize[Pixels(emPixels)], emPixels * lineHeightPerEm);

        public Font Get(int font) => font < 0 ? Raylib.GetFontDefault() : sizes[font];

        /// <summary>The hhea line height (ascender minus descender) in ems, as the game sizes its text.</summary>
        static float? LineHeightPerEm(byte[] d)
        {
            if (d.Length < 12) return null;
            int U16(long at) => at + 1 < d.Length ? d[at] << 8 | d[at + 1] : 0;
            long head = -1, hhea = -1;
            int tables = U16(4);
            for (int i = 0; i < tables; i++)
            {
                long e = 12 + i * 16;
                long offset = (long)U16(e + 8) << 16 | (uint)U16(e + 10);
                string tag = Encoding.ASCII.GetString(d, (int)Math.Min(e, d.Length - 4), 4);
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return null;
            int unitsPerEm = U16(head + 18);
            int ascender = (short)U16(hhea + 4), descender = (short)U16(hhea + 6);
            return unitsPerEm == 0 || ascender - descender <= 0 ? null : (float)(ascender - descender) / unitsPerEm;
        }

        public void Dispose()
        {
            foreach (var f in sizes)
            {
                Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib.MemFree(f.Recs);
            }
            sizes.Clear();
            if (atlas.Id != 0) Raylib.UnloadTexture(atlas);
        }
    }
}
