using Velmoro.Engine;
using Velmoro.Engine.Preferences;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Game.State.Skins;

namespace Velmoro.Game.Art;

/// <summary>
/// Which pictures are painted ahead and which are let go as the player moves between scenes, while
/// pictures are painted in the background (a window): the menu paints a round's pictures ahead, the
/// shop every skin, the pause panel the menu's; a round lets the menu's own pictures go (the
/// backdrop, the title card, the menu's icons) and the court or hoop front only another round
/// shows, leaving the shop lets its own go and the skins not chosen. A picture let go and shown again is painted again, behind the frame already on screen.
/// Without background painting (a run without a window) every picture is painted once when read
/// and kept.
/// </summary>
public static class ScenePictures
{
    public static void Entered(GameRuntime rt, int scene) => Entered(rt.Prefs, scene, TextureDrawing.Shared);

    internal static void Entered(PreferencesStore prefs, int scene, TextureDrawing drawing)
    {
        if (!drawing.IsRunning) return;
        var art = GameArt.Shared;
        int ball = Chosen(prefs, SavedKeys.CurrentBall), net = Chosen(prefs, SavedKeys.CurrentNet), floor = Chosen(prefs, SavedKeys.CurrentFloor);
        var ahead = new List<Texture>();
        var release = new List<Texture>();

        // the shop leads back to the menu only: its pictures stay for the way back
        if (scene != MainMenuScene.Index && scene != CustomizeScene.Index) Add(release, MenuOnly(art));
        if (scene != CustomizeScene.Index && ShopArt.IsMade) Add(release, ShopArt.Shared.AllSprites);
        for (int i = 0; i < SkinCatalogue.Count; i++)
        {
            if (scene == CustomizeScene.Index) break;
            if (i != ball) release.Add(art.Balls[i].Texture);
            if (i != net) release.Add(art.Nets[i].Texture);
            if (i != floor) release.Add(art.Floors[i].Texture);
        }
        // a round shows one court and one hoop front; the other rounds' are painted again from the menu
        if (scene is TimeChallengeScene.Index or HardModeScene.Index) release.Add(art.Court.Texture);
        if (scene is ClassicScene.Index or TimeChallengeScene.Index) release.Add(art.HardHoopFront.Texture);
        if (scene == HardModeScene.Index) release.Add(art.HoopFront.Texture);
        drawing.Release(release);

        ahead.Add(art.Balls[ball].Texture);
        ahead.Add(art.Nets[net].Texture);
        ahead.Add(art.Floors[floor].Texture);
        if (scene == CustomizeScene.Index)
        {
            Add(ahead, art.Balls);
            Add(ahead, art.Nets);
            Add(ahead, art.Floors);
        }
        // from the menu a round is one press away
        if (scene == MainMenuScene.Index)
        {
            var menu = MenuOnly(art);
            var later = ShownLater(art);
            foreach (var s in art.AllSprites)
                if (!menu.Contains(s) && !later.Contains(s) && !IsSkin(art, s)) ahead.AddRange(s.Textures);
        }
        // a round's pause panel and bursts, once its first frame is up: painted by the time they are
        // shown, never held through the change of scene
        if (scene is ClassicScene.Index or TimeChallengeScene.Index or HardModeScene.Index)
        {
            var later = new List<Texture>();
            Add(later, ShownLater(art));
            drawing.DrawAheadAfterFrame(later);
            // the pause panel opens in one frame: its pictures are on the GPU by then, a frame at a time
            var onGpu = new List<Texture>();
            Add(onGpu, OnPause(art));
            drawing.SendToGpuAhead(onGpu);
        }
        else drawing.SendToGpuAhead([]);
        drawing.DrawAhead(ahead);
    }

    /// <summary>Paints the menu's own pictures ahead, where it is one press away (the pause panel).</summary>
    public static void MenuAhead() => MenuAhead(TextureDrawing.Shared);

    internal static void MenuAhead(TextureDrawing drawing)
    {
        if (!drawing.IsRunning) return;
        var ahead = new List<Texture>();
        Add(ahead, MenuOnly(GameArt.Shared));
        drawing.DrawAhead(ahead);
    }

    /// <summary>
    /// What a round shows only later (the pause panel, a goal's bursts): painted once the round's
    /// first frame is on screen, not held through the change of scene with everything else.
    /// </summary>
    public static IReadOnlyList<Sprite> ShownLater(GameArt art) =>
        [art.Panel, art.IconHome, art.IconPlay, art.GoalBurst, art.PickupBurst, art.Trail];

    /// <summary>What the pause panel and the share sheet over it show at once, the first time they open.</summary>
    public static IReadOnlyList<Sprite> OnPause(GameArt art) =>
        [art.Panel, art.ButtonWide, art.ButtonWidePlum, art.ButtonWideTeal, art.IconPlay, art.IconHome, art.IconShare, art.IconGear];

    /// <summary>The menu's own pictures: no other scene shows them.</summary>
    public static IReadOnlyList<Sprite> MenuOnly(GameArt art) =>
    [
        art.TitleCard, art.MenuBackdrop, art.FloorFrame, art.IconStar, art.IconShop, art.IconPower, art.IconTrophy,
        // the back arrow is the settings panel's too, which the pause panel opens
        art.GlyphPlay, art.GlyphModes, art.GlyphClock, art.GlyphFlame, art.GlyphBall,
    ];

    static int Chosen(PreferencesStore prefs, string key) => SkinCatalogue.Shown(prefs.GetInt(key));

    static bool IsSkin(GameArt art, Sprite s) => art.Balls.Contains(s) || art.Nets.Contains(s) || art.Floors.Contains(s);

    static void Add(List<Texture> into, IReadOnlyList<Sprite> sprites)
    {
        foreach (var s in sprites) into.AddRange(s.Textures);
    }
}
