// World-space bounds, closest points and terrain heights, computed from the colliders' own settings
// (they work before a collider is in the physics world, too).
using System.Numerics;

namespace Rotorstrike.Engine;

public abstract partial class Collider
{
    /// <summary>
    /// The fallback returns the point itself, which is also how the box, sphere, capsule and
    /// terrain overrides report a point that lies inside them.
    /// </summary>
    private protected virtual Vector3 ClosestPointCore(Vector3 point) => point;

    /// <summary>
    /// All eight corners are transformed because rotation moves the extremes: a box reaching ±1 on
    /// X and Z, turned 45° about Y, reaches about ±1.414 on both.
    /// </summary>
    private protected static (Vector3 Min, Vector3 Max) BoundsOfLocalBox(Transform t, Vector3 min, Vector3 max)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose max over min for X, Y and Z, so i = 5 gives (max.X,
            // min.Y, max.Z).
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = t.TransformPoint(corner);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    private protected static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A segment shorter than about 1e-6 counts as the point a, which keeps the division below
        // away from zero.
        if (l2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
    }

    private protected static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Region tests on the triangle's Voronoi areas.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        // d1 to d6 are the offsets from each corner to p, projected on ab and ac. Corners are
        // tested first, then edges, and the interior is what remains.
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 − d3 equals |ab|², so the quotient is the fraction along ab. With a = (0,0,0), b =
        // (4,0,0), c = (0,4,0) and p = (1,−2,0), d1 = 4 and d3 = −12 give 4/16, hence (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        // The two differences are projections on bc measured from b and from c; they add up to
        // |bc|², giving the fraction from b towards c.
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Here p projects inside the triangle, and va, vb and vc are unscaled weights of a, b and
        // c; dividing by their sum makes them add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}

public sealed partial class BoxCollider
{
    public override (Vector3 Min, Vector3 Max) Bounds
    {
        // Abs keeps the lower corner below the upper one when Size has a negative component.
        get { var h = Vector3.Abs(Size) / 2f; return BoundsOfLocalBox(Transform, Center - h, Center + h); }
    }

    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var t = Transform;
        var h = Vector3.Abs(Size) / 2f;
        var local = t.InverseTransformPoint(point) - Center;
        var clamped = Vector3.Clamp(local, -h, h);
        // An unchanged clamp means the point is inside, and returning the input avoids rounding
        // from a round trip. With half size 1, local (3, 0.5, 0) clamps to (1, 0.5, 0).
        return clamped == local ? point : t.TransformPoint(Center + clamped);
    }
}

public sealed partial class SphereCollider
{
    /// <summary>
    /// One factor scales the radius, so the shape stays a sphere under uneven scale.
    /// </summary>
    private (Vector3 Center, float Radius) WorldSphere() =>
        (Transform.TransformPoint(Center), MathF.Abs(Radius) * MaxAbs(Transform.LossyScale));

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get { var (c, r) = WorldSphere(); return (c - new Vector3(r), c + new Vector3(r)); }
    }

    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var (c, r) = WorldSphere();
        var d = point - c;
        float len = d.Length();
        // A point at the centre has length 0 and returns through the first branch, before the
        // division.
        return len <= r ? point : c + d / len * r;
    }
}

public sealed partial class CapsuleCollider
{
    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment();
            return (Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var (a, b, r) = WorldSegment();
        // Once the nearest point on the core segment is known, the rest is the sphere case around
        // q.
        var q = ClosestOnSegment(a, b, point);
        var d = point - q;
        float len = d.Length();
        return len <= r ? point : q + d / len * r;
    }
}

