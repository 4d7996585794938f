using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Hit points of a destructible object, and its death: the wreck or explosion, the kill reward
/// paid into "cash" at once, and for the player's helicopter the game-over screen. An armed enemy
/// that is hit fires back for 3 s. Also keeps the tag up to date: "Player" for the five player
/// models, "cub" for everything else.
/// </summary>
public sealed class DamageManager : Behaviour, IDamageReceiver
{
    /// <summary>Seconds of return fire after the first hit of a burst.</summary>
    public const float ReturnFireSeconds = 3f;
    public const float ReturnFirePeriod = 0.5f;

    /// <summary>One of them plays at the object on every accepted hit.</summary>
    public List<AudioClip> HitSound = new();
    /// <summary>Spawned where the object dies (explosion, burning wreck).</summary>
    public GameObject? Effect;
    public int HP = 100;
    /// <summary>The player's helicopter, which never returns fire.</summary>
    public GameObject? Target;

    [NonSerialized] private bool _dead;
    // Made with the component (at load for copies made ahead): a method group passed to Invoke is a
    // new delegate on every hit.
    [NonSerialized, KeptOnReuse] private readonly Action _attack, _stopAttack;

    public DamageManager() => (_attack, _stopAttack) = (attack, stopAttack);

    /// <summary>True once the death steps have run; later hits change nothing.</summary>
    public bool IsDead => _dead;

    /// <summary>Cash paid for destroying an object of this exact name (0 for any other name).</summary>
    public static int KillReward(string objectName) => objectName switch
    {
        "FighterAI(Clone)" => 1000,
        "Mi24" => 800,
        "turretsmisile" => 500,
        "turretsrocket" => 250,
        "minijeep" => 250,
        "APC" => 250,
        "AntiAircraftGun" => 250,
        "Tents" => 100,
        "OilTank" => 100,
        "VEHICLE_SUV" => 100,
        "WoodenWatchTower1" => 100,
        _ => 0,
    };

    /// <summary>The names of the five player helicopter models in a mission.</summary>
    public static bool IsPlayerHelicopter(string objectName) =>
        objectName is "Gunship" or "mi17" or "Tiger" or "Cobra" or "havocGunship";

    protected override void Start() => Target = FindWithTag("Player");

    protected override void Update() => Tag = IsPlayerHelicopter(GameObject.Name) ? "Player" : "cub";

    /// <summary>The single entry for all damage.</summary>
    public void ApplyDamage(int damage, GameObject? killer)
    {
        if (GameObject != Target && GetComponentInChildren<WeaponLauncher>() is not null)
        {
            attack();
            InvokeRepeating(_attack, ReturnFirePeriod, ReturnFirePeriod);
            Invoke(_stopAttack, ReturnFireSeconds);
        }
        // Dead objects ignore hits; a second hit in the frame of death must not die (and pay) again.
        if (HP < 0 || _dead) return;
        if (HitSound.Count > 0 && Store.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault) == 1)
            Audio.PlayClipAtPoint(HitSound[Random.Range(0, HitSound.Count)], Transform.Position);
        HP -= damage;
        if (HP < 1)
        {
            GetComponent<FlightOnDead>()?.OnDead(killer);
            Dead();
        }
    }

    /// <summary>Death: effect, kill reward or game over, removal at the end of the frame. Runs once.</summary>
    public void Dead()
    {
        if (_dead) return;
        _dead = true;
        // Removal comes whatever else fails: a target that stays would ignore every hit and the
        // mission could never end.
        try
        {
            if (Effect is not null)
            {
                var wreck = Instantiate(Effect, Transform.Position, System.Numerics.Quaternion.Identity);
                if (GetComponent<Rigidbody>() is { } body && wreck.GetComponent<Rigidbody>() is { } wreckBody)
                    wreckBody.Velocity = body.Velocity;
            }
            int reward = KillReward(GameObject.Name);
            if (reward != 0)
            {
                PayReward(reward);
            }
            else if (CompareTag("Player"))
            {
                var pause = FindObject("Plane")?.GetComponent<Pause>();
                if (pause is not null) pause.GameOver();
            }
        }
        finally
        {
            Destroy(GameObject);
        }
    }

    private void PayReward(int reward)
    {
        try
        {
            Store.SetInt(StoreKeys.Cash, CashMath.Add(Store.GetInt(StoreKeys.Cash, 0), reward));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"kill reward of {reward} for \"{GameObject.Name}\" not saved: {ex.Message}");
        }
    }

    /// <summary>Fires once with the first weapon launcher on the object or its children.</summary>
    public void attack() => GetComponentInChildren<WeaponLauncher>()?.Shoot();

    /// <summary>Ends every pending repeating <see cref="attack"/>.</summary>
    public void stopAttack() => CancelInvoke(_attack);
}
