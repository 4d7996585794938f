using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The campaign from a fresh store, as a player plays it: splash, menu, hangar, missions 1 to 10
/// in order through the mission screen's buttons, and between missions the hangar and the
/// upgrade shop, spending the cash earned through their own buttons. One pilot
/// (<see cref="IMissionPilot"/>) flies through one control scheme (<see cref="IPilotControls"/>)
/// and shops by one plan (<see cref="IHangarPlan"/>).
/// </summary>
internal sealed class CampaignRun(IPilotControls controls, Action<string>? log = null)
{
    /// <summary>Game seconds the pilot gets for one mission.</summary>
    public const float MissionTimeLimit = 900f;
    /// <summary>Missions the pilot flies with the gun alone.</summary>
    public const int GunOnlyUpTo = 3;

    public List<MissionResult> Results { get; } = new();
    /// <summary>The mission whose play the pilot logs every two seconds (for reading a lost one).</summary>
    public int TraceMission { get; init; }
    /// <summary>What the pilot buys between missions.</summary>
    public IHangarPlan Plan { get; init; } = new HavocAndUpgradesPlan();
    /// <summary>Who flies each mission.</summary>
    public PilotFactory Pilot { get; init; } = MissionPilot.Make;

    public FlowTestGame Play(int lastMission = 10, int seed = 7)
    {
        var t = new FlowTestGame(new MemoryStore(), seed: seed);
        try
        {
            PlayFrom(t, lastMission);
        }
        catch
        {
            t.Dispose();
            throw;
        }
        return t;
    }

    private void PlayFrom(FlowTestGame t, int lastMission)
    {
        t.Game.LoadSceneNow(GameScenes.SplashIndex);
        t.UntilScene(GameScenes.MainMenu, 15);
        t.Frame(20);
        controls.Choose(t);
        t.Click("Menu Canvas/Menu/Play Button");
        t.UntilScene(GameScenes.Store);
        t.Frame(2);
        for (int mission = 1; mission <= lastMission; mission++)
        {
            Plan.Shop(t, log);
            t.Click("Hangar Canvas/Buy Play Button");
            t.UntilScene(GameScenes.Missions);
            t.Frame(2);
            t.Click("Missions Canvas/Mission " + mission);
            string scene = GameScenes.MissionNames[mission - 1];
            t.UntilScene(scene, 60);
            t.Frame(2);
            var result = Pilot(t, controls, mission, gunOnly: mission <= GunOnlyUpTo, trace: TraceMission == mission ? log : null).Fly(MissionTimeLimit);
            Results.Add(result);
            log?.Invoke($"{controls.Name} {result}  cash {t.Store.GetInt("cash")}");
            if (!result.Won) return;
            t.Frame(2);
            t.Click("MissionComp/Box/Menu Button");
            t.UntilScene(GameScenes.Store, 60);
            t.Frame(2);
        }
    }
}
