using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Hit-point damage of a projectile: on its first collision with something other than its
/// owner it deals <see cref="Damage"/> to the struck object, credited to the owner, then
/// ends the projectile. Can also burst next to the missile's target (proximity fuse).
/// </summary>
public sealed class ProjectileDamage : Behaviour, ILaunchedProjectile
{
    public int Damage = 20;
    /// <summary>Credited with the hit; set by the launcher.</summary>
    public GameObject? Owner;
    /// <summary>Objects with these tags are flown through.</summary>
    public List<string> IgnoreTags = new();
    /// <summary>Spawned where the projectile hits and removed after <see cref="EffectLifetime"/>.</summary>
    public GameObject? HitEffect;
    public float EffectLifetime = 2f;
    public bool DestroyOnHit = true;
    /// <summary>Distance to the homing target at which the projectile counts as a hit; 0 = contact only.</summary>
    public float ProximityRadius;

    [NonSerialized] private bool _spent;
    [NonSerialized] private MissileMover? _mover;

    public bool Spent => _spent;

    public void OnLaunched(WeaponLauncher launcher, GameObject owner, GameObject? target) => Owner = owner;

    protected override void Awake() => _mover = GetComponent<MissileMover>();

    protected override void Update()
    {
        if (ProximityRadius <= 0f || _spent || _mover is null || !_mover.Target.IsAlive()) return;
        Vector3 tp = _mover.Target.Transform.Position;
        if (Vector3.DistanceSquared(tp, Transform.Position) <= ProximityRadius * ProximityRadius)
            Strike(_mover.Target, Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision) =>
        Strike(collision.GameObject, collision.Contacts.Length > 0 ? collision.Contacts[0].Point : Transform.Position);

    /// <summary>The impact on <paramref name="other"/> at <paramref name="point"/>; only the first one counts.</summary>
    public bool Strike(GameObject other, Vector3 point)
    {
        if (_spent || !IsAlive || !other.IsAlive()) return false;
        if (DamageRouting.BelongsTo(other, Owner) || DamageRouting.BelongsTo(other, GameObject)) return false;
        if (IgnoreTags.Contains(other.Tag)) return false;
        _spent = true;
        DamageRouting.Deal(other, Damage, Owner);
        if (HitEffect is not null)
            Destroy(Instantiate(HitEffect, point, Transform.Rotation), EffectLifetime);
        if (GetComponent<ExplosionDamage>() is { } blast) blast.Explode(point);
        if (DestroyOnHit) Destroy(GameObject);
        return true;
    }
}
