using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Velmoro.Bench;

/// <summary>
/// The bare library: a Raylib window that clears each frame and, given a frame of the game, draws
/// the same sprites (textures of the same sizes, at the same places and sizes), rectangles and texts.
/// </summary>
static unsafe class BareWindow
{
    public const string Mode = "bare-window";

    record struct SpriteItem(string Texture, Rectangle Source, Rectangle Dest, float Rotation);
    record struct RectItem(Rectangle Rect, float Radius);
    record struct TextItem(Vector2 At, float Size, string Text);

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

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(uncapped ? 0 : 60);

        var sprites = new List<SpriteItem>();
        var rects = new List<RectItem>();
        var texts = new List<TextItem>();
        var textures = new Dictionary<string, Texture2D>();
        if (draw is not null) Load(draw, sprites, rects, texts, textures);
        var font = Raylib.GetFontDefault();

        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            foreach (var s in sprites)
                Raylib.DrawTexturePro(textures[s.Texture], s.Source, s.Dest, new Vector2(s.Dest.Width * 0.5f, s.Dest.Height * 0.5f), -s.Rotation, Color.White);
            foreach (var r in rects)
            {
                var rect = new Rectangle(r.Rect.X - r.Rect.Width * 0.5f, r.Rect.Y - r.Rect.Height * 0.5f, r.Rect.Width, r.Rect.Height);
                if (r.Radius <= 0) Raylib.DrawRectangleRec(rect, Color.Orange);
                else Raylib.DrawRectangleRounded(rect, Math.Min(1f, 2f * r.Radius / Math.Min(rect.Width, rect.Height)), 0, Color.Orange);
            }
            foreach (var t in texts)
                Raylib.DrawTextEx(font, t.Text, t.At, t.Size, t.Size * 0.1f, Color.White);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                // the same line, taken the same way, as the game's window prints
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Console.Error.WriteLine($"window: first frame {since.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture)} ms after the process started");
            }
        }

        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return 0;
    }

    static void Load(string path, List<SpriteItem> sprites, List<RectItem> rects, List<TextItem> texts, Dictionary<string, Texture2D> textures)
    {
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ', 5);
            switch (p[0])
            {
                case "S":
                    var q = line.Split(' ');
                    string name = q[1];
                    if (!textures.ContainsKey(name))
                    {
                        // a picture of the same size; its content costs nothing to draw
                        var image = Raylib.GenImageChecked((int)F(q[2]), (int)F(q[3]), 16, 16, Color.Gray, Color.LightGray);
                        var texture = Raylib.LoadTextureFromImage(image);
                        Raylib.UnloadImage(image);
                        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                        textures[name] = texture;
                    }
                    sprites.Add(new SpriteItem(name, new Rectangle(F(q[4]), F(q[5]), F(q[6]), F(q[7])), new Rectangle(F(q[8]), F(q[9]), F(q[10]), F(q[11])), F(q[12])));
                    break;
                case "R":
                    rects.Add(new RectItem(new Rectangle(F(p[1]), F(p[2]), F(p[3]), F(p[4].Split(' ')[0])), F(p[4].Split(' ')[1])));
                    break;
                case "T":
                    var t = line.Split(' ', 5);
                    texts.Add(new TextItem(new Vector2(F(t[1]), F(t[2])), F(t[3]), t.Length > 4 ? t[4] : ""));
                    break;
            }
        }
    }
}
