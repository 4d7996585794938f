using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public sealed partial class AdsScript
{
    // While a full-screen ad covers a mission, the mission must not go on unseen: game time and
    // game audio are held, apart from the game's own time scale and pause, so whatever the mission
    // does meanwhile (its first unpause, the briefing's stopped clock, the pause menu) is what
    // holds when the ad closes.

    protected override void OnGui() => HoldPlayUnderFullScreenAd();

    /// <summary>
    /// Holds the mission still while a full-screen ad is up, and lets it go once the ad has closed.
    /// A mission calls it as it is created too, so an ad that came up on the way in holds its first frame.
    /// </summary>
    public void HoldPlayUnderFullScreenAd()
    {
        // One holder per game.
        if (InstanceIn(Game) != this) return;
        bool covered = Platform.AdHost.Current is not null && IsMission(Game.Scenes.CurrentName);
        Time.Held = covered;
        Audio.Held = covered;
    }

    private static bool IsMission(string? scene)
    {
        var names = GameScenes.MissionNames;
        for (int i = 0; i < names.Count; i++) if (names[i] == scene) return true;
        return false;
    }
}
