using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The spawnable things of a combat scene, as templates: explosions, the wreck, the player's
/// shells and missiles, the enemies' rockets and rounds, and the enemy fighter.
/// </summary>
public sealed class CombatTemplates
{
    public required CombatSounds Sounds { get; init; }
    public required CombatTextures Textures { get; init; }

    /// <summary>A large explosion (deaths, missile impacts).</summary>
    public required GameObject Blast { get; init; }
    /// <summary>A small impact flash (shells).</summary>
    public required GameObject Puff { get; init; }
    public required GameObject Splash { get; init; }
    /// <summary>A burning wreck that falls, and splashes on water.</summary>
    public required GameObject Wreck { get; init; }
    /// <summary>What a ground target leaves when it dies: the blast, then scorched remains with a column of smoke.</summary>
    public required GameObject TargetWreck { get; init; }
    /// <summary>The player's gun shell: a pushed rigid body that ends in <see cref="Bullet"/>.</summary>
    public required GameObject Shell { get; init; }
    /// <summary>The player's guided missile: flown by the kit's missile mover, ends in <see cref="missile"/>.</summary>
    public required GameObject PlayerMissile { get; init; }
    /// <summary>The missile turret's homing rocket.</summary>
    public required GameObject Rocket { get; init; }
    public required GameObject FlakRound { get; init; }
    public required GameObject FighterRound { get; init; }
    /// <summary>The enemy fighter released by a carrier; its copies are named "FighterAI(Clone)".</summary>
    public required GameObject Fighter { get; init; }

    /// <summary>Damage of one player shell: enough for any ground target, so each direct hit pays its reward.</summary>
    public const int ShellDamage = 250;
    public const int MissileDamage = 400;
    public const int ShellPrice = 2;
    public const int MissilePrice = 25;

    public static CombatTemplates Create(GameInstance game)
    {
        var sounds = CombatSounds.Of(game);
        var textures = CombatTextures.Of(game);
        // Every flash and fire draws one white ball in its material's colour: the renderer then
        // sends neighbouring flashes of different kinds to the GPU in one draw.
        var fireball = ProjectileModels.Fireball(Color.White);
        var blast = MakeFlash(game, "Blast", fireball, new Color(1f, 0.55f, 0.15f), 1.2f, 2f, 13f, sounds.Explosion, 1f);
        var puff = MakeFlash(game, "Puff", fireball, new Color(1f, 0.85f, 0.4f), 0.45f, 0.6f, 3.5f, sounds.SmallExplosion, 0.35f);
        var splash = MakeFlash(game, "Splash", fireball, new Color(0.85f, 0.92f, 1f), 1f, 2f, 10f, sounds.Splash, 0.8f);
        var wreck = MakeWreck(game, fireball, blast, splash);
        var hits = EnemyHitFlashes();
        return new CombatTemplates
        {
            Sounds = sounds,
            Textures = textures,
            Blast = blast,
            Puff = puff,
            Splash = splash,
            Wreck = wreck,
            TargetWreck = MakeTargetWreck(game, fireball, sounds),
            Shell = MakeShell(game, puff),
            PlayerMissile = MakePlayerMissile(game, blast),
            Rocket = MakeEnemyShot(game, "bullet_rocket", ProjectileModels.Missile(new Color(0.55f, 0.2f, 0.15f), new Color(0.9f, 0.3f, 0.1f)),
                speed: 75f, turnRate: 40f, lifetime: 7f, damage: 35, radius: 0.5f, puff, hits, lit: true),
            FlakRound = MakeEnemyShot(game, "FlakRound", ProjectileModels.Shell(), speed: 240f, turnRate: 0f, lifetime: 2f, damage: 6, radius: 0.4f, puff, hits, lit: false),
            FighterRound = MakeEnemyShot(game, "FighterRound", ProjectileModels.Shell(), speed: 280f, turnRate: 0f, lifetime: 2.5f, damage: 5, radius: 0.4f, puff, hits, lit: false, probed: true),
            Fighter = MakeFighter(game, wreck),
        }.WithFighterGuns().Pooled(game);
    }

    /// <summary>
    /// Shots and flashes come and go many times a second: their copies are reused rather than
    /// made anew (spawning and removing them stays plain Instantiate and Destroy).
    /// </summary>
    private CombatTemplates Pooled(GameInstance game)
    {
        // Made at load for a busy fight (a gun's shells in flight, a few fighters' rounds), so that
        // the first bursts need not make them; a pool grows past this by itself.
        Prewarm(game, Shell, 12);
        Prewarm(game, Puff, 16);
        Prewarm(game, PlayerMissile, 4);
        Prewarm(game, Blast, 4);
        Prewarm(game, FighterRound, 24);
        Prewarm(game, FlakRound, 4);
        Prewarm(game, Rocket, 4);
        Prewarm(game, Splash, 2);
        _remains = game.Pools.For(TargetWreck);
        return this;
    }

    /// <summary>Targets a player missile notes at its launch without its list growing.</summary>
    public const int MissileTargetsRoom = 128;

    private readonly Dictionary<Func<Mesh>, Mesh> _models = new();
    private readonly Dictionary<(Mesh, float), Mesh> _lowered = new();

