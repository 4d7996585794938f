using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Hit-point damage of a projectile: on its first collision with something other than its
/// owner it deals <see cref="Damage"/> to the struck object, credited to the owner, then
/// ends the projectile. Can also burst next to the missile's target (proximity fuse).
/// A projectile without a rigid body finds what it strikes with a sphere of <see cref="TouchRadius"/>.
/// </summary>
public sealed class ProjectileDamage : Behaviour, ILaunchedProjectile, ISphereProbe
{
    public int Damage = 20;
    /// <summary>Credited with the hit; set by the launcher.</summary>
    public GameObject? Owner;
    /// <summary>Objects with these tags are flown through.</summary>
    public List<string> IgnoreTags = new();
    /// <summary>Spawned where the projectile hits and removed after <see cref="EffectLifetime"/>.</summary>
    public GameObject? HitEffect;
    public float EffectLifetime = 2f;
    /// <summary>When set, a hit that a young flash of this kind of projectile already covers spawns no <see cref="HitEffect"/>.</summary>
    public ImpactFlashes? SharedFlashes;
    public bool DestroyOnHit = true;
    /// <summary>Distance to the homing target at which the projectile counts as a hit; 0 = contact only.</summary>
    public float ProximityRadius;
    /// <summary>
    /// Above 0, the projectile needs no collider or body: at each physics step a sphere of this
    /// radius at its position finds what it touches, as its own sphere collider would, and the
    /// first touch that counts is its hit (dealt before the next update). Others' rays and bodies
    /// do not meet it.
    /// </summary>
    public float TouchRadius;

    [NonSerialized] private bool _spent;
    [NonSerialized] private MissileMover? _mover;
    [NonSerialized] private bool _probing;
    [NonSerialized] private GameObject? _touched;
    [NonSerialized] private Vector3 _touchPoint;

    public bool Spent => _spent;

    public void OnLaunched(WeaponLauncher launcher, GameObject owner, GameObject? target) => Owner = owner;

    protected override void Awake() => _mover = GetComponent<MissileMover>();

    protected override void OnEnable()
    {
        if (TouchRadius <= 0f) return;
        _touched = null;
        Physics.AddProbe(this);
        _probing = true;
    }

    protected override void OnDisable()
    {
        if (!_probing) return;
        Physics.RemoveProbe(this);
        _probing = false;
        _touched = null;
    }

    Vector3 ISphereProbe.ProbeCenter => Transform.Position;
    float ISphereProbe.ProbeRadius => TouchRadius;
    int ISphereProbe.ProbeLayer => GameObject.Layer;

    // In the middle of a step: only the first touch that would count is kept, for the next update.
    void ISphereProbe.Touched(in ProbeTouch touch)
    {
        if (_touched is not null || _spent || !Counts(touch.GameObject)) return;
        _touched = touch.GameObject;
        _touchPoint = touch.Point;
    }

    protected override void Update()
    {
        if (_touched is { } struck)
        {
            _touched = null;
            Strike(struck, _touchPoint);
        }
        if (ProximityRadius <= 0f || _spent || _mover?.Target is not { } target) return;
        Vector3 tp = target.Transform.Position;
        if (Vector3.DistanceSquared(tp, Transform.Position) <= ProximityRadius * ProximityRadius)
            Strike(target, Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision) =>
        Strike(collision.GameObject, collision.Contacts.Length > 0 ? collision.Contacts[0].Point : Transform.Position);

    /// <summary>The impact on <paramref name="other"/> at <paramref name="point"/>; only the first one counts.</summary>
    public bool Strike(GameObject other, Vector3 point)
    {
        if (_spent || !IsAlive || !other.IsAlive() || !Counts(other)) return false;
        _spent = true;
        DamageRouting.Deal(other, Damage, Owner);
        if (HitEffect is not null) SpawnHitEffect(HitEffect, other, point);
        if (GetComponent<ExplosionDamage>() is { } blast) blast.Explode(point);
        if (DestroyOnHit) Destroy(GameObject);
        return true;
    }

    private void SpawnHitEffect(GameObject effect, GameObject struck, Vector3 point)
    {
        float now = Time.Time;
        if (SharedFlashes?.Covers(struck, point, now) == true) return;
        var flash = Instantiate(effect, point, Transform.Rotation);
        Destroy(flash, EffectLifetime);
        SharedFlashes?.Add(flash, struck, point, now);
    }

    /// <summary>Whether a hit on <paramref name="other"/> counts: not the owner's, not this projectile's, not an ignored tag.</summary>
    private bool Counts(GameObject other) =>
        !DamageRouting.BelongsTo(other, Owner) && !DamageRouting.BelongsTo(other, GameObject) && !IgnoreTags.Contains(other.Tag);
}
