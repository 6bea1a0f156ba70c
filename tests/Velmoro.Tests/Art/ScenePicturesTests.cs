using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Art;

public class ScenePicturesTests
{
    [Theory]
    [InlineData(ClassicScene.Name, ClassicScene.Index)]
    [InlineData(TimeChallengeScene.Name, TimeChallengeScene.Index)]
    [InlineData(HardModeScene.Name, HardModeScene.Index)]
    public void A_round_holds_none_of_the_pictures_let_go_when_it_is_entered(string scene, int index)
    {
        // every picture any object of the round may show, its panels and the settings panel the pause
        // panel opens included, shown or not yet: none may be one the round lets go
        var letGo = LetGoEntering(index);
        using var h = new PlayHarness(scene, beforeStart: rt => ChooseSkins(rt.Prefs));
        h.Run(2);
        var held = new HashSet<string>();
        foreach (var o in h.Runtime.Objects)
            foreach (var c in o.Components)
            {
                var sprite = c switch { Image i => i.Sprite, Button b => b.Sprite, SpriteRenderer r => r.Sprite, _ => null };
                if (sprite != null) held.Add(sprite.Name);
            }
        Assert.Empty(held.Intersect(ScenePictures.MenuOnly(GameArt.Shared).Select(s => s.Name)));
        Assert.Empty(held.Intersect(letGo));
    }

    [Theory]
    [InlineData(ClassicScene.Name, ClassicScene.Index)]
    [InlineData(TimeChallengeScene.Name, TimeChallengeScene.Index)]
    [InlineData(HardModeScene.Name, HardModeScene.Index)]
    public void Every_picture_the_pause_panel_opens_with_is_sent_to_the_GPU_ahead_a_picture_at_a_time(string scene, int index)
    {
        using var h = new PlayHarness(scene);
        h.Run(2);
        h.Tap("pause");
        var panel = h.Runtime.Find("PausePanel")!;
        var shown = new HashSet<Texture>();
        void Collect(Velmoro.Engine.Objects.SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components)
                if ((c switch { Image i => i.Sprite, Button b => b.Sprite, _ => null }) is { } sprite)
                    foreach (var t in sprite.Textures) shown.Add(t);
            foreach (var child in o.Children) Collect(child);
        }
        Collect(panel);
        Assert.NotEmpty(shown);

        var drawing = new TextureDrawing();
        drawing.Start(1);
        ScenePictures.Entered(h.Runtime.Prefs, index, drawing);
        // once painted, each comes once, then none is left
        foreach (var t in shown) _ = t.Pixels;
        var sent = new List<Texture>();
        for (int i = 0; i < 100 && drawing.TakeGpuAhead() is { } t; i++) sent.Add(t);
        Assert.Equal(sent.Distinct(), sent);
        Assert.Empty(shown.Except(sent).Select(t => t.Name));

