using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>Missions flown in the desktop scheme, as a player meets it.</summary>
[Collection(ClassWideState.Name)]
public sealed class DesktopMissionTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public DesktopMissionTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _out = output;
        FlowTestGame.ResetClassWideState();
    }

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private static FlowTestGame Desktop(string scene, int heliNum = 1)
    {
        var t = new FlowTestGame();
        t.Store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        t.Store.SetInt("HeliNum", heliNum);
        t.Load(scene);
        return t;
    }

    [Fact]
    public void Mission_one_is_won_with_the_mouse_and_keys_and_its_summary_leads_on()
    {
        var t = Desktop("GamePlay1");
        int startCash = t.Store.GetInt("cash");
        var pilot = new DesktopPilot(t.Game) { Trace = _out.WriteLine };
        bool won = pilot.Win(300);
        var manager = t.Component<GameManager>();
        _out.WriteLine($"won {won} after {pilot.Frames / 60.0:F1} s, killed {manager.Killed}, score {manager.Score}, cash {t.Store.GetInt("cash")}");
        Assert.True(won);
        Assert.False(Pause.Gameover);
        Assert.Equal(2, t.Store.GetInt("Unlockedmissions"));
        // Every kill was the player's, each scoring its reward, and the reward reached the cash.
        Assert.Equal(t.Component<MissionCompleteController>().TotalEnemies, manager.Killed);
        Assert.Equal(t.Component<Pause>().DestructionCash, manager.Score);
        Assert.True(t.Store.GetInt("cash") > startCash);

        // The summary takes the pointer: the cursor is free and its buttons work.
        Assert.False(t.Game.Application.CursorLocked);
        t.Click("MissionComp/Box/Next Button");
        t.UntilScene("GamePlay2");
    }
}
