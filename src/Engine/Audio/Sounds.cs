using System.Collections.Concurrent;
using System.Reflection;
using static Rotorstrike.Engine.SynthShape;

namespace Rotorstrike.Engine;

/// <summary>
/// The game's sounds, made in code: short one-shots and two seamless loops. Every clip is a fresh
/// array (callers keep the ones they use); the same seed gives the same samples. Scenes take theirs
/// through <see cref="Once"/>, which makes each only once per process.
/// </summary>
public static class Sounds
{
    public const int SampleRate = 44100;
    private const float TwoPi = 2f * MathF.PI;

    private static readonly ConcurrentDictionary<(MethodInfo Make, int Seed), Lazy<AudioClip>> s_made = new();

    /// <summary>
    /// The clip <paramref name="make"/> gives for <paramref name="seed"/>, made the first time it is
    /// asked for on any thread and shared after that (a clip's samples are only read). Making one
    /// takes 5–50 ms: a scene that built its sounds anew on every load spent that in its build
    /// frame, and a warm-up that asks for them first takes it off the game thread.
    /// </summary>
    public static AudioClip Once(Func<int, AudioClip> make, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (make.Target is not null) throw new ArgumentException("give a static maker (such as Sounds.RotorLoop): the clip is shared by key of method and seed", nameof(make));
        return s_made.GetOrAdd((make.Method, seed), static (key, make) => new Lazy<AudioClip>(() => make(key.Seed)), make).Value;
    }

    /// <summary>Every clip of the library, in a fixed order.</summary>
    public static IReadOnlyList<AudioClip> All(int seed = 1) =>
        [GunShot(seed), MissileLaunch(seed), Explosion(seed), Click(seed), RotorLoop(seed), EngineLoop(seed), Splash(seed)];

