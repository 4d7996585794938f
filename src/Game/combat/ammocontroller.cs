using Rotorstrike.Engine;

namespace Rotorstrike.Game;

#pragma warning disable CS8981 // the class keeps the name the scenes know it by

/// <summary>Charges the price of its object (a shell, a missile) to the player's ammunition tally when it appears.</summary>
public sealed class ammocontroller : Behaviour
{
    public int ammoPrice;

    protected override void Start()
    {
        // With the helicopter already gone there is nobody to charge.
        if (FindWithTag("Player")?.GetComponent<AmmoUsedCost>() is { } cost) cost.AmmoUsedPrice += ammoPrice;
    }
}
