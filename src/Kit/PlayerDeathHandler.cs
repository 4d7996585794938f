using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>Ends the mission as lost when the player's aircraft dies.</summary>
public sealed class PlayerDeathHandler : FlightOnDead
{
    [NonSerialized] private bool _done;

    public override void OnDead(GameObject? killer)
    {
        if (_done) return;
        var handler = Game.FindObjectOfType<IGameOverHandler>();
        if (handler is null) return;
        _done = true;
        handler.GameOver();
    }
}
