// A body whose transform game code writes (an aircraft flown by its script, a copy taken from a pool)
// jumps to the new pose. Jitter's position and orientation setters each re-insert every shape of the
// body into the broad-phase tree with a bare box and search it for new pairs; a crowd of such bodies
// paid that twice a body every step, and once more at the step's end, when its own motion left the
// bare box. Here the pose is written once, and a shape whose new box still lies inside the enlarged
// box the tree keeps for it is left where it is: every pair it could form is already known from that
// box, and the tree's own update at the end of the step takes it out once it leaves.
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Farthest jump per step still taken for motion: beyond it (a copy placed anew) the tree's box is not stretched along it.</summary>
    private const float TeleportStretchLimit = 5f;

    /// <summary>What Jitter's two setters do together: world inertia, contact cache, wake-up, broad phase.</summary>
    private void Teleport(RigidBody jb, in JVector position, in JQuaternion orientation, float stepDt)
    {
        ref var data = ref jb.Data;
        var moved = position - data.Position;
        data.Position = position;
        data.Orientation = orientation;
        JitterBody.UpdateWorldInertia(jb);
        jb.ClearContactCache();
        var world = Jitter;
        var tree = world.DynamicTree;
        float treeDt = JitterBody.BroadphaseStepDt(world);
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(treeDt);
            var box = shape.WorldBoundingBox;
            ref readonly var kept = ref tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            if (box.Min.X >= kept.Min.X && box.Min.Y >= kept.Min.Y && box.Min.Z >= kept.Min.Z &&
                box.Max.X <= kept.Max.X && box.Max.Y <= kept.Max.Y && box.Max.Z <= kept.Max.Z)
                continue;
            // Re-inserted as Jitter's own forced update does (pairs dropped, leaf moved, pairs searched),
            // but with the box enlarged as the tree's step enlarges a moved leaf: along the body's
            // velocity, which for a body moved by its script is this step's motion, so that its next
            // moves of the same kind stay inside (Jitter's forced update keeps the bare box, which the
            // next step's motion always leaves).
            var velocity = data.Velocity;
            if (moved.LengthSquared() <= TeleportStretchLimit * TeleportStretchLimit) data.Velocity = moved * (1f / stepDt);
            var proxy = (IDynamicTreeProxy)shape;
            JitterTree.OverlapCheckRemove(tree, JitterTree.Root(tree), proxy.NodePtr);
            JitterTree.Reinsert(tree, proxy);
            JitterTree.OverlapCheckAdd(tree, JitterTree.Root(tree), proxy.NodePtr);
            data.Velocity = velocity;
        }
        JitterBody.ActivateBodyNextStep(world, jb, true);
    }
}

/// <summary>Jitter's own steps of a pose change that its setters do not offer apart (pinned version; JitterMembersTests names each).</summary>
internal static class JitterBody
{
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    public static extern void UpdateWorldInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    public static extern void ActivateBodyNextStep(World world, RigidBody body, bool activate);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    public static extern float BroadphaseStepDt(World world);
}

/// <summary>The broad-phase tree's own steps of re-inserting a moved leaf (pinned version; JitterMembersTests names each).</summary>
internal static class JitterTree
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "root")]
    public static extern ref int Root(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckRemove")]
    public static extern void OverlapCheckRemove(DynamicTree tree, int root, int node);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
    public static extern void OverlapCheckAdd(DynamicTree tree, int root, int node);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddRemoveProxy")]
    public static extern void Reinsert(DynamicTree tree, IDynamicTreeProxy proxy);
}
