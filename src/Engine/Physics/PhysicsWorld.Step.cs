// One fixed step: take written transforms, turn gathered forces into velocity, step Jitter2,
// write dynamic poses back, then raise the collision calls.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        Flush();
        if (_jitter is null || !(dt > 0f)) return;
        NarrowPhaseWarmup.OnThisThread();
        PreStep(dt);
        Flush();
        Contacts.BeforeStep();
        _jitter.Gravity = Gravity.ToJitter();
        // Below MultithreadBodies bodies the step runs on this thread: the same inputs then give the
        // same poses and the same order of collision calls. Crowds beyond that share the cores while
        // as many are awake (Jitter's count also holds the parked bodies of pooled copies, which
        // _bodies does not); once most of them sleep, handing the little work left to other threads
        // costs more than it saves.
        _jitter.Step(dt, _bodies.Count >= MultithreadBodies && _jitter.RawData.ActiveRigidBodies.Length >= MultithreadBodies);
        StepCount++;
        if (JitterReserve.TopUp(_jitter, _room!, ref _highs) is > 0 and var arbiters) Contacts.Reserve(arbiters);
        ReserveSwept();
        ReserveShapeOwners();
        PostStep();
        Contacts.AfterStep();
        if (_triggers.Count > 0 || _triggerEvents is not null) (_triggerEvents ??= new TriggerTracker(this)).AfterStep(_triggers);
        Contacts.Dispatch();
        _triggerEvents?.Dispatch();
    }

    /// <summary>
    /// Room in the continuous pass for every always-swept body the world holds (rounds and rockets,
    /// pooled ones parked too, all of which may fly at once) and as many fast ones besides.
    /// </summary>
    private void ReserveSwept() => _room!.ReserveSwept(_sweptBodies + JitterRoom.CcdShapes);

    /// <summary>Shapes made for pooled copies ahead of their first life since the scene loaded (all may join at once).</summary>
    internal int ShapesMadeAhead;
    private int _shapesAtLoad;

    /// <summary>
    /// Room in the shape-owner table for the shapes the scene registered or made ahead by its load and
    /// those made ahead since: a salvo of rounds made ahead joins the world without growing it.
    /// </summary>
    private void ReserveShapeOwners()
    {
        int wanted = _shapesAtLoad + ShapesMadeAhead;
        // EnsureCapacity(0) reports the room without allocating.
        if (_shapeOwners.EnsureCapacity(0) < wanted) _shapeOwners.EnsureCapacity(wanted + wanted / 2);
    }

    /// <summary>At a scene's load: what it registered and made ahead (the last scene's copies are gone).</summary>
    private void CountShapesAtLoad()
    {
        _shapesAtLoad = _shapeOwners.Count + ShapesMadeAhead;
        ShapesMadeAhead = 0;
    }

    private JVector _gravityStep;
    private JitterReserve.Highs _highs;
    private JitterRoom? _room;

    private void PreStep(float dt)
    {
        _gravityStep = (Gravity * dt).ToJitter();
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Transform.MovedSinceSync) SyncStatic(c);
        }
        for (int i = 0; i < _bodies.Count; i++) PrepareBody(_bodies[i], dt);
        // Every consumer of the flags has seen them.
        for (int i = 0; i < _statics.Count; i++) _statics[i].Transform.MovedSinceSync = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.Transform.MovedSinceSync = false;
            var cs = rb.Colliders;
            for (int k = 0; k < cs.Count; k++) cs[k].Transform.MovedSinceSync = false;
        }
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        if (FindOwner(c) is not null) { QueueAttach(c); return; } // moved under a rigid body
        var scale = Vector3.Abs(t.LossyScale);
        if (!NearlyEqual(scale, c.FrameScale)) { QueueStaticRebuild(c); return; }
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        if (NearlyEqual(p, c.FramePosition) && NearlyEqual(q, c.FrameRotation)) return;
        if (c.Field is not null) { QueueStaticRebuild(c); return; } // its corners are sampled in world space
        c.FramePosition = p;
        c.FrameRotation = q;
        var jb = c.StaticBody!;
        jb.Position = p.ToJitter();
        jb.Orientation = q.ToJitter();
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var jb = rb.Body!;
        var t = rb.Transform;
        var cs = rb.Colliders;
        for (int k = 0; k < cs.Count; k++)
        {
            var c = cs[k];
            if (c.Transform != t && c.Transform.MovedSinceSync) CheckChildPose(rb, c);
        }
        if (t.MovedSinceSync && !NearlyEqual(t.LossyScale, rb.BuiltScale)) rb.ShapesDirty = true;
        if (rb.ShapesDirty || rb.MassDirty) BuildIfDirty(rb);

        Quaternion rot = t.Rotation;
        Vector3 target = t.Position + Vector3.Transform(rb.ComFrame, rot);
        if (rb.IsKinematic)
        {
            // Moved by its transform only: reach the written pose by the end of the step, pushing what is in the way.
            if (t.MovedSinceSync)
            {
                var v = (target - jb.Position.ToNumerics()) / dt;
                var w = JitterConvert.AngularVelocityBetween(jb.Orientation.ToNumerics(), rot, dt);
                jb.Velocity = v.ToJitter();
                jb.AngularVelocity = w.ToJitter();
            }
            else if (jb.Velocity.LengthSquared() > 0f || jb.AngularVelocity.LengthSquared() > 0f)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            rb.PreStepVelocity = jb.Velocity.ToNumerics();
            rb.PreStepAngularVelocity = jb.AngularVelocity.ToNumerics();
            return;
        }

        if (t.MovedSinceSync)
        {
            // Written by game code: teleport, keeping the velocity.
            var p = target.ToJitter();
            var q = rot.ToJitter();
            bool move = (p - jb.Position).LengthSquared() > 1e-12f, turn = !NearlyEqual(rot, jb.Orientation.ToNumerics());
            if (move || turn) Teleport(jb, move ? p : jb.Position, turn ? q : jb.Orientation, dt);
            ResetStepPose(rb, t.Position, rot);
        }

        if (rb.FreezeRotation != rb.AppliedFreeze)
        {
            rb.AppliedFreeze = rb.FreezeRotation;
            jb.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        }
        float lin = Math.Clamp(rb.Drag * dt, 0f, 1f), ang = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
        if (lin != rb.AppliedLinearDamping || ang != rb.AppliedAngularDamping)
        {
            rb.AppliedLinearDamping = lin;
            rb.AppliedAngularDamping = ang;
            jb.Damping = (lin, ang);
        }
        if (rb.HasPending) ApplyPending(rb, jb, dt);
        if (rb.UseGravity && jb.IsActive)
        {
            // Straight into the body data: the property would count this as a wake-up and keep it from sleeping.
            ref var data = ref jb.Data;
            data.Velocity += _gravityStep;
        }

        var vel = jb.Velocity.ToNumerics();
        rb.PreStepVelocity = vel;
        rb.PreStepAngularVelocity = jb.AngularVelocity.ToNumerics();
        bool fast = vel.Length() * dt > rb.CcdSize;
        bool ccd = fast || rb.CollisionDetection != CollisionDetectionMode.Discrete;
        if (ccd != jb.EnableCcd) jb.EnableCcd = ccd;
        if (fast) SweepFastBody(rb, jb, dt);
    }

    /// <summary>Velocity change from the forces, torques and impulses gathered since the last step.</summary>
    private static void ApplyPending(Rigidbody rb, RigidBody jb, float dt)
    {
        float mass = rb.Mass;
        var dv = (rb.PendingForce / mass + rb.PendingAcceleration) * dt + rb.PendingImpulse / mass + rb.PendingVelocityChange;
        var angularMomentum = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        var dw = rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
        if (angularMomentum != Vector3.Zero)
        {
            var r = JMatrix.CreateFromQuaternion(jb.Orientation);
            var invWorld = JSymmetricMatrix.Transform(jb.InverseInertia, r);
            dw += JVector.Transform(angularMomentum.ToJitter(), invWorld).ToNumerics();
        }
        rb.ClearPending();
        if (rb.FreezeRotation) dw = Vector3.Zero;
        if (dv != Vector3.Zero) jb.Velocity = (jb.Velocity.ToNumerics() + dv).ToJitter();
        if (dw != Vector3.Zero) jb.AngularVelocity = (jb.AngularVelocity.ToNumerics() + dw).ToJitter();
        if (dv != Vector3.Zero || dw != Vector3.Zero) jb.SetActivationState(true);
    }

    /// <summary>A child collider of a compound moved relative to its body: move its shape in place.</summary>
    private void CheckChildPose(Rigidbody rb, Collider c)
    {
        var t = rb.Transform;
        if (FindOwner(c) != rb) { QueueAttach(c); return; } // re-parented away
        c.PoseUnder(t, out var p, out var q, out var s);
        if (!NearlyEqual(s, c.FrameScale)) { rb.ShapesDirty = true; return; }
        if (NearlyEqual(p, c.FramePosition) && NearlyEqual(q, c.FrameRotation)) return;
        c.FramePosition = p;
        c.FrameRotation = q;
        rb.MassDirty = true;
    }

    private void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Body!;
            if (rb.IsKinematic) continue;
            if (!jb.IsActive)
            {
                // An island that fell asleep in this step keeps the gravity added before it: at rest means still.
                ref var data = ref jb.Data;
                if (data.Velocity.LengthSquared() > 0f || data.AngularVelocity.LengthSquared() > 0f)
                    data.Velocity = data.AngularVelocity = JVector.Zero;
                if (rb.HasStepPose) RecordStepPose(rb, rb.StepPosition, rb.StepRotation); // at rest: no blend
                continue;
            }
            var rot = jb.Orientation.ToNumerics();
            var pos = jb.Position.ToNumerics() - Vector3.Transform(rb.ComFrame, rot);
            rb.Transform.SetWorldPoseFromPhysics(pos, rot);
            RecordStepPose(rb, pos, rot);
        }
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    private static bool NearlyEqual(Quaternion a, Quaternion b)
    {
        const float eps = 1e-6f;
        static bool Close(Quaternion x, Quaternion y) =>
            MathF.Abs(x.X - y.X) < eps && MathF.Abs(x.Y - y.Y) < eps && MathF.Abs(x.Z - y.Z) < eps && MathF.Abs(x.W - y.W) < eps;
        return Close(a, b) || Close(a, Quaternion.Negate(b));
    }
}
