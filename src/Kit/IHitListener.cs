using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>Told by the kit's damage dealers that its object was hit, before the damage is applied.</summary>
public interface IHitListener
{
    void OnHit(GameObject? attacker);
}
