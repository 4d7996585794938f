// Registration of rigid bodies and colliders, compound building and mass properties.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    private const float DefaultFriction = 0.6f;
    private readonly List<Arbiter> _arbiterScratch = new();

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        QueueAttach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachCollider(c);
        c.World = null;
        c.AttachPending = false;
        _contacts?.ColliderRemoved(c);
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.World != this) return;
        if (c.Owner is { } rb) QueueRebuild(rb);
        else if (c.StaticBody is not null) QueueStaticRebuild(c);
    }

    /// <summary>The nearest rigid body up the hierarchy that is in this world; null means static.</summary>
    private Rigidbody? FindOwner(Collider c) => c.GetComponentInParent<Rigidbody>() is { } rb && rb.World == this ? rb : null;

    private void ResolveAttachment(Collider c)
    {
        c.AttachPending = false;
        if (c.World != this) return;
        var desired = FindOwner(c);
        if (desired is not null ? c.Owner == desired : c.StaticBody is not null) return;
        CollisionCallbacks.Learn(c.GameObjectOrNull);
        if (desired is not null) CollisionCallbacks.Learn(desired.GameObjectOrNull);
        DetachCollider(c);
        if (desired is not null)
        {
            c.Owner = desired;
            desired.Colliders.Add(c);
            QueueRebuild(desired);
        }
        else CreateStatic(c);
    }

    private void DetachCollider(Collider c)
    {
        if (c.Owner is { } rb)
        {
            _contacts?.PurgeCollider(c); // Jitter drops the arbiters of removed shapes without an end event
            if (rb.Body is { } jb)
                foreach (var s in c.Shapes) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            UnregisterShapes(c);
            c.ClearShapesKeepingSpare();
            rb.Colliders.Remove(c);
            c.Owner = null;
            if (rb.World == this) MarkMassDirty(rb);
        }
        else if (c.StaticBody is { } sb)
        {
            _contacts?.PurgeBody(sb);
            WakeConnections(sb);
            UnregisterShapes(c);
            c.Shapes.Clear();
            Jitter.Remove(sb);
            c.StaticBody = null;
            int i = c.StaticIndex, last = _statics.Count - 1;
            _statics[i] = _statics[last];
            _statics[i].StaticIndex = i;
            _statics.RemoveAt(last);
            c.StaticIndex = -1;
        }
    }

    private void CreateStatic(Collider c)
    {
        var jb = Jitter.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Friction = DefaultFriction;
        JitterReserve.ReserveStatic(jb, c is TerrainCollider ? JitterReserve.GroundContacts : JitterReserve.Contacts);
        c.StaticBody = jb;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        RebuildStatic(c);
    }

    private void RebuildStatic(Collider c)
    {
        var jb = c.StaticBody!;
        if (c.Shapes.Count > 0)
        {
            _contacts?.PurgeBody(jb);
            UnregisterShapes(c);
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
            c.Shapes.Clear();
        }
        var t = c.Transform;
        Vector3 origin = t.Position;
        Quaternion rot = t.Rotation;
        c.FramePosition = origin;
        c.FrameRotation = rot;
        c.FrameScale = Vector3.Abs(t.LossyScale);
        jb.Position = origin.ToJitter();
        jb.Orientation = rot.ToJitter();
        if (c.IsConvex)
        {
            c.PoseUnder(t, out var p, out var q, out var s);
            if (c.BuildConvex(p, q, s) is { } shape) c.Shapes.Add(shape);
        }
        else if (!BuildField(c)) c.CreateTriangles(c.Shapes, origin, rot);
        if (c.Shapes.Count > 0) jb.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        RegisterShapes(c);
        WakeConnections(jb);
    }

    private static void WakeConnections(RigidBody jb)
    {
        var connections = jb.Connections;
        for (int i = 0; i < connections.Count; i++)
            if (connections[i].MotionType != MotionType.Static) connections[i].SetActivationState(true);
    }

    // ---- rigid bodies ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        var jb = TakeParked(rb);
        bool reused = jb is not null;
        jb ??= CreateBody(rb);
        rb.Body = jb;
        jb.Friction = DefaultFriction;
        jb.AffectedByGravity = false; // applied in the pre-step (Jitter's own gravity would start a step late)
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (reused) jb.SetActivationState(true);
        var t = rb.Transform;
        jb.Position = t.Position.ToJitter();
        jb.Orientation = t.Rotation.ToJitter();
        rb.TakeStoredVelocities(out var v, out var w);
        if (!rb.IsKinematic) { jb.Velocity = v.ToJitter(); jb.AngularVelocity = w.ToJitter(); }
        rb.AppliedLinearDamping = rb.AppliedAngularDamping = -1f;
        rb.AppliedFreeze = false;
        rb.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
            if (c.World == this) QueueAttach(c);
        _colliderScratch.Clear();
        QueueRebuild(rb);
        MarkJointsDirty();
    }

    private readonly List<Collider> _colliderScratch = new();

    private RigidBody CreateBody(Rigidbody rb)
    {
        var jb = Jitter.CreateRigidBody();
        jb.Tag = rb;
        jb.BeginCollide += Contacts.OnBegin;
        jb.EndCollide += Contacts.OnEnd;
        JitterReserve.Reserve(jb);
        if (rb.CollisionDetection != CollisionDetectionMode.Discrete) { rb.SweptBody = true; _sweptBodies++; }
        return jb;
    }

    /// <summary>Bodies in Jitter's world (parked ones too) made for rigid bodies that are always swept.</summary>
    private int _sweptBodies;

    private void RemoveBody(Rigidbody rb, RigidBody jb)
    {
        jb.BeginCollide -= Contacts.OnBegin;
        jb.EndCollide -= Contacts.OnEnd;
        Jitter.Remove(jb);
        if (rb.SweptBody) { rb.SweptBody = false; _sweptBodies--; }
    }

    /// <summary>The body a pooled copy parked in this world, brought back to a fresh body's state.</summary>
    private RigidBody? TakeParked(Rigidbody rb)
    {
        var jb = rb.ParkedBody;
        if (jb is null) return null;
        rb.ParkedBody = null;
        rb.ParkedWorld = null;
        if (!jb.IsValid || jb.World != Jitter) return null;
        // Kept awake while parked, so that the first step of the new life runs as a new body's would
        // (a sleeping body wakes only inside the step, after gravity was handed out).
        jb.DeactivationTime = s_deactivationTime;
        jb.SetActivationState(true); // and the time it spent still counts no more
        jb.AllowedMotion = MotionAxes.All;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.EnableCcd = false;
        return jb;
    }

    /// <summary>
    /// A pooled copy's body leaves the simulation without leaving Jitter's world: no shapes, no
    /// contacts, still, its events kept, so the copy's next life needs no new body.
    /// </summary>
    private void Park(Rigidbody rb, RigidBody jb)
    {
        DropArbiters(jb);
        RemoveEachShape(jb);
        // Still and dynamic, not static or asleep: a sleeping body would miss the first step of its
        // next life (and a deactivation asked for here can land after that life's wake-up).
        if (jb.MotionType != MotionType.Dynamic) jb.MotionType = MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        KeepAwake(jb);
        rb.ParkedBody = jb;
        rb.ParkedWorld = this;
    }

    /// <summary>A new body's time to fall asleep, given back to a parked body when its copy lives again.</summary>
    private static readonly TimeSpan s_deactivationTime = TimeSpan.FromSeconds(1);

    /// <summary>A parked body (shapeless, still, out of every contact) costs a step next to nothing awake.</summary>
    private static void KeepAwake(RigidBody jb)
    {
        jb.DeactivationTime = TimeSpan.FromDays(1);
        jb.SetActivationState(true);
    }

    /// <summary>A pooled copy made ahead gets its body now, parked until its first life.</summary>
    internal void PrepareParked(Rigidbody rb)
    {
        if (rb.ParkedBody is not null) return;
        // Room for the colliders its first life attaches.
        rb.GetComponentsInChildren(_colliderScratch);
        if (rb.Colliders.Capacity < _colliderScratch.Count) rb.Colliders.Capacity = _colliderScratch.Count;
        // And the answers its first collision calls need.
        CollisionCallbacks.Learn(rb.GameObjectOrNull);
        foreach (var c in _colliderScratch) CollisionCallbacks.Learn(c.GameObjectOrNull);
        _colliderScratch.Clear();
        var jb = CreateBody(rb);
        jb.AffectedByGravity = false;
        KeepAwake(jb);
        rb.ParkedBody = jb;
        rb.ParkedWorld = this;
    }

    /// <summary>A pooled copy is let go of: its parked body leaves Jitter's world.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        var jb = rb.ParkedBody;
        rb.ParkedBody = null;
        rb.ParkedWorld = null;
        if (jb is null || !jb.IsValid || jb.World != Jitter) return;
        RemoveBody(rb, jb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this) return;
        var jb = rb.Body!;
        _contacts?.PurgeBody(jb);
        WakeConnections(jb);
        foreach (var c in rb.Colliders)
        {
            UnregisterShapes(c);
            c.ClearShapesKeepingSpare();
            c.Owner = null;
            if (c.World == this) QueueAttach(c); // becomes static, or joins a body further up
        }
        rb.Colliders.Clear();
        if (rb.GameObjectOrNull is { PoolReturning: true }) Park(rb, jb);
        else RemoveBody(rb, jb);
        int i = rb.Index, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        rb.Index = -1;
        rb.Body = null;
        rb.World = null;
        rb.ShapesDirty = rb.MassDirty = false;
        rb.ClearPending();
        MarkJointsDirty();
    }

    internal void MotionTypeChanged(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } jb) return;
        DropArbiters(jb);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            rb.ClearPending();
        }
        rb.AppliedFreeze = false;
        jb.AllowedMotion = MotionAxes.All;
        MarkMassDirty(rb);
        jb.SetActivationState(true);
    }

    /// <summary>Removes every contact of a body, so that the next step starts its pairs afresh.</summary>
    private void DropArbiters(RigidBody jb)
    {
        _contacts?.PurgeBody(jb);
        _arbiterScratch.Clear();
        foreach (var a in jb.Contacts) _arbiterScratch.Add(a);
        foreach (var a in _arbiterScratch) Jitter.Remove(a);
        _arbiterScratch.Clear();
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (rb.World != this) return;
        rb.MassDirty = true;
        Enqueue(rb);
    }

    /// <summary>Brings every pending change up to date (getters of computed mass properties need it).</summary>
    internal void EnsureBuilt(Rigidbody rb)
    {
        Flush();
        BuildIfDirty(rb);
    }

    private void BuildIfDirty(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is null) return;
        if (rb.ShapesDirty) RebuildCompound(rb);
        else if (rb.MassDirty) UpdateMass(rb);
    }

    private void RebuildCompound(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        rb.MassDirty = false;
        var jb = rb.Body!;
        _contacts?.PurgeBody(jb);
        foreach (var c in rb.Colliders) { UnregisterShapes(c); c.ClearShapesKeepingSpare(); }
        RemoveEachShape(jb);

        var t = rb.Transform;
        Vector3 origin = t.Position;
        Quaternion rot = t.Rotation;
        rb.BuiltScale = t.LossyScale;
        float ccd = float.MaxValue;
        foreach (var c in rb.Colliders)
        {
            c.PoseUnder(t, out var p, out var q, out var s);
            c.FramePosition = p; c.FrameRotation = q; c.FrameScale = s;
            if (!c.IsConvex || c.BuildConvex(p, q, s) is not { } shape) continue;
            c.Shapes.Add(shape);
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var ext = (box.Max - box.Min).ToNumerics();
            ccd = MathF.Min(ccd, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)) * 0.5f);
        }
        rb.CcdSize = ccd;
        ComputeMass(rb);
        foreach (var c in rb.Colliders)
        {
            if (c.IsConvex)
            {
                foreach (var s in c.Shapes) ((ColliderShape)s).Translation = (c.FramePosition - rb.ComFrame).ToJitter();
            }
            else c.CreateTriangles(c.Shapes, origin + Vector3.Transform(rb.ComFrame, rot), rot);
        }
        foreach (var c in rb.Colliders) RegisterShapes(c);
        jb.Orientation = rot.ToJitter();
        jb.Position = (origin + Vector3.Transform(rb.ComFrame, rot)).ToJitter();
        foreach (var c in rb.Colliders)
            for (int i = 0; i < c.Shapes.Count; i++) jb.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        ApplyMass(rb);
    }

    // Jitter's calls that take many shapes allocate (a set, a boxed enumerator); a body's few shapes go one at a time.
    private static void RemoveEachShape(RigidBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Mass, centre of mass or a child's pose changed; the shapes stay and are moved in place.</summary>
    private void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        foreach (var c in rb.Colliders)
            if (!c.IsConvex) { RebuildCompound(rb); return; } // triangles are baked around the centre of mass
        var jb = rb.Body!;
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes) Collider.Place((ColliderShape)s, c.FramePosition, c.FrameRotation);
        ComputeMass(rb);
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes) ((ColliderShape)s).Translation = (c.FramePosition - rb.ComFrame).ToJitter();
        ApplyMass(rb);
        var t = rb.Transform;
        var pos = (t.Position + Vector3.Transform(rb.ComFrame, t.Rotation)).ToJitter();
        if ((pos - jb.Position).LengthSquared() > 1e-12f) jb.Position = pos;
    }

    private Sym3 _inertiaScratch;

    /// <summary>Centre of mass and inertia from the convex shapes (placed in the object frame), scaled to the body's mass.</summary>
    private void ComputeMass(Rigidbody rb)
    {
        double total = 0, cx = 0, cy = 0, cz = 0;
        var about = new Sym3();
        foreach (var c in rb.Colliders)
        {
            if (!c.IsConvex) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector shapeCom, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                total += m;
                cx += m * shapeCom.X; cy += m * shapeCom.Y; cz += m * shapeCom.Z;
                about.Add(Sym3.From(inertia));
            }
        }
        float mass = rb.Mass;
        Vector3 autoCom = total > 0 ? new Vector3((float)(cx / total), (float)(cy / total), (float)(cz / total)) : Vector3.Zero;
        Sym3 atCom;
        if (total > 0)
        {
            atCom = about;
            atCom.Add(Sym3.Shift(-total, autoCom));
            atCom.Scale(mass / total);
        }
        else atCom = Sym3.Diagonal(new Vector3(mass));

        Vector3 scale = rb.Transform.LossyScale;
        Vector3 com = autoCom;
        if (rb.CenterOfMassSet)
        {
            com = rb.CenterOfMassSetting * scale;
            atCom.Add(Sym3.Shift(mass, com - autoCom));
        }
        var (moments, axes) = atCom.Principal();
        moments = Vector3.Max(moments, new Vector3(1e-6f * MathF.Max(mass, 1e-3f)));
        rb.StoreAutomaticMass(SafeDivide(autoCom, scale), moments, axes);
        rb.ComFrame = com;
        _inertiaScratch = rb.InertiaTensorSet
            ? Sym3.FromPrincipal(rb.InertiaTensorSetting, rb.InertiaTensorRotationSetting)
            : Sym3.FromPrincipal(moments, axes);
    }

    private void ApplyMass(Rigidbody rb)
    {
        var inertia = _inertiaScratch.ToJitter();
        rb.Body!.SetMassInertia(inertia, rb.Mass, false);
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X != 0 ? a.X / b.X : a.X, b.Y != 0 ? a.Y / b.Y : a.Y, b.Z != 0 ? a.Z / b.Z : a.Z);
}
