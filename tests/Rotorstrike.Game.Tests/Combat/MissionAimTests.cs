using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// In the first mission, the gun hits what the crosshair covers: every fire path (the desktop
/// key, the on-screen gun button, the rapid gun with Space) kills a ground target it is aimed at.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class MissionAimTests : IDisposable
{
    public MissionAimTests() => FlowTestGame.ResetClassWideState();

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private static FlowTestGame Mission1()
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        var t = new FlowTestGame(store);
        t.Load("GamePlay1");
        MissionPlay.DismissBriefing(t);
        return t;
    }

    /// <summary>Level, nose toward the target, as far back as the gun line needs to meet it.</summary>
    private static void LineUp(FlowTestGame t, GameObject heli, Vector3 target, float height)
    {
        var mount = heli.Transform.Find("GunMount")!;
        float below = heli.Transform.Position.Y - mount.Position.Y;
        float back = (height - below - target.Y) / MathF.Tan(TestRangeScene.GunDepression * MathUtil.Deg2Rad);
        heli.Transform.Position = new Vector3(target.X, height, target.Z - back - mount.LocalPosition.Z);
        var control = heli.GetComponent<HeliController>()!;
        control.rot = Vector3.Zero;
        t.Frame();
    }

    public static TheoryData<string> Paths => new() { "Fire2 key", "gun button", "rapid button with Space" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_ground_target_under_the_crosshair_dies_to_the_gun(string path)
    {
        using var t = Mission1();
        var heli = t.Game.FindWithTag("Player")!;
        var tent = t.Game.Find("Tents")!;
        Vector3 centre = tent.Transform.Position;
        LineUp(t, heli, centre, 40f);

        var cross = heli.GetComponentInChildren<FireControllerASM>()!.Crosshair!;
        // The crosshair floats just short of the tent, on the line the fire controls cast along.
        Assert.True(t.Game.Physics.Raycast(cross.Position, -cross.Forward, out var under) && under.GameObject == tent,
            $"crosshair at {cross.Position}, tent at {centre}");
        Assert.True(Vector3.Distance(cross.Position, centre) < 8f);
        Assert.True(cross.GetComponent<MeshRenderer>()!.Enabled);

        int cash = t.Store.GetInt("cash");
        var input = t.Game.Input;
        switch (path)
        {
            case "Fire2 key": input.SetKey(Key.LeftAlt, true); break;
            case "gun button": MissionPlay.HoldButton(t, "Gun Button"); break;
            default: MissionPlay.HoldButton(t, "Rapid Button"); input.SetKey(Key.Space, true); break;
        }
        t.Until(() => !tent.IsAlive(), 3, "the tent's death");
        Assert.Equal(cash + DamageManager.KillReward("Tents"), t.Store.GetInt("cash"));
        Assert.Empty(t.Game.Errors);
    }
}
