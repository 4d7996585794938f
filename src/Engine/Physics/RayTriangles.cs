using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

/// <summary>Ray against one triangle, shared by mesh triangles and the terrain field.</summary>
internal static class RayTriangles
{
    /// <summary>Barycentric slack, so that a ray through a shared edge or vertex hits one of its triangles.</summary>
    private const float EdgeSlack = 1e-5f;

    /// <summary>
    /// Front-face ray test with a little slack at the edges: Jitter's own test leaves rays through
    /// shared edges and vertices of a grid unhit.
    /// </summary>
    public static bool FrontFace(in JVector origin, in JVector direction, in JVector a, in JVector b, in JVector c, out float t, out JVector normal)
    {
        t = 0f;
        normal = JVector.Zero;
        JVector e1 = b - a, e2 = c - a;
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
        float hit = JVector.Dot(e2, q) * inv;
        if (hit < 0f) return false;
        t = hit;
        normal = JVector.Normalize(JVector.Cross(e1, e2));
        return true;
    }
}
