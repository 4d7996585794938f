using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>The scene's kill count and score, and the game-over switch of the kit-driven overlay.</summary>
public sealed class GameManager : Behaviour, IScoreKeeper, IGameOverHandler
{
    public int Score;
    public int Killed;

    int IScoreKeeper.Score { get => Score; set => Score = value; }
    int IScoreKeeper.Killed { get => Killed; set => Killed = value; }

    protected override void Start()
    {
        Score = 0;
        Killed = 0;
    }

    public void AddScore(int score)
    {
        Score += score;
        Killed += 1;
    }

    /// <summary>Shows the overlay's game-over screen.</summary>
    public void GameOver()
    {
        var ui = FindObjectOfType<GameUI>();
        if (ui is not null) ui.Mode = GameUI.GameOverMode;
    }
}
