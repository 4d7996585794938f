using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>A part of a projectile template that wants to know who fired it and at what.</summary>
public interface ILaunchedProjectile
{
    /// <param name="launcher">The launcher that spawned the projectile.</param>
    /// <param name="owner">The aircraft (or turret) the launcher belongs to.</param>
    /// <param name="target">The locked target, or null when the launcher had no lock.</param>
    void OnLaunched(WeaponLauncher launcher, GameObject owner, GameObject? target);
}
