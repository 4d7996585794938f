// A static terrain as one broad-phase entry instead of a triangle shape per cell. A body over it
// costs one pair; its contacts, and rays, sweeps and overlaps, test only the triangles of the cells
// under it, and a triangle whose plane the shape stays above is passed over with one support call.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

/// <summary>One contact of a convex shape with the ground: points on the shape and on the ground, normal from the shape into the ground.</summary>
internal struct FieldContact
{
    public JVector PointA, PointB, Normal;
    public float Penetration;
    public int Cell, Half;
    // A contact along a triangle's own normal; Quad when it stands for both (nearly coplanar) halves of its
    // cell; Patch when it stands for every cell under the shape (all nearly coplanar: X0..X1, Z0..Z1).
    public bool Face, Quad, Patch;
    public int X0, X1, Z0, Z1;
}

/// <summary>A triangle given by its world-space corners, for Jitter's support-map tests.</summary>
internal readonly struct TriangleSupport(in JVector a, in JVector b, in JVector c) : ISupportMappable
{
    public readonly JVector A = a, B = b, C = c;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}

/// <summary>A nearly flat block of cells (x0..x1, z0..z1), or one cell, given by all their corners.</summary>
internal readonly struct PatchSupport(JVector[] verts, int cols, int x0, int x1, int z0, int z1) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        float best = float.NegativeInfinity;
        result = JVector.Zero;
        for (int z = z0; z <= z1 + 1; z++)
            for (int x = x0; x <= x1 + 1; x++)
            {
                ref readonly var v = ref verts[z * cols + x];
                float d = JVector.Dot(v, direction);
                if (d > best) { best = d; result = v; }
            }
    }

    public void GetCenter(out JVector point)
    {
        var sum = JVector.Zero;
        for (int z = z0; z <= z1 + 1; z++)
            for (int x = x0; x <= x1 + 1; x++) sum += verts[z * cols + x];
        point = sum * (1f / ((x1 - x0 + 2) * (z1 - z0 + 2)));
    }
}

