using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Marks a piece of a cockpit overlay that only the touch-areas scheme shows (fire buttons, armour
/// bar, calibration, pause button, help line). Desktop flight hides every marked piece, whatever
/// it is called, so a piece added or renamed here cannot stay on screen over the kit's overlay.
/// </summary>
public sealed class TouchSchemePiece : Component
{
    /// <summary>Marks <paramref name="piece"/>'s object and hands the piece back, for use inside a build expression.</summary>
    public static T Mark<T>(T piece) where T : Component
    {
        piece.GameObject.AddComponent<TouchSchemePiece>();
        return piece;
    }

    /// <summary>Hides every marked piece of <paramref name="game"/>'s scene.</summary>
    public static void HideAll(GameInstance game)
    {
        foreach (var piece in game.FindObjectsOfType<TouchSchemePiece>()) piece.GameObject.SetActive(false);
    }
}
