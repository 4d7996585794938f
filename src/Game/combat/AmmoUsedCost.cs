using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The ammunition money spent in this mission; the mission-complete summary deducts it.</summary>
public sealed class AmmoUsedCost : Behaviour
{
    public int AmmoUsedPrice;

    protected override void Start() => AmmoUsedPrice = 0;
}
