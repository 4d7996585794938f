// Spheres that find what they touch at every step without being bodies. A fast shot that only has
// to know what it strikes then costs no broad-phase entry to move each step and no contacts to
// solve. The probes are tested where the step's own contact search begins, against the same poses
// (bodies moved by game code already teleported there, kinematic bodies where the step starts
// them), so a probe touches what a dynamic sphere moved by its transform would have touched.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

/// <summary>A sphere tested against the world at each physics step (<see cref="PhysicsWorld.AddProbe"/>).</summary>
public interface ISphereProbe
{
    /// <summary>Centre of the sphere, read as each step begins.</summary>
    Vector3 ProbeCenter { get; }
    float ProbeRadius { get; }
    /// <summary>The layer whose row of the collision matrix tells what the sphere can touch.</summary>
    int ProbeLayer { get; }

    /// <summary>
    /// A collider the sphere touches as a step begins. Called in the middle of the step: note what is
    /// needed and act after it (nothing may change the physics world here).
    /// </summary>
    void Touched(in ProbeTouch touch);
}

/// <summary>What a probe touched: the collider, the object a collision call would name (its body's), and the nearest point of its surface.</summary>
public readonly record struct ProbeTouch(Collider Collider, GameObject GameObject, Vector3 Point);

public sealed partial class PhysicsWorld
{
    // Room for a few hundred rounds in flight at once; a bigger crowd doubles the lists, once per new high.
    private const int InitialProbes = 256;
    private readonly List<ISphereProbe> _probes = new(InitialProbes);
    private readonly Dictionary<ISphereProbe, int> _probeIndex = new(InitialProbes, ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> _probeCandidates = new(64);
    private SphereShape _probeSphere = null!;

    /// <summary>Probes tested at each step.</summary>
    public int ProbeCount => _probes.Count;

    /// <summary>Tests <paramref name="probe"/> at every step from the next one on, until it is removed.</summary>
    public void AddProbe(ISphereProbe probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        if (!_probeIndex.TryAdd(probe, _probes.Count)) return;
        _probes.Add(probe);
        _ = Jitter; // its pre-step runs the probes (see ListenForProbes)
    }

    /// <summary>The probes' test joins the world's pre-step when the world is made, not at the first probe (hooking it up allocates).</summary>
    private void ListenForProbes(Jitter2.World world)
    {
        _probeSphere = new SphereShape(1f);
        world.PreStep += TestProbes;
    }

    /// <summary>
    /// Room for <paramref name="count"/> probes at once (at load, for the rounds made ahead), so that
    /// a crowd's longest burst does not grow the probe list or its index.
    /// </summary>
    public void ReserveProbes(int count)
    {
        _probes.EnsureCapacity(count);
        _probeIndex.EnsureCapacity(count);
    }

    public void RemoveProbe(ISphereProbe probe)
    {
        if (probe is null || !_probeIndex.Remove(probe, out int i)) return;
        int last = _probes.Count - 1;
        if (i != last)
        {
            _probes[i] = _probes[last];
            _probeIndex[_probes[i]] = i;
        }
        _probes.RemoveAt(last);
    }

    // Jitter raises this once the written poses are applied, before it looks for contacts.
    private void TestProbes(Jitter2.TimeStep step)
    {
        for (int i = 0; i < _probes.Count; i++)
        {
            var probe = _probes[i];
            Vector3 centre = probe.ProbeCenter;
            float radius = probe.ProbeRadius;
            int layer = probe.ProbeLayer;
            if ((uint)layer >= 32 || !(radius > 0f) || !float.IsFinite(centre.X + centre.Y + centre.Z + radius)) continue;
            TestProbe(probe, centre, radius, _layerMasks[layer]);
        }
    }

    /// <summary>The touches a dynamic sphere body would begin at this pose: the same tests the step makes for one.</summary>
    private void TestProbe(ISphereProbe probe, Vector3 at, float radius, uint layers)
    {
        var centre = at.ToJitter();
        var sphere = _probeSphere;
        if (sphere.Radius != radius) sphere.Radius = radius;
        var box = new JBoundingBox(centre - new JVector(radius), centre + new JVector(radius));
        _probeCandidates.Clear();
        Jitter.DynamicTree.Query(_probeCandidates, box);
        var identity = JQuaternion.Identity;
        Span<FieldContact> ground = stackalloc FieldContact[TerrainField.MaxContacts];
        for (int k = 0; k < _probeCandidates.Count; k++)
        {
            var proxy = _probeCandidates[k];
            if (ShapeOwners.Of(proxy) is not { } c || c.IsTrigger || (layers & (1u << c.GameObject.Layer)) == 0) continue;
            bool touches;
            if (proxy is TerrainField field) touches = field.FindContacts(sphere, identity, centre, ground) > 0;
            else if (proxy is RigidBodyShape { RigidBody: { } body } shape)
            {
                touches = NarrowPhase.MprEpa(shape, sphere, body.Orientation, identity, body.Position, centre,
                    out var pa, out var pb, out var n, out float depth);
                if (touches && Jitter.NarrowPhaseFilter is { } filter) touches = filter.Filter(shape, sphere, ref pa, ref pb, ref n, ref depth);
            }
            else continue;
            if (!touches) continue;
            var named = c.Owner?.GameObjectOrNull ?? c.GameObject;
            probe.Touched(new ProbeTouch(c, named, c.ClosestPoint(at)));
        }
        _probeCandidates.Clear();
    }
}
