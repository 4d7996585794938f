using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Takes hit points off an object. The game's damage component implements it; the kit's damage
/// dealers find it on the struck object (or the nearest parent) and never see the game's types.
/// </summary>
public interface IDamageReceiver
{
    /// <param name="damage">Hit points to take off.</param>
    /// <param name="killer">Whoever caused the hit (the shooter for projectiles), or null.</param>
    void ApplyDamage(int damage, GameObject? killer);
}
