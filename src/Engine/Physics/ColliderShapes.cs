// How each collider turns into Jitter2 shapes, and its registration with the physics world.
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

public abstract partial class Collider
{
    // Run-time physics state; none of it is copied to clones.
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal Rigidbody? Owner;           // the compound this collider belongs to, or null when static
    [NonSerialized] internal RigidBody? StaticBody;      // own Jitter body while static
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = new();
    [NonSerialized] internal TerrainField? Field;         // a static terrain's ground, in place of triangle shapes
    /// <summary>The last convex shape taken off a body, rebuilt from when nothing about it changed.</summary>
    [NonSerialized, KeptOnReuse] internal ColliderShape? SpareShape;
    [NonSerialized] internal int StaticIndex = -1;
    [NonSerialized] internal int TriggerIndex = -1;
    [NonSerialized] internal bool AttachPending;
    [NonSerialized] internal int QueryStamp;
    // Pose of the geometry in its body's frame before the centre-of-mass shift (compound) or in
    // world space (static); used to notice moves and scale changes.
    [NonSerialized] internal Vector3 FramePosition;
    [NonSerialized] internal Quaternion FrameRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 FrameScale = Vector3.One;

    internal override void EngineActivated() => Game.Physics.AddCollider(this);
    internal override void EngineDeactivated() => World?.RemoveCollider(this);
    internal override void EngineDestroyed() => World?.RemoveCollider(this);

    /// <summary>A pooled copy made ahead: the shape its body will take, made now.</summary>
    internal override void EnginePrewarm()
    {
        if (Shapes.Capacity == 0) Shapes.Capacity = 1; // room for the shape its first life builds
        if (!IsConvex || SpareShape is not null || GetComponentInParent<Rigidbody>() is not { } rb) return;
        PoseUnder(rb.Transform, out var p, out var q, out var s);
        SpareShape = BuildConvex(p, q, s);
        if (SpareShape is not null) Game.Physics.ShapesMadeAhead++;
    }

    private protected void ShapeChanged() => World?.ColliderShapeChanged(this);

    /// <summary>The Jitter body that carries this collider's shapes.</summary>
    internal RigidBody? Body => Owner?.Body ?? StaticBody;

    /// <summary>Box, sphere and capsule are convex: one shape each, with mass.</summary>
    internal abstract bool IsConvex { get; }

    /// <summary>The convex geometry with the object's scale baked in (not yet placed).</summary>
    internal virtual RigidBodyShape? CreateConvexGeometry(Vector3 scale) => null;

    /// <summary>Triangles of a non-convex collider, as vertices in a frame: world point p maps to Rotate(inv, p − origin).</summary>
    internal virtual void CreateTriangles(List<RigidBodyShape> into, Vector3 origin, Quaternion frameRotation) { }

    /// <summary>
    /// Pose of the collider's centre in the frame of an ancestor (or its own) transform, composed
    /// from local values so that a child that keeps still relative to its body reads exactly the same.
    /// </summary>
    internal void PoseUnder(Transform root, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Vector3 p = Center, s = Vector3.One;
        Quaternion r = Quaternion.Identity;
        for (var t = Transform; t != root && t is not null; t = t.Parent)
        {
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, t.LocalRotation);
            r = t.LocalRotation * r;
            s *= t.LocalScale;
        }
        var rootScale = root.LossyScale;
        position = p * rootScale;
        rotation = Quaternion.Normalize(r);
        scale = Vector3.Abs(s * rootScale);
    }

    /// <summary>Builds this collider's shapes placed at a pose in its body's frame (convex colliders).</summary>
    internal ColliderShape? BuildConvex(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (SpareShape is { RigidBody: null } spare)
        {
            if (GeometryMatches(spare.OriginalShape, scale))
            {
                SpareShape = null;
                Place(spare, position, rotation);
                return spare;
            }
            if (Resize(spare.OriginalShape, scale))
            {
                // Jitter orders a shape's contacts by its id. A new shape would take the next two ids
                // (its geometry's, then its own); the resized one takes them in the same order, so a
                // body rescaled in play touches in the order it did with a new shape.
                Renumber(spare.OriginalShape);
                Renumber(spare);
                SpareShape = null;
                Place(spare, position, rotation);
                return spare;
            }
        }
        var geometry = CreateConvexGeometry(scale);
        if (geometry is null) return null;
        var shape = new ColliderShape(this, geometry);
        Place(shape, position, rotation);
        return shape;
    }

    /// <summary>Whether <paramref name="geometry"/> is what <see cref="CreateConvexGeometry"/> would make now.</summary>
    internal virtual bool GeometryMatches(RigidBodyShape geometry, Vector3 scale) => false;

    /// <summary>Gives <paramref name="geometry"/> (not on a body) the size <see cref="CreateConvexGeometry"/> would make now, where its kind allows.</summary>
    internal virtual bool Resize(RigidBodyShape geometry, Vector3 scale) => false;

    // The id is read-only to Jitter's users; a shape off every body is renumbered as if made now.
    private static void Renumber(Shape shape) => Unsafe.AsRef(in shape.ShapeId) = Jitter2.World.RequestId();

    /// <summary>Empties <see cref="Shapes"/>, keeping a lone convex shape to rebuild from.</summary>
    internal void ClearShapesKeepingSpare()
    {
        if (IsConvex && Shapes.Count == 1 && Shapes[0] is ColliderShape shape) SpareShape = shape;
        Shapes.Clear();
    }

    internal static void Place(ColliderShape shape, Vector3 position, Quaternion rotation)
    {
        shape.Transformation = JitterConvert.RotationMatrix(rotation);
        shape.Translation = position.ToJitter();
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static TriangleMesh? BuildMesh(List<JVector> vertices, List<int> indices)
    {
        if (indices.Count < 3) return null;
        try
        {
            return new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), true);
        }
        catch (ArgumentException) { return null; } // nothing but degenerate triangles
    }

    internal void AddTriangles(List<RigidBodyShape> into, TriangleMesh? mesh)
    {
        if (mesh is null) return;
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}

