using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>A clip started by one of the one-shot calls.</summary>
public readonly record struct OneShot(AudioClip Clip, Vector3 Position, float Volume, double StartRealTime)
{
    /// <summary>Increasing per game instance; the mixer uses it to notice new one-shots.</summary>
    public long Id { get; init; }
    public float Pitch { get; init; } = 1f;
    /// <summary>Clips played at a point fade with distance (1); a source's one-shots take its own blend.</summary>
    public float SpatialBlend { get; init; } = 1f;
    public float MinDistance { get; init; } = AudioSystem.DefaultMinDistance;
    public float MaxDistance { get; init; } = AudioSystem.DefaultMaxDistance;
    /// <summary>Seconds played so far; stands still while the listener is paused.</summary>
    public float PlaybackTime { get; init; }
    // Started since the last audio update: not advanced yet, so the mixer sees it from its first sample.
    internal bool Fresh { get; init; }
}
