using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>
/// Every screen re-fits when the window changes shape: a scene built for one height and then
/// dragged to others keeps its buttons and captions apart and clear of the advert banner.
/// </summary>
public class ScreenFitTests
{
    // 9:16 (540 x 960, and 270 x 480 alike), 3:4, 9:20, back to 9:16, then 9:18 and 2:3 between
    static readonly int[] Heights = [1920, 1440, 2400, 1920, 2160, 1620];

    public static TheoryData<int, string, int> Screens => new()
    {
        // scenario: scene index, the page of the menu shown (a button that opens it) / the height the scene is built at
        { MainMenuScene.Index, "", 1920 },
        { MainMenuScene.Index, "modes", 1920 },
        { MainMenuScene.Index, "", 1440 },
        { MainMenuScene.Index, "modes", 2400 },
        { CustomizeScene.Index, "", 1920 },
        { CustomizeScene.Index, "", 1440 },
        { ClassicScene.Index, "", 1920 },
        { TimeChallengeScene.Index, "", 2400 },
        { HardModeScene.Index, "", 1440 },
    };

    [Theory, MemberData(nameof(Screens))]
    public void After_every_resize_no_button_or_caption_overlaps_another_or_the_banner(int scene, string page, int builtAt)
    {
        using var game = Game.Launch(builtAt);
        game.Load(scene);
        if (page != "") game.Tap(page);

        foreach (int height in Heights)
        {
            game.Resize(height);
            var banner = game.Banner();
            var pieces = Pieces(game.Runtime);
            Assert.True(pieces.Count >= 6, $"only {pieces.Count} pieces found at {height}");
            foreach (var a in pieces)
            {
                Assert.False(Overlap(a.Rect, banner), $"at {height} rows, {a.Object.Name} {a.Rect} runs under the banner {banner}");
                foreach (var b in pieces)
                    if (a != b && !Related(a.Object, b.Object))
                        Assert.False(Overlap(a.Rect, b.Rect), $"at {height} rows, {a.Object.Name} {a.Rect} overlaps {b.Object.Name} {b.Rect}");
            }
            Assert.All(pieces, p => Assert.True(p.Rect.Y + p.Rect.Height <= height + 0.5f, $"at {height} rows, {p.Object.Name} {p.Rect} runs off the top"));
        }
    }

    public static TheoryData<int, string, string[]> Pictures => new()
    {
        // scenario: scene, a picture / what it must stay clear of (banner: the advert banner)
        { MainMenuScene.Index, "MenuTitle", ["ball", "net", "floor", "FloorFrame"] },
        { MainMenuScene.Index, "FloorFrame", ["play", "classic"] },
        { CustomizeScene.Index, "BallRow", ["NetRow", "banner"] },
        { CustomizeScene.Index, "NetRow", ["FloorRow", "banner"] },
        { CustomizeScene.Index, "FloorRow", ["banner"] },
    };

    [Theory, MemberData(nameof(Pictures))]
    public void After_every_resize_the_pictures_keep_clear(int scene, string picture, string[] others)
    {
        using var game = Game.Launch(1920);
        game.Load(scene);
        foreach (int height in Heights)
        {
            game.Resize(height);
            var rect = game.Runtime.FindUi(picture)!.Rect;
            foreach (var other in others)
            {
                var o = other == "banner" ? game.Banner() : game.Runtime.FindUi(other)!.Rect;
                Assert.False(Overlap(rect, o), $"at {height} rows, {picture} {rect} overlaps {other} {o}");
            }
        }
    }

