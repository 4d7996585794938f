// Placeholder behind the physics surface until the Jitter2 world lands: no simulation, no hits.
using System.Numerics;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Indexed by two layer numbers from 0 to 31; a number outside that range throws. Every pair
    /// starts out colliding.
    /// </summary>
    private readonly bool[,] _layerCollides = InitLayers();
    private static bool[,] InitLayers() { var m = new bool[32, 32]; for (int i = 0; i < 32; i++) for (int j = 0; j < 32; j++) m[i, j] = true; return m; }
    /// <summary>
    /// Both orders are written, so LayersCollide can look up one cell whichever way round the pair
    /// is given: ignoring 2 and 5 clears [2, 5] and [5, 2].
    /// </summary>
    private void SetLayerCollision(int a, int b, bool collide) { _layerCollides[a, b] = collide; _layerCollides[b, a] = collide; }
    private bool LayersCollide(int a, int b) => _layerCollides[a, b];
    internal void Step(float dt) { _ = _game; _ = dt; }
    /// <summary>
    /// With false, hit is default and its Collider is null, so reading hit.GameObject or
    /// hit.Transform would throw; callers must test the result first.
    /// </summary>
    private bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) { hit = default; return false; }
    /// <summary>
    /// The caller's list is emptied, not appended to, so the overload that returns an array yields
    /// an empty one.
    /// </summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers) => results.Clear();
}

public abstract partial class Collider
{
    private protected void ShapeChanged() { }
    /// <summary>
    /// Hands the query point back unchanged, the same answer a point inside the collider gets.
    /// </summary>
    private protected virtual Vector3 ClosestPointCore(Vector3 point) => point;
}

public sealed partial class BoxCollider { public override (Vector3 Min, Vector3 Max) Bounds => (Transform.Position - Size / 2, Transform.Position + Size / 2); }
public sealed partial class SphereCollider { public override (Vector3 Min, Vector3 Max) Bounds => (Transform.Position - new Vector3(Radius), Transform.Position + new Vector3(Radius)); }
public sealed partial class CapsuleCollider { public override (Vector3 Min, Vector3 Max) Bounds => (Transform.Position - new Vector3(Height / 2), Transform.Position + new Vector3(Height / 2)); }
public sealed partial class TerrainCollider
{
    /// <summary>
    /// A box of zero size at the object's position; neither Heights nor CellSize enters into it.
    /// </summary>
    public override (Vector3 Min, Vector3 Max) Bounds => (Transform.Position, Transform.Position);
    private float SampleHeightCore(Vector3 p) => Transform.Position.Y;
}
public sealed partial class MeshCollider { public override (Vector3 Min, Vector3 Max) Bounds => (Transform.Position, Transform.Position); }

public sealed partial class Rigidbody
{
    /// <summary>
    /// The inertia starts at one on each axis, the value ResetInertiaTensorCore restores; the other
    /// three start at zero.
    /// </summary>
    private Vector3 _velocity, _angularVelocity, _com, _inertia = Vector3.One;
    private Quaternion _inertiaRotation = Quaternion.Identity;
    private void MassChanged() { }
    private void MotionTypeChanged() { }
    private Vector3 GetVelocity() => _velocity;
    private void SetVelocity(Vector3 v) => _velocity = v;
    private Vector3 GetAngularVelocity() => _angularVelocity;
    private void SetAngularVelocity(Vector3 v) => _angularVelocity = v;
    private Vector3 GetCenterOfMass() => _com;
    /// <summary>
    /// Stored in local space; WorldCenterOfMass transforms it on each read, so a new value also
    /// shifts the offset GetPointVelocity uses.
    /// </summary>
    private void SetCenterOfMass(Vector3 v) => _com = v;
    private void ResetCenterOfMassCore() => _com = Vector3.Zero;
    private Vector3 GetInertiaTensor() => _inertia;
    private void SetInertiaTensor(Vector3 v) => _inertia = v;
    private Quaternion GetInertiaTensorRotation() => _inertiaRotation;
    private void SetInertiaTensorRotation(Quaternion q) => _inertiaRotation = q;
    private void ResetInertiaTensorCore() => _inertia = Vector3.One;
    /// <summary>
    /// The force arrives in world space, since AddRelativeForce has already turned it; at is null
    /// when no point of application was given. Velocity stays as it was in every mode.
    /// </summary>
    private void AddForceCore(Vector3 force, Vector3? at, ForceMode mode) { }
    private void AddTorqueCore(Vector3 torque, ForceMode mode) { }
    private bool IsSleepingCore() => false;
    private void WakeUpCore() { }
}

public sealed partial class FixedJoint { private void JointChanged() { } }
