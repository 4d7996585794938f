using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.ModelKit;

namespace Rotorstrike.Game;

/// <summary>Meshes of the shells, missiles and rockets (nose along +z) and of the flash effects.</summary>
public static class ProjectileModels
{
    /// <summary>A glowing tracer shell (drawn unlit).</summary>
    public static Mesh Shell() => Combine("Shell",
    [
        Tube(0.12f, 1.6f, new Color(1f, 0.85f, 0.35f), Vector3.Zero, 6),
        Nose(0.12f, 0.3f, new Color(1f, 0.95f, 0.7f), new Vector3(0, 0, 0.95f), 6),
    ]);

    /// <summary>
    /// The player's tracer: a bright streak trailing 10 m behind the shell, thicker than the shell
    /// itself, so its path shows against the ground from the chase camera.
    /// </summary>
    public static Mesh Tracer() => Combine("Tracer",
    [
        Tube(0.4f, 9.5f, new Color(1f, 0.8f, 0.3f), new Vector3(0, 0, -4.6f), 6),
        Nose(0.4f, 0.6f, new Color(1f, 1f, 0.85f), new Vector3(0, 0, 0.45f), 6),
    ]);

    /// <summary>A guided missile with fins, 2.4 m long.</summary>
    public static Mesh Missile(Color body, Color tip) => Combine("Missile",
    [
        Tube(0.14f, 2f, body, Vector3.Zero, 8),
        Nose(0.14f, 0.45f, tip, new Vector3(0, 0, 1.2f), 8),
        Box(new Vector3(0.75f, 0.04f, 0.3f), body, new Vector3(0, 0, -0.85f)),
        Box(new Vector3(0.04f, 0.75f, 0.3f), body, new Vector3(0, 0, -0.85f)),
        Nose(0.1f, 0.6f, new Color(1f, 0.7f, 0.2f), new Vector3(0, 0, -1.25f), 6),
    ]);

    /// <summary>A ball of fire for explosions and muzzle flashes (drawn unlit, scaled by its effect).</summary>
    public static Mesh Fireball(Color core) => Meshes.Sphere(1f, core, 14, 9);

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
