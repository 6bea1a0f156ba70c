namespace Velmoro.Engine.Advertising;

/// <summary>
/// One advert object made from an ad unit. Each request makes a new one; a load completes a short
/// while later in game time, on the main loop.
/// </summary>
public abstract class AdUnit
{
    private protected readonly AdvertisingService Service;

    private protected AdUnit(AdvertisingService service, string unitId)
    {
        Service = service;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The house advert it drew when it loaded.</summary>
    public HouseAd? Creative { get; internal set; }

    internal bool LoadDone;
    internal bool Requested;
    internal double LoadsAt;

    /// <summary>"banner", "interstitial" or "rewarded", for the log.</summary>
    internal abstract string Kind { get; }

    public bool IsLoaded() => LoadDone && !IsDestroyed;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Service.BeginLoad(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Service.Forget(this);
    }

    internal virtual void OnLoaded() => Service.Log($"ads: {Kind} {UnitId} loaded");

    internal virtual void OnFailedToLoad(string message) => Service.Log($"ads: {Kind} {UnitId} failed to load: {message}");

    internal virtual void OnDestroyed() { }
}
