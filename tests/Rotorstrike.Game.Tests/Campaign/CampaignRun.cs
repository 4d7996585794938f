using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The campaign from a fresh store, as a player plays it: splash, menu, hangar, missions 1 to 10
/// in order through the mission screen's buttons, and between missions the hangar and the
/// upgrade shop, spending the cash earned through their own buttons.
/// </summary>
internal sealed class CampaignRun(IPilotControls controls, Action<string>? log = null)
{
    /// <summary>Game seconds the pilot gets for one mission.</summary>
    public const float MissionTimeLimit = 900f;
    /// <summary>Missions the pilot flies with the gun alone.</summary>
    public const int GunOnlyUpTo = 3;

    /// <summary>The helicopter the pilot buys once the cash allows it and its first upgrade.</summary>
    public static readonly HeliModel Upgrade = HeliModels.Havoc;

    public List<MissionResult> Results { get; } = new();
    /// <summary>The mission whose play the pilot logs every two seconds (for reading a lost one).</summary>
    public int TraceMission { get; init; }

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
            Shop(t);
            t.Click("Hangar Canvas/Buy Play Button");
            t.UntilScene(GameScenes.Missions);
            t.Frame(2);
            t.Click("Missions Canvas/Mission " + mission);
            string scene = GameScenes.MissionNames[mission - 1];
            t.UntilScene(scene, 60);
            t.Frame(2);
            var result = new MissionPilot(t, controls, mission, gunOnly: mission <= GunOnlyUpTo, trace: TraceMission == mission ? log : null).Fly(MissionTimeLimit);
            Results.Add(result);
            log?.Invoke($"{controls.Name} {result}  cash {t.Store.GetInt("cash")}");
            if (!result.Won) return;
            t.Frame(2);
            t.Click("MissionComp/Box/Menu Button");
            t.UntilScene(GameScenes.Store, 60);
            t.Frame(2);
        }
    }

    /// <summary>In the hangar: the upgrade shop for the helicopter on the pad, buying what the cash allows (missiles, armour, speed in turn).</summary>
    private void Shop(FlowTestGame t)
    {
        DismissPanels(t);
        var store = t.Component<StoreController2>();
        if (!Upgrade.IsOwned(t.Store) && t.Store.GetInt("cash") > Upgrade.Price + HeliModels.UpgradeCosts[0])
        {
            for (int i = 0; i < 5 && store.CurrentHeli?.Name != Upgrade.ShowcaseName; i++) t.Click("Hangar Canvas/Arrow Right");
            t.Click("Hangar Canvas/Buy Play Button");
            if (!Upgrade.IsOwned(t.Store)) throw new InvalidOperationException($"buying the {Upgrade.Model} at {t.Store.GetInt("cash")} $ did nothing");
            log?.Invoke($"  bought the {Upgrade.Model}, cash {t.Store.GetInt("cash")}");
        }
        var heli = HeliModels.ByShowcaseName(store.CurrentHeli!.Name)!;
        if (NextCost(t, heli.MissileUpgradeKey) is null && NextCost(t, heli.HealthUpgradeKey) is null && NextCost(t, heli.SpeedUpgradeKey) is null) return;
        t.Click("Hangar Canvas/Upgrade Button");
        t.UntilScene(GameScenes.Upgrade);
        t.Frame(2);
        for (bool bought = true; bought;)
        {
            bought = false;
            foreach (var (row, key) in new[] { ("MISSILES", heli.MissileUpgradeKey), ("ARMOUR", heli.HealthUpgradeKey), ("SPEED", heli.SpeedUpgradeKey) })
            {
                if (NextCost(t, key) is not { } cost || t.Store.GetInt("cash") <= cost) continue;
                int level = t.Store.GetInt(key);
                t.Click($"Upgrade Canvas/Rows/{row} Buy");
                if (t.Store.GetInt(key) != level + 1) throw new InvalidOperationException($"buying {row} at {t.Store.GetInt("cash")} $ did nothing");
                log?.Invoke($"  bought {heli.Model} {row} level {level + 1}, cash {t.Store.GetInt("cash")}");
                bought = true;
            }
        }
        t.Click("Upgrade Canvas/Back Button");
        t.UntilScene(GameScenes.Store);
        t.Frame(2);
        DismissPanels(t);
    }

    private static int? NextCost(FlowTestGame t, string levelKey)
    {
        int level = t.Store.GetInt(levelKey);
        return level < HeliModels.MaxUpgradeLevel ? HeliModels.UpgradeCosts[level] : null;
    }

    /// <summary>A rate-us or video offer over the hangar is put away as a player would.</summary>
    private static void DismissPanels(FlowTestGame t)
    {
        if (t.Game.Find("RateUs") is { ActiveInHierarchy: true }) t.Click("RateUs/Box/Later Button");
        if (t.Game.Find("RewVideoPanel") is { ActiveInHierarchy: true }) t.Click("RewVideoPanel/Box/Close Button");
    }
}
