using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>The listener, the live sources and the one-shot sounds of one game instance.</summary>
public sealed partial class AudioSystem
{
    public const float DefaultMinDistance = 5f;
    public const float DefaultMaxDistance = 500f;
    /// <summary>Highest pitch honoured; more would skip most of a clip.</summary>
    public const float MaxPitch = 8f;
    /// <summary>One-shots beyond this many drop the oldest, so a stalled game cannot pile them up.</summary>
    public const int MaxOneShots = 256;

    private readonly GameInstance _game;
    private readonly List<AudioSource> _sources = new();
    // Room for the most there can be, made with the game: a fight's flashes and shots then never
    // grow the list while it plays (each growth copies it, up to 18 KB).
    private readonly List<OneShot> _oneShots = new(MaxOneShots);
    private float _listenerVolume = 1f;
    private long _lastOneShotId;

    internal AudioSystem(GameInstance game) => _game = game;

    /// <summary>Global volume 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source and one-shot (the pause menu sets it); their positions stand still.</summary>
    public bool Paused { get; set; }

    /// <summary>Holds every sound as <see cref="Paused"/> does, apart from it (something covers the game); the game's pause is kept.</summary>
    public bool Held { get; set; }

    /// <summary>True while sound stands still, paused or held.</summary>
    public bool Silent => Paused || Held;

    /// <summary>Where the listener stands; when null, the object tagged "MainCamera" (if any).</summary>
    public Transform? Listener { get; set; }

    /// <summary>Sources enabled on active objects, whether playing or not.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _sources;
    internal List<AudioSource> SourceList => _sources;

    /// <summary>One-shot sounds still playing; the backend reads it.</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;

    /// <summary>Every one-shot started so far, for tests and diagnostics.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>Plays a clip once at a point; it fades with distance from the listener.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) =>
        Add(new OneShot(clip, position, volume, _game.Time.RealTimeExact));

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volume) =>
        Add(new OneShot(clip, source.Transform.Position, source.Mute ? 0f : volume * source.Volume, _game.Time.RealTimeExact)
        {
            Pitch = source.Pitch,
            SpatialBlend = source.SpatialBlend,
            MinDistance = source.MinDistance,
            MaxDistance = source.MaxDistance,
        });

    private void Add(OneShot shot)
    {
        if (shot.Clip is null) return;
        OneShotCount++;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(shot with { Id = ++_lastOneShotId, Fresh = true });
    }

    /// <summary>The listener's transform: the explicit one while alive, else the main camera object's.</summary>
    public Transform? ResolveListener()
    {
        if (Listener is { IsAlive: true } l) return l;
        return _game.FindWithTag("MainCamera")?.Transform;
    }

    /// <summary>Pitch as playback uses it: finite and within 0..<see cref="MaxPitch"/>.</summary>
    public static float EffectivePitch(float pitch) => float.IsNaN(pitch) ? 0f : Math.Clamp(pitch, 0f, MaxPitch);

    /// <summary>Gain at <paramref name="distance"/>: 1 inside <paramref name="min"/>, min / distance up to <paramref name="max"/>, 0 beyond.</summary>
    public static float DistanceGain(float distance, float min, float max)
    {
        min = Math.Max(min, 0.01f);
        if (!(distance > min)) return 1f;
        if (distance >= max) return 0f;
        return min / distance;
    }

    internal void Register(AudioSource source)
    {
        if (source.RegistryIndex >= 0) return;
        source.RegistryIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int i = source.RegistryIndex;
        if (i < 0 || i >= _sources.Count || _sources[i] != source) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            var moved = _sources[last];
            _sources[i] = moved;
            moved.RegistryIndex = i;
        }
        _sources.RemoveAt(last);
        source.RegistryIndex = -1;
    }

    /// <summary>Advances playback positions; called once per frame with the unscaled frame time.</summary>
    internal void Update(float realDelta)
    {
        if (!(realDelta > 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        if (Silent) realDelta = 0f;

        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(realDelta);

        // Compacted in place: expired one-shots go, the rest move on.
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            if (s.Fresh) s = s with { Fresh = false };
            else if (realDelta > 0f)
            {
                float time = s.PlaybackTime + realDelta * Math.Max(EffectivePitch(s.Pitch), 0.01f);
                if (time >= s.Clip.Length) continue;
                s = s with { PlaybackTime = time };
            }
            _oneShots[kept++] = s;
        }
        if (kept < _oneShots.Count) _oneShots.RemoveRange(kept, _oneShots.Count - kept);
    }
}
