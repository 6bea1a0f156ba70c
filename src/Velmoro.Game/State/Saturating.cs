namespace Velmoro.Game.State;

/// <summary>Counts that stop at the 32-bit limit: a balance or score that wrapped would turn negative.</summary>
public static class Saturating
{
    public static int Add(int value, int amount)
    {
        long sum = (long)value + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
