using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Damages its own object when it collides with an object whose tag is listed (an aircraft
/// flying into the ground or into another aircraft); the other object counts as the killer.
/// A launched shot is no obstacle: what its hit does is its own damage's business.
/// </summary>
public sealed class CollisionDamage : Behaviour
{
    public int Damage = 1000;
    public List<string> Tags = new();

    protected override void OnCollisionEnter(Collision collision) => Collided(collision.GameObject);

    /// <summary>Applies the damage when <paramref name="other"/> carries a listed tag; returns whether it did.</summary>
    public bool Collided(GameObject other)
    {
        if (!IsAlive || !other.IsAlive() || !Tags.Contains(other.Tag)) return false;
        // Untagged like the ground, a wingman's round would otherwise count as a crash (1000 damage for a 5-damage round).
        if (other.GetComponentInParent<ILaunchedProjectile>() is not null) return false;
        return DamageRouting.Deal(GameObject, Damage, other);
    }
}
