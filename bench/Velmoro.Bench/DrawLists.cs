using System.Globalization;
using System.Text;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Rendering;
using Velmoro.Game;
using Velmoro.Game.Modes.Classic;
using EngineTexture = Velmoro.Engine.Rendering.Texture;

namespace Velmoro.Bench;

/// <summary>
/// What a window run of the game draws, for the bare loop to draw the same: every texture the run
/// puts on the GPU (its size, and whether it is mipmapped because it is drawn below half size), and
/// the draw lists of frames spread over the run, in window pixels (y down), in the game's order.
/// The court is written as the window draws it: opaque, with no clear under it, cut at the floor.
/// </summary>
static class DrawLists
{
    /// <param name="Textures">Every texture the run draws, so every one the window uploads.</param>
    /// <param name="Frames">Frames whose draw lists were written.</param>
    /// <param name="Cut">Frames of those with an opaque court cut at the floor.</param>
    /// <param name="FirstGoalSeconds">Play before the first goal (NaN: none in the run).</param>
    public readonly record struct Summary(int Textures, int Mipmapped, int Frames, int Sprites, int Rects, int Texts, int Cut, double FirstGoalSeconds);

    // as the window's backend: below half size a texture gets mipmaps, and a picture hidden by the
    // floor is drawn a little past the floor's edge
    const float MipmapBelow = 0.5f, HiddenOverlap = 2f;

    /// <summary>
    /// Plays <paramref name="frames"/> frames of 1/60 s headless from <paramref name="scene"/> (null:
    /// the main menu) with autoplay, seed 1, as a <paramref name="windowWidth"/> x <paramref name="windowHeight"/>
    /// window would show it, and writes one frame's list every <paramref name="every"/> frames from <paramref name="first"/>.
    /// </summary>
    public static Summary Write(string path, string? scene, int frames, int first, int every, int windowWidth, int windowHeight)
    {
        const int width = 1080;
        int height = width * windowHeight / windowWidth;
        float scale = windowWidth / (float)width;
        var backend = new HeadlessBackend(width, height);
        using var rt = new GameRuntime(backend, new GameRuntimeOptions { Headless = true, Seed = 1, LogToStandardError = false });
        VelmoroGame.Install(rt, scene, 1.0);

        var index = new Dictionary<EngineTexture, int>();
        var order = new List<EngineTexture>();
        var mipmapped = new HashSet<EngineTexture>();
        var lists = new StringBuilder();
        int written = 0, sprites = 0, rects = 0, texts = 0, cut = 0;
        double firstGoal = double.NaN;
        // the score is the game's static, left as the last round had it until a round starts
        int lastScore = Score.num;
        for (int frame = 0; frame < frames; frame++)
        {
            rt.RunFrame(1 / 60.0);
            if (double.IsNaN(firstGoal) && Score.num > lastScore) firstGoal = (frame + 1) / 60.0;
            lastScore = Score.num;
            var items = backend.LastFrame!.Items;
            foreach (ref readonly var c in items)
            {
                if (c.Kind != DrawKind.Sprite || c.Texture is not { } t || c.Width == 0 || c.Height == 0) continue;
                if (index.TryAdd(t, order.Count)) order.Add(t);
                if (Math.Abs(c.Width) * scale < Math.Abs(c.Source.Width) * MipmapBelow || Math.Abs(c.Height) * scale < Math.Abs(c.Source.Height) * MipmapBelow)
                    mipmapped.Add(t);
            }
            if (frame < first || (frame - first) % every != 0) continue;

            written++;
            var bg = backend.LastFrame.Background;
            lists.Append(CultureInfo.InvariantCulture, $"F {bg.R} {bg.G} {bg.B}\n");
            bool background = ScreenCover.HasBackground(items, width, height);
            float hiddenBelow = background ? ScreenCover.HiddenBelow(items, width) : 0;
            if (background && hiddenBelow > 0) cut++;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var c = ref items[i];
                switch (c.Kind)
                {
                    case DrawKind.Sprite when c.Texture is not null && c.Width != 0 && c.Height != 0:
                        if (Sprite(lists, in c, index[c.Texture], height, scale, i == 0 && background, i == 0 && background ? hiddenBelow : 0)) sprites++;
                        break;
                    case DrawKind.Rect when c.Width > 0 && c.Height > 0:
                        lists.Append(CultureInfo.InvariantCulture, $"R {F(c.X * scale)} {F((height - c.Y) * scale)} {F(c.Width * scale)} {F(c.Height * scale)} {F(c.Radius * scale)} {Rgba(c.Color)}\n");
                        rects++;
                        break;
                    case DrawKind.Text when c.Text is { Length: > 0 } && c.FontSize > 0:
                        lists.Append(CultureInfo.InvariantCulture, $"T {F(c.X * scale)} {F((height - c.Y) * scale)} {F(c.FontSize * scale)} {Rgba(c.Color)} {c.Text.Replace('\n', ' ')}\n");
                        texts++;
                        break;
                }
            }
        }

        var file = new StringBuilder();
        foreach (var t in order)
            file.Append(CultureInfo.InvariantCulture, $"X {t.Width} {t.Height} {(mipmapped.Contains(t) ? 1 : 0)} {t.Name.Replace(' ', '_')}\n");
        file.Append(lists);
        File.WriteAllText(path, file.ToString());
        return new Summary(order.Count, mipmapped.Count, written, sprites, rects, texts, cut, firstGoal);
    }

    /// <summary>
    /// One sprite as the window draws it: mirrored through its source, and the court (opaque over the
    /// whole screen) as "C", cut where the floor hides it.
    /// </summary>
    static bool Sprite(StringBuilder lists, in DrawCommand c, int texture, int height, float scale, bool court, float hiddenBelow)
    {
        float sx = c.Source.X, sy = c.Source.Y, sw = c.Source.Width, sh = c.Source.Height;
        float w = c.Width, h = c.Height;
        if (w < 0) { w = -w; sw = -sw; }
        if (h < 0) { h = -h; sh = -sh; }
        float centreY = height - c.Y;
        if (hiddenBelow > 0 && c.Rotation == 0 && sh > 0)
        {
            float top = c.Y + h * 0.5f;
            float shown = Math.Min(h, top - hiddenBelow + HiddenOverlap);
            if (shown <= 0) return false;
            sh *= shown / h;
            centreY = height - top + shown * 0.5f;
            h = shown;
        }
        lists.Append(CultureInfo.InvariantCulture,
            $"{(court ? 'C' : 'S')} {texture} {F(sx)} {F(sy)} {F(sw)} {F(sh)} {F(c.X * scale)} {F(centreY * scale)} {F(w * scale)} {F(h * scale)} {F(c.Rotation)} {Rgba(c.Color)}\n");
        return true;
    }

    static string Rgba(Color32 c) => $"{c.R} {c.G} {c.B} {c.A}";

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
