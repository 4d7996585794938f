// FixedJoint on Jitter2's weld joint: holds its body to the connected body (or to the world).
using Jitter2.Dynamics.Constraints;

namespace Rotorstrike.Engine;

public sealed partial class FixedJoint
{
    [NonSerialized] internal PhysicsWorld? World;
    /// <summary>
    /// Null while no weld exists, which is normal for a registered joint whose bodies aren't both
    /// in the world.
    /// </summary>
    [NonSerialized] internal WeldJoint? Joint;

    internal override void EngineActivated() => Game.Physics.AddJoint(this);
    internal override void EngineDeactivated() => World?.RemoveJoint(this);
    internal override void EngineDestroyed() => World?.RemoveJoint(this);

    private void JointChanged() => World?.MarkJointsDirty();
}

public sealed partial class PhysicsWorld
{
    internal void AddJoint(FixedJoint j)
    {
        if (j.World == this) return;
        j.World = this;
        _joints.Add(j);
        MarkJointsDirty();
    }

    internal void RemoveJoint(FixedJoint j)
    {
        // Makes a repeated removal harmless, such as destruction after deactivation.
        if (j.World != this) return;
        DropJoint(j);
        j.World = null;
        _joints.Remove(j);
    }

    internal void MarkJointsDirty()
    {
        if (_joints.Count == 0) return;
        _jointsDirty = true;
        _pending = true;
    }

    private void DropJoint(FixedJoint j)
    {
        // A weld is removed only while both its bodies are still valid; otherwise just the
        // reference is dropped.
        if (j.Joint is { } weld && weld.Body1.IsValid && weld.Body2.IsValid) weld.Remove();
        j.Joint = null;
    }

    /// <summary>Recreates every joint whose bodies are in the world (bodies come and go with activation).</summary>
    private void UpdateJoints()
    {
        _jointsDirty = false;
        foreach (var j in _joints)
        {
            var own = j.GetComponent<Rigidbody>();
            var other = j.ConnectedBody;
            var b1 = own?.World == this ? own.Body : null;
            // No connected body means welding to the world through Jitter's null body; a connected
            // body outside this world gives null, so no weld.
            var b2 = other is null ? Jitter.NullBody : other.World == this ? other.Body : null;
            // An intact weld between the same two bodies is kept, so one changed joint doesn't
            // rebuild the others.
            if (j.Joint is { } weld && weld.Body1 == b1 && weld.Body2 == b2 && b1 is not null && b1.IsValid && b2!.IsValid) continue;
            DropJoint(j);
            // The old weld is already gone here, so a joint missing a body, or connected to
            // itself, stays registered without one.
            if (b1 is null || b2 is null || b1 == b2) continue;
            j.Joint = new WeldJoint(Jitter, b1, b2, b1.Position);
        }
    }
}
