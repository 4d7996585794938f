using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Ground targets as scene objects: a mesh, one box collider and hit points on the root (so
/// every hit on the target reaches its damage), turrets with a turning head and a launcher.
/// The root sits at the middle of the collider, where homing missiles aim.
/// </summary>
public static class CombatTargets
{
    /// <summary>A target that only takes hits, standing on <paramref name="ground"/> and turned by <paramref name="yaw"/>.</summary>
    public static GameObject Prop(GameInstance game, string name, Mesh mesh, Vector3 size, int hp, CombatTemplates fx, Vector3 ground, float yaw)
    {
        float centre = size.Y / 2f;
        var go = game.CreateObject(name);
        go.Tag = "cub";
        go.Transform.Position = ground + new Vector3(0f, centre, 0f);
        go.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        go.AddComponent<MeshRenderer>().Mesh = fx.Lowered(mesh, centre);
        go.AddComponent<BoxCollider>().Size = size;
        var damage = go.AddComponent<DamageManager>();
        damage.HP = hp;
        damage.Effect = fx.TargetWreck;
        fx.RemainsFor(1);
        return go;
    }

    /// <summary>The settings of a turret's head and launcher.</summary>
    public sealed record TurretKind(Mesh Base, Mesh Head, float HeadHeight, GameObject Weapon, int Range, float Delay, float Interval, float Muzzle, int HP);

    public static TurretKind MissileTurret(CombatTemplates fx) =>
        new(fx.Model(TargetModels.TurretBase), fx.Model(TargetModels.TurretHead), 3f, fx.Rocket, Range: 380, Delay: 2.5f, Interval: 1f, Muzzle: 5f, HP: 250);

    public static TurretKind FlakGun(CombatTemplates fx) =>
        new(fx.Model(TargetModels.FlakBase), fx.Model(TargetModels.FlakHead), 2.2f, fx.FlakRound, Range: 320, Delay: 0.6f, Interval: 0.3f, Muzzle: 4.5f, HP: 200);

    /// <summary>A turret: fixed base, a head that turns toward the player and fires its launcher.</summary>
    public static GameObject Turret(GameInstance game, string name, TurretKind kind, CombatTemplates fx, Vector3 ground, float yaw)
    {
        var size = new Vector3(6.4f, kind.HeadHeight + 1.6f, 6.4f);
        var go = Prop(game, name, kind.Base, size, kind.HP, fx, ground, yaw);
        var head = game.CreateObject("Head", go.Transform);
        head.Transform.LocalPosition = new Vector3(0f, kind.HeadHeight - size.Y / 2f, 0f);
        head.AddComponent<MeshRenderer>().Mesh = kind.Head;
        var mouth = game.CreateObject("Muzzle", head.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.2f, kind.Muzzle);
        var launcher = head.AddComponent<WeaponLauncher>();
        launcher.Projectile = kind.Weapon;
        launcher.Muzzle = mouth.Transform;
        launcher.InfiniteAmmo = true;
        launcher.FireInterval = kind.Interval;
        launcher.FireSound = fx.Sounds.MissileLaunch;
        launcher.SoundVolume = 0.5f;
        // The lock marker is the player's; an enemy launcher draws none.
        launcher.ShowLockMarker = false;
        var fire = head.AddComponent<Turretfire>();
        fire.Range = kind.Range;
        fire.delay = kind.Delay;
        fire.weapon = launcher;
        // Its rounds in the air at once (one a delay, each living its lifetime) are made with it.
        WeaponLauncher.ReserveShots(game, go, 1, kind.Delay);
        return go;
    }

    /// <summary>Any target of the kill reward table's ground kinds, by its name.</summary>
    public static GameObject ByName(GameInstance game, string name, CombatTemplates fx, Vector3 ground, float yaw) => name switch
    {
        "turretsmisile" => Turret(game, name, MissileTurret(fx), fx, ground, yaw),
        "AntiAircraftGun" => Turret(game, name, FlakGun(fx), fx, ground, yaw),
        "VEHICLE_SUV" => Prop(game, name, fx.Model(TargetModels.Vehicle), new Vector3(2.2f, 2.4f, 5f), 100, fx, ground, yaw),
        "Tents" => Prop(game, name, fx.Model(TargetModels.Tent), new Vector3(5f, 3.4f, 5f), 60, fx, ground, yaw),
        "OilTank" => Prop(game, name, fx.Model(TargetModels.OilTank), new Vector3(8.2f, 7f, 8.2f), 150, fx, ground, yaw),
        _ => Prop(game, name, fx.Model(TargetModels.WatchTower), new Vector3(4.4f, 11f, 4.4f), 120, fx, ground, yaw),
    };

    /// <summary>A carrier on the water at <paramref name="position"/> that releases <paramref name="fighters"/> fighters, one every 40 s.</summary>
    public static GameObject Carrier(GameInstance game, CombatTemplates fx, Vector3 position, float yaw, int fighters)
    {
        var carrier = game.CreateObject("Carrier");
        carrier.Transform.Position = position;
        carrier.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        carrier.AddComponent<MeshRenderer>().Mesh = TargetModels.Carrier();
        var hull = carrier.AddComponent<BoxCollider>();
        hull.Size = new Vector3(24f, 9f, 94f);
        hull.Center = new Vector3(2f, 2.5f, 3f);
        // The island above the deck is solid too: the helicopter flies low enough to meet it.
        var island = game.CreateObject("Island", carrier.Transform);
        island.Transform.LocalPosition = new Vector3(11f, 12.5f, -6.5f);
        island.AddComponent<BoxCollider>().Size = new Vector3(5f, 12f, 17f);
        var jets = carrier.AddComponent<jetsInstantiation>();
        jets.carrier = carrier.Transform;
        jets.F16 = fx.Fighter;
        jets.Quantity = fighters;
        return carrier;
    }
}
