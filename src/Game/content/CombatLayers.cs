using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Physics layers of the combat scenes. The player's own shells and missiles sit on the
/// "Ignore Raycast" layer, so that aiming and sight rays look through them, and never touch
/// the helicopter that fired them.
/// </summary>
public static class CombatLayers
{
    public const int Player = 8;
    public const int PlayerShots = Layers.IgnoreRaycast;
    public const int EnemyShots = 10;

    /// <summary>What the player's sight lines meet: everything but the helicopter itself and the shots in flight.</summary>
    public const int PlayerSight = Layers.DefaultRaycastLayers & ~(1 << Player) & ~(1 << EnemyShots);

    public static void Apply(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(Player, PlayerShots);
        physics.IgnoreLayerCollision(PlayerShots, PlayerShots);
        physics.IgnoreLayerCollision(EnemyShots, EnemyShots);
        physics.IgnoreLayerCollision(PlayerShots, EnemyShots);
    }
}
