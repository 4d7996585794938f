namespace Rotorstrike.Engine;

/// <summary>
/// The engine clock of one game instance. Game and frame time are scaled by <see cref="TimeScale"/>;
/// real time is not. The host advances it once per frame.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame the game ever sees; a longer stall is cut to this.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private double _time;
    private double _realTime;
    private double _fixedTime;
    private float _deltaTime;
    private float _timeScale = 1f;

    /// <summary>Game time in seconds (scaled).</summary>
    public float Time => (float)_time;
    internal double TimeExact => _time;

    /// <summary>Scaled frame time; inside FixedUpdate it reads the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Real seconds since the game instance started (unscaled).</summary>
    public float RealTime => (float)_realTime;
    internal double RealTimeExact => _realTime;

    /// <summary>Unscaled frame time (capped like the frame time).</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number ≥ 0");
    }

    public int FrameCount { get; private set; }

    /// <summary>True while the engine runs the physics phase.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time of the last fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        double capped = Math.Min(realDelta, MaxFrameTime);
        _realTime += realDelta;
        UnscaledDeltaTime = (float)capped;
        _deltaTime = (float)(capped * _timeScale);
        _time += capped * _timeScale;
        FrameCount++;
    }

    /// <summary>True while another whole fixed step fits into the game time of this frame.</summary>
    internal bool NextFixedStep()
    {
        double step = FixedDeltaTime;
        if (step <= 0 || _fixedTime + step > _time + 1e-7) return false;
        _fixedTime += step;
        return true;
    }
}
