namespace Rotorstrike.Game.Tests;

/// <summary>
/// Tests that touch class-wide game state (the mission flags of Pause, the main menu's return
/// marker, the shared ad manager) join this collection so they never run at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "class-wide state";
}
