using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game.Tests.Combat;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The lighter forms small copies draw must be the same shape, where the full one stands: the
/// renderer swaps one for the other as a copy crosses a size on the screen.
/// </summary>
public class LighterModelTests
{
    public static TheoryData<string> Models => new() { "fireball", "shell", "missile", "fighter", "turret base", "flak head" };

    private static Mesh Model(string name) => name switch
    {
        "fireball" => ProjectileModels.Fireball(new Color(1f, 0.85f, 0.4f)),
        "shell" => ProjectileModels.Shell(),
        "missile" => ProjectileModels.Missile(new Color(0.55f, 0.2f, 0.15f), new Color(0.9f, 0.3f, 0.1f)),
        "fighter" => TargetModels.Fighter(),
        "turret base" => TargetModels.TurretBase(),
        _ => TargetModels.FlakHead(),
    };

    private static void AssertSameShape(Mesh full, Mesh lighter, string what)
    {
        var (min, max) = full.Bounds;
        var (lmin, lmax) = lighter.Bounds;
        // Coarser rounds lie inside the fine ones; the widths differ by a few per cent at most.
        float size = (max - min).Length(), off = MathF.Max((lmin - min).Length(), (lmax - max).Length());
        Assert.True(off <= 0.05f * size, $"{what}: bounds {lmin}..{lmax} against {min}..{max}");
        Assert.True(lighter.Triangles.Length < full.Triangles.Length * 0.8f, $"{what}: {lighter.Triangles.Length / 3} of {full.Triangles.Length / 3} triangles");
        Assert.Null(lighter.Lighter);
        // Colours come from the same parts: the lighter form shows no colour the full one lacks.
        var colours = full.Colors.ToHashSet();
        Assert.All(lighter.Colors, c => Assert.Contains(c, colours));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_lighter_form_is_the_same_shape_with_fewer_triangles(string name)
    {
        var full = Model(name);
        Assert.NotNull(full.Lighter);
        Assert.True(full.LighterBelowPixels is > 1f and <= 100f, $"{name}: below {full.LighterBelowPixels} px");
        AssertSameShape(full, full.Lighter!, name);
    }

    [Fact]
    public void Targets_of_a_kind_share_their_meshes_and_a_lowered_base_keeps_its_lighter_form_lowered()
    {
        using var game = CombatFixture.Start(_ => { });
        var fx = CombatTemplates.Create(game);
        var a = CombatTargets.ByName(game, "turretsmisile", fx, Vector3.Zero, 0f);
        var b = CombatTargets.ByName(game, "turretsmisile", fx, new Vector3(50f, 0f, 0f), 90f);
        var suv = CombatTargets.ByName(game, "VEHICLE_SUV", fx, new Vector3(0f, 0f, 50f), 0f);
        Mesh Drawn(GameObject go) => go.GetComponent<MeshRenderer>()!.Mesh!;
        Mesh Head(GameObject go) => go.Transform.Find("Head")!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(Drawn(a), Drawn(b));
        Assert.Same(Head(a), Head(b));
        Assert.NotSame(Drawn(a), Drawn(suv));
        var turretBase = Drawn(a);
        Assert.NotNull(turretBase.Lighter);
        AssertSameShape(turretBase, turretBase.Lighter!, "lowered turret base");
        // Lowered: the root sits at the middle of the collider, so the model's foot is below it.
        Assert.True(turretBase.Bounds.Min.Y < -1f && turretBase.Lighter!.Bounds.Min.Y < -1f, $"{turretBase.Bounds.Min.Y}, {turretBase.Lighter!.Bounds.Min.Y}");
    }
}
