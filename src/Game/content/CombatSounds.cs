/*
 * Holds the combat clips as one set per game: the first call of Of builds the set and registers it
 * in the game's services, where later calls find it.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The synthesised clips of the combat scenes (made once per process, shared by every game).</summary>
public sealed class CombatSounds
{
    public AudioClip GunShot { get; } = Sounds.Once(Sounds.GunShot, 3);
    public AudioClip MissileLaunch { get; } = Sounds.Once(Sounds.MissileLaunch, 5);
    public AudioClip Explosion { get; } = Sounds.Once(Sounds.Explosion, 7);
    /// <summary>
    /// Comes from the same generator as Explosion; only the number passed differs, 11 against 7.
    /// </summary>
    public AudioClip SmallExplosion { get; } = Sounds.Once(Sounds.Explosion, 11);
    public AudioClip Splash { get; } = Sounds.Once(Sounds.Splash, 13);
    public AudioClip Rotor { get; } = Sounds.Once(Sounds.RotorLoop, 17);

    public static CombatSounds Of(GameInstance game)
    {
        var s = game.Services.Get<CombatSounds>();
        if (s is null) { s = new CombatSounds(); game.Services.Set(s); }
        return s;
    }
}
