using Velmoro.Engine.Input;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Advertising;

/// <summary>
/// The game's advertising layer: it serves the game's own adverts, drawn over every scene. A load
/// completes <see cref="LoadDelay"/> seconds of game time after it was asked for; with adverts
/// turned off every load fails with a message instead. While a full-window advert is open it takes
/// every touch and key: the game below sees none, and Esc closes it like its close button.
/// </summary>
public sealed class AdvertisingService : IOverlay
{
    public const float LoadDelay = 0.5f;
    /// <summary>The logical screen stands for a phone this many density-independent pixels wide.</summary>
    public const float ScreenWidthDp = 360f;
    public const string TurnedOffMessage = "adverts are turned off (--no-ads)";

    static readonly HouseAd Plain = new("VELMORO", "Flick it. Sink it. Again.", null, new Color32(255, 134, 43));

    readonly GameRuntime rt;
    readonly List<AdUnit> loading = new();
    AdUnit? showing;
    HouseAdViews.Card? interstitialCard, rewardedCard;
    int nextCreative;

    internal AdvertisingService(GameRuntime runtime, bool turnedOff)
    {
        rt = runtime;
        TurnedOff = turnedOff;
    }

    /// <summary>Every load fails and nothing is shown (--no-ads).</summary>
    public bool TurnedOff { get; }

    public string? AppId { get; private set; }

    /// <summary>The adverts served, in turn, one per completed load.</summary>
    public IReadOnlyList<HouseAd> HouseAds { get; set; } = [];

    /// <summary>The full-window advert on screen, if any.</summary>
    public AdUnit? Showing => showing;

    /// <summary>Logical pixels per density-independent pixel.</summary>
    public float DpScale => rt.Screen.Width / ScreenWidthDp;

    public void Initialize(string appId)
    {
        AppId = appId;
        Log(TurnedOff ? $"ads: initialised for {appId}; adverts are turned off" : $"ads: initialised for {appId}");
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) =>
        new(this, unitId, size, position, HouseAdViews.Banner(rt, size, position, DpScale, this));

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    internal void Log(string line) => rt.Log.Info(line);

    internal void BeginLoad(AdUnit ad)
    {
        if (ad.IsDestroyed) return;
        Log($"ads: request {ad.Kind} {ad.UnitId}");
        ad.LoadsAt = rt.Time.Time + LoadDelay;
        if (!loading.Contains(ad)) loading.Add(ad);
    }

    internal void Forget(AdUnit ad)
    {
        loading.Remove(ad);
        if (ReferenceEquals(showing, ad)) HideCard();
        ad.OnDestroyed();
    }

    /// <summary>Main loop, after the timed routines: loads that are due complete, and their handlers run.</summary>
    void IOverlay.Step()
    {
        // a handler may ask for another load: it joins the end of the list
        for (int i = 0; i < loading.Count; i++)
        {
            var ad = loading[i];
            if (rt.Time.Time + 1e-6 < ad.LoadsAt) continue;
            loading.RemoveAt(i--);
            if (TurnedOff)
            {
                ad.OnFailedToLoad(TurnedOffMessage);
                continue;
            }
            ad.Creative = NextCreative();
            ad.LoadDone = true;
            ad.OnLoaded();
        }
    }

    HouseAd NextCreative()
    {
        if (HouseAds.Count == 0) return Plain;
        var ad = HouseAds[nextCreative % HouseAds.Count];
        nextCreative++;
        return ad;
    }

    internal void Dress(BannerView banner) => HouseAdViews.DressBanner(banner.View, banner.Creative ?? Plain);

    internal void Present(AdUnit ad)
    {
        var rewarded = ad as RewardedAd;
        string? refusal = null;
        if (!ad.IsLoaded()) refusal = "not loaded";
        else if (ad is InterstitialAd { Shown: true } || rewarded is { Shown: true }) refusal = "already shown";
        else if (showing != null) refusal = "another advert is open";
        if (refusal != null)
        {
            Log($"ads: {ad.Kind} {ad.UnitId} {refusal}; nothing shown");
            if (rewarded != null && ad.IsLoaded()) rewarded.RaiseFailedToShow(refusal);
            return;
        }

        if (ad is InterstitialAd interstitial) interstitial.Shown = true;
        if (rewarded != null) rewarded.Shown = true;
        showing = ad;
        var card = rewarded != null
            ? rewardedCard ??= HouseAdViews.FullScreen(rt, "Rewarded", this)
            : interstitialCard ??= HouseAdViews.FullScreen(rt, "Interstitial", this);
        HouseAdViews.DressCard(card, ad.Creative ?? Plain, rewarded != null);
        card.Root.SetActive(true);
        Log($"ads: show {ad.Kind} {ad.UnitId}");
        rewarded?.RaiseOpening();
    }

    /// <summary>The open full-window advert closes: its close button, or Esc.</summary>
    public void CloseFullScreen()
    {
        var ad = showing;
        if (ad == null) return;
        HideCard();
        Log($"ads: close {ad.Kind} {ad.UnitId}");
        if (ad is InterstitialAd interstitial) interstitial.RaiseClosed();
        else if (ad is RewardedAd rewarded)
        {
            rewarded.RaiseEarnedReward();
            rewarded.RaiseClosed();
        }
    }

    void HideCard()
    {
        showing = null;
        interstitialCard?.Root.SetActive(false);
        rewardedCard?.Root.SetActive(false);
    }

    /// <summary>Frame start: an open card keeps covering a window that changed shape, so no strip of the game is left live.</summary>
    void IOverlay.FollowScreen()
    {
        if (showing == null) return;
        if ((showing is RewardedAd ? rewardedCard : interstitialCard) is { } card) HouseAdViews.Cover(card);
    }

    /// <summary>Input step, after the buttons: an open advert keeps the touches and keys from the game.</summary>
    void IOverlay.TakeInput(TouchInput input)
    {
        if (showing == null) return;
        if (input.KeyPressed("Escape")) CloseFullScreen();
        input.Swallow();
    }
}
