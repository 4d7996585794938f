/*
 * Loads whole missions into a FlowTestGame with an in-memory store and checks which cameras draw
 * and what they keep in view while the helicopter is flown by key input or destroyed by damage.
 * Mission hands each test a game past its briefing; the tests then advance it and judge the
 * picture through OnScreen, Pitch and Drawing. Class-wide state is reset before and after each
 * test, since statics outlive a game.
 */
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

    /// <summary>
    /// True when the point falls inside the camera's own pixel rectangle, edges included. The depth
    /// test is needed because a point behind the camera can still project to coordinates inside the
    /// rectangle.
    /// </summary>
    private static bool OnScreen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        var r = cam.PixelRect;
        return p.Z > 0f && p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    /// <summary>Degrees between the camera's view and the horizon.</summary>
    private static float Pitch(Transform cam) => MathF.Asin(Math.Clamp(-cam.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>Nose down and up in forward flight, and nose up hovering at the altitude floor, where the camera behind and below would be in the ground.</summary>
    [Theory]
    [InlineData(Key.W, true, 0f)]
    [InlineData(Key.S, true, 0f)]
    [InlineData(Key.S, false, 8.2f)]
    public void Full_stick_pitch_keeps_the_view_near_the_horizon_and_the_helicopter_in_sight(Key stick, bool forward, float height)
    {
        using var t = Mission();
        var heli = t.Game.FindWithTag("Player")!;
        // A height of 0 leaves the helicopter at its starting altitude; otherwise only Y changes,
        // so it stays over the same spot.
        if (height > 0f) heli.Transform.Position = heli.Transform.Position with { Y = height };
        var cam = t.Game.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var control = heli.GetComponent<HeliController>()!;
        var map = MissionScenes.Map(1);
        t.Game.Input.SetKey(stick, true);
        t.Game.Input.SetKey(Key.E, forward);
        float steepest = 0f;
        for (int i = 0; i < 360; i++)
        {
            t.Frame();
            // Pitch is positive looking down, 30 degrees for a Forward.Y of -0.5, so the absolute
            // value lets one bound serve both stick directions.
            steepest = MathF.Max(steepest, MathF.Abs(Pitch(cam.Transform)));
            Assert.True(OnScreen(cam, heli.Transform.Position), $"frame {i}: helicopter out of view, camera pitch {Pitch(cam.Transform):F0}");
            Vector3 at = cam.Transform.Position;
            Assert.True(at.Y > map.Ground(at.X, at.Z), $"frame {i}: the camera went under the ground at {at}");
        }
        // The angle is wrapped first, so 330 would count as -30 and pass. Without this check the
        // camera could stay level merely because the helicopter never pitched.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, control.rot.X)) > 25f, $"the helicopter only pitched to {control.rot.X:F0}");
        Assert.True(steepest <= 50f, $"camera pitched {steepest:F0} degrees");
        Assert.True(steepest > 20f, "the pivot did not tilt with the stick");
    }

    /// <summary>
    /// Names the active, enabled cameras whose viewport spans the full width; a narrower one, such
    /// as the inset, is left out.
    /// </summary>
    private static List<string> Drawing(FlowTestGame t)
    {
        var names = new List<string>();
        t.Game.ForEachActive(0, (_, go) =>
        {
            if (go.GetComponent<Camera>() is { Enabled: true } cam && cam.Viewport.Width >= 1f) names.Add(go.Name);
            return true;
        });
        return names;
    }

    [Fact]
    public void C_steps_the_full_screen_view_through_chase_nose_and_front_while_the_inset_stays()
    {
        using var t = Mission();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The view is read before each key press, so the four readings cover the start and
            // three presses, the third wrapping back to the main camera.
            var drawing = Drawing(t);
            Assert.Single(drawing);
            seen.Add(drawing[0]);
            Assert.True(t.Game.Find("Front Camera")!.GetComponent<Camera>()!.Enabled, "the inset went out");
            t.Key(Key.C);
        }
        Assert.Equal(["Main Camera", MissionCameras.NoseView, MissionCameras.FrontView, "Main Camera"], seen);
    }

    [Fact]
    public void After_the_helicopter_is_lost_a_scene_camera_keeps_the_crash_site_in_view()
    {
        using var t = Mission("Level5");
        var heli = t.Game.FindWithTag("Player")!;
        t.Game.Input.SetKey(Key.E, true);
        t.Seconds(1);
        // Vector3 is a value, so the site stays readable after the helicopter is gone.
        Vector3 site = heli.Transform.Position;
        heli.GetComponent<DamageManager>()!.ApplyDamage(100000, null);
        t.Seconds(3);
        Assert.False(heli.IsAlive());
        Assert.Null(t.Game.Find("Main Camera"));
        Assert.Equal(["Crash Camera"], Drawing(t));
        var crash = t.Game.Find("Crash Camera")!.GetComponent<Camera>()!;
        Assert.True(OnScreen(crash, site), "the crash site is out of view");
        // Above the game-over dialog, which holds the middle of the screen.
        Assert.True(crash.WorldToScreenPoint(site).Y > 0.8f * t.Game.Screen.Height, "the crash site is behind the dialog");
        Assert.True(t.Game.Find("GameOver")!.ActiveSelf);
    }
}
