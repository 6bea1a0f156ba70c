namespace Velmoro.Engine.Timing;

/// <summary>The engine's clock: game time is real time times the time scale, advanced by the main loop only.</summary>
public sealed class GameTime
{
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Seconds of game time this frame; inside a physics tick, the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds this frame, clamped, not scaled.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time since the runtime started.</summary>
    public double Time { get; internal set; }

    public int FrameCount { get; internal set; }

    float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    // the step the main menu runs at: a play scene keeps it until its first touch
    float fixedDeltaTime = 0.005f;
    /// <summary>Length of one physics step; read afresh before every step.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Vertical sync count: 0 is off.</summary>
    public int VSyncCount { get; set; } = 1;
    public int TargetFrameRate { get; set; } = -1;
}