    [Theory]
    [InlineData(MainMenuScene.Index)]
    [InlineData(CustomizeScene.Index)]
    public void After_every_resize_the_floor_shows_in_its_rounded_bezel(int scene)
    {
        using var game = Game.Launch(1920);
        game.Load(scene);
        foreach (int height in Heights)
        {
            game.Resize(height);
            var floor = game.Runtime.FindUi("floor")!;
            var frame = (Image)game.Runtime.FindUi("FloorFrame")!;
            Assert.True(frame.IsActiveAndEnabled && frame.Sprite != null, $"at {height} rows the bezel is not shown");
            // its rounded border covers the floor's square corners: wider than the floor on every side, by the
            // same share as the floor scales, and drawn over it
            var f = floor.Rect;
            var b = frame.Rect;
            float border = b.Width - f.Width;
            Assert.True(border > 0.02f * f.Width, $"at {height} rows the bezel {b} leaves the floor {f} bare");
            Assert.Equal(f.X + f.Width / 2, b.X + b.Width / 2, 0.5f);
            Assert.Equal(f.Y + f.Height / 2, b.Y + b.Height / 2, 0.5f);
            Assert.Equal(border, b.Height - f.Height, 0.5f);
            Assert.True(DrawnAfter(game.Runtime, frame.Object, floor.Object), "the bezel is drawn under the floor");
        }
    }

    static bool DrawnAfter(GameRuntime rt, SceneObject later, SceneObject earlier)
    {
        int a = -1, b = -1, i = 0;
        foreach (var o in rt.Objects)
        {
            if (o == later) a = i;
            if (o == earlier) b = i;
            i++;
        }
        return a > b && b >= 0;
    }

    /// <summary>What a player reads or taps: shown buttons that are drawn, and shown captions with text.</summary>
    static List<UiElement> Pieces(GameRuntime rt)
    {
        var list = new List<UiElement>();
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not UiElement e || !e.IsActiveAndEnabled || e.Overlay) continue;
                bool shown = e switch
                {
                    Button b => b.Color.A > 0,
                    Label l => l.Color.A > 0 && l.Text.Trim().Length > 0,
                    _ => false,
                };
                if (shown) list.Add(e);
            }
        }
        return list;
    }

    // a button's own label or glyph sits on it
    static bool Related(SceneObject a, SceneObject b) => Within(a, b) || Within(b, a);

    static bool Within(SceneObject inner, SceneObject outer)
    {
        for (var p = inner.Parent; p != null; p = p.Parent)
            if (p == outer) return true;
        return false;
    }

    // more than half a pixel both ways: rows that only touch do not overlap
    internal static bool Overlap(ScreenRect a, ScreenRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.5f &&
        MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.5f;

    /// <summary>The game in a window whose height the test drags, entered through the menu as a player does.</summary>
    internal sealed class Game : IDisposable
    {
        readonly FakeBackend screen;
        public GameRuntime Runtime { get; }

        Game(int height)
        {
            PlayHarness.ResetProcessState();
            screen = new FakeBackend(height);
            Runtime = new GameRuntime(screen, new GameRuntimeOptions { Headless = false, Seed = 3, LogToStandardError = false });
            VelmoroGame.Install(Runtime, null);
        }

        public static Game Launch(int height)
        {
            var g = new Game(height);
            g.RunUntil(() => g.Runtime.Find(MainMenuScene.StartUpName) == null && g.Runtime.FindUi("BannerButton") != null, "the menu and its banner");
            return g;
        }

        public void Load(int scene)
        {
            if (scene == MainMenuScene.Index) return;
            Runtime.Scenes.LoadScene(scene);
            RunUntil(() => Runtime.Scenes.ActiveSceneIndex == scene, $"scene {scene}");
            Run(3);
        }

        public void Tap(string name)
        {
            var c = Runtime.FindUi(name)!.Rect.Center;
            screen.Script(new PointerState(true, c.X, c.Y), new PointerState(false, c.X, c.Y));
            Run(3);
        }

        public void Resize(int height)
        {
            screen.ScreenHeight = height;
            Run(2);
            Assert.Equal(height, Runtime.Screen.Height);
        }

        public ScreenRect Banner() => Runtime.FindUi("BannerButton")?.Rect ?? throw new Xunit.Sdk.XunitException("no banner");

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Runtime.RunFrame(1.0 / 60.0);
        }

        void RunUntil(Func<bool> done, string what)
        {
            for (int i = 0; i < 900 && !done(); i++) Run(1);
            Assert.True(done(), $"{what} not reached");
        }

        public void Dispose() => Runtime.Dispose();
    }
}
