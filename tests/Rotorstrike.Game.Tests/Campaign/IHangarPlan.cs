namespace Rotorstrike.Game.Tests;

/// <summary>
/// What the pilot buys in the hangar before each mission, through the hangar's and the upgrade
/// shop's own buttons; it leaves the helicopter to fly on the pad. Another plan joins the
/// campaign by implementing this interface.
/// </summary>
internal interface IHangarPlan
{
    /// <summary>The plan's name, as the bench table shows it.</summary>
    string Name { get; }

    /// <summary>Called in the hangar before each mission.</summary>
    void Shop(FlowTestGame t, Action<string>? log);
}
