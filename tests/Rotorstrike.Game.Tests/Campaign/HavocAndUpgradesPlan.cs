using static Rotorstrike.Game.Tests.HangarClicks;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The bench's plan: the Havoc once the cash pays for it and its first upgrade, and then, for the
/// helicopter on the pad, whatever the cash allows of missiles, armour and speed in turn.
/// </summary>
internal sealed class HavocAndUpgradesPlan : IHangarPlan
{
    public static readonly HeliModel Upgrade = HeliModels.Havoc;

    public string Name => "Havoc and upgrades";

    public void Shop(FlowTestGame t, Action<string>? log)
    {
        DismissPanels(t);
        if (!Upgrade.IsOwned(t.Store) && Cash(t) > Upgrade.Price + HeliModels.UpgradeCosts[0]) Buy(t, Upgrade, log);
        var heli = OnPad(t);
        if (NextCost(t, heli.MissileUpgradeKey) is null && NextCost(t, heli.HealthUpgradeKey) is null && NextCost(t, heli.SpeedUpgradeKey) is null) return;
        OpenUpgrades(t);
        for (bool bought = true; bought;)
        {
            bought = false;
            foreach (var (row, key) in new[] { ("MISSILES", heli.MissileUpgradeKey), ("ARMOUR", heli.HealthUpgradeKey), ("SPEED", heli.SpeedUpgradeKey) })
            {
                if (NextCost(t, key) is not { } cost || Cash(t) <= cost) continue;
                BuyUpgrade(t, heli, row, key, log);
                bought = true;
            }
        }
        CloseUpgrades(t);
        DismissPanels(t);
    }
}
