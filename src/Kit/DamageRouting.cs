using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>How the kit's damage dealers reach the game's damage component.</summary>
public static class DamageRouting
{
    /// <summary>The damage receiver of a struck object: on the object itself or its nearest parent.</summary>
    public static IDamageReceiver? ReceiverOf(GameObject? target) =>
        target.IsAlive() ? target.GetComponentInParent<IDamageReceiver>() : null;

    /// <summary>
    /// Tells the receiver's object that it was hit, then applies the damage.
    /// Returns false when the object has nothing that takes damage.
    /// </summary>
    public static bool Deal(IDamageReceiver receiver, int damage, GameObject? killer)
    {
        if (receiver is Component c && c.IsAlive)
            c.GameObject.GetComponent<IHitListener>()?.OnHit(killer.IsAlive() ? killer : null);
        receiver.ApplyDamage(damage, killer.IsAlive() ? killer : null);
        return true;
    }

    public static bool Deal(GameObject? target, int damage, GameObject? killer)
    {
        var receiver = ReceiverOf(target);
        return receiver is not null && Deal(receiver, damage, killer);
    }

    /// <summary>True when <paramref name="obj"/> is <paramref name="owner"/> or one of its children.</summary>
    public static bool BelongsTo(GameObject obj, GameObject? owner) =>
        owner is not null && obj.Transform.IsChildOf(owner.Transform);
}