        // the menu has no panel to ready: its list is dropped
        ScenePictures.Entered(h.Runtime.Prefs, index, drawing);
        ScenePictures.Entered(h.Runtime.Prefs, MainMenuScene.Index, drawing);
        Assert.Null(drawing.TakeGpuAhead());
    }

    static readonly string[] MenuOnly =
        ["titleCard", "menuBackdrop", "floorFrame", "iconStar", "iconShop", "iconPower", "iconTrophy", "glyphPlay", "glyphModes", "glyphClock", "glyphFlame", "glyphBall"];

    /// <summary>Names let go on entering <paramref name="scene"/> with ball 2, net 4 and floor 1 chosen, while background painting runs.</summary>
    static HashSet<string> LetGoEntering(int scene)
    {
        using var h = new PlayHarness(scene: null);
        ChooseSkins(h.Runtime.Prefs);
        // the shop was visited: its pictures exist
        _ = ShopArt.Shared;
        var drawing = new TextureDrawing();
        drawing.Start(1);
        ScenePictures.Entered(h.Runtime.Prefs, scene, drawing);
        var into = new List<Texture>();
        drawing.TakeReleased(into);
        return into.Select(t => t.Name).ToHashSet();
    }

    static void ChooseSkins(Velmoro.Engine.Preferences.PreferencesStore prefs)
    {
        prefs.SetInt(SavedKeys.CurrentBall, 2);
        prefs.SetInt(SavedKeys.CurrentNet, 4);
        prefs.SetInt(SavedKeys.CurrentFloor, 1);
    }

    static readonly string[] Unchosen = ["basketBall", "tennisBall", "bowlingBall", "volleyBall", "netOne", "netTwo", "netThree", "netFour", "floorOne", "floorThree", "floorFour", "floorFive"];

    public static TheoryData<int, string[]> LetGo => new()
    {
        // a round: the menu's and the shop's own pictures, the skins not chosen, and the court or hoop
        // front only another round shows (the modes draw their own arena, hard mode its own hoop front)
        { ClassicScene.Index, [.. MenuOnly, .. ShopNames(), .. Unchosen, "hardHoopFront"] },
        { TimeChallengeScene.Index, [.. MenuOnly, .. ShopNames(), .. Unchosen, "court", "hardHoopFront"] },
        { HardModeScene.Index, [.. MenuOnly, .. ShopNames(), .. Unchosen, "court", "hoopFront"] },
        // back in the menu: the shop's and the skins not chosen
        { MainMenuScene.Index, [.. ShopNames(), .. Unchosen] },
        // the shop shows every skin and leads back to the menu: nothing goes
        { CustomizeScene.Index, [] },
    };

    static string[] ShopNames() => [.. ShopArt.Shared.AllSprites.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(LetGo))]
    public void Entering_a_scene_lets_go_exactly_the_pictures_no_scene_reachable_from_it_shows(int scene, string[] expected)
    {
        var letGo = LetGoEntering(scene);
        Assert.Equal(expected.ToHashSet(), letGo);
        // what a round draws stays: the chosen skins, the pause panel
        Assert.DoesNotContain("soccerBall", letGo);
        Assert.DoesNotContain("netFive", letGo);
        Assert.DoesNotContain("floorTwo", letGo);
        Assert.DoesNotContain("panel", letGo);
    }

    [Theory]
    [InlineData(ClassicScene.Index, true)]
    [InlineData(TimeChallengeScene.Index, true)]
    [InlineData(HardModeScene.Index, true)]
    [InlineData(MainMenuScene.Index, false)]
    [InlineData(CustomizeScene.Index, false)]
    public void A_round_paints_its_pause_panel_and_bursts_once_its_first_frame_is_shown(int scene, bool round)
    {
        using var h = new PlayHarness(scene: null);
        var later = ScenePictures.ShownLater(GameArt.Shared).SelectMany(s => s.Textures).ToList();
        foreach (var t in later) t.Forget();
        var drawing = new TextureDrawing();
        drawing.Start(2);
        ScenePictures.Entered(h.Runtime.Prefs, scene, drawing);
        Assert.All(later, t => Assert.False(drawing.IsWaiting(t), t.Name));

        drawing.FrameShown();
        if (round) Assert.True(SpinWait.SpinUntil(() => later.All(t => t.IsReady) && drawing.Alive == 0, TimeSpan.FromSeconds(20)));
        else Assert.All(later, t => Assert.False(drawing.IsWaiting(t), t.Name));
    }

    [Fact]
    public void Without_background_painting_nothing_is_let_go()
    {
        using var h = new PlayHarness(scene: null);
        var drawing = new TextureDrawing();
        ScenePictures.Entered(h.Runtime.Prefs, ClassicScene.Index, drawing);
        var into = new List<Texture>();
        drawing.TakeReleased(into);
        Assert.Empty(into);
    }

    [Fact]
    public void Unchosen_skins_and_what_a_round_shows_later_are_not_queued_at_start()
    {
        // the art's own queue: the first skin of each kind is painted ahead, the others wait for the shop or for being chosen
        var art = GameArt.Shared;
        var other = art.Balls.Skip(1).Concat(art.Nets.Skip(1)).Concat(art.Floors.Skip(1)).Concat(ScenePictures.ShownLater(art)).ToList();
        // and the pause panel with its buttons' icons and a goal's bursts, shown only later in a round
        Assert.Equal(["panel", "iconHome", "iconPlay", "goalBurst", "pickupBurst", "trail"], ScenePictures.ShownLater(art).Select(s => s.Name));
        Assert.All(other.SelectMany(s => s.Textures), t => Assert.False(TextureDrawing.Shared.IsWaiting(t), $"{t.Name} is queued"));
        Assert.True(TextureDrawing.Shared.IsWaiting(art.Court.Texture) || art.Court.Texture.IsReady);
    }

    [Fact]
    public void The_pause_panel_paints_the_menus_own_pictures_ahead()
    {
        var menu = ScenePictures.MenuOnly(GameArt.Shared).Select(s => s.Texture).ToList();
        Assert.Equal(MenuOnly, menu.Select(t => t.Name));
        foreach (var t in menu) t.Forget();
        var drawing = new TextureDrawing();
        drawing.Start(2);
        ScenePictures.MenuAhead(drawing);
        Assert.True(SpinWait.SpinUntil(() => menu.All(t => t.IsReady) && drawing.Alive == 0, TimeSpan.FromSeconds(20)));
    }
}
