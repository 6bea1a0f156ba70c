using System.Collections;
using System.Globalization;
using Velmoro.Engine.Advertising;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Ui;

namespace Velmoro.Game.Services;

/// <summary>
/// The game's one gateway to adverts, kept for the whole process: a bottom banner, two
/// interstitials (navigation shows <see cref="interstitialStill_ad"/>) and a rewarded advert that
/// grants nothing, whose events are only logged.
/// </summary>
public class AdmobManager : Component
{
    public InterstitialAd? interstitial_ad;
    public InterstitialAd? interstitialStill_ad;
    public string appID = "";
    public string adID1 = "";
    public string adID2 = "";
    public string adID2_2 = "";
    public string adID3 = "";
    public SceneObject? debugMessageBox;
    public Label? debugMessage;
    BannerView? banner;
    RewardedAd? rewardedAd;

    public static AdmobManager? instance;

    /// <summary>The banner and the current rewarded advert, for tests and scripts.</summary>
    public BannerView? Banner => banner;
    public RewardedAd? Rewarded => rewardedAd;

    public override void OnCreate()
    {
        if (!PersistentObject.Register(ref instance, this)) return;
        // the banner is asked for before the layer is initialised, at creation
        RequestBanner();
    }

    public override void OnSceneStart()
    {
        Runtime.Ads.Initialize(appID);
        RequestRewardedAd();
        RequestInterstitialAd();
        RequestInterstitialStillAd();
    }

    public void ShowBanner() => banner?.Show();

    public void HideBanner() => banner?.Hide();

    public void ShowInterstitialAd() => interstitial_ad?.Show();

    public void ShowInterstitialStillAd() => interstitialStill_ad?.Show();

    void RequestBanner()
    {
        banner = Runtime.Ads.CreateBanner(adID1, AdSize.Banner, AdPosition.Bottom);
        var request = new AdRequest();
        banner.Load(request);
    }

    public void RequestInterstitialAd()
    {
        interstitial_ad = Runtime.Ads.CreateInterstitial(adID2);
        var request = new AdRequest();
        interstitial_ad.Load(request);
        interstitial_ad.Closed += HandleAdClosed;
    }

    public void RequestInterstitialStillAd()
    {
        interstitialStill_ad = Runtime.Ads.CreateInterstitial(adID2_2);
        var request = new AdRequest();
        interstitialStill_ad.Load(request);
        interstitialStill_ad.Closed += HandleAdClosed;
    }

    /// <summary>Either interstitial closed: both are replaced, <see cref="interstitial_ad"/> first.</summary>
    public void HandleAdClosed(object? sender, EventArgs e)
    {
        interstitial_ad?.Destroy();
        RequestInterstitialAd();
        interstitialStill_ad?.Destroy();
        RequestInterstitialStillAd();
    }

    void RequestRewardedAd()
    {
        rewardedAd = Runtime.Ads.CreateRewarded(adID3);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.EarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        var request = new AdRequest();
        rewardedAd.Load(request);
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) =>
        Runtime.Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Runtime.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) =>
        Runtime.Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Runtime.Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Runtime.Log.Info("HandleRewardedAdClosed event received");
        RequestRewardedAd();
    }

    public void HandleUserEarnedReward(object? sender, Reward args) =>
        Runtime.Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        Runtime.Log.Info("NOT Loaded Interstitial");
        RequestRewardedAd();
    }

    public void ShowDebugMessage(string text)
    {
        debugMessageBox?.SetActive(true);
        if (debugMessage != null) debugMessage.Text = text;
        StartRoutine(WaitAndDeActiveDebugMessage(1f));
    }

    IEnumerator WaitAndDeActiveDebugMessage(float time)
    {
        yield return new WaitSeconds(time);
        debugMessageBox?.SetActive(false);
    }
}
