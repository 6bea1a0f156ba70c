using SkiaSharp;
using Velmoro.Engine;
using Velmoro.Engine.Advertising;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;

namespace Velmoro.Game.Services;

/// <summary>
/// What the game advertises in its own slots: its modes and the shop's skins. A line fits the banner
/// up to about 40 characters. An advert never offers the mode being played or skins all owned
/// already, and a tap on one opens its mode or the shop from the menu and the shop, never from play.
/// </summary>
public sealed class HouseAdverts(GameRuntime runtime) : IHouseAdRules
{
    const string Play = "PLAY NOW", ToShop = "OPEN THE SHOP";

    static readonly Lazy<HouseAdLook> s_look = new(Paint);

    public static IReadOnlyList<HouseAd> All()
    {
        var art = GameArt.Shared;
        return
        [
            new("TIME CHALLENGE", "30 seconds. How many can you sink?", art.BasketBall, new Color32(255, 180, 69), TimeChallengeScene.Name, Play),
            new("HARD MODE", "One miss and the run is over. Dare?", art.BowlingBall, new Color32(255, 61, 168), HardModeScene.Name, Play),
            new("NEW BALLS", "New balls for 20 coins in the shop.", art.TennisBall, new Color32(61, 230, 255), CustomizeScene.Name, ToShop),
            new("NEON FLOOR", "Light up the court. Only in the shop.", art.FloorFive, new Color32(141, 255, 62), CustomizeScene.Name, ToShop),
            new("CLASSIC", "Ten goals a level. How far can you climb?", art.VolleyBall, new Color32(255, 134, 43), ClassicScene.Name, Play),
        ];
    }

    /// <summary>The banner's face and the card's panel in the look of the game's other cards, and its wide button.</summary>
    public static HouseAdLook Look => s_look.Value;

    public bool Fits(HouseAd ad)
    {
        var scene = runtime.Scenes.ActiveSceneName;
        if (ad.Opens == scene && scene != CustomizeScene.Name) return false;
        var (maskKey, skins) = OfferOf(ad);
        return maskKey == null || (runtime.Prefs.GetInt(maskKey) & skins) != skins;
    }

    public bool Leads(HouseAd ad)
    {
        var scene = runtime.Scenes.ActiveSceneName;
        return ad.Opens != null && ad.Opens != scene && (scene == MainMenuScene.Name || scene == CustomizeScene.Name);
    }

    /// <summary>The row of skins an advert offers and, as a mask of that row, which; a mode's advert offers none.</summary>
    static (string? MaskKey, int Skins) OfferOf(HouseAd ad) => ad.Title switch
    {
        // by title: the list is made anew for each runtime, and a title names one advert
        "NEW BALLS" => (SavedKeys.BallAvailability, 0b11110),
        "NEON FLOOR" => (SavedKeys.FloorAvailability, 0b10000),
        _ => (null, 0),
    };

    /// <summary>The full-screen advert's and the share sheet's card.</summary>
    internal static readonly PanelCard.Look CardLook = new(
        Face: new SKRect(10f, 8f, 890f, 1384f), Radius: 48f, Shadow: new SKRect(16f, 22f, 884f, 1396f), ShadowBlur: 8f,
        Fill: [new SKColor(0x2A, 0x30, 0x6C, 246), new SKColor(0x1A, 0x1D, 0x46, 248), new SKColor(0x12, 0x14, 0x33, 250)], FillMid: 0.5f, SheenBottom: 300f,
        GlowAt: new SKPoint(450f, 1384f), GlowRadius: 760f, Glow: Palette.Plum.Alpha(0.45f), GlowOverSheen: true,
        BorderTop: 0.42f, BorderBottom: 0.14f, InnerLine: true);

    static HouseAdLook Paint() => new(
        SpritePainter.Paint("advertBanner", 960, 150, c => PanelCard.Draw(c, new(
            Face: new SKRect(3f, 3f, 957f, 145f), Radius: 20f, Shadow: new SKRect(6f, 8f, 954f, 149f), ShadowBlur: 3f,
            Fill: [new SKColor(0x2A, 0x30, 0x6C, 246), new SKColor(0x1A, 0x1D, 0x46, 248), new SKColor(0x12, 0x14, 0x33, 250)], FillMid: 0.5f, SheenBottom: 60f,
            GlowAt: new SKPoint(120f, 145f), GlowRadius: 260f, Glow: Palette.Plum.Alpha(0.5f), GlowOverSheen: true,
            BorderTop: 0.42f, BorderBottom: 0.14f, InnerLine: false))),
        // held as pieces: the whole card would be 5 MiB, on screen with the next round's pictures as they are painted
        PanelCard.Pieces("advertCard", 900, 1400, CardLook, glowStep: 8),
        GameArt.Shared.ButtonWide);
}
