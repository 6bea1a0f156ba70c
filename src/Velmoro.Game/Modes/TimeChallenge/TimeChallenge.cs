using Velmoro.Engine.Objects;

namespace Velmoro.Game.Modes.TimeChallenge;

/// <summary>The time-challenge round controller. Its process-wide state is read by the ball reset of every play scene.</summary>
public class TimeChallenge : Component
{
    public static int scoreNum;
    public static int scoreTemp;
    public static int coins;
    public static bool moveNet;
}
