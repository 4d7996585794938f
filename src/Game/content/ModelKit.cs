using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Small helpers for the procedural models: placed parts, rotations, and objects that draw a mesh.</summary>
internal static class ModelKit
{
    public static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    public static MeshPart Box(Vector3 size, Color color, Vector3 at, Quaternion? rotation = null) =>
        MeshPart.At(Meshes.Box(size, color), at, rotation);

    /// <summary>A cylinder lying along z (noses, barrels, booms).</summary>
    public static MeshPart Tube(float radius, float length, Color color, Vector3 at, int segments = 10) =>
        MeshPart.At(Meshes.Cylinder(radius, length, color, segments), at, AlongZ);

    /// <summary>A cone lying along z with its tip toward +z.</summary>
    public static MeshPart Nose(float radius, float length, Color color, Vector3 at, int segments = 10) =>
        MeshPart.At(Meshes.Cone(radius, length, color, segments), at, AlongZ);

    public static MeshPart Ball(Vector3 scale, Color color, Vector3 at) =>
        MeshPart.At(Meshes.Sphere(1f, color, 14, 9), at, null, scale);

    public static Mesh Combine(string name, List<MeshPart> parts) => Meshes.Combine(parts, name);

    /// <summary>Adds a mesh renderer to <paramref name="go"/>.</summary>
    public static MeshRenderer Draw(GameObject go, Mesh mesh, bool lit = true, Color? color = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color ?? Color.White, lit);
        return r;
    }

    /// <summary>A child object at a local position that draws a mesh.</summary>
    public static GameObject Part(GameInstance game, string name, Transform parent, Vector3 localPosition, Mesh mesh, bool lit = true)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        Draw(go, mesh, lit);
        return go;
    }

    /// <summary>Blades of a rotor turning about its local y axis.</summary>
    public static Mesh MainRotor(int blades, float span, Color color)
    {
        var parts = new List<MeshPart> { MeshPart.At(Meshes.Cylinder(0.22f, 0.35f, color, 8), Vector3.Zero) };
        for (int i = 0; i < blades; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * i / blades);
            parts.Add(MeshPart.At(Meshes.Box(new Vector3(0.36f, 0.05f, span * 0.5f), color),
                Vector3.Transform(new Vector3(0, 0.1f, span * 0.25f), q), q));
        }
        return Meshes.Combine(parts, "MainRotor");
    }

    /// <summary>Blades of a tail rotor turning about its local x axis.</summary>
    public static Mesh TailRotor(int blades, float span, Color color)
    {
        var parts = new List<MeshPart> { MeshPart.At(Meshes.Cylinder(0.1f, 0.25f, color, 8), Vector3.Zero, AlongX) };
        for (int i = 0; i < blades; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Tau * i / blades);
            parts.Add(MeshPart.At(Meshes.Box(new Vector3(0.04f, span * 0.5f, 0.2f), color),
                Vector3.Transform(new Vector3(0.08f, span * 0.25f, 0), q), q));
        }
        return Meshes.Combine(parts, "TailRotor");
    }
}
