/*
 * Builds each model from simple coloured solids (boxes, cylinders, cones, spheres) that are
 * positioned, sometimes rotated, and merged by Combine into one named mesh, so a single renderer
 * can draw a whole target. Positions give the middle of a solid, so a part stands on another when
 * its centre is half its height above that surface. Turret and flak heads are modelled around
 * their own pivot, apart from their bases, so they can turn; the crate is centred on its origin
 * too. The methods depend only on their arguments and the fixed colours below, and each call
 * assembles its parts again.
 */
using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.ModelKit;

namespace Rotorstrike.Game;

/// <summary>
/// Meshes of the ground targets, the carrier and the enemy fighter. Each stands on y = 0 (the
/// fighter is centred) and faces +z; sizes are in metres.
/// </summary>
public static class TargetModels
{
    /// <summary>
    /// Shared by several models: the flak barrels, wheels, tank ladder and fighter exhaust all take
    /// this colour, so a change here shows on each of them.
    /// </summary>
    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);
    /// <summary>
    /// Used for the turret's upper ring and launch rails and for the flak pedestal.
    /// </summary>
    private static readonly Color Steel = new(0.36f, 0.38f, 0.4f);
    private static readonly Color Khaki = new(0.46f, 0.44f, 0.3f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.17f);

    /// <summary>The fixed base of a turret (the head turns separately).</summary>
    public static Mesh TurretBase() => Combine("TurretBase",
    [
        MeshPart.At(Meshes.Frustum(3.2f, 2.6f, 1.6f, Khaki, 14), new Vector3(0, 0.8f, 0)),
        MeshPart.At(Meshes.Cylinder(2.2f, 0.5f, Steel, 14), new Vector3(0, 1.85f, 0)),
    ]);

    /// <summary>A missile turret head: a housing with two launch rails, centred on its pivot.</summary>
    public static Mesh TurretHead() => Combine("TurretHead",
    [
        Box(new Vector3(2.6f, 1.4f, 2.8f), Khaki, Vector3.Zero),
        Box(new Vector3(0.9f, 0.9f, 3.6f), Steel, new Vector3(-1.8f, 0.2f, 0.6f)),
        Box(new Vector3(0.9f, 0.9f, 3.6f), Steel, new Vector3(1.8f, 0.2f, 0.6f)),
        Nose(0.3f, 0.6f, new Color(0.7f, 0.2f, 0.15f), new Vector3(-1.8f, 0.2f, 2.6f), 8),
        Nose(0.3f, 0.6f, new Color(0.7f, 0.2f, 0.15f), new Vector3(1.8f, 0.2f, 2.6f), 8),
    ]);

    /// <summary>The head of an anti-aircraft gun: a small cupola with twin barrels.</summary>
    public static Mesh FlakHead() => Combine("FlakHead",
    [
        Ball(new Vector3(1.3f, 0.8f, 1.3f), new Color(0.38f, 0.42f, 0.3f), Vector3.Zero),
        Tube(0.12f, 4f, Dark, new Vector3(-0.45f, 0.2f, 2f), 6),
        Tube(0.12f, 4f, Dark, new Vector3(0.45f, 0.2f, 2f), 6),
    ]);

    /// <summary>
    /// The slab fills y 0 to 0.5 and the pedestal 0.5 to 1.7, so a head meant to rest on it needs
    /// its pivot at about that height.
    /// </summary>
    public static Mesh FlakBase() => Combine("FlakBase",
    [
        Box(new Vector3(4.5f, 0.5f, 4.5f), new Color(0.3f, 0.32f, 0.26f), new Vector3(0, 0.25f, 0)),
        MeshPart.At(Meshes.Cylinder(0.7f, 1.2f, Steel, 10), new Vector3(0, 1.1f, 0)),
    ]);

    /// <summary>A sport-utility vehicle, 4.8 m long.</summary>
    public static Mesh Vehicle()
    {
        var body = new Color(0.52f, 0.12f, 0.1f);
        // The lower body spans y 0.5 to 1.4 and the cabin 1.4 to 2.2. The glass box is 0.05 wider
        // than the cabin but shorter and lower, so it shows only as a strip 0.025 proud of each
        // side and stays hidden at front and back.
        var parts = new List<MeshPart>
        {
            Box(new Vector3(2f, 0.9f, 4.8f), body, new Vector3(0, 0.95f, 0)),
            Box(new Vector3(1.85f, 0.8f, 2.8f), body, new Vector3(0, 1.8f, -0.4f)),
            Box(new Vector3(1.9f, 0.55f, 2.6f), new Color(0.3f, 0.42f, 0.5f), new Vector3(0, 1.8f, -0.4f)),
        };
        // Wheel centres sit at y 0.45, equal to the radius, so the tyres just touch the ground.
        // AlongX lays the upright cylinder on its side as an axle; at x = ±1, the body's side,
        // half of the 0.35 width sticks out.
        foreach (var p in new[] { new Vector3(-1, 0.45f, 1.5f), new Vector3(1, 0.45f, 1.5f), new Vector3(-1, 0.45f, -1.5f), new Vector3(1, 0.45f, -1.5f) })
            parts.Add(MeshPart.At(Meshes.Cylinder(0.45f, 0.35f, Dark, 12), p, AlongX));
        return Combine("Vehicle", parts);
    }

    /// <summary>What is left of a target: a scorched patch with twisted, blackened pieces on it.</summary>
    public static Mesh Remains() => Combine("Remains",
    [
        MeshPart.At(Meshes.Cylinder(4.2f, 0.12f, new Color(0.09f, 0.08f, 0.07f), 16), new Vector3(0, 0.06f, 0)),
        Box(new Vector3(2.6f, 0.9f, 1.8f), new Color(0.14f, 0.13f, 0.12f), new Vector3(0.4f, 0.45f, -0.3f), MathUtil.Euler(8, 25, 12)),
        Box(new Vector3(1.6f, 0.5f, 2.4f), new Color(0.2f, 0.16f, 0.12f), new Vector3(-1.3f, 0.3f, 1f), MathUtil.Euler(-6, -40, 18)),
        Box(new Vector3(0.3f, 1.8f, 0.3f), new Color(0.12f, 0.11f, 0.1f), new Vector3(1.6f, 0.8f, 1.3f), MathUtil.Euler(25, 0, -30)),
    ]);

    /// <summary>A four-sided army tent.</summary>
    public static Mesh Tent() => Combine("Tent",
    [
        MeshPart.At(Meshes.Cone(3.6f, 3.4f, new Color(0.38f, 0.4f, 0.24f), 4), new Vector3(0, 1.7f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f)),
        Box(new Vector3(1.2f, 1.6f, 0.1f), new Color(0.16f, 0.17f, 0.1f), new Vector3(0, 0.8f, 1.75f)),
    ]);

    /// <summary>A fuel storage tank with a ladder.</summary>
    public static Mesh OilTank() => Combine("OilTank",
    [
        MeshPart.At(Meshes.Cylinder(4f, 6f, new Color(0.72f, 0.72f, 0.68f), 20), new Vector3(0, 3f, 0)),
        MeshPart.At(Meshes.Frustum(4f, 1f, 1f, new Color(0.62f, 0.62f, 0.58f), 20), new Vector3(0, 6.5f, 0)),
        Box(new Vector3(0.6f, 6.2f, 0.15f), Dark, new Vector3(0, 3.1f, 4.05f)),
        Box(new Vector3(8.1f, 0.5f, 0.1f), new Color(0.7f, 0.55f, 0.1f), new Vector3(0, 4.5f, 0), Quaternion.Identity),
    ]);

    /// <summary>A wooden watch tower: four legs, a platform with rails and a roof, 10 m high.</summary>
    public static Mesh WatchTower()
    {
        var parts = new List<MeshPart>();
        // Legs 8 m high centred at y 4 run from the ground to the middle of the platform's
        // thickness.
        foreach (var (x, z) in new[] { (-1.6f, -1.6f), (1.6f, -1.6f), (-1.6f, 1.6f), (1.6f, 1.6f) })
            parts.Add(Box(new Vector3(0.3f, 8f, 0.3f), Wood, new Vector3(x, 4f, z)));
        parts.Add(Box(new Vector3(4.2f, 0.3f, 4.2f), Wood, new Vector3(0, 8f, 0)));
        // The four rails span y 8.1 to 9.1, sinking 0.05 into the platform top at 8.15 so no gap
        // shows.
        parts.Add(Box(new Vector3(4.2f, 1f, 0.15f), Wood, new Vector3(0, 8.6f, 2.05f)));
        parts.Add(Box(new Vector3(4.2f, 1f, 0.15f), Wood, new Vector3(0, 8.6f, -2.05f)));
        parts.Add(Box(new Vector3(0.15f, 1f, 4.2f), Wood, new Vector3(2.05f, 8.6f, 0)));
        parts.Add(Box(new Vector3(0.15f, 1f, 4.2f), Wood, new Vector3(-2.05f, 8.6f, 0)));
        // The roof spans y 9.6 to 11.2, leaving half a metre open above the rails. The 45° turn
        // sets the four-sided cone's edges parallel to the platform's.
        parts.Add(MeshPart.At(Meshes.Cone(3.4f, 1.6f, new Color(0.3f, 0.2f, 0.12f), 4), new Vector3(0, 10.4f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f)));
        // Braces on the +z side only, centred at y 1.5, 3.7 and 5.9. The tilt alternates between
        // 0.9 and -0.9 radians (about 52°), which makes a zigzag.
        for (int i = 0; i < 3; i++)
            parts.Add(Box(new Vector3(3.4f, 0.12f, 0.12f), Wood, new Vector3(0, 1.5f + i * 2.2f, 1.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i % 2 == 0 ? 0.9f : -0.9f)));
        return Combine("WatchTower", parts);
    }

    /// <summary>A small carrier, 90 m long: hull, flight deck with markings, island.</summary>
    public static Mesh Carrier()
    {
        var hull = new Color(0.34f, 0.36f, 0.4f);
        var deck = new Color(0.22f, 0.23f, 0.25f);
        // The hull reaches from y -2 to 6, so part of it lies below y = 0 when the carrier is
        // placed at water level. The deck rests on it with its top at 6.6, and the island starts
        // at 6.5, slightly sunk into the deck.
        var parts = new List<MeshPart>
        {
            Box(new Vector3(18f, 8f, 80f), hull, new Vector3(0, 2f, 0)),
            Nose(9f, 14f, hull, new Vector3(0, 2f, 47f), 4),
            Box(new Vector3(24f, 0.6f, 94f), deck, new Vector3(2f, 6.3f, 3f)),
            Box(new Vector3(5f, 9f, 16f), hull, new Vector3(11f, 11f, -6f)),
            Box(new Vector3(4f, 3f, 4f), deck, new Vector3(11f, 17f, -8f)),
        };
        // Centre line dashes 6 m long every 11 m, from z -36 to 41, which keeps them within the
        // deck's -44 to 50. Their underside is at 6.625, just above the deck top, so the two
        // surfaces don't flicker against each other.
        for (int i = 0; i < 8; i++)
            parts.Add(Box(new Vector3(0.8f, 0.05f, 6f), new Color(0.9f, 0.9f, 0.85f), new Vector3(0, 6.65f, -36f + i * 11f)));
        return Combine("Carrier", parts);
    }

    /// <summary>A single-seat fighter, 15 m long, centred on its middle.</summary>
    public static Mesh Fighter()
    {
        var skin = new Color(0.5f, 0.54f, 0.58f);
        // Fuselage, nose and exhaust meet end to end along z: -5.5 to 4.5, 4.5 to 8.5 and -6.1 to
        // -5.5. Moving or lengthening one means shifting its neighbours. The negative turn about x
        // leans the top of the tail fin backwards by about 20°.
        var parts = new List<MeshPart>
        {
            Tube(0.8f, 10f, skin, new Vector3(0, 0, -0.5f), 12),
            Nose(0.8f, 4f, skin, new Vector3(0, 0, 6.5f), 12),
            Ball(new Vector3(0.55f, 0.5f, 1.8f), new Color(0.25f, 0.35f, 0.45f), new Vector3(0, 0.65f, 3.2f)),
            Box(new Vector3(10f, 0.2f, 3.6f), skin, new Vector3(0, -0.1f, -1f)),
            Box(new Vector3(4.6f, 0.15f, 1.6f), skin, new Vector3(0, 0, -5f)),
            Box(new Vector3(0.2f, 2.6f, 2.2f), skin, new Vector3(0, 1.4f, -4.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f)),
            Tube(0.55f, 0.6f, Dark, new Vector3(0, 0, -5.8f), 10),
            Box(new Vector3(0.25f, 0.25f, 1.6f), new Color(0.7f, 0.15f, 0.1f), new Vector3(-4.8f, 0.15f, -0.8f)),
            Box(new Vector3(0.25f, 0.25f, 1.6f), new Color(0.7f, 0.15f, 0.1f), new Vector3(4.8f, 0.15f, -0.8f)),
        };
        return Combine("Fighter", parts);
    }

    /// <summary>A supply crate (the spawner's drops); stretched in x by the spawner.</summary>
    public static Mesh Crate() => Combine("Crate",
    [
        Box(new Vector3(1f, 1f, 1f), new Color(0.55f, 0.42f, 0.22f), Vector3.Zero),
        Box(new Vector3(1.02f, 0.12f, 1.02f), new Color(0.3f, 0.22f, 0.12f), Vector3.Zero),
    ]);
}
