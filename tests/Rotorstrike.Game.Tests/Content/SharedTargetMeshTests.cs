using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game.Tests.Combat;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// Targets of a kind draw one mesh, so the renderer sends their copies to the GPU as one draw;
/// a mesh of their own each would make a draw call per target (64 turrets: 64 more).
/// </summary>
public class SharedTargetMeshTests
{
    [Fact]
    public void Targets_of_a_kind_share_their_meshes_and_each_kind_keeps_its_own()
    {
        using var game = CombatFixture.Start(_ => { });
        var fx = CombatTemplates.Create(game);
        GameObject At(string name, float x) => CombatTargets.ByName(game, name, fx, new Vector3(x, 0f, 0f), x);
        Mesh Drawn(GameObject go) => go.GetComponent<MeshRenderer>()!.Mesh!;
        Mesh Head(GameObject go) => go.Transform.Find("Head")!.GetComponent<MeshRenderer>()!.Mesh!;
        string[] kinds = ["turretsmisile", "AntiAircraftGun", "VEHICLE_SUV", "Tents", "OilTank", "WoodenWatchTower1"];
        var first = kinds.Select(k => At(k, 0f)).ToArray();
        var second = kinds.Select(k => At(k, 60f)).ToArray();
        for (int i = 0; i < kinds.Length; i++)
        {
            Assert.Same(Drawn(first[i]), Drawn(second[i]));
            // Each root stands at the middle of its collider, its model lowered by half its height.
            Assert.True(Drawn(first[i]).Bounds.Min.Y < -0.5f, $"{kinds[i]}: foot at {Drawn(first[i]).Bounds.Min.Y}");
        }
        Assert.Equal(kinds.Length, first.Select(Drawn).Distinct().Count());
        Assert.Same(Head(first[0]), Head(second[0]));
        Assert.Same(Head(first[1]), Head(second[1]));
        Assert.NotSame(Head(first[0]), Head(first[1]));
        // Another set of templates (another scene) makes its own.
        Assert.NotSame(Drawn(first[0]), Drawn(CombatTargets.ByName(game, "turretsmisile", CombatTemplates.Create(game), Vector3.Zero, 0f)));
    }
}
