/*
 * Checks placed scene components by running the real scenes headlessly and reading transforms,
 * sound and the current scene after a counted number of frames. Each test builds its own
 * FlowTestGame and loads one scene, so expected values follow from FrameSeconds, a sixtieth of a
 * second. Class-wide state is reset around each test, because Pause's static flags would otherwise
 * carry a win into the next one.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>The small animators and the mission time limit where a player meets them.</summary>
[Collection(ClassWideState.Name)]
public sealed class PlacedComponentsTests : IDisposable
{
    public PlacedComponentsTests() => FlowTestGame.ResetClassWideState();

    public void Dispose() => FlowTestGame.ResetClassWideState();

    [Theory]
    [InlineData(GameScenes.MainMenu, "Showcase")]
    [InlineData(GameScenes.Store, "Turntable")]
    public void Display_models_turn_a_fifth_of_a_degree_a_frame(string scene, string table)
    {
        using var t = new FlowTestGame();
        t.Load(scene);
        var turntable = t.Game.Find(table)!;
        Assert.NotNull(turntable.GetComponent<simplerotatio>());
        float before = turntable.Transform.EulerAngles.Y;
        t.Frame(50);
        // 50 frames at 0.2° make 10°. DeltaAngle keeps the difference right when the yaw wraps
        // past 360°.
        Assert.Equal(10f, MathUtil.DeltaAngle(before, turntable.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void The_menus_passing_helicopter_crosses_at_ten_metres_a_second_comes_round_again_and_follows_the_sound_switch()
    {
        using var t = new FlowTestGame();
        t.Load(GameScenes.MainMenu);
        var mi24 = t.Game.Find("Mi24")!;
        Assert.NotNull(mi24.GetComponent<hfhhf>());
        Assert.True(mi24.GetComponent<AudioSource>()!.IsPlaying);
        var start = mi24.Transform.Position;
        t.Seconds(2);
        // Two seconds are about 120 frames of a sixth of a metre, hence 20 m, compared to the
        // whole metre.
        Assert.Equal(20f, Vector3.Distance(start, mi24.Transform.Position), 0);
        // Past its path's end it starts over instead of flying off for good.
        t.Seconds(25.5);
        // After some 27.5 s a straight flight would be about 275 m away, so under 20 m proves the
        // return.
        Assert.True(Vector3.Distance(start, mi24.Transform.Position) < 20f);

        t.Frame(20);
        t.Click("Menu Canvas/Menu/Settings Button");
        t.Click("Settings/Box/Sound Switch");
        Assert.False(mi24.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>Running out of time leaves for the first scene; a mission already won keeps its summary up.</summary>
    [Theory]
    [InlineData(false, "splash")]
    [InlineData(true, "Level9")]
    public void A_missions_time_limit_ends_it_unless_it_was_won_first(bool win, string sceneAfter)
    {
        using var t = new FlowTestGame();
        t.Load("Level9");
        t.Key(Key.Return); // the briefing holds the clock until a key
        var limit = t.Object("Mission Canvas/TopBar/Time Left").GetComponent<fuelControler>()!;
        Assert.Equal(900f, limit.t1);
        Assert.Equal("TIME 15:00", t.TextOf("Mission Canvas/TopBar/Time Left"));
        // Cuts the 900 s limit short, so the 3.5 s run below passes its end.
        limit.t1 = 3f;
        if (win)
        {
            // With no "cub" left the mission counts as won, and this must happen while the 3 s
            // still run.
            foreach (var target in t.Game.FindGameObjectsWithTag("cub")) t.Game.Destroy(target);
            t.Frame(3);
            Assert.True(Pause.MissionComplete);
        }
        t.Seconds(3.5);
        t.Frame(2);
        Assert.Equal(sceneAfter, t.Game.Scenes.CurrentName, ignoreCase: true);
    }
}
