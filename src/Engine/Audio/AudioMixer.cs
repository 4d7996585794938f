using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// Mixes the playing sources and one-shots of one game instance into interleaved float samples,
/// for an output device to play. Runs on the game thread (the device is fed from the frame loop),
/// keeps its own playback cursors in step with the engine's state, and allocates nothing per call.
/// </summary>
/// <remarks>
/// Gain is volume × listener volume, faded with distance from the listener by the spatial blend and
/// panned across two channels. Pitch resamples with linear interpolation. The listener's pause
/// silences everything and holds every cursor.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>One-shots sounding at once; more replace the one nearest its end.</summary>
    public const int MaxVoices = 64;
    private const float PanWidth = 0.8f;
    private const float LimiterKnee = 0.75f;

    private struct Voice
    {
        public AudioClip Clip;
        public Vector3 Position;
        public float Volume, Pitch, Blend, MinDistance, MaxDistance;
        public double Cursor;
        public float GainLeft, GainRight;
    }

    private readonly GameInstance _game;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _voiceCount;
    private long _lastOneShotId;
    private float _master = -1f;
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight;
    private bool _hasListener;

    public AudioMixer(GameInstance game, int sampleRate = 48000, int channels = 2)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        _game = game;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>One-shots the mixer is still sounding (they may outlast the engine's list by a buffer).</summary>
    public int VoiceCount => _voiceCount;

    /// <summary>Fills <paramref name="output"/> (whole frames of <see cref="Channels"/> samples) with the next stretch of sound.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var audio = _game.Audio;
        TakeNewOneShots(audio);
        int frames = output.Length / Channels;
        if (frames == 0 || audio.Silent) return;

        var listener = audio.ResolveListener();
        _hasListener = listener is not null;
        if (listener is not null) { _listenerPosition = listener.Position; _listenerRight = listener.Right; }

        var sources = audio.SourceList;
        for (int i = 0; i < sources.Count; i++) MixSource(sources[i], output, frames);

        for (int i = 0; i < _voiceCount;)
        {
            if (MixVoice(ref _voices[i], output, frames)) i++;
            else _voices[i] = _voices[--_voiceCount];
        }

        float master = audio.ListenerVolume;
        float from = _master < 0f ? master : _master;
        _master = master;
        Finish(output, frames, from, master);
    }

    private void TakeNewOneShots(AudioSystem audio)
    {
        var shots = audio.OneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            if (s.Id <= _lastOneShotId) continue;
            _lastOneShotId = s.Id;
            int slot = _voiceCount < MaxVoices ? _voiceCount++ : NearestToEnd();
            _voices[slot] = new Voice
            {
                Clip = s.Clip, Position = s.Position, Volume = s.Volume, Pitch = s.Pitch, Blend = s.SpatialBlend,
                MinDistance = s.MinDistance, MaxDistance = s.MaxDistance, Cursor = s.PlaybackTime * (double)s.Clip.SampleRate,
                GainLeft = -1f,
            };
        }
    }

    private int NearestToEnd()
    {
        int best = 0;
        double bestLeft = double.MaxValue;
        for (int i = 0; i < _voiceCount; i++)
        {
            double left = _voices[i].Clip.Samples.Length - _voices[i].Cursor;
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }

    private void MixSource(AudioSource s, Span<float> output, int frames)
    {
        var clip = s.Clip;
        if (!s.IsPlaying || clip is null || clip.Samples.Length == 0) return;
        bool restart = s.MixGeneration != s.Generation;
        if (restart)
        {
            s.MixGeneration = s.Generation;
            s.MixCursor = s.PlaybackTimeExact * clip.SampleRate;
        }
        float volume = s.Mute ? 0f : s.Volume;
        Gains(volume, s.SpatialBlend, s.Transform.Position, s.MinDistance, s.MaxDistance, out float left, out float right);
        if (restart) { s.MixGainLeft = left; s.MixGainRight = right; }
        double step = AudioSystem.EffectivePitch(s.Pitch) * clip.SampleRate / SampleRate;
        s.MixCursor = Render(clip, s.Loop, s.MixCursor, step, s.MixGainLeft, s.MixGainRight, left, right, output, frames);
        s.MixGainLeft = left;
        s.MixGainRight = right;
    }

    /// <summary>False once the voice has played to its end.</summary>
    private bool MixVoice(ref Voice v, Span<float> output, int frames)
    {
        int length = v.Clip.Samples.Length;
        if (v.Cursor >= length) return false;
        Gains(v.Volume, v.Blend, v.Position, v.MinDistance, v.MaxDistance, out float left, out float right);
        if (v.GainLeft < 0f) { v.GainLeft = left; v.GainRight = right; }
        double step = Math.Max(AudioSystem.EffectivePitch(v.Pitch), 0.01f) * v.Clip.SampleRate / SampleRate;
        v.Cursor = Render(v.Clip, false, v.Cursor, step, v.GainLeft, v.GainRight, left, right, output, frames);
        v.GainLeft = left;
        v.GainRight = right;
        return v.Cursor < length;
    }

    private void Gains(float volume, float blend, Vector3 position, float min, float max, out float left, out float right)
    {
        float gain = float.IsFinite(volume) ? Math.Max(volume, 0f) : 0f;
        float pan = 0f;
        blend = float.IsFinite(blend) ? Math.Clamp(blend, 0f, 1f) : 0f;
        if (blend > 0f && _hasListener)
        {
            var offset = position - _listenerPosition;
            float distance = offset.Length();
            gain *= 1f + blend * (AudioSystem.DistanceGain(distance, min, max) - 1f);
            if (distance > 1e-3f) pan = blend * PanWidth * Math.Clamp(Vector3.Dot(offset / distance, _listenerRight), -1f, 1f);
        }
        if (Channels == 1) { left = right = gain; return; }
        left = gain * Math.Min(1f, 1f - pan);
        right = gain * Math.Min(1f, 1f + pan);
    }

    /// <summary>Adds the clip from <paramref name="cursor"/> (in clip samples), ramping the gains across the block; returns the new cursor.</summary>
    private double Render(AudioClip clip, bool loop, double cursor, double step,
        float fromLeft, float fromRight, float toLeft, float toRight, Span<float> output, int frames)
    {
        var samples = clip.Samples;
        int length = samples.Length;
        if (loop && (cursor >= length || cursor < 0)) cursor %= length;
        float dl = (toLeft - fromLeft) / frames, dr = (toRight - fromRight) / frames;
        float gl = fromLeft, gr = fromRight;
        bool stereo = Channels == 2;
        for (int f = 0; f < frames; f++)
        {
            if (cursor >= length)
            {
                if (!loop) return cursor;
                cursor %= length;
            }
            int i = (int)cursor;
            float frac = (float)(cursor - i);
            int j = i + 1;
            float b = j < length ? samples[j] : loop ? samples[0] : 0f;
            float v = samples[i] + (b - samples[i]) * frac;
            gl += dl; gr += dr;
            if (stereo) { output[2 * f] += v * gl; output[2 * f + 1] += v * gr; }
            else output[f] += v * gl;
            cursor += step;
        }
        if (loop && cursor >= length) cursor %= length;
        return cursor;
    }

    /// <summary>Listener volume (ramped), then a soft knee that keeps loud mixes inside −1..1.</summary>
    private void Finish(Span<float> output, int frames, float fromMaster, float toMaster)
    {
        float d = (toMaster - fromMaster) / frames;
        float g = fromMaster;
        for (int f = 0; f < frames; f++)
        {
            g += d;
            for (int c = 0; c < Channels; c++)
            {
                ref float x = ref output[f * Channels + c];
                float v = x * g;
                float a = Math.Abs(v);
                if (a > LimiterKnee)
                    v = MathF.CopySign(LimiterKnee + (1f - LimiterKnee) * MathF.Tanh((a - LimiterKnee) / (1f - LimiterKnee)), v);
                x = float.IsFinite(v) ? v : 0f;
            }
        }
    }
}
