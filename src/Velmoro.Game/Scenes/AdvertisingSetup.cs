using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Services;

namespace Velmoro.Game.Scenes;

/// <summary>The advertising manager as a scene holds it: the identifiers and a small debug panel.</summary>
public static class AdvertisingSetup
{
    /// <summary>
    /// Puts an <see cref="AdmobManager"/> into the scene being built. The first one of the process
    /// stays for good; one made on a later visit removes itself.
    /// </summary>
    public static SceneObject AddAdmobManager(GameRuntime rt) => AddAdmobManager(rt, AdSettings.Default);

    public static SceneObject AddAdmobManager(GameRuntime rt, AdSettings settings)
    {
        if (rt.Ads.HouseAds.Count == 0)
        {
            rt.Ads.HouseAds = HouseAdverts.All();
            rt.Ads.Rules = new HouseAdverts(rt);
            rt.Ads.Look = HouseAdverts.Look;
        }

        var obj = rt.CreateObject("AdmobManager");
        var box = rt.CreateObject("debugMessageBox", obj);
        var panel = box.AddComponent<Image>();
        panel.Anchor = new Vector2(0.5f, 0.5f);
        panel.Size = new Vector2(860, 120);
        panel.Color = new Color32(10, 12, 30, 220);
        panel.CornerRadius = 24;
        panel.Overlay = true;
        var text = rt.CreateObject("debugMessage", box).AddComponent<Label>();
        text.Size = new Vector2(820, 100);
        text.FontSize = 40;
        text.Overlay = true;
        box.SetActive(false);

        // the identifiers are in place before the manager's creation asks for the banner
        obj.AddComponent(new AdmobManager
        {
            appID = settings.AppId,
            adID1 = settings.BannerUnit,
            adID2 = settings.InterstitialUnit,
            adID2_2 = settings.InterstitialStillUnit,
            adID3 = settings.RewardedUnit,
            debugMessageBox = box,
            debugMessage = text,
        });
        return obj;
    }
}
