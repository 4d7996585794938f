// The Rigidbody component's link to its Jitter2 body: settings, velocities and accumulated forces.
using System.Numerics;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

public sealed partial class Rigidbody
{
    // Settings the engine keeps (copied to clones).
    private Vector3 _centerOfMass;
    /// <summary>
    /// While false, the getter ignores _centerOfMass and returns the value computed from the
    /// shapes.
    /// </summary>
    private bool _centerOfMassSet;
    private Vector3 _inertiaTensor = Vector3.One;
    private Quaternion _inertiaTensorRotation = Quaternion.Identity;
    /// <summary>
    /// One flag covers both the tensor and its rotation, so each setter must fill in the other half
    /// before raising it.
    /// </summary>
    private bool _inertiaTensorSet;

    // Run-time state.
    [NonSerialized] internal PhysicsWorld? World;
    /// <summary>
    /// Null while the component has no body; velocity reads and writes then go to the stored fields
    /// instead.
    /// </summary>
    [NonSerialized] internal RigidBody? Body;
    /// <summary>A pooled copy's Jitter body while the copy waits: out of the simulation, reused by its next life.</summary>
    [NonSerialized, KeptOnReuse] internal RigidBody? ParkedBody;
    [NonSerialized, KeptOnReuse] internal PhysicsWorld? ParkedWorld;
    /// <summary>Its Jitter body (live or parked) is counted among the world's always-swept bodies.</summary>
    [NonSerialized, KeptOnReuse] internal bool SweptBody;
    [NonSerialized] internal readonly List<Collider> Colliders = new();
    [NonSerialized] internal int Index = -1;
    [NonSerialized] internal bool ShapesDirty;
    [NonSerialized] internal bool MassDirty;
    [NonSerialized] internal bool RebuildQueued;
    /// <summary>Centre of mass in the object's frame: object rotation, world units (scale applied).</summary>
    [NonSerialized] internal Vector3 ComFrame;
    [NonSerialized] internal Vector3 BuiltScale = Vector3.One;
    [NonSerialized] internal float CcdSize = float.MaxValue;
    [NonSerialized] internal Vector3 PreStepVelocity, PreStepAngularVelocity;
    [NonSerialized] internal float AppliedLinearDamping = -1f, AppliedAngularDamping = -1f;
    [NonSerialized] internal bool AppliedFreeze;
    /// <summary>
    /// These three are written together by StoreAutomaticMass and returned by the getters as long
    /// as no explicit setting replaces them.
    /// </summary>
    [NonSerialized] private Vector3 _autoCenterOfMass;
    [NonSerialized] private Vector3 _autoInertia = Vector3.One;
    [NonSerialized] private Quaternion _autoInertiaRotation = Quaternion.Identity;
    /// <summary>
    /// Velocities written while there is no body, kept until TakeStoredVelocities hands them over.
    /// </summary>
    [NonSerialized] private Vector3 _storedVelocity, _storedAngularVelocity;

    // Poses of the last two steps, for the pose shown between steps.
    [NonSerialized] internal Vector3 StepPosition, PreviousStepPosition;
    [NonSerialized] internal Quaternion StepRotation = Quaternion.Identity, PreviousStepRotation = Quaternion.Identity;
    [NonSerialized] internal bool HasStepPose;
    /// <summary>The transform shows a blended pose, not <see cref="StepPosition"/>.</summary>
    [NonSerialized] internal bool ShowsSmoothedPose;

    // Forces and impulses gathered between steps; the next step turns them into velocity.
    [NonSerialized] internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    [NonSerialized] internal Vector3 PendingTorque, PendingAngularAcceleration, PendingAngularImpulse, PendingAngularVelocityChange;
    /// <summary>
    /// Raised by AddForceCore and AddTorqueCore, and lowered by ClearPending together with the
    /// sums, so false means that nothing has been gathered since the last clear.
    /// </summary>
    [NonSerialized] internal bool HasPending;