public sealed partial class BoxCollider
{
    internal override bool IsConvex => true;

    internal override RigidBodyShape? CreateConvexGeometry(Vector3 scale)
    {
        var s = BoxSize(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    private Vector3 BoxSize(Vector3 scale) => Vector3.Max(Vector3.Abs(Size) * scale, new Vector3(1e-4f));

    internal override bool GeometryMatches(RigidBodyShape geometry, Vector3 scale) =>
        geometry is BoxShape box && box.Size.ToNumerics() == BoxSize(scale);

    internal override bool Resize(RigidBodyShape geometry, Vector3 scale)
    {
        if (geometry is not BoxShape box) return false;
        box.Size = BoxSize(scale).ToJitter();
        return true;
    }
}

public sealed partial class SphereCollider
{
    internal override bool IsConvex => true;

    // A scaled sphere stays a sphere, sized by the largest axis.
    internal override RigidBodyShape? CreateConvexGeometry(Vector3 scale) => new SphereShape(SphereRadius(scale));

    private float SphereRadius(Vector3 scale) => MathF.Max(MathF.Abs(Radius) * MaxAbs(scale), 1e-4f);

    internal override bool GeometryMatches(RigidBodyShape geometry, Vector3 scale) =>
        geometry is SphereShape sphere && sphere.Radius == SphereRadius(scale);

    internal override bool Resize(RigidBodyShape geometry, Vector3 scale)
    {
        if (geometry is not SphereShape sphere) return false;
        sphere.Radius = SphereRadius(scale);
        return true;
    }
}

public sealed partial class CapsuleCollider
{
    internal override bool IsConvex => true;

    internal override RigidBodyShape? CreateConvexGeometry(Vector3 scale)
    {
        int axis = Math.Clamp(Direction, 0, 2);
        float along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Max(MathF.Abs(Radius) * across, 1e-4f);
        float length = MathF.Max(MathF.Abs(Height) * along - 2f * r, 0f);
        RigidBodyShape capsule = new CapsuleShape(r, length);
        if (axis == 1) return capsule;
        // Jitter's capsule runs along Y; turn it onto the requested axis.
        var turn = axis == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, turn);
    }

    /// <summary>End points of the capsule's inner segment and its radius, in world space.</summary>
    internal (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        int axis = Math.Clamp(Direction, 0, 2);
        float along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Abs(Radius) * across;
        float half = MathF.Max(MathF.Abs(Height) * along / 2f - r, 0f);
        var dir = Vector3.Transform(axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ, t.Rotation);
        var c = t.TransformPoint(Center);
        return (c - dir * half, c + dir * half, r);
    }
}

public sealed partial class TerrainCollider
{
    internal override bool IsConvex => false;

    internal override void CreateTriangles(List<RigidBodyShape> into, Vector3 origin, Quaternion frameRotation)
    {
        var h = Heights;
        int rows = h.GetLength(0), cols = h.GetLength(1);
        if (rows < 2 || cols < 2) return;
        float cs = CellSize > 0 ? CellSize : 1f;
        var t = Transform;
        var inv = Quaternion.Conjugate(frameRotation);
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        var verts = new List<JVector>(rows * cols);
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                float y = h[z, x];
                if (!float.IsFinite(y)) y = 0f;
                var world = pos + Vector3.Transform(new Vector3(x * cs, y, z * cs), rot);
                verts.Add(Vector3.Transform(world - origin, inv).ToJitter());
            }
        var idx = new List<int>((rows - 1) * (cols - 1) * 6);
        for (int z = 0; z < rows - 1; z++)
            for (int x = 0; x < cols - 1; x++)
            {
                int a = z * cols + x, b = a + 1, c = a + cols, d = c + 1;
                // Front faces point up (+Y): Jitter culls rays and contacts from behind.
                idx.Add(a); idx.Add(c); idx.Add(b);
                idx.Add(b); idx.Add(c); idx.Add(d);
            }
        AddTriangles(into, BuildMesh(verts, idx));
    }
}

public sealed partial class MeshCollider
{
    internal override bool IsConvex => false;

    internal override void CreateTriangles(List<RigidBodyShape> into, Vector3 origin, Quaternion frameRotation)
    {
        var v = Vertices;
        var tri = Triangles;
        if (v.Length < 3 || tri.Length < 3) return;
        var t = Transform;
        var inv = Quaternion.Conjugate(frameRotation);
        var verts = new List<JVector>(v.Length);
        foreach (var p in v) verts.Add(Vector3.Transform(t.TransformPoint(p) - origin, inv).ToJitter());
        var idx = new List<int>(tri.Length);
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue; // skip bad indices
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        AddTriangles(into, BuildMesh(verts, idx));
    }
}
