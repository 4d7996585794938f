using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>Adds the enemy's score value and one kill to the scene's counters when the player killed it.</summary>
public sealed class EnemyDeathHandler : FlightOnDead
{
    public int ScoreValue = 100;

    [NonSerialized] private bool _counted;
    [NonSerialized] private IScoreKeeper? _keeper;

    // Found when the enemy appears, not at its death: the scene's first search for the counters
    // sets up the index's answer to that question, which would land in the frame of the first kill.
    protected override void Start() => _keeper = Game.FindObjectOfType<IScoreKeeper>();

    public override void OnDead(GameObject? killer)
    {
        // A dying object can be hit again in the same frame; it still counts as one kill.
        if (_counted || !killer.IsAlive() || killer.GetComponentInParent<IPlayerMarker>() is null) return;
        var keeper = _keeper is Behaviour { IsActiveAndEnabled: true } ? _keeper : Game.FindObjectOfType<IScoreKeeper>();
        if (keeper is null) return;
        _counted = true;
        keeper.Score += ScoreValue;
        keeper.Killed += 1;
    }
}
