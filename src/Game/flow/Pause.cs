using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The mission's pause, game-over and mission-complete handling, on the object "Plane".</summary>
public partial class Pause : Behaviour
{
    private bool _flagsCleared;

    protected override void OnEnable()
    {
        // Only the first enabling of a mission's pause component starts the mission afresh.
        if (_flagsCleared) return;
        _flagsCleared = true;
        ResetFlags();
    }
}
