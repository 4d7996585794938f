using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Bench;

/// <summary>
/// The moves after the first round: losing the helicopter and retrying, completing and going on
/// with the panel's NEXT, leaving a mission for the hangar through the pause dialog, the mission
/// screen, the last mission (fighters), the flight simulator and back to the menu.
/// </summary>
internal static partial class Transitions
{
    private static Step[] MoreMoves() =>
    [
        new("helicopter lost", LosePlayer, 150),
        new("lost -> RESTART", g => ClickShown(g, "RESTART"), 180, Mission: true),
        new("mission complete again", UiRun.DestroyTargets, 150),
        new("complete -> NEXT (GamePlay2)", g => ClickShown(g, "NEXT"), 180, Mission: true),
        new("pause again", g => g.Input.SetKey(Key.Escape, true), 90),
        new("pause -> HANGAR", g => ClickShown(g, "HANGAR"), 120),
        new("hangar -> Missions", g => g.Scenes.Load(GameScenes.Missions), 120),
        new("Missions -> Level10", g => g.Scenes.Load("Level10"), 240, Mission: true),
        new("Level10 -> mainmenu", g => g.Scenes.Load(GameScenes.MainMenu), 120),
        new("mainmenu -> Simulator", g => g.Scenes.Load(GameScenes.Simulator), 240),
        new("Simulator -> mainmenu", g => g.Scenes.Load(GameScenes.MainMenu), 120),
    ];

    /// <summary>The player's helicopter takes more damage than it has left.</summary>
    private static void LosePlayer(GameInstance game)
    {
        foreach (var damage in game.FindObjectsOfType<DamageManager>())
            if (damage.CompareTag("Player") && !damage.IsDead) damage.ApplyDamage(damage.HP + 1, null);
    }

    /// <summary>Clicks the shown canvas button reading <paramref name="caption"/> (dialogs hide buttons of the same name).</summary>
    private static void ClickShown(GameInstance game, string caption)
    {
        foreach (var button in game.FindObjectsOfType<UiButton>())
            if (button.GameObject.ActiveInHierarchy && button.GameObject.GetComponentInChildren<UiText>() is { } text && text.Text == caption)
            {
                button.SimulateClick();
                return;
            }
        throw new InvalidOperationException($"no shown button \"{caption}\" in \"{game.Scenes.CurrentName}\"");
    }
}