internal sealed class TerrainField(TerrainCollider owner) : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    /// <summary>Most contacts one shape takes from the ground in a step.</summary>
    public const int MaxContacts = 8;

    /// <summary>Gap below which a shape counts as touching a triangle's plane.</summary>
    private const float Slop = 0.01f;

    /// <summary>Contact normals closer than this to a triangle's own normal are face contacts (about 2.5°).</summary>
    private const float FaceCos = 0.999f;

    /// <summary>Penetration beyond which the contact test refines its answer (EPA after MPR), as for kinematic overlaps.</summary>
    private const float EpaThreshold = 0.02f;

    /// <summary>Barycentric margin inside which a shape's deepest point makes a plain face contact.</summary>
    private const float FaceInset = 1e-3f;

    /// <summary>Distance from a triangle edge within which a contact lies on that edge.</summary>
    private const float EdgeDistance = 0.01f;

    public TerrainCollider Owner { get; } = owner;

    /// <summary>
    /// Arbiter key of the first cell (by its corner index, so a little spare on the rim): a shape keeps
    /// one contact manifold per cell under it, shared by the cell's two triangles. One key for all its
    /// cells would crowd the points of several triangles into four slots and tip a landing body; flat
    /// ground under the whole shape has its own key, with one manifold built over all those cells.
    /// </summary>
    public ulong FirstId { get; private set; }

    private int _idCount;

    /// <summary>Whether an arbiter key names one of this ground's cells.</summary>
    public bool OwnsId(ulong id) => id >= FirstId && id - FirstId < (ulong)_idCount;

    private ulong CellId(int cell) => FirstId + (ulong)cell;

    /// <summary>Arbiter key of a shape's contact with flat ground (one manifold however many cells it spans).</summary>
    private ulong PatchId => FirstId + (ulong)(_idCount - 1);

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => _box;

    internal bool InTree;

    private JVector[] _verts = [];
    private float[] _localHeights = [];
    private int _rows, _cols;
    private float _cell = 1f, _minY, _maxY;
    private Vector3 _origin;
    private Quaternion _inverse = Quaternion.Identity;
    private bool _axisAligned;
    private JBoundingBox _box;

    /// <summary>Samples the heights at the collider's pose (world-space corners); false when there is no cell.</summary>
    public bool Build(float[,] heights, float cellSize, Vector3 position, Quaternion rotation)
    {
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2) return false;
        _rows = rows; _cols = cols;
        _cell = cellSize > 0 ? cellSize : 1f;
        _origin = position;
        _inverse = Quaternion.Conjugate(rotation);
        _axisAligned = rotation == Quaternion.Identity;
        if (_verts.Length != rows * cols) { _verts = new JVector[rows * cols]; _localHeights = new float[rows * cols]; }
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        var min = new JVector(float.PositiveInfinity);
        var max = new JVector(float.NegativeInfinity);
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                float y = heights[z, x];
                if (!float.IsFinite(y)) y = 0f;
                lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
                _localHeights[z * cols + x] = y;
                var w = (position + Vector3.Transform(new Vector3(x * _cell, y, z * _cell), rotation)).ToJitter();
                _verts[z * cols + x] = w;
                min = JVector.Min(min, w);
                max = JVector.Max(max, w);
            }
        _minY = lo; _maxY = hi;
        if (_idCount != rows * cols + 1)
        {
            _idCount = rows * cols + 1;
            FirstId = World.RequestId(_idCount).Item1;
        }
        _box = new JBoundingBox(min - new JVector(Slop), max + new JVector(Slop));
        return true;
    }

    // ---- cells and triangles ----

    /// <summary>Cells whose footprint a world box overlaps; false when it misses the terrain (or lies wholly under it).</summary>
    private bool CellRange(in JVector boxMin, in JVector boxMax, out int x0, out int x1, out int z0, out int z1)
    {
        Vector3 lo, hi;
        if (_axisAligned)
        {
            lo = boxMin.ToNumerics() - _origin;
            hi = boxMax.ToNumerics() - _origin;
        }
        else
        {
            lo = new Vector3(float.PositiveInfinity);
            hi = new Vector3(float.NegativeInfinity);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? boxMin.X : boxMax.X, (i & 2) == 0 ? boxMin.Y : boxMax.Y, (i & 4) == 0 ? boxMin.Z : boxMax.Z);
                var l = Vector3.Transform(corner - _origin, _inverse);
                lo = Vector3.Min(lo, l);
                hi = Vector3.Max(hi, l);
            }
        }
        x0 = x1 = z0 = z1 = 0;
        if (!(lo.Y <= _maxY + Slop && hi.Y >= _minY - Slop)) return false; // also false for NaN
        x0 = CellIndex(lo.X, _cols); x1 = CellIndex(hi.X, _cols);
        z0 = CellIndex(lo.Z, _rows); z1 = CellIndex(hi.Z, _rows);
        return hi.X >= 0f && hi.Z >= 0f && lo.X <= (_cols - 1) * _cell && lo.Z <= (_rows - 1) * _cell;
    }

    private int CellIndex(float local, int samples) => (int)Math.Clamp(MathF.Floor(local / _cell), 0f, samples - 2);

    /// <summary>Corners of one of a cell's two triangles, wound so that the front face looks up.</summary>
    private void Corners(int x, int z, int half, out JVector a, out JVector b, out JVector c)
    {
        int i = z * _cols + x;
        var v = _verts;
        if (half == 0) { a = v[i]; b = v[i + _cols]; c = v[i + 1]; }
        else { a = v[i + 1]; b = v[i + _cols]; c = v[i + _cols + 1]; }
    }

    private static JVector FaceNormal(in JVector a, in JVector b, in JVector c) => JVector.Normalize(JVector.Cross(b - a, c - a));

    /// <summary>The point of a shape farthest along a world direction.</summary>
    private static JVector WorldSupport<T>(in T support, in JQuaternion q, in JVector p, in JVector direction) where T : ISupportMappable
    {
        var local = JVector.ConjugatedTransform(direction, q);
        support.SupportMap(local, out var s);
        return JVector.Transform(s, q) + p;
    }

    /// <summary>A shape's world box, from six support points (for shapes that are not rigid-body shapes).</summary>
    private static void SupportBox<T>(in T support, in JQuaternion q, in JVector p, out JVector min, out JVector max) where T : ISupportMappable
    {
        min = new JVector(
            WorldSupport(support, q, p, -JVector.UnitX).X,
            WorldSupport(support, q, p, -JVector.UnitY).Y,
            WorldSupport(support, q, p, -JVector.UnitZ).Z);
        max = new JVector(
            WorldSupport(support, q, p, JVector.UnitX).X,
            WorldSupport(support, q, p, JVector.UnitY).Y,
            WorldSupport(support, q, p, JVector.UnitZ).Z);
    }

    // ---- contacts ----

    /// <summary>Contacts of a convex shape at a pose with the ground, at most <see cref="MaxContacts"/>.</summary>
    public int FindContacts(RigidBodyShape shape, in JQuaternion q, in JVector p, Span<FieldContact> into)
    {
        shape.CalculateBoundingBox(q, p, out var box);
        if (!CellRange(box.Min, box.Max, out int x0, out int x1, out int z0, out int z1)) return 0;
        int count = 0;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        // Whether every triangle under the shape lies in (nearly) one plane, and the contacts are all face contacts.
        bool flat = true;
        var reference = JVector.Zero;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int half = 0; half < 2; half++)
                {
                    if (count == into.Length) return count;
                    Corners(x, z, half, out var a, out var b, out var c);
                    var n = FaceNormal(a, b, c);
                    if (reference == JVector.Zero) reference = n;
                    else if (flat && JVector.Dot(n, reference) < FaceCos) flat = false;
                    var low = WorldSupport(shape, q, p, -n);
                    float depth = JVector.Dot(a - low, n);
                    if (depth < -Slop) continue; // the whole shape is above this triangle's plane
                    if (depth <= 0f) continue;
                    var onPlane = low + n * depth;
                    Barycentric(onPlane, a, b, c, out float u, out float v, out float w);
                    int outside = (w < FaceInset ? 1 : 0) + (u < FaceInset ? 1 : 0) + (v < FaceInset ? 1 : 0);
                    bool face = outside == 0;
                    if (!face)
                    {
                        if (OutsidePrism(shape, q, p, a, b, c, n)) continue; // beside this triangle, not over it
                        // Past one edge into a neighbour that continues this face (or bends up into a
                        // valley): a smooth ground pushes along this face's normal there too.
                        int edge = w < FaceInset ? 0 : u < FaceInset ? 1 : 2;
                        face = outside == 1 && !SharpRidge(x, z, half, edge, a, n);
                    }
                    int cell = z * _cols + x;
                    if (face)
                    {
                        if (half == 1 && count > 0 && into[count - 1] is { Face: true } first && first.Cell == cell &&
                            JVector.Dot(first.Normal, -n) >= FaceCos)
                        {
                            // Both halves of a flat cell: one manifold over the whole cell stands for the two.
                            ref var merged = ref into[count - 1];
                            merged.Quad = true;
                            if (depth > merged.Penetration) { merged.PointA = low; merged.PointB = onPlane; merged.Normal = -n; merged.Penetration = depth; merged.Half = 1; }
                            continue;
                        }
                        into[count++] = new FieldContact { PointA = low, PointB = onPlane, Normal = -n, Penetration = depth, Cell = cell, Half = half, Face = true };
                        continue;
                    }
                    flat = false;
                    var tri = new TriangleSupport(a, b, c);
                    if (!NarrowPhase.MprEpa(shape, tri, q, identity, p, zero, out var pa, out var pb, out var normal, out float pen,
                            EpaThreshold)) continue;
                    if (JVector.Dot(-normal, n) < FaceCos && !EdgeNormalFits(x, z, half, a, b, c, n, pb, -normal))
                    {
                        // An inner edge the neighbour covers (flat or a valley): push along this face, as a smooth ground would.
                        normal = -n;
                        pa = low;
                        pb = onPlane;
                        pen = depth;
                    }
                    into[count++] = new FieldContact { PointA = pa, PointB = pb, Normal = normal, Penetration = pen, Cell = cell, Half = half };
                }
        if (flat && count > 0)
        {
            // Flat ground under the whole shape: its deepest contact, with one manifold over all those cells
            // (as on one big face), stands for them all.
            int deepest = 0;
            for (int i = 1; i < count; i++)
                if (into[i].Penetration > into[deepest].Penetration) deepest = i;
            var f = into[deepest];
            f.Patch = true;
            (f.X0, f.X1, f.Z0, f.Z1) = (x0, x1, z0, z1);
            into[0] = f;
            count = 1;
        }
        return count;
    }

    /// <summary>
    /// Whether a contact normal off a triangle's face may stand: on the terrain's outer rim, or on a
    /// ridge between this face and its neighbour's. Elsewhere it would snag a shape sliding across a
    /// shared edge.
    /// </summary>
    private bool EdgeNormalFits(int x, int z, int half, in JVector a, in JVector b, in JVector c, in JVector n, in JVector pointOnGround, in JVector up)
    {
        float dab = EdgeGap(pointOnGround, a, b), dbc = EdgeGap(pointOnGround, b, c), dca = EdgeGap(pointOnGround, c, a);
        int near = (dab < EdgeDistance ? 1 : 0) + (dbc < EdgeDistance ? 1 : 0) + (dca < EdgeDistance ? 1 : 0);
        if (near == 0) return true; // inside the face: a deep contact, trust it
        int edge = dab <= dbc && dab <= dca ? 0 : dbc <= dca ? 1 : 2;
        if (!Neighbour(x, z, half, edge, out var nn, out var far)) return true; // the rim: nothing beyond
        if (near > 1) return false; // a corner shared by several faces
        if (JVector.Dot(far - a, n) >= -1e-4f) return false; // flat or a valley
        // On a ridge the normal may lie anywhere between the two faces' normals.
        float bend = JVector.Dot(nn, n);
        return JVector.Dot(up, n) >= bend - 1e-3f && JVector.Dot(up, nn) >= bend - 1e-3f;
    }

    /// <summary>Whether the ground falls away past an edge by more than the face tolerance (or the edge is the rim).</summary>
    private bool SharpRidge(int x, int z, int half, int edge, in JVector a, in JVector n)
    {
        if (!Neighbour(x, z, half, edge, out var nn, out var far)) return true;
        return JVector.Dot(far - a, n) < -1e-4f && JVector.Dot(nn, n) < FaceCos;
    }

    /// <summary>
    /// The triangle across an edge (0: a-b, 1: b-c, 2: c-a): its normal and its corner off the
    /// shared edge. False on the rim.
    /// </summary>
    private bool Neighbour(int x, int z, int half, int edge, out JVector normal, out JVector far)
    {
        normal = far = JVector.Zero;
        int nx = x, nz = z, nh = 1 - half;
        if (half == 0)
        {
            if (edge == 0) nx--;       // a-b: the cell's left edge
            else if (edge == 2) nz--;  // c-a: the cell's near edge
        }
        else
        {
            if (edge == 1) nz++;       // b-c: the cell's far edge
            else if (edge == 2) nx++;  // c-a: the cell's right edge
        }
        if (nx < 0 || nz < 0 || nx > _cols - 2 || nz > _rows - 2) return false;
        Corners(nx, nz, nh, out var na, out var nb, out var nc);
        normal = FaceNormal(na, nb, nc);
        far = (half, edge) switch
        {
            (0, 0) or (1, 1) => nb,
            (0, 1) or (1, 2) => nc,
            _ => na,
        };
        return true;
    }

    /// <summary>Whether a shape lies wholly outside one of the three side planes through a triangle's edges.</summary>
    private static bool OutsidePrism(RigidBodyShape shape, in JQuaternion q, in JVector p, in JVector a, in JVector b, in JVector c, in JVector n) =>
        Beyond(shape, q, p, a, JVector.Cross(b - a, n)) || Beyond(shape, q, p, b, JVector.Cross(c - b, n)) || Beyond(shape, q, p, c, JVector.Cross(a - c, n));

    private static bool Beyond(RigidBodyShape shape, in JQuaternion q, in JVector p, in JVector onEdge, in JVector outward) =>
        JVector.Dot(WorldSupport(shape, q, p, -outward) - onEdge, outward) > 0f;

    /// <summary>Whether a translating shape stays outside one of a triangle's side planes from start to end.</summary>
    private static bool PassesBeside<T>(in T support, in JQuaternion q, in JVector p, in JVector reach, in JVector a, in JVector b, in JVector c, in JVector n)
        where T : ISupportMappable =>
        BesideAllTheWay(support, q, p, reach, a, JVector.Cross(b - a, n)) ||
        BesideAllTheWay(support, q, p, reach, b, JVector.Cross(c - b, n)) ||
        BesideAllTheWay(support, q, p, reach, c, JVector.Cross(a - c, n));

    private static bool BesideAllTheWay<T>(in T support, in JQuaternion q, in JVector p, in JVector reach, in JVector onEdge, in JVector outward)
        where T : ISupportMappable
    {
        float start = JVector.Dot(WorldSupport(support, q, p, -outward) - onEdge, outward);
        return start > 0f && start + JVector.Dot(reach, outward) > 0f;
    }

    /// <summary>Barycentric weights of a point in a triangle's plane (u on a, v on b, w on c).</summary>
    private static void Barycentric(in JVector p, in JVector a, in JVector b, in JVector c, out float u, out float v, out float w)
    {
        JVector e1 = b - a, e2 = c - a, ap = p - a;
        float d11 = JVector.Dot(e1, e1), d12 = JVector.Dot(e1, e2), d22 = JVector.Dot(e2, e2);
        float dp1 = JVector.Dot(ap, e1), dp2 = JVector.Dot(ap, e2);
        float inv = 1f / (d11 * d22 - d12 * d12);
        v = (d22 * dp1 - d12 * dp2) * inv;
        w = (d11 * dp2 - d12 * dp1) * inv;
        u = 1f - v - w;
    }

    private static float EdgeGap(in JVector p, in JVector a, in JVector b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0f ? Math.Clamp(JVector.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return (p - (a + ab * t)).Length();
    }

    /// <summary>
    /// Hands a dynamic body's contacts with the ground to Jitter (it may call this from several
    /// threads at once: nothing here is shared but the world's own contact registration).
    /// </summary>
    public void Collide(PhysicsWorld world, World jitter, RigidBodyShape shape, RigidBody body, RigidBody ground, Collider collider)
    {
        Span<FieldContact> found = stackalloc FieldContact[MaxContacts];
        var q = body.Orientation;
        var p = body.Position;
        int count = FindContacts(shape, q, p, found);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        // A sphere's manifold is the one point found; other shapes get the extra points of a resting face.
        bool manifolds = jitter.EnableAuxiliaryContactPoints && collider is not SphereCollider;
        for (int i = 0; i < count; i++)
        {
            ref var f = ref found[i];
            // Each (shape, cell) pair is handled by this call alone, so its arbiter takes the points directly.
            if (manifolds)
            {
                var manifold = new CollisionManifold();
                if (f.Patch)
                    manifold.BuildManifold(shape, new PatchSupport(_verts, _cols, f.X0, f.X1, f.Z0, f.Z1), q, identity, p, zero, f.PointA, f.PointB, f.Normal);
                else if (f.Quad)
                {
                    int x = f.Cell % _cols, z = f.Cell / _cols;
                    manifold.BuildManifold(shape, new PatchSupport(_verts, _cols, x, x, z, z), q, identity, p, zero, f.PointA, f.PointB, f.Normal);
                }
                else
                {
                    Corners(f.Cell % _cols, f.Cell / _cols, f.Half, out var a, out var b, out var c);
                    manifold.BuildManifold(shape, new TriangleSupport(a, b, c), q, identity, p, zero, f.PointA, f.PointB, f.Normal);
                }
                if (manifold.Count == 0) continue; // its touch lies wholly over a neighbour, which has it
                ref var data = ref Arbiter(jitter, shape, body, ground, f);
                var ma = manifold.ManifoldA;
                var mb = manifold.ManifoldB;
                for (int k = 0; k < manifold.Count; k++) data.AddContact(ma[k], mb[k], f.Normal);
            }
            else Arbiter(jitter, shape, body, ground, f).AddContact(f.PointA, f.PointB, f.Normal);
            world.Contacts.Detected(collider, Owner, f.PointA, f.PointB, f.Normal, f.Penetration);
        }
    }

    private ref ContactData Arbiter(World jitter, RigidBodyShape shape, RigidBody body, RigidBody ground, in FieldContact f)
    {
        jitter.GetOrCreateArbiter(shape.ShapeId, f.Patch ? PatchId : CellId(f.Cell), body, ground, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        data.ResetMode(ContactData.SolveMode.None);
        return ref data;
    }

    // ---- overlap ----

    /// <summary>Whether a convex shape at a pose touches the ground surface (a shape wholly under it does not).</summary>
    public bool Overlaps<T>(in T support, in JQuaternion q, in JVector p) where T : ISupportMappable
    {
        SupportBox(support, q, p, out var min, out var max);
        if (!CellRange(min, max, out int x0, out int x1, out int z0, out int z1)) return false;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int half = 0; half < 2; half++)
                {
                    Corners(x, z, half, out var a, out var b, out var c);
                    var n = FaceNormal(a, b, c);
                    if (JVector.Dot(a - WorldSupport(support, q, p, -n), n) < -Slop) continue;
                    if (NarrowPhase.Overlap(support, new TriangleSupport(a, b, c), q, identity, p, zero)) return true;
                }
        return false;
    }

    // ---- rays ----

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var o = origin.ToNumerics() - _origin;
        var d = direction.ToNumerics();
        if (!_axisAligned) { o = Vector3.Transform(o, _inverse); d = Vector3.Transform(d, _inverse); }
        // Clip the ray to the terrain's local box.
        float t0 = 0f, t1 = float.PositiveInfinity;
        if (!Slab(o.X, d.X, 0f, (_cols - 1) * _cell, ref t0, ref t1) ||
            !Slab(o.Y, d.Y, _minY - Slop, _maxY + Slop, ref t0, ref t1) ||
            !Slab(o.Z, d.Z, 0f, (_rows - 1) * _cell, ref t0, ref t1)) return false;
        // Walk the cells under the ray in order; the first cell with a hit holds the nearest one.
        var start = o + d * t0;
        int x = CellIndex(start.X, _cols), z = CellIndex(start.Z, _rows);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * _cell - o.X) / d.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * _cell - o.Z) / d.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : _cell / MathF.Abs(d.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : _cell / MathF.Abs(d.Z);
        float enter = t0;
        for (int guard = _rows + _cols; guard >= 0; guard--)
        {
            float exit = MathF.Min(nextX, nextZ);
            // A ray that stays above every corner of the cell misses both its triangles.
            float lowest = o.Y + d.Y * (d.Y < 0f ? MathF.Min(exit, t1) : enter);
            if (!(lowest > CellTop(x, z) + Slop))
            {
                float best = float.PositiveInfinity;
                for (int half = 0; half < 2; half++)
                {
                    Corners(x, z, half, out var a, out var b, out var c);
                    if (RayTriangles.FrontFace(origin, direction, a, b, c, out float t, out var n) && t < best) { best = t; normal = n; }
                }
                if (best < float.PositiveInfinity) { lambda = best; return true; }
            }
            if (exit > t1) return false;
            enter = exit;
            if (nextX <= nextZ) { x += stepX; nextX += deltaX; }
            else { z += stepZ; nextZ += deltaZ; }
            if (x < 0 || z < 0 || x > _cols - 2 || z > _rows - 2) return false;
        }
        return false;
    }

    /// <summary>The highest of a cell's four corners, in the terrain's frame.</summary>
    private float CellTop(int x, int z)
    {
        int i = z * _cols + x;
        var h = _localHeights;
        return MathF.Max(MathF.Max(h[i], h[i + 1]), MathF.Max(h[i + _cols], h[i + _cols + 1]));
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    // ---- sweeps ----

    /// <summary>
    /// First time a translating convex shape meets the ground within the world's
    /// <see cref="PhysicsWorld.FieldSweepLimit"/> (in units of the sweep vector).
    /// Triangles the shape already overlaps are passed over (the contact solver has those), so a
    /// body on the ground still finds the hill ahead of it.
    /// </summary>
    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = 0f;
        // The tree does not pass its own limit on; the world's sweep sets it for the terrains.
        float limit = Owner.World?.FieldSweepLimit ?? float.PositiveInfinity;
        if (!float.IsFinite(limit))
        {
            // No limit given: as far as the path stays over the terrain.
            float t0 = 0f, t1 = float.PositiveInfinity;
            var lo = _box.Min.ToNumerics() - new Vector3(1e3f);
            var hi = _box.Max.ToNumerics() + new Vector3(1e3f);
            var o = position.ToNumerics();
            var d = sweep.ToNumerics();
            if (!Slab(o.X, d.X, lo.X, hi.X, ref t0, ref t1) || !Slab(o.Y, d.Y, lo.Y, hi.Y, ref t0, ref t1) ||
                !Slab(o.Z, d.Z, lo.Z, hi.Z, ref t0, ref t1) || !float.IsFinite(t1)) return false;
            limit = t1;
        }
        SupportBox(support, orientation, position, out var min, out var max);
        var reach = sweep * limit;
        var sweptMin = JVector.Min(min, min + reach);
        var sweptMax = JVector.Max(max, max + reach);
        if (!CellRange(sweptMin, sweptMax, out int x0, out int x1, out int z0, out int z1)) return false;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        float best = limit;
        bool found = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int half = 0; half < 2; half++)
                {
                    Corners(x, z, half, out var a, out var b, out var c);
                    var n = FaceNormal(a, b, c);
                    var low = WorldSupport(support, orientation, position, -n);
                    float along = JVector.Dot(sweep, n);
                    float depth0 = JVector.Dot(a - low, n);
                    if (depth0 < -Slop && depth0 - best * along < -Slop) continue; // stays above this plane all the way
                    if (PassesBeside(support, orientation, position, sweep * best, a, b, c, n)) continue;
                    if (depth0 >= 0f)
                    {
                        // Its lowest point already under this face: touching it now, which the contact solver has.
                        Barycentric(low + n * depth0, a, b, c, out float u0, out float v0, out float w0);
                        if (u0 >= 0f && v0 >= 0f && w0 >= 0f) continue;
                    }
                    else if (along < 0f)
                    {
                        // Wholly above the plane at the start: its lowest point meets the plane first. If it
                        // meets it inside the triangle, that is the hit.
                        float t0 = depth0 / along;
                        if (!(t0 < best)) continue;
                        var meet = low + sweep * t0;
                        Barycentric(meet, a, b, c, out float u, out float v, out float w);
                        if (u >= 0f && v >= 0f && w >= 0f)
                        {
                            best = t0; found = true;
                            pointA = low; pointB = meet; normal = -n;
                            continue;
                        }
                    }
                    var tri = new TriangleSupport(a, b, c);
                    if (!NarrowPhase.Sweep(support, tri, orientation, identity, position, zero, sweep, zero,
                            out var pa, out var pb, out var nrm, out float t)) continue;
                    if (!(t > 0f) || !(t < best)) continue;
                    best = t; found = true;
                    pointA = pa; pointB = pb; normal = nrm;
                }
        lambda = best;
        return found;
    }
}
