// Jitter2 shapes that remember which collider they belong to, so broad-phase pairs, arbiters
// and query hits lead straight back to engine components.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

/// <summary>A convex collider shape placed in its body's frame (translation and rotation only; size is baked in).</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape inner) : TransformedShape(inner, JVector.Zero, JMatrix.Identity)
{
    public Collider Owner { get; } = owner;
}

/// <summary>One triangle of a terrain or mesh collider, vertices already in the body's frame.</summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    /// <summary>Barycentric slack, so that a ray through a shared edge or vertex hits one of its triangles.</summary>
    private const float EdgeSlack = 1e-5f;

    public Collider Owner { get; } = owner;

    // Jitter's own test leaves rays through shared edges and vertices of a grid unhit: a ray cast
    // straight down from a whole-metre position over a terrain would find no ground.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        JVector a = verts[tri.IndexA], e1 = verts[tri.IndexB] - a, e2 = verts[tri.IndexC] - a;
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p); // positive when the ray meets the front face
        if (!(det > 1e-12f)) return false;
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = JVector.Normalize(JVector.Cross(e1, e2));
        lambda = t;
        return true;
    }
}

internal static class ShapeOwners
{
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        TerrainField f => f.Owner,
        _ => null,
    };
}
