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
            flight.speedmax = store.GetInt(row.TopSpeedKey, (int)flight.speedmax);
        if (model.GetComponent<DamageManager>() is { } damage)
            damage.HP = store.GetInt(row.HPKey, damage.HP);
        if (model.GetComponentInChildren<WeaponLauncher>() is { } launcher)
            launcher.Ammo = store.GetInt(row.MissleCapacityKey, row.MissionMissleCapacity);
    }
}
