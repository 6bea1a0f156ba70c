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
    readonly List<BannerView> banners = new();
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

    /// <summary>Which adverts make sense now and which open what they show; without rules every advert fits and none opens.</summary>
    public IHouseAdRules? Rules { get; set; }

    /// <summary>The game's art for the banner and the card; set before they are made.</summary>
    public HouseAdLook? Look { get; set; }

    /// <summary>The full-window advert on screen, if any.</summary>
    public AdUnit? Showing => showing;

    /// <summary>Logical pixels per density-independent pixel.</summary>
    public float DpScale => rt.Screen.Width / ScreenWidthDp;

    public void Initialize(string appId)
    {
        AppId = appId;
        Log(TurnedOff ? $"ads: initialised for {appId}; adverts are turned off" : $"ads: initialised for {appId}");
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var tap = new HouseAdViews.BannerTap(this);
        var banner = new BannerView(this, unitId, size, position, HouseAdViews.Banner(rt, size, position, DpScale, this, tap));
        tap.Banner = banner;
        banners.Add(banner);
        return banner;
    }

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
        if (ad is BannerView banner) banners.Remove(banner);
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
        KeepSensible();
    }

    /// <summary>
    /// What is on screen still makes sense after a scene change or a purchase: a banner or an open card
    /// whose advert no longer fits takes the next one that does, and each opens what it shows only where it may.
    /// </summary>
    void KeepSensible()
    {
        for (int i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (!banner.IsLoaded()) continue;
            if (!Fits(banner.Creative))
            {
                banner.Creative = NextCreative();
                Dress(banner);
            }
            HouseAdViews.SetLive(banner.View, Leads(banner.Creative), Look);
        }
        if (showing == null || OpenCard() is not { } card) return;
        if (!Fits(showing.Creative))
        {
            showing.Creative = NextCreative();
            HouseAdViews.DressCard(card, showing.Creative, showing is RewardedAd);
        }
        HouseAdViews.SetLive(card, Leads(showing.Creative));
    }

    bool Fits(HouseAd? ad) => ad == null || ad == Plain || Rules == null || Rules.Fits(ad);

    bool Leads(HouseAd? ad) => ad?.Opens != null && Rules != null && Rules.Leads(ad);

    HouseAdViews.Card? OpenCard() => showing is RewardedAd ? rewardedCard : interstitialCard;

    /// <summary>The next house advert in turn that fits now; the plain one when none does.</summary>
    HouseAd NextCreative()
    {
        for (int tried = 0; tried < HouseAds.Count; tried++)
        {
            var ad = HouseAds[nextCreative % HouseAds.Count];
            nextCreative++;
            if (Fits(ad)) return ad;
        }
        return Plain;
    }

    /// <summary>A tap on a banner: it opens what it shows where it may, and otherwise only stays on the banner.</summary>
    internal void BannerTapped(BannerView? banner)
    {
        Log("ads: banner tapped");
        if (banner?.Creative is { } ad && Leads(ad)) Open(ad);
    }

    /// <summary>A tap on the open card or its call: the card closes and what it shows opens.</summary>
    internal void OpenFullScreen()
    {
        if (showing?.Creative is not { } ad || !Leads(ad)) return;
        CloseFullScreen();
        Open(ad);
    }

    void Open(HouseAd ad)
    {
        Log($"ads: open {ad.Opens}");
        rt.Scenes.LoadScene(ad.Opens!);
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
        if (!Fits(ad.Creative)) ad.Creative = NextCreative();
        HouseAdViews.DressCard(card, ad.Creative ?? Plain, rewarded != null);
        HouseAdViews.SetLive(card, Leads(ad.Creative));
        card.Root.SetActive(true);
        Log($"ads: show {ad.Kind} {ad.UnitId}");
        rewarded?.RaiseOpening();
    }

    /// <summary>The open full-window advert closes: its close button, Esc or the pad's east button.</summary>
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
        if (OpenCard() is { } card) HouseAdViews.Cover(card);
    }

    /// <summary>Input step, after the buttons: an open advert keeps the touches and keys from the game; the focus ring, where it shows, moves over its buttons.</summary>
    void IOverlay.TakeInput(TouchInput input)
    {
        if (showing == null) return;
        var focus = rt.Focus;
        focus.Keep();
        int step = ButtonFocus.StepAsked(input);
        if (ButtonFocus.BackAsked(input)) CloseFullScreen();
        else if (ButtonFocus.PressAsked(input) && focus.Current is { Overlay: true } button) button.Click();
        else if (step != 0) focus.Step(step);
        input.Swallow();
    }
}
