// The public surface of the physics layer. The implementation behind it (on Jitter2) is filled in
// without changing these signatures: game and simulation code is written against them.
using System.Numerics;

namespace Rotorstrike.Engine;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>Layers and masks: layer 2 is "Ignore Raycast", which the default ray mask leaves out.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}

/// <summary>The nearest hit of a ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>One point of contact: where, and the surface normal.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// What a collision callback receives about the other side. The engine reuses the object (and its
/// contact array) for later calls: read what you need during the call.
/// </summary>
public sealed partial class Collision
{
    /// <summary>The other side's rigid-body object, or the other collider's object when it has no rigid body.</summary>
    public required GameObject GameObject { get => _gameObject; init => _gameObject = value; }
    public required Collider Collider { get => _collider; init => _collider = value; }
    public Rigidbody? Rigidbody { get => _rigidbody; init => _rigidbody = value; }
    public Transform Transform => GameObject.Transform;
    /// <summary>Points on the other collider, with normals pointing away from it (toward this side).</summary>
    public required ContactPoint[] Contacts { get => _contacts; init => _contacts = value; }
    /// <summary>Velocity of the other side relative to this one at the first contact (before the impact for a beginning collision).</summary>
    public Vector3 RelativeVelocity { get => _relativeVelocity; init => _relativeVelocity = value; }
}

/// <summary>The rigid-body world of one game instance, stepped at the fixed step.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameInstance _game;

    internal PhysicsWorld(GameInstance game) => _game = game;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Which layer pairs collide (all by default).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetLayerCollision(layerA, layerB, !ignore);
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    /// <summary>Nearest hit along the ray; a collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
        => RaycastCore(origin, direction, out hit, maxDistance, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
        => RaycastCore(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Nearest hit on the segment from → to.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.DefaultRaycastLayers)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return RaycastCore(from, d / len, out hit, len, layerMask);
    }

    public bool Linecast(Vector3 from, Vector3 to, int layerMask = Layers.DefaultRaycastLayers) => Linecast(from, to, out _, layerMask);

    /// <summary>Every collider that overlaps the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask);
        return list.ToArray();
    }
}

/// <summary>Base of every collider shape. Colliders on a body's object or its children form its shape; without a body they are static.</summary>
public abstract partial class Collider : Behaviour
{
    /// <summary>A trigger has no contact response and raises no collision calls.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (Refuses(Finite(value), "collider centre", 13, value)) return; _center = value; ShapeChanged(); }
    }
    private Vector3 _center;

    /// <summary>The rigid body this collider belongs to: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds.</summary>
    public abstract (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>Closest point of the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ClosestPointCore(point);
}

public sealed partial class BoxCollider : Collider
{
    public Vector3 Size
    {
        get => _size;
        set { if (Refuses(Finite(value), "box size", 14, value)) return; _size = value; ShapeChanged(); }
    }
    private Vector3 _size = Vector3.One;
}

public sealed partial class SphereCollider : Collider
{
    public float Radius
    {
        get => _radius;
        set { if (Refuses(float.IsFinite(value), "radius", 15, value)) return; _radius = value; ShapeChanged(); }
    }
    private float _radius = 0.5f;
}

/// <summary>Capsule along a local axis (0 = X, 1 = Y, 2 = Z); height includes the caps.</summary>
public sealed partial class CapsuleCollider : Collider
{
    public float Radius { get => _radius; set { if (Refuses(float.IsFinite(value), "radius", 15, value)) return; _radius = value; ShapeChanged(); } }
    private float _radius = 0.5f;
    public float Height { get => _height; set { if (Refuses(float.IsFinite(value), "height", 16, value)) return; _height = value; ShapeChanged(); } }
    private float _height = 2f;
    public int Direction { get => _direction; set { _direction = value; ShapeChanged(); } }
    private int _direction = 1;
}

/// <summary>A static height field: heights[z, x] in metres, sampled every <see cref="CellSize"/> metres from the object's position.</summary>
public sealed partial class TerrainCollider : Collider
{
    public float[,] Heights { get => _heights; set { _heights = value; ShapeChanged(); } }
    private float[,] _heights = new float[2, 2];
    public float CellSize { get => _cellSize; set { _cellSize = value; ShapeChanged(); } }
    private float _cellSize = 1f;

