namespace Varkel.Engine.Core;

/// <summary>
/// The frame's clocks. Scaled time follows <see cref="TimeScale"/> (0 stops it: countdowns freeze, fixed
/// steps stop); unscaled time and the real-time clock go on regardless.
/// </summary>
public sealed class GameTime
{
    /// <summary>The physics step: 50 steps a second.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this counts as this long, so a stall does not spiral into fixed steps.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float frameDeltaTime;
    private bool inFixedStep;

    public GameTime(IRealtimeClock clock)
    {
        Clock = clock;
    }

    public IRealtimeClock Clock { get; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled step of this frame, or the fixed step inside FixedUpdate.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Scaled seconds since start (double, so long sessions keep precision).</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double FixedTimeAsDouble { get; private set; }

    public double RealtimeSinceStartup => Clock.Seconds;

    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; the game may change it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool InFixedStep => inFixedStep;

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        frameDeltaTime = unscaledDelta * timeScale;
        TimeAsDouble += frameDeltaTime;
    }

    internal void BeginFixedStep()
    {
        inFixedStep = true;
        FixedTimeAsDouble += FixedDeltaTime;
    }

    internal void EndFixedStep() => inFixedStep = false;
}