    internal override void EngineActivated() => Game.Physics.AddRigidbody(this);
    internal override void EngineDeactivated() => World?.RemoveRigidbody(this);
    internal override void EngineDestroyed() => World?.RemoveRigidbody(this);
    internal override void EngineReleasePooled() => ParkedWorld?.ReleaseParked(this);
    internal override void EnginePrewarm() => Game.Physics.PrepareParked(this);

    internal bool IsDynamic => !_isKinematic;

    private void MassChanged() => World?.MarkMassDirty(this);
    private void MotionTypeChanged() => World?.MotionTypeChanged(this);

    private Vector3 GetVelocity() => Body?.Velocity.ToNumerics() ?? _storedVelocity;

    private void SetVelocity(Vector3 v)
    {
        // A refused value returns before anything is written, so the previous velocity stays.
        if (Refuses(Finite(v), "velocity", 6, v)) return;
        // This comes before the kinematic check, so a velocity given to a kinematic component
        // without a body is still stored.
        if (Body is null) { _storedVelocity = v; return; }
        if (_isKinematic) return; // a kinematic body moves only with its transform
        Body.Velocity = v.ToJitter();
        // Only a nonzero velocity asks for a wake-up here; writing zero to a resting body gives it
        // no reason to start simulating.
        if (v != Vector3.Zero) Body.SetActivationState(true);
    }

    private Vector3 GetAngularVelocity() => Body?.AngularVelocity.ToNumerics() ?? _storedAngularVelocity;

    private void SetAngularVelocity(Vector3 w)
    {
        if (Refuses(Finite(w), "angular velocity", 7, w)) return;
        if (Body is null) { _storedAngularVelocity = w; return; }
        if (_isKinematic) return;
        Body.AngularVelocity = w.ToJitter();
        if (w != Vector3.Zero) Body.SetActivationState(true);
    }

    internal void TakeStoredVelocities(out Vector3 v, out Vector3 w)
    {
        v = _storedVelocity; w = _storedAngularVelocity;
        // Zeroed on hand-over, so the same velocities cannot be applied a second time to a later
        // body.
        _storedVelocity = _storedAngularVelocity = Vector3.Zero;
    }

    private Vector3 GetCenterOfMass()
    {
        if (_centerOfMassSet) return _centerOfMass;
        // Reading may trigger a build, since the automatic value depends on the shapes. Without a
        // world, the last computed value is returned, which starts as zero.
        World?.EnsureBuilt(this);
        return _autoCenterOfMass;
    }

    private void SetCenterOfMass(Vector3 v)
    {
        if (Refuses(Finite(v), "centre of mass", 8, v)) return;
        _centerOfMass = v;
        _centerOfMassSet = true;
        World?.MarkMassDirty(this);
    }

    private void ResetCenterOfMassCore()
    {
        // The old value stays in _centerOfMass but is no longer read by the getter; lowering the
        // flag is enough to return to the automatic one.
        _centerOfMassSet = false;
        World?.MarkMassDirty(this);
    }

    private Vector3 GetInertiaTensor()
    {
        if (_inertiaTensorSet) return _inertiaTensor;
        World?.EnsureBuilt(this);
        return _autoInertia;
    }

    private void SetInertiaTensor(Vector3 v)
    {
        if (Refuses(Finite(v), "inertia tensor", 9, v)) return;
        // Each axis is held at 1e-6 or more, so (0, 2, -1) is kept as (1e-6, 2, 1e-6) and no axis
        // ends up with zero or negative inertia.
        _inertiaTensor = Vector3.Max(v, new Vector3(1e-6f));
        // Must run before the flag is raised: until then the getter returns the automatic
        // rotation, afterwards it would just return this field. This keeps the new tensor paired
        // with the axes in effect when it was set.
        if (!_inertiaTensorSet) _inertiaTensorRotation = GetInertiaTensorRotation();
        _inertiaTensorSet = true;
        World?.MarkMassDirty(this);
    }