    /// <summary>A cannon round: a bright crack over a short low thump and a dull tail, 0.35 s.</summary>
    public static AudioClip GunShot(int seed = 1)
    {
        const int rate = SampleRate;
        var s = new float[(int)(0.35f * rate)];
        var noise = new SynthNoise(seed);
        var crackHp = Biquad.Highpass(2500, 0.7f, rate);
        var body = new Biquad();
        var tailLp = Biquad.Lowpass(450, 0.7f, rate);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = noise.Next();
            body.SetBandpass(400 + 700 * Decay(t, 0.03f), 0.9f, rate);
            float crack = crackHp.Process(n) * Decay(t, 0.006f);
            float mid = body.Process(n) * Decay(t, 0.045f);
            phase += TwoPi * (55 + 95 * Decay(t, 0.02f)) / rate;
            float thump = MathF.Sin(phase) * Decay(t, 0.07f);
            float tail = tailLp.Process(n) * Decay(t, 0.12f);
            s[i] = Rise(t, 0.0004f) * (1.2f * crack + 5f * mid + 0.7f * thump + 3f * tail);
        }
        Saturate(s, 2f);
        return Finish("GunShot", s, 0.9f, 0.0005f, 0.02f);
    }

    /// <summary>Ignition pop, then a rocket roar that darkens and fades as it leaves, 1.8 s.</summary>
    public static AudioClip MissileLaunch(int seed = 1)
    {
        const int rate = SampleRate;
        var s = new float[(int)(1.8f * rate)];
        var noise = new SynthNoise(seed);
        var roarBp = new Biquad();
        var roarLp = new Biquad();
        var crackleHp = Biquad.Highpass(3000, 0.7f, rate);
        float popPhase = 0f, whistlePhase = 0f, crackle = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = noise.Next();
            float roarEnv = Rise(t, 0.035f) * Decay(Math.Max(0f, t - 0.25f), 0.55f);
            float fc = 350 + 2400 * Decay(t, 0.9f);
            roarBp.SetBandpass(fc, 0.7f, rate);
            roarLp.SetLowpass(fc * 0.5f, 0.7f, rate);
            float roar = (roarBp.Process(n) + 0.7f * roarLp.Process(n)) * roarEnv;

            popPhase += TwoPi * (40 + 50 * Decay(t, 0.03f)) / rate;
            float pop = (MathF.Sin(popPhase) + 0.5f * n) * Decay(t, 0.05f) * Rise(t, 0.001f);

            // Sparse crackle from the motor, as thick as the roar is loud.
            if (noise.Unit() < 0.004f * roarEnv) crackle = noise.Next();
            crackle *= 0.97f;
            float crack = crackleHp.Process(crackle) * roarEnv;

            whistlePhase += TwoPi * (1500 - 600 * Rise(t, 0.6f)) / rate;
            float whistle = MathF.Sin(whistlePhase) * roarEnv * 0.05f;

            s[i] = 1.2f * roar + 0.8f * pop + 0.5f * crack + whistle;
        }
        return Finish("MissileLaunch", s, 0.9f, 0.001f, 0.08f);
    }

    /// <summary>A blast: sub-bass boom, a noise burst closing down to a rumble, and falling debris, 2.4 s.</summary>
    public static AudioClip Explosion(int seed = 1)
    {
        const int rate = SampleRate;
        var s = new float[(int)(2.4f * rate)];
        var noise = new SynthNoise(seed);
        var burst = new Biquad();
        var rumbleLp = Biquad.Lowpass(110, 0.8f, rate);
        var debrisBp = Biquad.Bandpass(1800, 1.2f, rate);
        float subPhase = 0f, debris = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = noise.Next();
            burst.SetLowpass(140 + 3000 * Decay(t, 0.07f), 0.8f, rate);
            float env = Rise(t, 0.002f) * (0.65f * Decay(t, 0.22f) + 0.35f * Decay(t, 0.9f));
            float blast = burst.Process(n) * env;

            subPhase += TwoPi * (36 + 70 * Decay(t, 0.05f)) / rate;
            float sub = MathF.Sin(subPhase) * Decay(t, 0.35f) * Rise(t, 0.003f);

            float rumble = rumbleLp.Process(n) * Decay(t, 1.0f) * Rise(t, 0.05f);

            float density = t > 0.05f ? 0.0025f * Decay(t, 0.7f) : 0f;
            if (noise.Unit() < density) debris = noise.Next();
            debris *= 0.985f;
            float bits = debrisBp.Process(debris) * Decay(t, 0.8f);

            s[i] = 8f * blast + 0.6f * sub + 10f * rumble + 1.5f * bits;
        }
        Saturate(s, 3f);
        return Finish("Explosion", s, 0.9f, 0.001f, 0.25f);
    }

    /// <summary>A short bright interface tick, 45 ms.</summary>
    public static AudioClip Click(int seed = 1)
    {
        const int rate = SampleRate;
        var s = new float[(int)(0.045f * rate)];
        var noise = new SynthNoise(seed);
        var hp = Biquad.Highpass(4000, 0.7f, rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float tone = MathF.Sin(TwoPi * 2200 * t) * Decay(t, 0.0035f) + 0.5f * MathF.Sin(TwoPi * 3900 * t) * Decay(t, 0.002f);
            float tick = hp.Process(noise.Next()) * Decay(t, 0.0008f);
            s[i] = tone + 0.4f * tick;
        }
        return Finish("Click", s, 0.7f, 0.0002f, 0.006f);
    }

    /// <summary>
    /// Main-rotor beat: 18 blade slaps a second over a steady airflow and a faint tail-rotor buzz.
    /// One second long and seamless; played faster or slower by pitch as the rotor speed changes.
    /// </summary>
    public static AudioClip RotorLoop(int seed = 1)
    {
        const int rate = SampleRate;
        const int bladeHz = 18;
        int n = rate; // one second: every component repeats a whole number of times
        var white = new SynthNoise(seed).Fill(n);
        var slap = Biquad.Circular(white, Biquad.Bandpass(650, 0.9f, rate));
        var thump = Biquad.Circular(white, Biquad.Lowpass(160, 0.8f, rate));
        var air = Biquad.Circular(white, Biquad.Lowpass(500, 0.7f, rate));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // Time since the last blade passed; the loop seam falls between two slaps.
            float sincePass = Frac(t * bladeHz + 0.5f) / bladeHz;
            float beat = Rise(sincePass, 0.002f) * Decay(sincePass, 0.014f);
            float swell = Rise(sincePass, 0.004f) * Decay(sincePass, 0.03f);
            float tone = MathF.Sin(TwoPi * 2 * bladeHz * t) + 0.5f * MathF.Sin(TwoPi * 4 * bladeHz * t);
            float buzz = MathF.Sin(TwoPi * 90 * t) + 0.3f * MathF.Sin(TwoPi * 180 * t);
            float am = 0.8f + 0.2f * MathF.Cos(TwoPi * bladeHz * t);
            s[i] = 2.2f * slap[i] * beat + 3.0f * thump[i] * swell + 0.25f * tone * swell
                   + 0.9f * air[i] * am + 0.03f * buzz;
        }
        Normalize(s, 0.8f);
        return new AudioClip("RotorLoop", s, rate);
    }

    /// <summary>
    /// Turbine: a high whine with a slow waver, compressor hiss and a combustion rumble. One second
    /// long and seamless; pitch follows the engine speed.
    /// </summary>
    public static AudioClip EngineLoop(int seed = 1)
    {
        const int rate = SampleRate;
        int n = rate;
        var white = new SynthNoise(seed ^ 0x5bd1e995).Fill(n);
        var hiss = Biquad.Circular(white, Biquad.Bandpass(3200, 0.8f, rate));
        var rumble = Biquad.Circular(white, Biquad.Lowpass(180, 0.8f, rate));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // Whole-hertz tones and a 3 Hz waver: every phase closes at the one-second seam.
            float waver = 6f / (TwoPi * 3f) * -MathF.Cos(TwoPi * 3 * t);
            float whine = MathF.Sin(TwoPi * (1150 * t + waver)) + 0.3f * MathF.Sin(TwoPi * (2300 * t + 2 * waver));
            float hum = MathF.Sin(TwoPi * 47 * t) + 0.5f * MathF.Sin(TwoPi * 94 * t) + 0.3f * MathF.Sin(TwoPi * 320 * t);
            float throb = 0.85f + 0.15f * MathF.Sin(TwoPi * 7 * t);
            s[i] = 0.35f * whine + 0.9f * hiss[i] + 2.5f * rumble[i] * throb + 0.18f * hum;
        }
        Normalize(s, 0.8f);
        return new AudioClip("EngineLoop", s, rate);
    }

    /// <summary>Something heavy hitting water: impact, spray and a trail of bubbles, 1.3 s.</summary>
    public static AudioClip Splash(int seed = 1)
    {
        const int rate = SampleRate;
        var s = new float[(int)(1.3f * rate)];
        var noise = new SynthNoise(seed);
        var impact = new Biquad();
        var spray = Biquad.Bandpass(2500, 0.6f, rate);
        var bodyLp = Biquad.Lowpass(400, 0.7f, rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = noise.Next();
            impact.SetLowpass(600 + 2600 * Decay(t, 0.05f), 0.7f, rate);
            s[i] = 1.2f * impact.Process(n) * Rise(t, 0.003f) * Decay(t, 0.06f)
                   + 1.0f * spray.Process(n) * Rise(t, 0.012f) * Decay(t, 0.3f)
                   + 1.4f * bodyLp.Process(n) * Rise(t, 0.005f) * Decay(t, 0.2f);
        }
        // Bubbles: short rising chirps, thinning out as the water settles.
        for (int b = 0; b < 45; b++)
        {
            float start = 0.03f + noise.Unit() * noise.Unit() * 1.0f;
            float life = 0.015f + 0.03f * noise.Unit();
            float f0 = 500 + 1400 * noise.Unit();
            float amp = 0.6f * (0.4f + 0.6f * noise.Unit()) * Decay(start, 0.4f);
            int from = (int)(start * rate), count = (int)(life * rate);
            float phase = 0f;
            for (int k = 0; k < count && from + k < s.Length; k++)
            {
                float u = (float)k / rate;
                phase += TwoPi * f0 * (1 + 1.5f * u / life) / rate;
                s[from + k] += amp * MathF.Sin(phase) * Rise(u, 0.001f) * Decay(u, life * 0.35f);
            }
        }
        return Finish("Splash", s, 0.9f, 0.001f, 0.15f);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static AudioClip Finish(string name, float[] s, float peak, float fadeIn, float fadeOut)
    {
        Normalize(s, peak);
        FadeEdges(s, SampleRate, fadeIn, fadeOut);
        return new AudioClip(name, s, SampleRate);
    }
}
