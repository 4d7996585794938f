using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The synthesised clips of the combat scenes, made once per game.</summary>
public sealed class CombatSounds
{
    public AudioClip GunShot { get; } = Sounds.GunShot(3);
    public AudioClip MissileLaunch { get; } = Sounds.MissileLaunch(5);
    public AudioClip Explosion { get; } = Sounds.Explosion(7);
    public AudioClip SmallExplosion { get; } = Sounds.Explosion(11);
    public AudioClip Splash { get; } = Sounds.Splash(13);
    public AudioClip Rotor { get; } = Sounds.RotorLoop(17);

    public static CombatSounds Of(GameInstance game)
    {
        var s = game.Services.Get<CombatSounds>();
        if (s is null) { s = new CombatSounds(); game.Services.Set(s); }
        return s;
    }
}
