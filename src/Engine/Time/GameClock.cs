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

    /// <summary>Game time in seconds (scaled); inside a fixed step, the time of that step.</summary>
    public float Time => (float)TimeExact;
    internal double TimeExact => InFixedStep ? _fixedTime : _time;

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

    /// <summary>
    /// While true, game time stands still whatever <see cref="TimeScale"/> says (something covers the
    /// game, such as a full-screen ad); the scale the game set is kept for when it ends.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>True while the engine runs the physics phase.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time since the last fixed step (what the pose between steps is blended for).</summary>
    internal double SinceFixedStep => _time - _fixedTime;

    /// <summary>Game time of the last fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        double capped = Math.Min(realDelta, MaxFrameTime);
        _realTime += realDelta;
        UnscaledDeltaTime = (float)capped;
        float scale = Held ? 0f : _timeScale;
        _deltaTime = (float)(capped * scale);
        _time += capped * scale;
        _stepsThisFrame = 0;
        FrameCount++;
    }

    private int _stepsThisFrame;

    /// <summary>Most fixed steps one frame runs: as many as fit into the longest frame.</summary>
    internal int MaxStepsPerFrame => Math.Max(1, (int)Math.Floor(MaxFrameTime * _timeScale / FixedDeltaTime + 1e-6));

    /// <summary>
    /// True while another whole fixed step fits into the game time of this frame. A frame never
    /// runs more steps than the longest frame holds; steps still owed after that are dropped, so a
    /// slow machine falls behind in game time instead of spiralling into ever longer frames.
    /// </summary>
    internal bool NextFixedStep()
    {
        double step = FixedDeltaTime;
        if (step <= 0 || _fixedTime + step > _time + 1e-7) return false;
        if (_stepsThisFrame >= MaxStepsPerFrame)
        {
            _fixedTime += Math.Floor((_time + 1e-7 - _fixedTime) / step) * step;
            return false;
        }
        _stepsThisFrame++;
        _fixedTime += step;
        return true;
    }
}
