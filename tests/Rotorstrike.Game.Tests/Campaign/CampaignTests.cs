using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The scripted pilot plays the whole campaign from a fresh store, missions 1 to 10 in order, in
/// each control scheme, and must win every one; the gun alone wins the first three. Set
/// PILOT_TRACE=N to log the pilot's view of mission N.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class CampaignTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private void PlayAll(IPilotControls controls)
    {
        int trace = int.TryParse(Environment.GetEnvironmentVariable("PILOT_TRACE"), out int m) ? m : 0;
        var run = new CampaignRun(controls, output.WriteLine) { TraceMission = trace };
        using var t = run.Play();
        foreach (var r in run.Results) Assert.True(r.Won, $"{controls.Name}: mission {r.Mission} lost: {r}");
        Assert.Equal(Enumerable.Range(1, 10), run.Results.Select(r => r.Mission));
        foreach (var r in run.Results.Where(r => r.Mission <= CampaignRun.GunOnlyUpTo)) Assert.Equal((0, 0), (r.Missiles, r.MissileKills));
        Assert.Equal(10, t.Store.GetInt("Unlockedmissions"));
        Assert.Empty(t.Game.Errors);
    }

    [Fact]
    public void The_pilot_wins_the_whole_campaign_with_the_touch_areas() => PlayAll(new TouchAreaControls());

    [Fact]
    public void The_pilot_wins_the_whole_campaign_in_desktop_flight() => PlayAll(new DesktopFlightControls());
}
