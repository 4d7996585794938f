using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests;

/// <summary>The start-up warm-up must really go through hits, kills and wrecks, and leave the played game alone.</summary>
[Collection(ClassWideState.Name)]
public class CombatWarmupTests
{
    [Fact]
    public void It_plays_hits_kills_and_wrecks_in_a_game_of_its_own()
    {
        Pause.ResetFlags();
        using var game = CombatWarmup.Play();
        var log = string.Join("\n", game.Log.Lines);
        Assert.True(game.Errors.Count == 0, log);
        Assert.Null(game.Find("Tents"));
        Assert.NotNull(game.Find("FighterAI(Clone)"));
        Assert.True(game.Store.GetInt("cash") > 0, "kill rewards are paid into the warm-up's own store");
        Assert.False(Pause.p || Pause.Gameover || Pause.MissionComplete);
    }
}
