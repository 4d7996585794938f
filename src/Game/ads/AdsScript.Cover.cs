using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public sealed partial class AdsScript
{
    // While a full-screen ad covers a mission, the mission must not go on unseen: game time and
    // game audio stop, and come back to what the game last asked for when the ad closes. Written
    // after every other GUI pass (the manager survives loads, so it comes last), so a scene that
    // sets the time scale during the ad (a mission's first unpause) is held too, and what it set is
    // what returns.
    [NonSerialized] private bool _holding;
    [NonSerialized] private float _heldTimeScale = 1f;
    [NonSerialized] private bool _heldAudioPaused;

    /// <summary>True while a full-screen ad holds the mission still.</summary>
    public bool HoldingPlay => _holding;

    protected override void OnGui() => HoldPlayUnderFullScreenAd();

    /// <summary>
    /// Holds the mission still while a full-screen ad is up, and lets it go once the ad has closed.
    /// A mission calls it as it is created too, so an ad that came up on the way in holds its first frame.
    /// </summary>
    public void HoldPlayUnderFullScreenAd()
    {
        // One holder per game: a second manager would take the held scale (0) for the game's own.
        if (InstanceIn(Game) != this) return;
        bool covered = Platform.AdHost.Current is not null && IsMission(Game.Scenes.CurrentName);
        if (covered)
        {
            if (!_holding)
            {
                _holding = true;
                _heldTimeScale = Time.TimeScale;
                _heldAudioPaused = Audio.Paused;
            }
            else
            {
                if (Time.TimeScale != 0f) _heldTimeScale = Time.TimeScale;
                if (!Audio.Paused) _heldAudioPaused = false;
            }
            Time.TimeScale = 0f;
            Audio.Paused = true;
        }
        else if (_holding)
        {
            _holding = false;
            Time.TimeScale = _heldTimeScale;
            Audio.Paused = _heldAudioPaused;
        }
    }

    private static bool IsMission(string? scene)
    {
        var names = GameScenes.MissionNames;
        for (int i = 0; i < names.Count; i++) if (names[i] == scene) return true;
        return false;
    }
}
