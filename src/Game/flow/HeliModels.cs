using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Values a model's stat keys take at upgrade levels 1, 2 and 3.</summary>
public sealed record UpgradeTable(int[] TopSpeed, int[] HP, int[] MissleCapacity);

/// <summary>
/// One helicopter of the hangar: its index in "HeliNum", the names the scenes use for it and the
/// keys its ownership, stats and upgrade levels are stored under.
/// </summary>
public sealed record HeliModel(
    int Index,
    string Model,
    string ShowcaseName,
    string MissionObjectName,
    string ComponentField,
    string? OwnershipKey,
    int Price,
    string StatPrefix,
    string LevelPrefix,
    int StoreHP,
    int StoreTopSpeed,
    int StoreMissleCapacity,
    int MissionMissleCapacity,
    UpgradeTable Upgrades)
{
    public string HPKey => StatPrefix + "HP";
    public string TopSpeedKey => StatPrefix + "TopSpeed";
    public string MissleCapacityKey => StatPrefix + "MissleCapacity";

    public string SpeedUpgradeKey => LevelPrefix + "speedupgrade";
    public string HealthUpgradeKey => LevelPrefix + "healthupgrade";
    public string MissileUpgradeKey => LevelPrefix + "misileupgrade";

    /// <summary>Owned when its ownership key reads 1; a model without a key (the Mi17) is always owned.</summary>
    public bool IsOwned(IKeyValueStore store) => OwnershipKey is null || store.GetInt(OwnershipKey, 0) == 1;
}

/// <summary>The five helicopters, by "HeliNum".</summary>
public static class HeliModels
{
    /// <summary>Cost of upgrade levels 1, 2 and 3 of any kind.</summary>
    public static readonly int[] UpgradeCosts = [500, 1000, 1500];

    public const int MaxUpgradeLevel = 3;

    public static readonly HeliModel Gunship = new(1, "Gunship", "Gunship", "Gunship", "Appache", "Gunshipstat", 8000, "Appche", "Appache",
        600, 40, 40, 40, new UpgradeTable([75, 78, 80], [750, 780, 800], [45, 50, 55]));

    public static readonly HeliModel Tiger = new(2, "Tiger", "Tiger", "Tiger", "Tiger", "tigerstat", 2000, "Tiger", "Tiger",
        700, 65, 25, 25, new UpgradeTable([75, 78, 80], [750, 780, 800], [30, 35, 40]));

    public static readonly HeliModel Cobra = new(3, "Cobra", "Cobra", "Cobra", "Cobra", "Cobrastat", 4000, "Cobra", "Cobra",
        700, 70, 30, 30, new UpgradeTable([75, 78, 80], [750, 780, 800], [35, 40, 45]));

    public static readonly HeliModel Havoc = new(4, "Havoc", "havoc", "havocGunship", "Havoc", "Havocstat", 6000, "Havoc", "Havoc",
        1000, 80, 35, 35, new UpgradeTable([87, 93, 98], [1100, 1150, 1200], [40, 45, 50]));

    public static readonly HeliModel Mi17 = new(5, "Mi17", "mi17showcase", "mi17", "Mi17", null, 0, "Mi17", "Mi17",
        600, 60, 20, 20, new UpgradeTable([50, 60, 67], [700, 800, 850], [25, 30, 35]));

    /// <summary>In "HeliNum" order (index 0 is model 1).</summary>
    public static readonly IReadOnlyList<HeliModel> All = [Gunship, Tiger, Cobra, Havoc, Mi17];

    /// <summary>The model for a "HeliNum" value; null outside 1..5.</summary>
    public static HeliModel? ByIndex(int heliNum) => heliNum is >= 1 and <= 5 ? All[heliNum - 1] : null;

    /// <summary>The model whose showcase object has this name (exact, case-sensitive); null for none.</summary>
    public static HeliModel? ByShowcaseName(string name)
    {
        foreach (var m in All) if (m.ShowcaseName == name) return m;
        return null;
    }
}
