namespace Rotorstrike.Kit;

/// <summary>Ends the mission as lost; the player death handler finds it in the scene by type.</summary>
public interface IGameOverHandler
{
    void GameOver();
}
