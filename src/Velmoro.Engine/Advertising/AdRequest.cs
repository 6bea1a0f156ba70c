namespace Velmoro.Engine.Advertising;

/// <summary>What a load asks for. House adverts need no targeting, so a request carries nothing.</summary>
public sealed class AdRequest
{
}

/// <summary>Banner size in density-independent pixels; a phone screen is about 360 of them wide.</summary>
public readonly record struct AdSize(int WidthDp, int HeightDp)
{
    /// <summary>The standard phone banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom }

/// <summary>Why an advert did not load or show.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded advert grants: a kind and an amount.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
