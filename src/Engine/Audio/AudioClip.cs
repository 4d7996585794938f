/*
 * Holds one sound's samples and rate, validated at construction, and derives its length in seconds
 * from them; the array is kept by reference, not copied.
 */
namespace Rotorstrike.Engine;

/// <summary>Mono samples in −1..1 at a sample rate; synthesised in code or loaded from a file.</summary>
public sealed class AudioClip : ISharedByCopies
{
    private static int s_nextId;
    /// <summary>
    /// The atomic increment gives clips built on different threads distinct ids, starting at 1.
    /// </summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;
    /// <summary>
    /// Divides in double because float cannot hold every sample count above 16,777,216.
    /// </summary>
    internal double LengthExact => (double)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s at {SampleRate} Hz)";
}
