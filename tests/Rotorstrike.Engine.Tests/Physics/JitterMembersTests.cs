using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>
/// The physics library's own members that the engine reaches past its public surface, each touched
/// once: after an upgrade that renames or drops one, this test names it in a line of its own.
/// </summary>
public class JitterMembersTests
{
    [Fact]
    public void Every_private_member_of_the_physics_library_the_engine_relies_on_is_there()
    {
        // A bare world of the library's own, so that nothing here goes through the engine's uses of them.
        using var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(1f));
        body.Position = new JVector(0f, 3f, 0f);
        world.Step(0.02f, false);
        var tree = world.DynamicTree;
        var proxy = (IDynamicTreeProxy)body.Shapes[0];

        // Keyed by the engine's accessor: the completeness check below holds every accessor to a row here.
        var touches = new (string Accessor, Action Touch)[]
        {
            ("JitterReserve.ContactSet", () => _ = JitterReserve.ContactSet(body).Count),
            ("JitterReserve.ConnectionList", () => _ = JitterReserve.ConnectionList(body).Count),
            ("JitterReserve.IslandSet", () => _ = JitterReserve.IslandSet(body.Island).Count),
            ("JitterReserve.ArbiterPool", () => _ = JitterReserve.ArbiterPool(world).Count),
            ("JitterReserve.IslandPool", () => _ = JitterReserve.IslandPool(world).Count),
            ("JitterRoom (arbiters, dictionaries, ccdQueries, sortedContacts, islandRanges, deferredArbiters, brokenArbiters, movedProxies, EnsureCapacity, Capacity)",
                () => new JitterRoom(world).Reserve(8, 8)),
            ("JitterRoom.NewCcdQuery", () => _ = JitterRoom.NewCcdQuery(world)),
            ("JitterRoom.CcdBodies", () => _ = JitterRoom.CcdBodies(world).Count),
            ("JitterRoom.CcdBodySet", () => _ = JitterRoom.CcdBodySet(world).Count),
            ("JitterRoom.CcdShapeList", () => _ = JitterRoom.CcdShapeList(world).Count),
            ("JitterRoom.CcdContacts", () => _ = JitterRoom.CcdContacts(world).Count),
            ("JitterRoom.CcdPairs", () => _ = JitterRoom.CcdPairs(world).Count),
            ("JitterRoom.DispatchArbiters", () => _ = JitterRoom.DispatchArbiters(world).Count),
            ("JitterRoom.RetiredArbiters", () => _ = JitterRoom.RetiredArbiters(world).Count),
            ("JitterRoom.HandleToIsland", () => _ = JitterRoom.HandleToIsland(world).Count),
            ("JitterRoom.FreeNodes", () => _ = JitterRoom.FreeNodes(tree).Count),
            ("JitterBody.UpdateWorldInertia", () => JitterBody.UpdateWorldInertia(body)),
            ("JitterBody.ActivateBodyNextStep", () => JitterBody.ActivateBodyNextStep(world, body, true)),
            ("JitterBody.BroadphaseStepDt", () => _ = JitterBody.BroadphaseStepDt(world)),
            ("JitterTree.Root", () => _ = JitterTree.Root(tree)),
            // The teleport's own order: pairs dropped, leaf moved, pairs searched again.
            ("JitterTree.OverlapCheckRemove", () => JitterTree.OverlapCheckRemove(tree, JitterTree.Root(tree), proxy.NodePtr)),
            ("JitterTree.Reinsert", () => JitterTree.Reinsert(tree, proxy)),
            ("JitterTree.OverlapCheckAdd", () => JitterTree.OverlapCheckAdd(tree, JitterTree.Root(tree), proxy.NodePtr)),
            ("NarrowPhaseWarmup.LeftSearchQueue", () => _ = NarrowPhaseWarmup.LeftSearchQueue(null).Count),
            ("NarrowPhaseWarmup.RightSearchQueue", () => _ = NarrowPhaseWarmup.RightSearchQueue(null).Count),
            ("NarrowPhaseWarmup.VisitedLeft", () => _ = NarrowPhaseWarmup.VisitedLeft(null).Count),
            ("NarrowPhaseWarmup.VisitedRight", () => _ = NarrowPhaseWarmup.VisitedRight(null).Count),
        };

        var built = typeof(PhysicsWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "Jitter2Version").Value;
        var running = typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0];
        var missing = new List<string>();
        foreach (var (accessor, touch) in touches)
        {
            try { touch(); }
            catch (Exception ex) when (ex is MissingMemberException or TypeLoadException or NotSupportedException)
            {
                missing.Add($"{accessor}: {ex.Message}");
            }
        }
        Assert.True(missing.Count == 0,
            $"Jitter2 {running} lacks members the engine was built to use with Jitter2 {built}:\n" + string.Join("\n", missing));

        // A new accessor needs a row above, or an upgrade could break it unnoticed.
        var accessors = typeof(PhysicsWorld).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.GetCustomAttribute<UnsafeAccessorAttribute>() is not null)
                .Select(m => $"{t.Name}.{m.Name}"))
            .ToList();
        var untouched = accessors.Where(a => !touches.Any(t => t.Accessor == a)).ToList();
        Assert.True(accessors.Count > 0 && untouched.Count == 0, "accessors with no row in this test: " + string.Join(", ", untouched));

        // What was touched left the world working: the box still falls and lands.
        for (int i = 0; i < 200; i++) world.Step(0.02f, false);
        Assert.InRange(body.Position.Y, 0.4f, 0.6f);
    }
}