public sealed partial class TerrainCollider
{
    /// <summary>
    /// A zero, negative or NaN size falls back to 1, so LocalHeight can divide by it.
    /// </summary>
    private float Cell => CellSize > 0 ? CellSize : 1f;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var h = Heights;
            int rows = h.GetLength(0), cols = h.GetLength(1);
            // Without a finite sample both stay 0 and the bounds are flat at local height 0.
            float lo = 0f, hi = 0f;
            bool any = false;
            foreach (var y in h)
            {
                if (!float.IsFinite(y)) continue;
                if (!any) { lo = hi = y; any = true; }
                else { lo = MathF.Min(lo, y); hi = MathF.Max(hi, y); }
            }
            var t = Transform;
            var min = new Vector3(0f, lo, 0f);
            // Columns run along X and rows along Z; n samples span n − 1 cells, so 5 columns of
            // size 2 reach 8.
            var max = new Vector3(Math.Max(cols - 1, 0) * Cell, hi, Math.Max(rows - 1, 0) * Cell);
            var l = new Vector3(float.PositiveInfinity);
            var g = new Vector3(float.NegativeInfinity);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                // Only position and rotation apply here, not scale; height sampling and closest
                // points use the same frame and must stay in step.
                var w = t.Position + Vector3.Transform(corner, t.Rotation);
                l = Vector3.Min(l, w);
                g = Vector3.Max(g, w);
            }
            return (l, g);
        }
    }

    /// <summary>Height in the terrain's frame at local (x, z), bilinear; false outside the samples.</summary>
    private bool LocalHeight(float x, float z, out float height)
    {
        height = 0f;
        var h = Heights;
        int rows = h.GetLength(0), cols = h.GetLength(1);
        if (rows < 1 || cols < 1) return false;
        float fx = x / Cell, fz = z / Cell;
        // Written as a negated test so that NaN coordinates are rejected too.
        if (!(fx >= 0f && fz >= 0f && fx <= cols - 1 && fz <= rows - 1)) return false;
        // The cap lets the far edge use the last cell: with 5 columns, fx = 4 gives x0 = 3 and tx
        // = 1.
        int x0 = Math.Min((int)fx, Math.Max(cols - 2, 0)), z0 = Math.Min((int)fz, Math.Max(rows - 2, 0));
        int x1 = Math.Min(x0 + 1, cols - 1), z1 = Math.Min(z0 + 1, rows - 1);
        float tx = fx - x0, tz = fz - z0;
        float a = h[z0, x0] + (h[z0, x1] - h[z0, x0]) * tx;
        float b = h[z1, x0] + (h[z1, x1] - h[z1, x0]) * tx;
        height = a + (b - a) * tz;
        // A non-finite sample at any of the four corners fails the lookup, even where its weight
        // is 0.
        return float.IsFinite(height);
    }

    private float SampleHeightCore(Vector3 worldPosition)
    {
        var t = Transform;
        var local = Vector3.Transform(worldPosition - t.Position, Quaternion.Conjugate(t.Rotation));
        // Outside the samples or at a non-finite one, the height is that of the terrain's own
        // position.
        if (!LocalHeight(local.X, local.Z, out float y)) return t.Position.Y;
        return (t.Position + Vector3.Transform(new Vector3(local.X, y, local.Z), t.Rotation)).Y;
    }

    /// <summary>A point below the surface is inside the ground; above it, the surface point under it (clamped to the terrain).</summary>
    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var t = Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        var local = Vector3.Transform(point - t.Position, inv);
        var h = Heights;
        float maxX = Math.Max(h.GetLength(1) - 1, 0) * Cell, maxZ = Math.Max(h.GetLength(0) - 1, 0) * Cell;
        float x = Math.Clamp(local.X, 0f, maxX), z = Math.Clamp(local.Z, 0f, maxZ);
        if (!LocalHeight(x, z, out float y)) return point;
        // A point beyond the border is never inside, however low; it goes to the surface at the
        // clamped edge.
        if (x == local.X && z == local.Z && local.Y <= y) return point;
        return t.Position + Vector3.Transform(new Vector3(x, y, z), t.Rotation);
    }
}

public sealed partial class MeshCollider
{
    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var v = Vertices;
            if (v.Length == 0) { var p = Transform.Position; return (p, p); }
            var lo = new Vector3(float.PositiveInfinity);
            var hi = new Vector3(float.NegativeInfinity);
            foreach (var p in v) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            // The local box is found first and its corners transformed, so a rotated mesh can get
            // looser bounds than its vertices need.
            return BoundsOfLocalBox(Transform, lo, hi);
        }
    }

    /// <summary>The nearest point on the mesh surface (a mesh has no inside).</summary>
    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var v = Vertices;
        var tri = Triangles;
        var t = Transform;
        // Stays the answer when no triangle is usable.
        Vector3 best = point;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            // The cast turns negative indices into huge values, so one comparison rejects both
            // ends of the range.
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            // Corners go to world space first, so distances are compared there even under uneven
            // scale.
            var q = ClosestOnTriangle(point, t.TransformPoint(v[a]), t.TransformPoint(v[b]), t.TransformPoint(v[c]));
            float d = Vector3.DistanceSquared(q, point);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }
}
