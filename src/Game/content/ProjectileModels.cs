using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.ModelKit;

namespace Rotorstrike.Game;

/// <summary>Meshes of the shells, missiles and rockets (nose along +z) and of the flash effects.</summary>
public static class ProjectileModels
{
    /// <summary>A glowing tracer shell (drawn unlit); under 16 pixels across (a streak two pixels thick) a four-sided one.</summary>
    public static Mesh Shell() => WithLighter(Shell(6), Shell(4), 16f);

    private static Mesh Shell(int sides) => Combine("Shell",
    [
        Tube(0.12f, 1.6f, new Color(1f, 0.85f, 0.35f), Vector3.Zero, sides),
        Nose(0.12f, 0.3f, new Color(1f, 0.95f, 0.7f), new Vector3(0, 0, 0.95f), sides),
    ]);

    /// <summary><paramref name="mesh"/>, drawing <paramref name="lighter"/> where a copy spans fewer than <paramref name="belowPixels"/> pixels.</summary>
    internal static Mesh WithLighter(Mesh mesh, Mesh lighter, float belowPixels)
    {
        (mesh.Lighter, mesh.LighterBelowPixels) = (lighter, belowPixels);
        return mesh;
    }

    /// <summary>
    /// The player's tracer: a bright streak trailing 10 m behind the shell, thicker than the shell
    /// itself, so its path shows against the ground from the chase camera.
    /// </summary>
    public static Mesh Tracer() => Combine("Tracer",
    [
        Tube(0.4f, 9.5f, new Color(1f, 0.8f, 0.3f), new Vector3(0, 0, -4.6f), 6),
        Nose(0.4f, 0.6f, new Color(1f, 1f, 0.85f), new Vector3(0, 0, 0.45f), 6),
    ]);

    /// <summary>A guided missile with fins, 2.4 m long; under 24 pixels across (its body three pixels thick) a five-sided one.</summary>
    public static Mesh Missile(Color body, Color tip) => WithLighter(Missile(body, tip, 8, 6), Missile(body, tip, 5, 4), 24f);

    private static Mesh Missile(Color body, Color tip, int sides, int flameSides) => Combine("Missile",
    [
        Tube(0.14f, 2f, body, Vector3.Zero, sides),
        Nose(0.14f, 0.45f, tip, new Vector3(0, 0, 1.2f), sides),
        Box(new Vector3(0.75f, 0.04f, 0.3f), body, new Vector3(0, 0, -0.85f)),
        Box(new Vector3(0.04f, 0.75f, 0.3f), body, new Vector3(0, 0, -0.85f)),
        Nose(0.1f, 0.6f, new Color(1f, 0.7f, 0.2f), new Vector3(0, 0, -1.25f), flameSides),
    ]);

    /// <summary>
    /// A ball of fire for explosions and muzzle flashes (drawn unlit, scaled by its effect). Under
    /// 24 pixels across it draws a coarser ball: its outline moves by under half a pixel, a few
    /// pixels of the rim change.
    /// </summary>
    public static Mesh Fireball(Color core)
    {
        return WithLighter(Meshes.Sphere(1f, core, 14, 9), Meshes.Sphere(1f, core, 10, 6), FireballLighterBelowPixels);
    }

    public const float FireballLighterBelowPixels = 24f;

    /// <summary>The crosshair floating ahead of the helicopter: a ring of four bars around a dot.</summary>
    public static Mesh Crosshair(Color color) => Combine("Crosshair",
    [
        Box(new Vector3(0.3f, 2f, 0.3f), color, new Vector3(0, 2.2f, 0)),
        Box(new Vector3(0.3f, 2f, 0.3f), color, new Vector3(0, -2.2f, 0)),
        Box(new Vector3(2f, 0.3f, 0.3f), color, new Vector3(2.2f, 0, 0)),
        Box(new Vector3(2f, 0.3f, 0.3f), color, new Vector3(-2.2f, 0, 0)),
        Box(new Vector3(0.4f, 0.4f, 0.4f), color, Vector3.Zero),
    ]);
}
