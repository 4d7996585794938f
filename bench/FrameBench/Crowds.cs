using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Kit;

namespace Rotorstrike.Bench;

/// <summary>Extra enemies added to a loaded scene: the cost of a frame must not grow with them.</summary>
internal static class Crowds
{
    /// <summary>Copies of the scene's carrier fighter, on a ring around the player high enough to fly.</summary>
    public static void Fighters(GameInstance game, int count)
    {
        KeepPlayerFlying(game);
        var template = game.FindObjectOfType<jetsInstantiation>()?.F16 ?? throw new InvalidOperationException("the scene has no carrier fighter");
        // Made as a scene with that many more fighters would make them at load.
        jetsInstantiation.MakeAhead(game, template, count);
        Vector3 centre = game.FindWithTag("Player")?.Transform.Position ?? Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count, r = 300f + 40f * (i % 4);
            var at = centre + new Vector3(MathF.Cos(a) * r, 120f + 15f * (i % 5), MathF.Sin(a) * r);
            game.Instantiate(template, at, MathUtil.Euler(0f, 180f + a * MathUtil.Rad2Deg, 0f));
        }
    }

    /// <summary>
    /// Enemies (a crowd within seconds, the range's turrets within the measured 20 s) would shoot
    /// the player down and leave a game-over screen to be measured.
    /// </summary>
    public static void KeepPlayerFlying(GameInstance game)
    {
        foreach (var damage in game.FindObjectsOfType<DamageManager>())
            if (damage.CompareTag("Player")) damage.HP = int.MaxValue / 2;
    }

    /// <summary>
    /// The player holds every trigger for the whole run (rapid gun, shells, missiles), unkillable:
    /// shells, missiles, impacts and blasts come and go all the time, as in a fight.
    /// </summary>
    public static void PlayerFiring(GameInstance game)
    {
        KeepPlayerFlying(game);
        game.Input.SetKey(Key.Space, true);
        foreach (var gun in game.FindObjectsOfType<FireControllerBullet>()) gun.fire1On();
        foreach (var asm in game.FindObjectsOfType<FireControllerASM>()) { asm.fire2On(); asm.fire3On(); }
    }

    /// <summary>Scenes the headless run knows besides the paired ones: combat with the player firing.</summary>
    public static readonly PairedScene[] Firing =
    [
        new("GamePlay1 firing", "GamePlay1", PlayerFiring),
        new("Level10 firing", "Level10", PlayerFiring),
        new("TestRange firing", GameScenes.TestRange, PlayerFiring),
    ];

    /// <summary>Puts a mission's opening briefing away (time stands still while it shows).</summary>
    public static void DismissBriefing(GameInstance game) => game.FindObjectOfType<MissionBriefing>()?.Dismiss();

    /// <summary>
    /// Copies of the range's missile turret on the ground in a ring around the player, some in
    /// range: as a scene with that many more turrets would place them, sharing the scene's meshes
    /// and shot templates (a second set of templates would draw apart and cost its own memory).
    /// </summary>
    public static void Turrets(GameInstance game, int count)
    {
        KeepPlayerFlying(game);
        var turret = game.Find("turretsmisile") ?? throw new InvalidOperationException("the scene has no missile turret");
        var at = turret.Transform.Position;
        float rootAboveGround = at.Y - TestRangeScene.GroundHeight(at.X, at.Z);
        float delay = turret.GetComponentInChildren<Turretfire>()?.delay ?? 0f;
        Vector3 centre = game.FindWithTag("Player")?.Transform.Position ?? Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count, r = 150f + 60f * (i % 6);
            float x = centre.X + MathF.Cos(a) * r, z = centre.Z + MathF.Sin(a) * r;
            var ground = new Vector3(x, TestRangeScene.GroundHeight(x, z) + rootAboveGround, z);
            var copy = game.Instantiate(turret, ground, MathUtil.Euler(0f, a * MathUtil.Rad2Deg, 0f));
            WeaponLauncher.ReserveShots(game, copy, 1, delay);
        }
    }
}
