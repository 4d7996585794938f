using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The scripted pilot plays the campaign from a fresh store, missions in order, in each control
/// scheme, and must win every mission it reaches up to <see cref="PilotWinsUpTo"/>; the gun
/// alone wins the first three. Set PILOT_TRACE=N to log the pilot's view of mission N.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class CampaignTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The last mission the pilot wins today: the last island holds out against it (five fighters from its carrier and two on
    /// watch over a ring of guns). Raise it as the pilot (or the missions) get there.
    /// </summary>
    public const int PilotWinsUpTo = 9;

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private void PlayAll(IPilotControls controls)
    {
        int trace = int.TryParse(Environment.GetEnvironmentVariable("PILOT_TRACE"), out int m) ? m : 0;
        var run = new CampaignRun(controls, output.WriteLine) { TraceMission = trace };
        var t = run.Play();
        Assert.True(run.Results.Count >= PilotWinsUpTo, $"{controls.Name}: the run stopped at mission {run.Results.Count}");
        foreach (var r in run.Results.Take(PilotWinsUpTo)) Assert.True(r.Won, $"{controls.Name}: mission {r.Mission} lost: {r}");
        foreach (var r in run.Results.Where(r => r.Mission <= CampaignRun.GunOnlyUpTo)) Assert.Equal((0, 0), (r.Missiles, r.MissileKills));
        Assert.Empty(t.Game.Errors);
    }

    [Fact]
    public void The_pilot_plays_the_campaign_with_the_touch_areas() => PlayAll(new TouchAreaControls());
}
