using static Rotorstrike.Game.Tests.HangarClicks;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// A saver's plan: the Tiger as soon as the cash exceeds its price, the Havoc as soon as it
/// exceeds the Havoc's; flies the best one owned; spends what is left on the Havoc's armour and
/// missiles (the lower level first) once nothing bigger is saved for.
/// </summary>
internal sealed class TigerThenHavocPlan : IHangarPlan
{
    /// <summary>The helicopters bought, in order.</summary>
    public List<string> Bought { get; } = new();

    public string Name => "Tiger then Havoc";

    public void Shop(FlowTestGame t, Action<string>? log)
    {
        bool havoc = HeliModels.Havoc.IsOwned(t.Store), tiger = HeliModels.Tiger.IsOwned(t.Store);
        if (!havoc && Cash(t) > HeliModels.Havoc.Price) { Buy(t, HeliModels.Havoc, log); Bought.Add(HeliModels.Havoc.Model); havoc = true; }
        else if (!havoc && !tiger && Cash(t) > HeliModels.Tiger.Price) { Buy(t, HeliModels.Tiger, log); Bought.Add(HeliModels.Tiger.Model); tiger = true; }
        var fly = havoc ? HeliModels.Havoc : tiger ? HeliModels.Tiger : HeliModels.Mi17;
        Show(t, fly);
        if (OnPad(t) != fly) throw new InvalidOperationException($"the {fly.Model} is not on the pad");
        if (!havoc) return;

        var h = HeliModels.Havoc;
        bool Affordable(string key) => NextCost(t, key) is { } cost && Cash(t) > cost;
        if (!Affordable(h.HealthUpgradeKey) && !Affordable(h.MissileUpgradeKey)) return;
        OpenUpgrades(t);
        while (Affordable(h.HealthUpgradeKey) || Affordable(h.MissileUpgradeKey))
        {
            int armour = t.Store.GetInt(h.HealthUpgradeKey), missiles = t.Store.GetInt(h.MissileUpgradeKey);
            bool armourFirst = Affordable(h.HealthUpgradeKey) && (armour <= missiles || !Affordable(h.MissileUpgradeKey));
            if (armourFirst) BuyUpgrade(t, h, "ARMOUR", h.HealthUpgradeKey, log);
            else BuyUpgrade(t, h, "MISSILES", h.MissileUpgradeKey, log);
        }
        CloseUpgrades(t);
    }
}
