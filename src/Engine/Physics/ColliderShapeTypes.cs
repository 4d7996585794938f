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
    public Collider Owner { get; } = owner;

    // Jitter's own test leaves rays through shared edges and vertices of a grid unhit: a ray cast
    // straight down from a whole-metre position over a terrain would find no ground.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        return RayTriangles.FrontFace(origin, direction, verts[tri.IndexA], verts[tri.IndexB], verts[tri.IndexC], out lambda, out normal);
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
