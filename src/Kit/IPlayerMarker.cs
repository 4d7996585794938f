namespace Rotorstrike.Kit;

/// <summary>Marks the player's aircraft: only kills by an object carrying it (or a child of one) score.</summary>
public interface IPlayerMarker
{
}
