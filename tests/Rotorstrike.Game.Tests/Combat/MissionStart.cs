using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>Starting a mission the way a fight test needs it.</summary>
internal static class MissionStart
{
    /// <summary>
    /// <paramref name="scene"/> loaded from <paramref name="store"/> with a log that keeps no lines
    /// (the shells write one per impact), its first frame run, past its briefing, the player unkillable.
    /// </summary>
    public static GameInstance Unkillable(string scene, MemoryStore store)
    {
        var game = new GameInstance(new GameOptions { Log = new Log(), Store = store });
        GameScenes.Register(game);
        game.LoadSceneNow(scene);
        game.RunFrame(1.0 / 60.0);
        game.FindObjectOfType<MissionBriefing>()?.Dismiss();
        foreach (var damage in game.FindObjectsOfType<DamageManager>())
            if (damage.CompareTag("Player")) damage.HP = int.MaxValue / 2;
        return game;
    }

    /// <summary>The player holds every trigger: shells, the rapid gun and missiles.</summary>
    public static void HoldEveryTrigger(GameInstance game)
    {
        game.Input.SetKey(Key.Space, true);
        foreach (var gun in game.FindObjectsOfType<FireControllerBullet>()) gun.fire1On();
        foreach (var asm in game.FindObjectsOfType<FireControllerASM>()) { asm.fire2On(); asm.fire3On(); }
    }
}
