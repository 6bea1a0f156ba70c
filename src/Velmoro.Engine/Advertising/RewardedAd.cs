/*
 * Turns the advertising service's calls into events for one rewarded advert: a load ends in Loaded
 * or FailedToLoad, and Show passes to the service's Present, which raises Opening once the card is
 * up.
 */
namespace Velmoro.Engine.Advertising;

/// <summary>A full-window advert that grants a reward when the player has seen it through.</summary>
public sealed class RewardedAd : AdUnit
{
    public const string RewardType = "coins";
    public const double RewardAmount = 10;

    internal RewardedAd(AdvertisingService service, string unitId) : base(service, unitId) { }

    internal override string Kind => "rewarded";
    /// <summary>
    /// Present sets it before raising Opening and refuses an advert that has it set.
    /// </summary>
    internal bool Shown;

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    /// <summary>
    /// Raised when the card is closed, just before Closed; destroying an open advert raises
    /// neither.
    /// </summary>
    public event EventHandler<Reward>? EarnedReward;
    public event EventHandler? Closed;

    /// <summary>
    /// A refusal raises FailedToShow if the advert has loaded; otherwise it is only logged.
    /// </summary>
    public void Show() => Service.Present(this);

    internal override void OnLoaded()
    {
        base.OnLoaded();
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    internal override void OnFailedToLoad(string message)
    {
        base.OnFailedToLoad(message);
        FailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
    }

    internal void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToShow(string message) => FailedToShow?.Invoke(this, new AdErrorEventArgs(message));
    internal void RaiseEarnedReward() => EarnedReward?.Invoke(this, new Reward(RewardType, RewardAmount));
    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