    private Quaternion GetInertiaTensorRotation()
    {
        if (_inertiaTensorSet) return _inertiaTensorRotation;
        World?.EnsureBuilt(this);
        return _autoInertiaRotation;
    }

    private void SetInertiaTensorRotation(Quaternion q)
    {
        if (Refuses(Finite(q), "inertia tensor rotation", 10, q)) return;
        // The mirror of SetInertiaTensor: the automatic tensor is captured while the flag is still
        // down, so that turning the axes alone does not change the moments.
        if (!_inertiaTensorSet) _inertiaTensor = GetInertiaTensor();
        _inertiaTensorRotation = Quaternion.Normalize(q);
        _inertiaTensorSet = true;
        World?.MarkMassDirty(this);
    }

    private void ResetInertiaTensorCore()
    {
        // Drops the explicit tensor and the explicit rotation at once, since they share the flag.
        _inertiaTensorSet = false;
        World?.MarkMassDirty(this);
    }

    /// <summary>
    /// The raw settings, read without triggering a build. Each value counts only while its flag is
    /// true; otherwise it may be a default or a leftover from before a reset.
    /// </summary>
    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 CenterOfMassSetting => _centerOfMass;
    internal bool InertiaTensorSet => _inertiaTensorSet;
    internal Vector3 InertiaTensorSetting => _inertiaTensor;
    internal Quaternion InertiaTensorRotationSetting => _inertiaTensorRotation;

    /// <summary>
    /// Touches only the automatic fields, so explicit settings survive a recomputation, and marks
    /// nothing dirty.
    /// </summary>
    internal void StoreAutomaticMass(Vector3 centerOfMass, Vector3 inertia, Quaternion inertiaRotation)
    {
        _autoCenterOfMass = centerOfMass;
        _autoInertia = inertia;
        _autoInertiaRotation = inertiaRotation;
    }

    /// <summary>
    /// Adds to the sums for the given mode, and changes no velocity itself. A null point means a
    /// push through the centre of mass, without any turning effect.
    /// </summary>
    private void AddForceCore(Vector3 force, Vector3? at, ForceMode mode)
    {
        if (Refuses(Finite(force) && (at is not { } point || Finite(point)), "force", 11, force) || _isKinematic) return;
        // Taken from the centre of mass at the time of the call. An arm of (1, 0, 0) with a force
        // of (0, 10, 0) gives a torque of (0, 0, 10); a point on the centre itself gives none.
        Vector3 arm = at is { } p ? p - WorldCenterOfMass : Vector3.Zero;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                if (at.HasValue) PendingTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                // The torque sum expects a force, so the acceleration is multiplied by the mass
                // first: 3 on a mass of 2 at a right-angled arm of 1 adds a torque of 6.
                if (at.HasValue) PendingTorque += Vector3.Cross(arm, force * _mass);
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                if (at.HasValue) PendingAngularImpulse += Vector3.Cross(arm, force);
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                // Velocity change times mass is an impulse, so its turning part joins the angular
                // impulses and not PendingAngularVelocityChange, which would bypass the inertia.
                if (at.HasValue) PendingAngularImpulse += Vector3.Cross(arm, force * _mass);
                break;
        }
        HasPending = true;
    }

    /// <summary>
    /// Each mode has its own sum and no mass factor is applied here, unlike the off-centre forces
    /// above. Kinematic bodies gather nothing.
    /// </summary>
    private void AddTorqueCore(Vector3 torque, ForceMode mode)
    {
        if (Refuses(Finite(torque), "torque", 12, torque) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
        }
        HasPending = true;
    }

    internal void ClearPending()
    {
        // All eight sums and the flag are reset together; a sum left behind would be added to
        // whatever is gathered next.
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }

    /// <summary>
    /// Without a body the answer is false, so not sleeping does not imply that the component is
    /// being simulated.
    /// </summary>
    private bool IsSleepingCore() => Body is { } b && !b.IsActive;

    private void WakeUpCore() => Body?.SetActivationState(true);
}
