using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Area damage: every object that takes damage and has a collider within <see cref="Radius"/>
/// of the blast is dealt <see cref="Damage"/> once, however many of its colliders are inside.
/// Goes off once: on the first collision, at start (for blast objects spawned by others), or
/// when <see cref="Explode(Vector3)"/> is called.
/// </summary>
public sealed class ExplosionDamage : Behaviour, ILaunchedProjectile
{
    public int Damage = 40;
    public float Radius = 15f;
    public GameObject? Owner;
    /// <summary>Leaves the owner's own aircraft unharmed.</summary>
    public bool SpareOwner;
    public bool ExplodeOnStart;
    public bool ExplodeOnCollision = true;
    public int LayerMask = Layers.AllLayers;
    public GameObject? Effect;
    public float EffectLifetime = 2f;
    /// <summary>Removes this object when it goes off through a collision.</summary>
    public bool DestroyOnExplode = true;

    [NonSerialized] private bool _exploded;
    [NonSerialized] private readonly List<Collider> _colliders = new();
    [NonSerialized] private readonly List<IDamageReceiver> _struck = new();

    public bool Exploded => _exploded;

    public void OnLaunched(WeaponLauncher launcher, GameObject owner, GameObject? target) => Owner = owner;

    protected override void Start()
    {
        if (ExplodeOnStart) Explode(Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!ExplodeOnCollision || _exploded) return;
        if (DamageRouting.BelongsTo(collision.GameObject, Owner)) return;
        Explode(collision.Contacts.Length > 0 ? collision.Contacts[0].Point : Transform.Position);
        if (DestroyOnExplode) Destroy(GameObject);
    }

    public int Explode() => Explode(Transform.Position);

    /// <summary>Goes off at <paramref name="center"/>; returns the number of objects damaged (0 when already spent).</summary>
    public int Explode(Vector3 center)
    {
        if (_exploded || !IsAlive) return 0;
        _exploded = true;
        Physics.OverlapSphere(center, Radius, _colliders, LayerMask);
        int n = ApplyTo(_colliders);
        _colliders.Clear();
        if (Effect is not null) Destroy(Instantiate(Effect, center, Quaternion.Identity), EffectLifetime);
        return n;
    }

    /// <summary>Deals the damage once to each receiver behind the given colliders.</summary>
    internal int ApplyTo(IReadOnlyList<Collider> colliders)
    {
        _struck.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var receiver = DamageRouting.ReceiverOf(colliders[i].GameObject);
            if (receiver is null || _struck.Contains(receiver)) continue;
            if (SpareOwner && receiver is Component rc && DamageRouting.BelongsTo(rc.GameObject, Owner)) continue;
            _struck.Add(receiver);
        }
        // Receivers are collected first, so a death during the loop cannot skip or repeat anyone.
        for (int i = 0; i < _struck.Count; i++) DamageRouting.Deal(_struck[i], Damage, Owner);
        int n = _struck.Count;
        _struck.Clear();
        return n;
    }
}
