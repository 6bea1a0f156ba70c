namespace Velmoro.Game.State;

/// <summary>The saved-progress keys. Each reader names its default itself, as the table says.</summary>
public static class SavedKeys
{
    public const string BallAvailability = "BallAvailability";
    public const string NetAvailability = "NetAvailability";
    public const string FloorAvailability = "FloorAvailability";
    public const string CurrentBall = "CurrentBall";
    public const string CurrentNet = "CurrentNet";
    public const string CurrentFloor = "CurrentFloor";
    public const string Coins = "Coins";
    public const string Score = "Score";
    public const string Highscore = "Highscore";
    public const string Level = "Level";
    public const string HighscoreLevel = "HighscoreLevel";
    public const string HardScore = "HardScore";
    public const string HardModeScore = "HardModeScore";
    public const string TimeScore = "TimeScore";
    public const string TimeChallengeScore = "TimeChallengeScore";
    public const string SysString = "sysString";

    public enum Kind { Integer, Text }

    /// <summary>Every key with its kind and what a read of the absent key gives.</summary>
    public static readonly IReadOnlyList<(string Key, Kind Kind, int AbsentValue)> All =
    [
        (BallAvailability, Kind.Integer, 0),
        (NetAvailability, Kind.Integer, 0),
        (FloorAvailability, Kind.Integer, 0),
        (CurrentBall, Kind.Integer, 0),
        (CurrentNet, Kind.Integer, 0),
        (CurrentFloor, Kind.Integer, 0),
        (Coins, Kind.Integer, 0),
        (Score, Kind.Integer, 0),
        (Highscore, Kind.Integer, 0),
        (Level, Kind.Integer, 1),
        (HighscoreLevel, Kind.Integer, 0),
        (HardScore, Kind.Integer, 0),
        (HardModeScore, Kind.Integer, 0),
        (TimeScore, Kind.Integer, 0),
        (TimeChallengeScore, Kind.Integer, 0),
        (SysString, Kind.Text, 0),
    ];

    /// <summary>Skin i is owned when bit i of its kind's mask is set (i taken modulo 32).</summary>
    public static bool Owns(int mask, int skinIndex) => (mask & (1 << (skinIndex & 31))) != 0;
}
