using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>The mission cameras as a player sees them: the chase view at full stick, the C key, the crash site.</summary>
[Collection(ClassWideState.Name)]
public sealed class MissionCameraTests : IDisposable
{
    public MissionCameraTests() => FlowTestGame.ResetClassWideState();

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private static FlowTestGame Mission(string scene = "GamePlay1")
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        var t = new FlowTestGame(store);
        t.Load(scene);
        MissionPlay.DismissBriefing(t);
        return t;
    }

    private static bool OnScreen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        var r = cam.PixelRect;
        return p.Z > 0f && p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    /// <summary>Degrees between the camera's view and the horizon.</summary>
    private static float Pitch(Transform cam) => MathF.Asin(Math.Clamp(-cam.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    public void Full_stick_pitch_keeps_the_view_near_the_horizon_and_the_helicopter_in_sight(Key stick)
    {
        var t = Mission();
        var heli = t.Game.FindWithTag("Player")!;
        var cam = t.Game.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var control = heli.GetComponent<HeliController>()!;
        t.Game.Input.SetKey(stick, true);
        t.Game.Input.SetKey(Key.E, true);
        float steepest = 0f;
        for (int i = 0; i < 360; i++)
        {
            t.Frame();
            steepest = MathF.Max(steepest, MathF.Abs(Pitch(cam.Transform)));
            Assert.True(OnScreen(cam, heli.Transform.Position), $"frame {i}: helicopter out of view, camera pitch {Pitch(cam.Transform):F0}");
        }
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, control.rot.X)) > 25f, $"the helicopter only pitched to {control.rot.X:F0}");
        Assert.True(steepest <= 50f, $"camera pitched {steepest:F0} degrees");
        Assert.True(steepest > 20f, "the pivot did not tilt with the stick");
    }
}