    /// <summary>Terrain height at a world (x, z), bilinear between samples; the object's height outside.</summary>
    public float SampleHeight(Vector3 worldPosition) => SampleHeightCore(worldPosition);
}

/// <summary>A static triangle mesh (object-local vertices, three indices a triangle).</summary>
public sealed partial class MeshCollider : Collider
{
    public Vector3[] Vertices { get => _vertices; set { _vertices = value; ShapeChanged(); } }
    private Vector3[] _vertices = [];
    public int[] Triangles { get => _triangles; set { _triangles = value; ShapeChanged(); } }
    private int[] _triangles = [];
}

/// <summary>
/// A dynamic (or kinematic) rigid body. Writing its object's transform moves it there; after each
/// step a dynamic body writes its pose back to the transform.
/// </summary>
public sealed partial class Rigidbody : Component
{
    public float Mass
    {
        get => _mass;
        set { if (Refuses(float.IsFinite(value), "mass", 3, value)) return; _mass = MathF.Max(1e-4f, value); MassChanged(); }
    }
    private float _mass = 1f;

    /// <summary>Linear drag: velocity loses Drag × velocity × dt each step.</summary>
    public float Drag { get => _drag; set { if (!Refuses(float.IsFinite(value), "drag", 4, value)) _drag = value; } }
    private float _drag;
    public float AngularDrag { get => _angularDrag; set { if (!Refuses(float.IsFinite(value), "angular drag", 5, value)) _angularDrag = value; } }
    private float _angularDrag = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic != value) { _isKinematic = value; MotionTypeChanged(); } } }
    private bool _isKinematic;

    /// <summary>How the transform moves between steps: not at all, blended from the last two steps, or ahead along the velocities.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }
    public CollisionDetectionMode CollisionDetection { get; set; }

    /// <summary>Freeze rotation: the body keeps its orientation (forces still move it).</summary>
    public bool FreezeRotation { get; set; }

    public Vector3 Velocity { get => GetVelocity(); set => SetVelocity(value); }
    public Vector3 AngularVelocity { get => GetAngularVelocity(); set => SetAngularVelocity(value); }

    /// <summary>Centre of mass in the object's local space; moving it leaves the colliders where they are.</summary>
    public Vector3 CenterOfMass { get => GetCenterOfMass(); set => SetCenterOfMass(value); }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
    public void ResetCenterOfMass() => ResetCenterOfMassCore();

    /// <summary>Diagonal inertia tensor (kg·m²) in the frame <see cref="InertiaTensorRotation"/>.</summary>
    public Vector3 InertiaTensor { get => GetInertiaTensor(); set => SetInertiaTensor(value); }
    public Quaternion InertiaTensorRotation { get => GetInertiaTensorRotation(); set => SetInertiaTensorRotation(value); }
    public void ResetInertiaTensor() => ResetInertiaTensorCore();

    /// <summary>The body's pose: the exact one of the last step, even while the transform shows a blend.</summary>
    public Vector3 Position => ShowsSmoothedPose && !Transform.MovedSinceSync ? StepPosition : Transform.Position;
    public Quaternion Rotation => ShowsSmoothedPose && !Transform.MovedSinceSync ? StepRotation : Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceCore(force, null, mode);
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForceCore(Transform.TransformDirection(localForce), null, mode);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => AddForceCore(force, worldPoint, mode);
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorqueCore(torque, mode);
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorqueCore(Transform.TransformDirection(localTorque), mode);

    /// <summary>Velocity of a world point of the body (linear + angular × offset).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body (a dynamic one is teleported).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public bool IsSleeping => IsSleepingCore();
    public void WakeUp() => WakeUpCore();
}

/// <summary>A joint between two bodies (or a body and the world when <see cref="ConnectedBody"/> is null).</summary>
public sealed partial class FixedJoint : Component
{
    public Rigidbody? ConnectedBody { get => _connected; set { _connected = value; JointChanged(); } }
    private Rigidbody? _connected;
}