    /// <summary>
    /// The mesh <paramref name="make"/> builds, made once for these templates' targets: targets of
    /// a kind then draw one mesh, and the renderer sends their copies to the GPU as one draw.
    /// </summary>
    internal Mesh Model(Func<Mesh> make)
    {
        if (!_models.TryGetValue(make, out var mesh)) _models.Add(make, mesh = make());
        return mesh;
    }

    /// <summary><paramref name="mesh"/> lowered by <paramref name="centre"/> (a target's root sits at the middle of its collider), made once per mesh and height.</summary>
    internal Mesh Lowered(Mesh mesh, float centre)
    {
        if (!_lowered.TryGetValue((mesh, centre), out var lowered))
            _lowered.Add((mesh, centre), lowered = Meshes.Combine(MeshPart.At(mesh, new Vector3(0f, -centre, 0f))));
        return lowered;
    }

    private static void Prewarm(GameInstance game, GameObject template, int count) => game.Pools.For(template).Prewarm(count);

    private ObjectPool? _remains;

    /// <summary>
    /// Remains for <paramref name="targets"/> more targets, made now: they stay for the rest of the
    /// mission, so a kill takes one made at load instead of copying the template in the fight.
    /// </summary>
    public void RemainsFor(int targets) => _remains?.Prewarm(_remains.FreeCount + targets);

    private CombatTemplates WithFighterGuns()
    {
        Fighter.GetComponentInChildren<WeaponLauncher>()!.Projectile = FighterRound;
        return this;
    }

    /// <summary>
    /// The enemies' rounds and rockets all end in a puff; a hit within a metre or so of a puff
    /// they lit on the same object in the last quarter second adds none, as that puff, already
    /// swelling past it, shows the hit.
    /// </summary>
    internal static ImpactFlashes EnemyHitFlashes() => new(radius: 1.2f, window: 0.25f);

    private static GameObject MakeFlash(GameInstance game, string name, Mesh fireball, Color color, float lifetime, float from, float to, AudioClip sound, float volume)
    {
        var t = game.CreateTemplate(name);
        ModelKit.Draw(t, fireball, lit: false, color);
        var flash = t.AddComponent<ExplosionFlash>();
        (flash.Lifetime, flash.StartScale, flash.EndScale, flash.Sound, flash.Volume) = (lifetime, from, to, sound, volume);
        return t;
    }

