namespace Nestward.Platform.Core;

/// <summary>
/// The engine's clocks. Scaled time follows <see cref="TimeScale"/>; unscaled time does not.
/// Inside a physics step <see cref="DeltaTime"/> is the fixed step length.
/// </summary>
public sealed class Time
{
    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;
    /// <summary>Multiplies the frame time for scaled clocks; 0 stops physics and scaled routines.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must not be negative") : value;
    }
    private float timeScale = 1f;

    /// <summary>
    /// While true, scaled time and physics stand still whatever <see cref="TimeScale"/> says. A
    /// full-screen card over a level holds the world this way, so the game's own pause (which owns
    /// the time scale) is neither read nor changed by it and resumes exactly as it was.
    /// </summary>
    public bool WorldHeld { get; set; }

    internal bool InPhysicsStep;
    internal float FrameDelta;
    internal float UnscaledFrameDelta;

    /// <summary>Scaled seconds of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDelta;
    public float UnscaledDeltaTime => UnscaledFrameDelta;
    /// <summary>Scaled seconds since the engine started (the physics step's time inside a step).</summary>
    public float TimeSinceStart => InPhysicsStep ? FixedTime : ScaledTime;
    internal float ScaledTime;
    public float UnscaledTime { get; internal set; }
    /// <summary>Scaled time at the last physics step.</summary>
    public float FixedTime { get; internal set; }
    /// <summary>Scaled seconds since the last scene load that replaced the scenes.</summary>
    public float TimeSinceLevelLoad => TimeSinceStart - LevelLoadTime;
    internal float LevelLoadTime;
    /// <summary>
    /// The time of the current physics step counted from the last scene load that replaced the
    /// scenes, in whole steps: the same number in the n-th step of a level whatever ran before
    /// it in the engine, so a level replays alike in a fresh engine and after other levels.
    /// </summary>
    public float FixedTimeSinceLevelLoad => (float)((PhysicsStepCount - LevelLoadStep) * (double)FixedDeltaTime);
    internal long LevelLoadStep;
    public long FrameCount { get; internal set; }
    /// <summary>Physics steps run since the engine started.</summary>
    public long PhysicsStepCount { get; internal set; }
}
