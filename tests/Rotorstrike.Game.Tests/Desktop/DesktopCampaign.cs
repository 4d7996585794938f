using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>
/// The campaign as a player plays it in the desktop scheme: from the main menu through the
/// hangar to each mission in turn, flown by <see cref="DesktopPilot"/>, and back to the hangar
/// to spend what it paid on helicopters and upgrades, all through the screens' own buttons.
/// </summary>
public sealed class DesktopCampaign(FlowTestGame t, Action<string> log)
{
    /// <summary>One mission's outcome.</summary>
    public sealed record Result(int Mission, bool Won, double Seconds, string Helicopter, int ArmourLost, int Kills, int CashAfter);

    public List<Result> Results { get; } = new();

    /// <summary>Settings → Controls until it reads "Desktop flight", then back to the menu.</summary>
    public void ChooseDesktopFlight() => DesktopFlightControls.ChooseInSettings(t);

    /// <summary>From the main menu, missions 1 to <paramref name="last"/> in order; stops at the first lost one.</summary>
    public void Play(int last = 10)
    {
        t.Click("Menu Canvas/Menu/Play Button");
        t.UntilScene(GameScenes.Store);
        t.Frame(2);
        for (int mission = 1; mission <= last; mission++)
        {
            Shop();
            t.Click("Hangar Canvas/Buy Play Button");
            t.UntilScene(GameScenes.Missions);
            t.Frame(2);
            t.Click("Missions Canvas/Mission " + mission);
            t.UntilScene(GameScenes.MissionNames[mission - 1]);
            t.Frame(2);

            // The loading interstitial goes, then a key puts the briefing away, as a player does.
            MissionPlay.DismissBriefing(t);
            var heli = t.Game.FindWithTag("Player")!;
            int hp = heli.GetComponent<DamageManager>()!.HP;
            var pilot = new DesktopPilot(t.Game);
            bool won = pilot.Win(900);
            int hpAfter = heli.IsAlive() ? heli.GetComponent<DamageManager>()!.HP : 0;
            var result = new Result(mission, won, pilot.Frames / 60.0, heli.Name, hp - hpAfter,
                t.Game.FindObjectOfType<GameManager>()?.Killed ?? -1, t.Store.GetInt("cash"));
            Results.Add(result);
            log(result.ToString());
            if (!won) return;
            t.Click("MissionComp/Box/Menu Button");
            t.UntilScene(GameScenes.Store);
            t.Frame(2);
        }
    }

    // ---- the hangar ----

    private int Cash => t.Store.GetInt("cash");

    private StoreController2 Hangar => t.Component<StoreController2>();

    /// <summary>
    /// Buys the Havoc as soon as the cash exceeds its price, the Tiger before that; flies the best
    /// one owned; spends what is left on its armour and missiles once nothing bigger is saved for.
    /// </summary>
    private void Shop()
    {
        bool havoc = HeliModels.Havoc.IsOwned(t.Store), tiger = HeliModels.Tiger.IsOwned(t.Store);
        if (!havoc && Cash > HeliModels.Havoc.Price) { Buy(HeliModels.Havoc); havoc = true; }
        else if (!havoc && !tiger && Cash > HeliModels.Tiger.Price) { Buy(HeliModels.Tiger); tiger = true; }
        Show(havoc ? HeliModels.Havoc : tiger ? HeliModels.Tiger : HeliModels.Mi17);
        if (!havoc) return;

        int armour = t.Store.GetInt(HeliModels.Havoc.HealthUpgradeKey), missiles = t.Store.GetInt(HeliModels.Havoc.MissileUpgradeKey);
        if (!Affordable(armour) && !Affordable(missiles)) return;
        t.Click("Hangar Canvas/Upgrade Button");
        t.UntilScene(GameScenes.Upgrade);
        t.Frame(2);
        while (Affordable(armour) || Affordable(missiles))
        {
            bool armourFirst = Affordable(armour) && (armour <= missiles || !Affordable(missiles));
            t.Click(armourFirst ? "Upgrade Canvas/Rows/ARMOUR Buy" : "Upgrade Canvas/Rows/MISSILES Buy");
            if (armourFirst) armour++; else missiles++;
        }
        t.Click("Upgrade Canvas/Back Button");
        t.UntilScene(GameScenes.Store);
        t.Frame(2);
    }

    private bool Affordable(int level) => level < HeliModels.MaxUpgradeLevel && Cash > HeliModels.UpgradeCosts[level];

    private void Show(HeliModel model)
    {
        for (int i = 0; i < 5 && Hangar.CurrentHeli?.Name != model.ShowcaseName; i++) t.Click("Hangar Canvas/Arrow Right");
        Assert.Equal(model.ShowcaseName, Hangar.CurrentHeli?.Name);
    }

    private void Buy(HeliModel model)
    {
        Show(model);
        int before = Cash;
        t.Click("Hangar Canvas/Buy Play Button");
        Assert.True(model.IsOwned(t.Store), $"{model.Model} not bought with {before} cash");
        log($"bought {model.Model} for {before - Cash}");
    }
}
