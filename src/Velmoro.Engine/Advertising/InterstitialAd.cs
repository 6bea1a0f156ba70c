namespace Velmoro.Engine.Advertising;

/// <summary>A full-window advert shown once, on request, until the player closes it.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdvertisingService service, string unitId) : base(service, unitId) { }

    internal override string Kind => "interstitial";
    internal bool Shown;

    public event EventHandler? Closed;

    /// <summary>Returns at once; an advert that has not loaded shows nothing.</summary>
    public void Show() => Service.Present(this);

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
