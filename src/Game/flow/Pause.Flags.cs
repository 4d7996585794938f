namespace Rotorstrike.Game;

/// <summary>
/// The mission state shared by every part of a mission: one copy for the whole process, false
/// at start, kept across scene loads until the next mission's pause component clears them.
/// </summary>
public partial class Pause
{
    /// <summary>Player input suspended: pause menu open, or the mission has been won.</summary>
    public static bool p;

    /// <summary>The current mission has been lost.</summary>
    public static bool Gameover;

    /// <summary>The current mission has been won.</summary>
    public static bool MissionComplete;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetFlags()
    {
        p = false;
        Gameover = false;
        MissionComplete = false;
    }
}
