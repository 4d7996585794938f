using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// The impact flashes lately spawned by a kind of projectile, shared by all its copies: a hit on
/// an object where one of them, still young, already burns on that same object spawns none —
/// a dozen overlapping flashes at one spot look like one and cost a dozen blended spheres.
/// Fixed room; the oldest entry gives way.
/// </summary>
public sealed class ImpactFlashes : ISharedByCopies
{
    /// <summary>A hit within this distance of a young flash on the same object is covered by it.</summary>
    public readonly float Radius;
    /// <summary>How long after its spawn a flash covers later hits.</summary>
    public readonly float Window;

    private readonly Entry[] _entries;
    private int _next;

    private struct Entry
    {
        public GameObject? Flash;
        public int Generation;
        public GameObject? Struck;
        public Vector3 Point;
        public float Born;
    }

    public ImpactFlashes(float radius, float window, int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        ArgumentOutOfRangeException.ThrowIfNegative(window);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        (Radius, Window, _entries) = (radius, window, new Entry[capacity]);
    }

    /// <summary>Whether a live flash spawned less than <see cref="Window"/> ago on <paramref name="struck"/> covers <paramref name="point"/>.</summary>
    public bool Covers(GameObject struck, Vector3 point, float now)
    {
        float r2 = Radius * Radius;
        foreach (ref readonly var e in _entries.AsSpan())
        {
            if (!ReferenceEquals(e.Struck, struck) || now - e.Born >= Window || now < e.Born) continue;
            // A flash removed early (or its pooled copy reused elsewhere) covers nothing.
            if (!e.Flash.IsAlive() || e.Flash.Generation != e.Generation || !e.Flash.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(e.Point, point) <= r2) return true;
        }
        return false;
    }

    /// <summary>Notes <paramref name="flash"/>, just spawned at <paramref name="point"/> on <paramref name="struck"/>.</summary>
    public void Add(GameObject flash, GameObject struck, Vector3 point, float now)
    {
        _entries[_next] = new Entry { Flash = flash, Generation = flash.Generation, Struck = struck, Point = point, Born = now };
        _next = (_next + 1) % _entries.Length;
    }
}
