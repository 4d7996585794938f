namespace Rotorstrike.Engine;

/// <summary>Seeded white noise (xorshift); the same seed always gives the same sound.</summary>
internal struct SynthNoise
{
    private uint _state;

    public SynthNoise(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>Uniform in −1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float[] Fill(int count)
    {
        var a = new float[count];
        for (int i = 0; i < count; i++) a[i] = Next();
        return a;
    }
}

/// <summary>A second-order filter (lowpass, highpass or bandpass) whose corner may move per sample.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad Lowpass(float hz, float q, int rate) { var f = new Biquad(); f.SetLowpass(hz, q, rate); return f; }
    public static Biquad Highpass(float hz, float q, int rate) { var f = new Biquad(); f.SetHighpass(hz, q, rate); return f; }
    public static Biquad Bandpass(float hz, float q, int rate) { var f = new Biquad(); f.SetBandpass(hz, q, rate); return f; }

    public void SetLowpass(float hz, float q, int rate)
    {
        Prepare(hz, q, rate, out float cos, out float alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighpass(float hz, float q, int rate)
    {
        Prepare(hz, q, rate, out float cos, out float alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Unity gain at the centre.</summary>
    public void SetBandpass(float hz, float q, int rate)
    {
        Prepare(hz, q, rate, out float cos, out float alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static void Prepare(float hz, float q, int rate, out float cos, out float alpha)
    {
        float w = 2 * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2 * Math.Max(q, 0.05f));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>
    /// Filters a looping signal so that its output loops too: a first pass settles the filter on
    /// the signal's own end, the second writes the result.
    /// </summary>
    public static float[] Circular(float[] input, Biquad filter)
    {
        for (int i = 0; i < input.Length; i++) filter.Process(input[i]);
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = filter.Process(input[i]);
        return output;
    }
}

internal static class SynthShape
{
    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i]));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Soft saturation: brings the body of a sound up under its loudest peaks.</summary>
    public static void Saturate(float[] s, float drive)
    {
        Normalize(s, 1f);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(drive * s[i]);
    }

    /// <summary>Short raised-cosine ramps so a one-shot starts and ends at zero.</summary>
    public static void FadeEdges(float[] s, int rate, float inSeconds, float outSeconds)
    {
        int fin = Math.Min(s.Length, (int)(inSeconds * rate));
        for (int i = 0; i < fin; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fin);
        int fout = Math.Min(s.Length, (int)(outSeconds * rate));
        for (int i = 0; i < fout; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fout);
    }

    /// <summary>1 − e^(−t/τ) rise.</summary>
    public static float Rise(float t, float tau) => 1f - MathF.Exp(-t / tau);

    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);
}
