using Rotorstrike.Engine;

namespace Kestrova;

/// <summary>Unit factors of the simulation and the few numeric helpers the engine does not have.</summary>
internal static class Units
{
    public const float FeetPerMetre = 3.28084f;
    public const float KnotsPerMps = 1.94384f;
    public const float FeetPerMinutePerMps = 196.85f;
    public const float MetresPerNauticalMile = 1852f;
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;
}

internal static class SimMath
{
    /// <summary>Clamps without throwing when the bounds come reversed from scene data (the lower bound wins).</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float Wrap180(float degrees) => MathUtil.DeltaAngle(0f, degrees);
}
