namespace Rotorstrike.Engine;

/// <summary>
/// Plays a clip at its object's position. Without an audio device it keeps its state all the same:
/// the position advances with real time × pitch while it plays and the listener is not paused.
/// </summary>
/// <remarks>
/// A source takes part only while it is enabled on an active object: enabling it starts the clip when
/// <see cref="PlayOnAwake"/> is set, disabling it stops the clip. Play on a source that has been
/// disabled is ignored; Play before the source first comes alive takes effect when it does.
/// </remarks>
public sealed partial class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;
    /// <summary>0 = heard everywhere alike, 1 = fades with distance from the listener.</summary>
    public float SpatialBlend;
    /// <summary>Full volume up to this distance (metres), then falling as MinDistance / distance.</summary>
    public float MinDistance = AudioSystem.DefaultMinDistance;
    /// <summary>Silent beyond this distance.</summary>
    public float MaxDistance = AudioSystem.DefaultMaxDistance;

    // Runtime state: never copied from a template.
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _paused;
    [NonSerialized] private double _time;
    [NonSerialized] private int _playCount;
    [NonSerialized] internal bool JustStarted;
    /// <summary>Bumped by Play and by seeking, so that the mixer restarts its cursor.</summary>
    [NonSerialized] internal int Generation;
    [NonSerialized] internal int RegistryIndex = -1;
    // Mixer-side playback, kept here so that mixing needs no lookup tables.
    [NonSerialized] internal int MixGeneration = -1;
    [NonSerialized] internal double MixCursor;
    [NonSerialized] internal float MixGainLeft;
    [NonSerialized] internal float MixGainRight;

    public bool IsPlaying { get => _playing; internal set => _playing = value; }
    public bool IsPaused { get => _paused; internal set => _paused = value; }

    /// <summary>Playback position in seconds; setting it seeks (clamped to the clip).</summary>
    public float PlaybackTime
    {
        get => (float)_time;
        set
        {
            double len = Clip?.LengthExact ?? 0;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0, len) : 0;
            Generation++;
        }
    }

    internal double PlaybackTimeExact => _time;

    public void Play()
    {
        _playCount++;
        if (!CanPlay) return;
        _time = 0;
        _playing = Clip is not null;
        _paused = false;
        JustStarted = _playing;
        Generation++;
    }

    public void Stop() { _playing = false; _paused = false; _time = 0; }
    public void Pause() { if (_playing) { _playing = false; _paused = true; } }
    public void UnPause() { if (_paused) { _playing = true; _paused = false; } }

    /// <summary>Plays a clip once on top of whatever plays, with this source's volume, pitch and blend.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay) return;
        Game.Audio.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Times Play was called (tests).</summary>
    public int PlayCount => _playCount;

    // A source that has come alive plays only while enabled on an active object.
    private bool CanPlay => !Destroyed && (!Awoken || IsActiveAndEnabled);

    /// <summary>Moves the position on by <paramref name="realDelta"/> × pitch; stops or wraps at the end.</summary>
    internal void Advance(float realDelta)
    {
        if (!_playing) return;
        if (JustStarted) { JustStarted = false; return; }
        var clip = Clip;
        double len = clip?.LengthExact ?? 0;
        if (len <= 0) { Stop(); return; }
        _time += realDelta * AudioSystem.EffectivePitch(Pitch);
        if (_time < len) return;
        if (Loop) _time %= len;
        else Stop();
    }

    internal override void EngineActivated()
    {
        Game.Audio.Register(this);
        if (PlayOnAwake) Play();
    }

    internal override void EngineDeactivated()
    {
        Game.Audio.Unregister(this);
        Stop();
    }

    internal override void EngineDestroyed() => GameObjectOrNull?.Game.Audio.Unregister(this);
}
