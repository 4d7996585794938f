namespace Rotorstrike.Kit;

/// <summary>
/// The scene's kill and score counters. The enemy death handler finds the first enabled
/// implementation in the scene by type.
/// </summary>
public interface IScoreKeeper
{
    int Score { get; set; }
    int Killed { get; set; }
}
