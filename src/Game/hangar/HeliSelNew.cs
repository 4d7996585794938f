using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Shows and hides the hangar's rewarded-video panel.</summary>
public sealed class HeliSelNew : Behaviour
{
    public GameObject? RewVideoPanel;

    public void OpenWatchVideo() => RewVideoPanel.SetActiveIfAlive(true);
    public void CrossWatchVideo() => RewVideoPanel.SetActiveIfAlive(false);
}
