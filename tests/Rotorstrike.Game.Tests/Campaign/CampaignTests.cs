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

    private List<MissionResult> PlayAll(IPilotControls controls, IHangarPlan? plan = null, PilotFactory? pilot = null)
    {
        int trace = int.TryParse(Environment.GetEnvironmentVariable("PILOT_TRACE"), out int m) ? m : 0;
        var run = new CampaignRun(controls, output.WriteLine) { TraceMission = trace, Plan = plan ?? new HavocAndUpgradesPlan(), Pilot = pilot ?? MissionPilot.Make };
        using var t = run.Play();
        foreach (var r in run.Results) Assert.True(r.Won, $"{controls.Name}: mission {r.Mission} lost: {r}");
        Assert.Equal(Enumerable.Range(1, 10), run.Results.Select(r => r.Mission));
        foreach (var r in run.Results.Where(r => r.Mission <= CampaignRun.GunOnlyUpTo)) Assert.Equal((0, 0), (r.Missiles, r.MissileKills));
        Assert.Equal(10, t.Store.GetInt("Unlockedmissions"));
        Assert.Empty(t.Game.Errors);
        return run.Results;
    }

    [Fact]
    public void The_pilot_wins_the_whole_campaign_with_the_touch_areas() => PlayAll(new TouchAreaControls());

    [Fact]
    public void The_pilot_wins_the_whole_campaign_in_desktop_flight() => PlayAll(new DesktopFlightControls());

    /// <summary>
    /// The second pilot, in desktop flight with the kit's weapon keys (the left button fires the
    /// selected weapon, R switches), shopping as a saver who buys the Tiger and later the Havoc
    /// and flies each once bought.
    /// </summary>
    [Fact]
    public void The_second_pilot_wins_the_whole_campaign_with_the_kit_weapon_keys_buying_the_tiger_then_the_havoc()
    {
        var plan = new TigerThenHavocPlan();
        var results = PlayAll(new KitWeaponKeyControls(), plan, DesktopPilot.Make);
        // Both weapons went through the one button: the gun alone wins the first missions, R
        // brings up the missiles in every later one, and in some of them back and forth.
        string figures = string.Join("; ", results.Select(r => $"{r.Mission}: {r.Shells} shells {r.Missiles} missiles"));
        Assert.True(results.Where(r => r.Mission <= CampaignRun.GunOnlyUpTo).All(r => r.Shells > 0), figures);
        Assert.True(results.Where(r => r.Mission > CampaignRun.GunOnlyUpTo).All(r => r.Missiles > 0), figures);
        Assert.True(results.Any(r => r.Shells > 0 && r.Missiles > 0), figures);
        Assert.Equal([HeliModels.Tiger.Model, HeliModels.Havoc.Model], plan.Bought);
        // Each bought helicopter flies from the next mission on.
        int tiger = results.FindIndex(r => r.Helicopter == HeliModels.Tiger.MissionObjectName);
        int havoc = results.FindIndex(r => r.Helicopter == HeliModels.Havoc.MissionObjectName);
        Assert.True(tiger > 0 && havoc > tiger && results.Skip(havoc).All(r => r.Helicopter == HeliModels.Havoc.MissionObjectName),
            string.Join(", ", results.Select(r => r.Helicopter)));
    }
}