    private static GameObject MakeWreck(GameInstance game, Mesh fireball, GameObject blast, GameObject splash)
    {
        var t = game.CreateTemplate("Wreck");
        ModelKit.Draw(t, Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(2.4f, 1.6f, 6f), new Color(0.1f, 0.1f, 0.1f)), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.6f, 4f), new Color(0.2f, 0.15f, 0.12f)), new Vector3(0.4f, 0.8f, -1f), MathUtil.Euler(10, 20, 15))));
        t.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1.6f, 6f);
        var body = t.AddComponent<Rigidbody>();
        body.Mass = 1500f;
        body.AngularDrag = 0.5f;
        t.AddComponent<WaterCollision>().Effect = splash;
        var fire = game.CreateObject("Fire", t.Transform);
        ModelKit.Draw(fire, fireball, lit: false, new Color(1f, 0.5f, 0.1f));
        var flash = fire.AddComponent<ExplosionFlash>();
        (flash.Lifetime, flash.StartScale, flash.EndScale, flash.Sound) = (2.5f, 1.5f, 5f, blast.GetComponent<ExplosionFlash>()!.Sound);
        return t;
    }

    private static GameObject MakeTargetWreck(GameInstance game, Mesh fireball, CombatSounds sounds)
    {
        var t = game.CreateTemplate("Wreck Site");
        ModelKit.Draw(t, TargetModels.Remains());
        t.AddComponent<SettleOnGround>();
        var fire = game.CreateObject("Blast", t.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        ModelKit.Draw(fire, fireball, lit: false, new Color(1f, 0.55f, 0.15f));
        var flash = fire.AddComponent<ExplosionFlash>();
        (flash.Lifetime, flash.StartScale, flash.EndScale, flash.Sound) = (1.2f, 2f, 13f, sounds.Explosion);
        var embers = game.CreateObject("Embers", t.Transform);
        embers.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        embers.Transform.LocalScale = new Vector3(1.4f, 0.7f, 1.4f);
        ModelKit.Draw(embers, fireball, lit: false, new Color(1f, 0.4f, 0.08f));
        SmokeColumn.Build(game, t.Transform, "Smoke", new Color(0.16f, 0.15f, 0.14f, 0.55f));
        // Wrecks stay for the rest of the mission: they mark what is done.
        return t;
    }

    private static GameObject MakeShell(GameInstance game, GameObject puff)
    {
        var t = game.CreateTemplate("Shell");
        t.Layer = CombatLayers.PlayerShots;
        ModelKit.Draw(t, ProjectileModels.Tracer(), lit: false);
        t.AddComponent<SphereCollider>().Radius = 0.35f;
        var body = t.AddComponent<Rigidbody>();
        body.Mass = 4f;
        body.UseGravity = false;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        // Hit points first, so a kill pays its reward before the shell removes the target.
        var damage = t.AddComponent<ProjectileDamage>();
        damage.Damage = ShellDamage;
        damage.IgnoreTags.Add("arms");
        t.AddComponent<Bullet>().miniExplosion = puff;
        t.AddComponent<ammocontroller>().ammoPrice = ShellPrice;
        return t;
    }

    private static GameObject MakePlayerMissile(GameInstance game, GameObject blast)
    {
        var t = game.CreateTemplate("Missile");
        t.Layer = CombatLayers.PlayerShots;
        ModelKit.Draw(t, ProjectileModels.Missile(new Color(0.85f, 0.85f, 0.8f), new Color(0.25f, 0.25f, 0.25f)));
        t.AddComponent<SphereCollider>().Radius = 0.6f;
        var body = t.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        var mover = t.AddComponent<MissileMover>();
        // Fast enough to reach the launcher's lock range (420 m) within the missile's 3 s of flight.
        (mover.Speed, mover.TurnRate) = (180f, 150f);
        var damage = t.AddComponent<ProjectileDamage>();
        damage.Damage = MissileDamage;
        damage.IgnoreTags.Add("arms");
        var end = t.AddComponent<missile>();
        end.maxExplosion = blast;
        // Room for every target a mission (and a crowd) can hold: copies take the capacity, a launch's search grows nothing.
        end.cubes.Capacity = MissileTargetsRoom;
        t.AddComponent<ammocontroller>().ammoPrice = MissilePrice;
        return t;
    }

    private static GameObject MakeEnemyShot(GameInstance game, string name, Mesh mesh, float speed, float turnRate, float lifetime, int damage,
        float radius, GameObject hit, ImpactFlashes hits, bool lit, bool probed = false)
    {
        var t = game.CreateTemplate(name);
        t.Layer = CombatLayers.EnemyShots;
        var r = ModelKit.Draw(t, mesh, lit);
        if (!lit) r.Material.Color = new Color(1f, 0.45f, 0.35f);
        // A fighter's round only has to find what it strikes: a sphere tested at each step does that
        // without a body to move through the broad phase and contacts to solve. The rocket keeps its
        // body (obstacles react to its touch), and so does the flak round: the gun's line of sight
        // meets its own rounds in flight, which paces its fire.
        if (!probed)
        {
            t.AddComponent<SphereCollider>().Radius = radius;
            var body = t.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.CollisionDetection = CollisionDetectionMode.Continuous;
        }
        var mover = t.AddComponent<MissileMover>();
        (mover.Speed, mover.TurnRate, mover.Lifetime, mover.LeadTarget) = (speed, turnRate, lifetime, false);
        var pd = t.AddComponent<ProjectileDamage>();
        if (probed) pd.TouchRadius = radius;
        pd.Damage = damage;
        // Enemies do not hurt each other.
        pd.IgnoreTags.Add("cub");
        pd.IgnoreTags.Add("Enemy");
        pd.HitEffect = hit;
        pd.EffectLifetime = 0.5f;
        pd.SharedFlashes = hits;
        return t;
    }

    private static GameObject MakeFighter(GameInstance game, GameObject wreck)
    {
        var t = game.CreateTemplate("FighterAI");
        t.Tag = "cub";
        ModelKit.Draw(t, TargetModels.Fighter());
        t.AddComponent<BoxCollider>().Size = new Vector3(10f, 2.4f, 15f);
        var body = t.AddComponent<Rigidbody>();
        body.Mass = 9000f;
        body.UseGravity = false;
        body.FreezeRotation = true;
        var flight = t.AddComponent<FlightController>();
        // Slow enough that a helicopter's guided missiles can catch it.
        (flight.MaxSpeed, flight.CruiseSpeed) = (140f, 80f);
        var weapons = t.AddComponent<WeaponController>();
        var guns = game.CreateObject("Guns", t.Transform);
        guns.Transform.LocalPosition = new Vector3(0f, -0.4f, 10f);
        var launcher = guns.AddComponent<WeaponLauncher>();
        launcher.InfiniteAmmo = true;
        launcher.FireInterval = 0.25f;
        // Rounds leave toward the helicopter when it is in the cone; the marker is the player's, not theirs.
        (launcher.LockTargets, launcher.TargetTag, launcher.LockAngle, launcher.LockRange, launcher.ShowLockMarker) = (true, "Player", 14f, 650f, false);
        // Listed here rather than searched for at Start: a copy then brings its list with it.
        weapons.Launchers.Add(launcher);
        var pilot = t.AddComponent<AiPilot>();
        (pilot.FireRange, pilot.DetectRange, pilot.MinAltitude, pilot.GroundClearance, pilot.BreakOffDistance) = (600f, 4000f, 30f, 28f, 110f);
        t.AddComponent<HitReaction>();
        var damage = t.AddComponent<DamageManager>();
        damage.HP = 120;
        damage.Effect = wreck;
        var crash = t.AddComponent<CollisionDamage>();
        crash.Tags.Add("Untagged");
        crash.Tags.Add("water");
        return t;
    }
}
