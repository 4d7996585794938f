using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// One mission's map: the flying area inside the barriers and its ground, the hills beyond them,
/// the light and colours, and the placing of its targets.
/// </summary>
public sealed class MissionMap
{
    public required string Title { get; init; }
    /// <summary>The orders, shown in the pause menu.</summary>
    public string Briefing { get; init; } = "";
    /// <summary>Half the width (x) and length (z) of the flying area: the barriers stand there.</summary>
    public float HalfX { get; init; } = 450f;
    public float HalfZ { get; init; } = 450f;
    /// <summary>Ground height at (x, z) where the helicopter flies; at most <see cref="MissionScenes.GroundCeiling"/>.</summary>
    public Func<float, float, float> Inside { get; init; } = static (_, _) => 1f;
    /// <summary>How high the hills beyond the barriers rise at (x, z); 0 leaves the inside ground (a sea) to go on.</summary>
    public Func<float, float, float> Hills { get; init; } = static (_, _) => 55f;
    /// <summary>Over how many metres beyond the barriers the hills reach their height.</summary>
    public float HillRise { get; init; } = 200f;
    public bool HasWater { get; init; }
    public required Action<MissionSite> Place { get; init; }

    public Color Grass { get; init; } = new(0.33f, 0.42f, 0.22f);
    public Color Upland { get; init; } = new(0.42f, 0.46f, 0.28f);
    public Color Rock { get; init; } = new(0.45f, 0.41f, 0.35f);
    public Color Shore { get; init; } = new(0.55f, 0.5f, 0.38f);
    /// <summary>The colour of the tops of the highest hills (snow, bare rock).</summary>
    public Color Peak { get; init; } = new(0.5f, 0.47f, 0.42f);
    public float PeakFrom { get; init; } = 70f;
    public Color WaterColor { get; init; } = new(0.16f, 0.34f, 0.5f);

    public Color SkyTop { get; init; } = new(0.32f, 0.52f, 0.82f);
    public Color SkyHorizon { get; init; } = new(0.72f, 0.82f, 0.92f);
    public Color FogColor { get; init; } = new(0.72f, 0.8f, 0.88f);
    public float FogStart { get; init; } = 400f;
    public float FogEnd { get; init; } = 1500f;
    public Color Ambient { get; init; } = new(0.4f, 0.42f, 0.45f);
    public Color SunColor { get; init; } = Color.White;
    public float SunIntensity { get; init; } = 0.95f;
    public Vector3 SunAngles { get; init; } = new(50, -35, 0);

    /// <summary>Where the helicopter starts: near the south barrier, facing north over the map.</summary>
    public Vector3 Start => new(0f, 30f, -HalfZ + 110f);

    /// <summary>
    /// Ground height at a world (x, z). The first cell beyond the barriers keeps the inside
    /// height, so the terrain's cells that straddle a barrier never lift the ground inside it.
    /// </summary>
    public float Ground(float x, float z)
    {
        float g = Inside(x, z);
        float d = MathF.Max(MathF.Abs(x) - HalfX, MathF.Abs(z) - HalfZ) - MissionScenes.CellSize;
        if (d <= 0f) return g;
        float t = Relief.SmoothStep(0f, HillRise, d);
        float roll = 0.75f + 0.25f * MathF.Sin(x * 0.019f + z * 0.007f) * MathF.Cos(z * 0.015f - x * 0.004f);
        return g + Hills(x, z) * t * roll;
    }

    public Color GroundColor(float h, Vector3 normal)
    {
        if (h < MissionScenes.WaterLevel + 1.2f && HasWater) return Shore;
        float steep = MathUtil.Clamp01((1f - normal.Y) * 4f);
        var c = Color.Lerp(Grass, Upland, MathUtil.Clamp01(h / 40f));
        c = Color.Lerp(c, Rock, steep);
        return Color.Lerp(c, Peak, MathUtil.Clamp01((h - PeakFrom) / 25f));
    }
}

/// <summary>Shapes of ground, for composing a map's heights.</summary>
public static class Relief
{
    /// <summary>0 at <paramref name="a"/>, 1 at <paramref name="b"/>, eased between (either direction).</summary>
    public static float SmoothStep(float a, float b, float x) => MathUtil.SmoothStep(0f, 1f, MathUtil.InverseLerp(a, b, x));

    /// <summary>Rolling ground between −<paramref name="amplitude"/> and +<paramref name="amplitude"/>.</summary>
    public static float Waves(float x, float z, float amplitude, float wavelength, float phase = 0f) =>
        amplitude * MathF.Sin(x / wavelength + phase) * MathF.Cos(z / (wavelength * 1.3f) - phase);

    /// <summary>A round basin <paramref name="depth"/> deep with a shore of about 50 m (0 outside it).</summary>
    public static float Basin(float x, float z, float cx, float cz, float radius, float depth = 9f)
    {
        float r = Vector2.Distance(new Vector2(x, z), new Vector2(cx, cz));
        return -depth * (1f - SmoothStep(radius - 40f, radius + 10f, r));
    }
}
