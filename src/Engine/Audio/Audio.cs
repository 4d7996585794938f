using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>Mono samples in −1..1 at a sample rate; synthesised in code or loaded from a file.</summary>
public sealed class AudioClip
{
    private static int s_nextId;
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;
}

/// <summary>Plays a clip at its object's position. Without an audio device it keeps its state all the same.</summary>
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

    public bool IsPlaying { get; internal set; }
    public bool IsPaused { get; internal set; }
    /// <summary>Playback position in seconds.</summary>
    public float PlaybackTime { get; set; }

    public void Play() { PlaybackTime = 0f; IsPlaying = Clip is not null; IsPaused = false; PlayCount++; }
    public void Stop() { IsPlaying = false; IsPaused = false; PlaybackTime = 0f; }
    public void Pause() { if (IsPlaying) { IsPlaying = false; IsPaused = true; } }
    public void UnPause() { if (IsPaused) { IsPlaying = true; IsPaused = false; } }

    /// <summary>Plays a clip once on top of whatever plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Game.Audio.PlayOneShot(this, clip, volumeScale);

    /// <summary>Times Play was called (tests).</summary>
    public int PlayCount { get; private set; }
}

/// <summary>A clip started by one of the one-shot calls.</summary>
public readonly record struct OneShot(AudioClip Clip, Vector3 Position, float Volume, double StartRealTime);

/// <summary>The listener and the one-shot sounds of one game instance.</summary>
public sealed partial class AudioSystem
{
    private readonly GameInstance _game;
    private readonly List<OneShot> _oneShots = new();

    internal AudioSystem(GameInstance game) => _game = game;

    /// <summary>Global volume 0..1.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Pauses every source (the pause menu sets it).</summary>
    public bool Paused { get; set; }

    /// <summary>One-shot sounds still playing; the backend reads it.</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;

    /// <summary>Every one-shot started so far (clip names), for tests and diagnostics.</summary>
    public int OneShotCount { get; private set; }

    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        _oneShots.Add(new OneShot(clip, position, volume, _game.Time.RealTime));
        OneShotCount++;
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volume) =>
        PlayClipAtPoint(clip, source.Transform.Position, volume * source.Volume);

    /// <summary>Advances playback positions; called once per frame.</summary>
    internal void Update(float realDelta)
    {
        double now = _game.Time.RealTime;
        _oneShots.RemoveAll(s => now - s.StartRealTime > s.Clip.Length);
        _ = realDelta;
    }
}
