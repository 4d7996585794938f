using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Activates the helicopter chosen in the hangar as soon as the mission scene is created, before
/// anything looks for the player, and writes its purchased top speed, hit points and missile
/// count into it. The other four models stay inactive.
/// </summary>
public sealed class CurrentHeliActivation : Behaviour
{
    public GameObject? Appache;
    public GameObject? Tiger;
    public GameObject? Cobra;
    public GameObject? Havoc;
    public GameObject? Mi17;

    protected override void Awake()
    {
        int heliNum = Store.GetInt(StoreKeys.HeliNum, StoreKeys.HeliNumDefault);
        Log.Write(Scenes.CurrentName + " i " + heliNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (HeliModels.ByIndex(heliNum) is not { } row) return;
        var model = row.Index switch { 1 => Appache, 2 => Tiger, 3 => Cobra, 4 => Havoc, _ => Mi17 };
        if (!model.IsAlive()) return;
        model.SetActive(true);
        Apply(model, row, Store);
    }

    /// <summary>The purchased stats of <paramref name="row"/> into <paramref name="model"/>'s components.</summary>
    public static void Apply(GameObject model, HeliModel row, IKeyValueStore store)
    {
        if (model.GetComponent<HeliController>() is { } flight)
        {
            flight.speedmax = store.GetInt(row.TopSpeedKey, (int)flight.speedmax);
            flight.speedmin = CruiseSpeed(row, flight.speedmax);
        }
        if (model.GetComponent<DamageManager>() is { } damage)
            damage.HP = store.GetInt(row.HPKey, damage.HP);
        if (model.GetComponentInChildren<WeaponLauncher>() is { } launcher)
            launcher.Ammo = store.GetInt(row.MissleCapacityKey, row.MissionMissleCapacity);
    }

    /// <summary>Cruise at upgrade level 0 for every unit of the model's level-0 top speed, plus a floor.</summary>
    public const float CruisePerTopSpeed = 0.5f, CruiseFloor = 10f;
    /// <summary>How much faster than level 0 the model cruises with its top speed fully upgraded.</summary>
    public const float FullUpgradeGain = 0.6f;

    /// <summary>
    /// The helicopter's forward cruise (its <c>speedmin</c>) for a bought top speed. The forward
    /// step moves at barely more than <c>speedmin</c> (the pull toward <c>speedmax</c> is a few
    /// hundredths a frame), so the cruise carries the upgrades: it rises with how far the top speed
    /// has come along the model's upgrade table, up to <see cref="FullUpgradeGain"/> more at the
    /// last level, and stays close enough to the top speed that the frame rate hardly changes it.
    /// </summary>
    public static float CruiseSpeed(HeliModel row, float topSpeed)
    {
        float first = row.StoreTopSpeed, last = row.Upgrades.TopSpeed[^1];
        float progress = last > first ? MathUtil.Clamp01((topSpeed - first) / (last - first)) : 0f;
        return (CruisePerTopSpeed * first + CruiseFloor) * (1f + FullUpgradeGain * progress);
    }
}
