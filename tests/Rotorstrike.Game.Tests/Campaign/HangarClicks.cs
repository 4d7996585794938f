namespace Rotorstrike.Game.Tests;

/// <summary>The hangar and upgrade-shop buttons the hangar plans press, as a player presses them.</summary>
internal static class HangarClicks
{
    public static int Cash(FlowTestGame t) => t.Store.GetInt("cash");

    /// <summary>The helicopter on the pad.</summary>
    public static HeliModel OnPad(FlowTestGame t) => HeliModels.ByShowcaseName(t.Component<StoreController2>().CurrentHeli!.Name)!;

    /// <summary>Pages right until <paramref name="model"/> is on the pad (at most once round).</summary>
    public static void Show(FlowTestGame t, HeliModel model)
    {
        var store = t.Component<StoreController2>();
        for (int i = 0; i < 5 && store.CurrentHeli?.Name != model.ShowcaseName; i++) t.Click("Hangar Canvas/Arrow Right");
    }

    /// <summary>Shows <paramref name="model"/> and presses buy; fails when nothing was bought.</summary>
    public static void Buy(FlowTestGame t, HeliModel model, Action<string>? log)
    {
        Show(t, model);
        int before = Cash(t);
        t.Click("Hangar Canvas/Buy Play Button");
        if (!model.IsOwned(t.Store)) throw new InvalidOperationException($"buying the {model.Model} at {before} $ did nothing");
        log?.Invoke($"  bought the {model.Model}, cash {Cash(t)}");
    }

    /// <summary>The price of the next level of the upgrade counted under <paramref name="levelKey"/>; null when it is full.</summary>
    public static int? NextCost(FlowTestGame t, string levelKey)
    {
        int level = t.Store.GetInt(levelKey);
        return level < HeliModels.MaxUpgradeLevel ? HeliModels.UpgradeCosts[level] : null;
    }

    public static void OpenUpgrades(FlowTestGame t)
    {
        t.Click("Hangar Canvas/Upgrade Button");
        t.UntilScene(GameScenes.Upgrade);
        t.Frame(2);
    }

    /// <summary>Presses the buy button of <paramref name="row"/> ("MISSILES", "ARMOUR", "SPEED"); fails when the level did not rise.</summary>
    public static void BuyUpgrade(FlowTestGame t, HeliModel heli, string row, string levelKey, Action<string>? log)
    {
        int level = t.Store.GetInt(levelKey);
        t.Click($"Upgrade Canvas/Rows/{row} Buy");
        if (t.Store.GetInt(levelKey) != level + 1) throw new InvalidOperationException($"buying {row} at {Cash(t)} $ did nothing");
        log?.Invoke($"  bought {heli.Model} {row} level {level + 1}, cash {Cash(t)}");
    }

    public static void CloseUpgrades(FlowTestGame t)
    {
        t.Click("Upgrade Canvas/Back Button");
        t.UntilScene(GameScenes.Store);
        t.Frame(2);
    }

    /// <summary>A rate-us or video offer over the hangar is put away as a player would.</summary>
    public static void DismissPanels(FlowTestGame t)
    {
        if (t.Game.Find("RateUs") is { ActiveInHierarchy: true }) t.Click("RateUs/Box/Later Button");
        if (t.Game.Find("RewVideoPanel") is { ActiveInHierarchy: true }) t.Click("RewVideoPanel/Box/Close Button");
    }
}
