/*
 * Builds a self-running dogfight scene and holds the behaviours only it uses. Build makes the
 * shared explosion and spark templates first, then the player, the cameras that follow it, and the
 * fighter template with its spawner; later steps take objects returned by earlier ones, so their
 * order matters. During play DemoPilot steers the player while FighterSpawner keeps up the number
 * of objects tagged "cub", the tag by which pilot, side camera and missile lock find their
 * targets. Damage ends in Hull, which tells the death handler, leaves an explosion and destroys
 * the aircraft. Scoreboard draws the counters and reloads the scene after GameOver.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// A fight that runs by itself and shows the combat kit at work: the player's aircraft with a
/// locking missile launcher, a gun and the radar, and two AI fighters that hunt it over hilly
/// terrain (shot-down fighters are replaced). The player's aircraft flies itself until a
/// flight key is pressed; T hands it back to the autopilot (keys in the kit README).
/// </summary>
public static class KitDemoScene
{
    /// <summary>
    /// BuildTerrain hands these to SceneTerrain.Build together: 6000 units over 120 cells makes
    /// cells of 50 units, fine enough for the shortest wave in TerrainHeight, which repeats about
    /// every 750 units along x.
    /// </summary>
    private const float TerrainSize = 6000f;
    private const int TerrainCells = 120;
    /// <summary>Score for a fighter shot down.</summary>
    private const int FighterScore = 100;

    /// <summary>
    /// The player needs both effect templates for its projectiles, the cameras need the player's
    /// transform, and MakeAhead needs the finished player and fighter template, so moving a step up
    /// breaks the ones that feed on it.
    /// </summary>
    public static void Build(GameInstance game)
    {
        // Fog ends at 5000 while the cameras' far clip is 7000, so distant ground has faded before
        // the clip plane cuts it. Raise FarClip along with FogEnd.
        var rs = game.RenderSettings;
        rs.Fog = true;
        rs.FogStart = 900f;
        rs.FogEnd = 5000f;

        var sun = game.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        BuildTerrain(game);
        // Deaths and missile hits share this template; the spark serves gun shells and rockets. At
        // the end of a 1.5 s death the ball's scale is 1 + 8 × √1.5, about 10.8, while a spark
        // after its 1.2 s is at about 3.2.
        var explosion = ExplosionTemplate(game);
        var spark = ExplosionTemplate(game, "Spark", growth: 2f, size: 0.6f);

        game.CreateObject("GameManager").AddComponent<Scoreboard>();
        var player = BuildPlayer(game, explosion, spark);

        var cam = game.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 7000f;
        camera.FieldOfView = 60f;
        cam.AddComponent<ChaseCamera>().Target = player.Transform;
        cam.Transform.Position = player.Transform.Position + new Vector3(0, 8, -30);

        // A third view from the side keeps the player and the nearest fighter in the picture.
        var side = game.CreateObject("Fight camera");
        var sideCamera = side.AddComponent<Camera>();
        sideCamera.FarClip = 7000f;
        sideCamera.FieldOfView = 50f;
        // This camera and the cockpit one start disabled, which leaves the chase camera as the
        // starting view.
        sideCamera.Enabled = false;
        side.AddComponent<FightCamera>().Player = player.Transform;
        side.Transform.Position = player.Transform.Position + new Vector3(150, 30, 0);

        var switcher = game.CreateObject("Cameras").AddComponent<CameraSwitcher>();
        switcher.Cameras.Add(cam);
        // BuildPlayer must already have added the HudIndicator and set its CockpitCamera; without
        // the component this line throws. The list order is chase, cockpit, side.
        switcher.Cameras.Add(player.GetComponent<HudIndicator>()!.CockpitCamera!);
        switcher.Cameras.Add(side);

        var fighter = FighterTemplate(game, explosion, spark);
        var spawner = game.CreateObject("Fighter spawner").AddComponent<FighterSpawner>();
        spawner.Fighter = fighter;
        spawner.Around = player.Transform;
        // Runs before the first fighters are instantiated, so that they can come from the prepared
        // copies. It takes the spawner's Count, 2 by default; a different Count has to be set
        // above this line to reach the pools.
        MakeAhead(game, player, fighter, explosion, spawner.Count);
        // Both start about 1900 to 2400 units from the player, inside the fighters' DetectRange of
        // 3500 but outside the missile LockRange of 1200, and face roughly back along −Z toward
        // it. Two of them match the spawner's Count, so it has nothing to do until one dies.
        game.Instantiate(fighter, new Vector3(250, 330, 700), MathUtil.Euler(0, 190, 0));
        game.Instantiate(fighter, new Vector3(-600, 290, 1100), MathUtil.Euler(0, 160, 0));
    }

    /// <summary>
    /// Shots, flashes and fighters come and go all through the fight: their copies are made now and
    /// reused. A fighter copy is flown again after its death; whatever followed it holds it for
    /// that life only (a missile's target, a launcher's lock found anew each frame).
    /// </summary>
    private static void MakeAhead(GameInstance game, GameObject player, GameObject fighter, GameObject explosion, int fighters)
    {
        // The player is one live shooter; the fighter template stands for as many shooters as may
        // fly at once, hence the different counts.
        WeaponLauncher.ReserveShots(game, player, 1);
        WeaponLauncher.ReserveShots(game, fighter, fighters);
        // Two in the air at the start, a third while one waits to come back.
        game.Pools.For(fighter).Prewarm(fighters + 1);
        // Deaths: one a fighter, one the player, each lasting 1.5 s.
        var blasts = game.Pools.For(explosion);
        // Missiles also use the explosion as their hit effect, so its pool may already hold copies
        // reserved for them. Reading FreeCount after the ReserveShots calls puts the death blasts
        // on top of those: with two fighters the figure is the free copies plus 3.
        blasts.Prewarm(blasts.FreeCount + fighters + 1);
    }

    /// <summary>
    /// The waves add at most 55 + 35 + 20 = 110 either way, so heights stay within −50 to 170; at
    /// the origin the result is 60 + 0 + 0 + 20 = 80. The colour ramp, the start heights, the
    /// pilots' floors and the spawner's 300 to 420 all depend on that peak, so check them when
    /// changing an amplitude.
    /// </summary>
    private static float TerrainHeight(float x, float z) =>
        60f + 55f * MathF.Sin(x / 410f) * MathF.Cos(z / 530f) + 35f * MathF.Sin((x + z) / 260f) + 20f * MathF.Cos(x / 120f - z / 170f);

    private static void BuildTerrain(GameInstance game)
    {
        var (ground, collider) = SceneTerrain.Build(game, "Terrain", TerrainSize, TerrainCells, TerrainHeight, static (h, n) =>
        {
            var low = new Color(0.28f, 0.42f, 0.2f);
            var high = new Color(0.55f, 0.5f, 0.38f);
            // The ramp runs from low ground at height 20 to high ground at 170, the highest
            // TerrainHeight can give; height 95 is an even mix.
            var c = Color.Lerp(low, high, (h - 20f) / 150f);
            // A normal with Y under 0.9 means a slope steeper than about 26 degrees, which gets
            // half rock colour mixed in.
            return n.Y < 0.9f ? Color.Lerp(c, new Color(0.45f, 0.42f, 0.36f), 0.5f) : c;
        });
        // Fighters take CollisionDamage from the tag "Terrain". The ground and the collider come
        // back as separate values, so the tag goes on both objects.
        ground.Tag = "Terrain";
        collider.GameObject.Tag = "Terrain";
    }

    private static MeshRenderer Render(GameObject go, Mesh mesh, bool lit = true)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, lit);
        return r;
    }

    /// <summary>
    /// The returned template is copied for each blast. Flash does the swelling, but nothing on the
    /// template ends it: whoever instantiates it sets the lifetime, as Hull does with 1.5 s.
    /// </summary>
    private static GameObject ExplosionTemplate(GameInstance game, string name = "Explosion", float growth = 8f, float size = 1f)
    {
        var t = game.CreateTemplate(name);
        Render(t, Meshes.Sphere(size, new Color(1f, 0.55f, 0.1f)), lit: false);
        t.AddComponent<Flash>().Growth = growth;
        return t;
    }

    /// <summary>
    /// Speed × lifetime is the reach, and it should exceed the range at which the weapon is used:
    /// missile 230 × 7 = 1610 against a lock range of 1200, rocket 420 × 3 = 1260 against a fire
    /// range of 800. A turnRate of 0 makes a shot that doesn't steer.
    /// </summary>
    private static GameObject Projectile(GameInstance game, string name, Mesh mesh, float speed, int damage, float lifetime, GameObject? effect, float turnRate, float proximity)
    {
        var t = game.CreateTemplate(name);
        t.Tag = "arms";
        Render(t, mesh, lit: false);
        var mover = t.AddComponent<MissileMover>();
        mover.Speed = speed;
        mover.TurnRate = turnRate;
        mover.Lifetime = lifetime;
        t.AddComponent<SphereCollider>().Radius = 0.6f;
        // Flown by the mover; kinematic contacts still report hits on aircraft and terrain.
        t.AddComponent<Rigidbody>().IsKinematic = true;
        var dmg = t.AddComponent<ProjectileDamage>();
        dmg.Damage = damage;
        dmg.HitEffect = effect;
        dmg.EffectLifetime = 1.2f;
        dmg.ProximityRadius = proximity;
        // Projectiles made here carry the tag "arms" themselves, so shots that meet in the air, or
        // leave the same launcher close together, don't set each other off.
        dmg.IgnoreTags.Add("arms");
        return t;
    }

    private static GameObject BuildPlayer(GameInstance game, GameObject explosion, GameObject spark)
    {
        var player = game.CreateObject("player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 260, -1200);
        var olive = new Color(0.36f, 0.42f, 0.25f);
        var dark = new Color(0.15f, 0.16f, 0.15f);
        Render(player, Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(2.6f, 2.4f, 6.5f), olive), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(2f, 1.2f, 1.8f), new Color(0.5f, 0.7f, 0.8f)), new Vector3(0, 0.6f, 2.8f)),
            MeshPart.At(Meshes.Box(new Vector3(0.6f, 0.6f, 6.5f), olive), new Vector3(0, 0.4f, -6f)),
            MeshPart.At(Meshes.Box(new Vector3(0.2f, 2.2f, 1.2f), olive), new Vector3(0, 1.2f, -9f)),
            MeshPart.At(Meshes.Box(new Vector3(6f, 0.25f, 1f), dark), new Vector3(0, -0.6f, 0.5f)),
            MeshPart.At(Meshes.Box(new Vector3(0.3f, 0.6f, 0.3f), dark), new Vector3(0, 1.4f, 0))));
        // The spinning rotor reads as a faint disc.
        var rotor = game.CreateObject("Rotor", player.Transform);
        rotor.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        // Render first gives the disc an opaque white material; the assignment then replaces it
        // with one of 0.3 alpha. The dark colour comes from the mesh.
        Render(rotor, Meshes.Cylinder(7.5f, 0.08f, dark, 32)).Material = new Material(new Color(1f, 1f, 1f, 0.3f)) { Transparent = true };
        player.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 12f);
        player.AddComponent<Rigidbody>().IsKinematic = true;

        var flight = player.AddComponent<FlightController>();
        flight.CruiseSpeed = 70f;
        flight.MaxSpeed = 150f;
        flight.PitchSpeed = 50f;
        flight.RollSpeed = 80f;
        flight.BankTurnRate = 50f;

        var pylon = game.CreateObject("Missile pylon", player.Transform);
        pylon.Transform.LocalPosition = new Vector3(0, -1.4f, 2f);
        var missile = Projectile(game, "Missile",
            Meshes.Combine(
                MeshPart.At(Meshes.Box(new Vector3(0.35f, 0.35f, 2.4f), Color.White), Vector3.Zero),
                MeshPart.At(Meshes.Cone(0.25f, 0.6f, new Color(1f, 0.3f, 0.2f)), new Vector3(0, 0, 1.5f), MathUtil.Euler(90, 0, 0))),
            speed: 230f, damage: 40, lifetime: 7f, explosion, turnRate: 110f, proximity: 9f);
        var missiles = pylon.AddComponent<WeaponLauncher>();
        missiles.Projectile = missile;
        missiles.Ammo = 12;
        missiles.MagazineSize = 12;
        missiles.ReloadTime = 6f;
        missiles.FireInterval = 2f;
        missiles.LockTargets = true;
        // Must equal the tag set in FighterTemplate, or the launcher finds nothing to lock.
        missiles.TargetTag = "cub";
        missiles.LockRange = 1200f;
        missiles.LockAngle = 25f;
        missiles.Icon = Icon(new Color(0.95f, 0.95f, 0.95f), new Color(1f, 0.3f, 0.2f), 0.18f);

        var gunPort = game.CreateObject("Gun", player.Transform);
        gunPort.Transform.LocalPosition = new Vector3(0, -1.2f, 3.6f);
        var gun = gunPort.AddComponent<WeaponLauncher>();
        gun.Projectile = Projectile(game, "Shell", Meshes.Box(new Vector3(0.3f, 0.3f, 2.2f), new Color(1f, 0.9f, 0.4f)),
            speed: 650f, damage: 6, lifetime: 2f, spark, turnRate: 0f, proximity: 0f);
        gun.FireInterval = 0.12f;
        gun.InfiniteAmmo = true;
        gun.Spread = 0.5f;
        gun.Icon = Icon(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.6f, 0.2f), 0.08f);

        var weapons = player.AddComponent<WeaponController>();
        // The order is a contract with DemoPilot.Fly, which takes index 0 as the missiles and
        // index 1 as the gun.
        weapons.Launchers.Add(missiles);
        weapons.Launchers.Add(gun);

        player.AddComponent<RadarOverlay>().Range = 2500f;
        var cockpit = game.CreateObject("Cockpit camera", player.Transform);
        cockpit.Transform.LocalPosition = new Vector3(0, 0.9f, 3.4f);
        var cockpitCam = cockpit.AddComponent<Camera>();
        cockpitCam.FarClip = 7000f;
        cockpitCam.Enabled = false;
        player.AddComponent<HudIndicator>().CockpitCamera = cockpit;

        player.AddComponent<PlayerTag>();
        var hull = player.AddComponent<Hull>();
        // Fighters' rockets do 12 damage, so it takes 209 full hits to bring this down: 208 leave
        // 4 points.
        hull.HP = 2500;
        hull.Effect = explosion;
        player.AddComponent<PlayerDeathHandler>();
        player.AddComponent<DemoPilot>();
        return player;
    }

    private static GameObject FighterTemplate(GameInstance game, GameObject explosion, GameObject spark)
    {
        var f = game.CreateTemplate("FighterAI");
        f.Tag = "cub";
        var grey = new Color(0.55f, 0.57f, 0.6f);
        var red = new Color(0.75f, 0.15f, 0.12f);
        Render(f, Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(1.6f, 1.4f, 11f), grey), Vector3.Zero),
            MeshPart.At(Meshes.Cone(0.8f, 2.6f, red), new Vector3(0, 0, 6.8f), MathUtil.Euler(90, 0, 0)),
            MeshPart.At(Meshes.Box(new Vector3(1.1f, 0.7f, 2f), new Color(0.2f, 0.25f, 0.35f)), new Vector3(0, 0.9f, 2.5f)),
            MeshPart.At(Meshes.Box(new Vector3(11f, 0.25f, 3.2f), grey), new Vector3(0, 0, -0.8f)),
            MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.27f, 3.2f), red), new Vector3(4.9f, 0, -0.8f)),
            MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.27f, 3.2f), red), new Vector3(-4.9f, 0, -0.8f)),
            MeshPart.At(Meshes.Box(new Vector3(4.2f, 0.2f, 1.6f), grey), new Vector3(0, 0.2f, -5f)),
            MeshPart.At(Meshes.Box(new Vector3(0.2f, 2.4f, 1.9f), red), new Vector3(0, 1.3f, -5f))));
        f.AddComponent<BoxCollider>().Size = new Vector3(11f, 2.5f, 13f);
        f.AddComponent<Rigidbody>().IsKinematic = true;

        var flight = f.AddComponent<FlightController>();
        flight.CruiseSpeed = 105f;
        flight.MaxSpeed = 190f;
        var rockets = f.AddComponent<WeaponLauncher>();
        rockets.Projectile = Projectile(game, "Rocket", Meshes.Box(new Vector3(0.3f, 0.3f, 1.8f), new Color(1f, 0.5f, 0.2f)),
            speed: 420f, damage: 12, lifetime: 3f, spark, turnRate: 0f, proximity: 0f);
        rockets.FireInterval = 0.3f;
        rockets.InfiniteAmmo = true;
        rockets.Spread = 0.8f;
        rockets.ShowLockMarker = false;
        rockets.MagazineSize = 0;
        // Named here rather than searched for at each copy's start.
        f.AddComponent<WeaponController>().Launchers.Add(rockets);

        var pilot = f.AddComponent<AiPilot>();
        pilot.DetectRange = 3500f;
        pilot.FireRange = 800f;
        pilot.FireAngle = 10f;
        pilot.MinAltitude = 200f;
        pilot.GroundClearance = 70f;
        // Equals the speed of the Rocket projectile above, which the pilot's aim ahead of a moving
        // target depends on; change the two together.
        pilot.LeadSpeed = 420f;
        f.AddComponent<HitReaction>().Duration = 3f;
        var hull = f.AddComponent<Hull>();
        // Three full missile hits kill (110, 70, 30, −10), or nineteen shells of 6, since eighteen
        // leave 2 points.
        hull.HP = 110;
        hull.Effect = explosion;
        // Scoreboard prepares its score texts in steps of the same constant, so a kill worth some
        // other amount would give scores outside the prepared set.
        f.AddComponent<EnemyDeathHandler>().ScoreValue = FighterScore;
        f.AddComponent<CollisionDamage>().Tags.Add("Terrain");
        return f;
    }

    /// <summary>A weapon picture: a round body with a coloured tip, pointing up, on a dark plate.</summary>
    private static Texture2D Icon(Color body, Color tip, float width)
    {
        const int size = 32;
        var t = new Texture2D(size, size) { Name = "weapon icon" };
        t.Fill(new Color(0.1f, 0.12f, 0.14f, 0.75f));
        // Half the body's width in pixels, compared below with each pixel centre's distance from
        // the middle. A width of 0.18 gives 2.88, so centres at 0.5, 1.5 and 2.5 pass on each side
        // and the body is 6 pixels wide; 0.08 gives 1.28 and 2 pixels.
        float half = width * size / 2f;
        for (int y = 4; y < size - 4; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x + 0.5f - size / 2f);
                // The tip fills rows 22 to 27 and narrows linearly: at row 22 the factor is 6/6,
                // the full body width, and at row 27 it is 1/6, which for these widths draws
                // nothing. That rounds off to a point.
                if (y >= size - 10) { if (dx <= half * (size - 4 - y) / 6f) t.SetPixel(x, y, tip); }
                else if (dx <= half) t.SetPixel(x, y, body);
            }
        t.Apply();
        return t;
    }

    /// <summary>Marks the demo's player for the kill counters.</summary>
    public sealed class PlayerTag : Behaviour, IPlayerMarker { }

    /// <summary>The demo's hit points: dies once, tells its death handler, leaves an explosion.</summary>
    public sealed class Hull : Behaviour, IDamageReceiver
    {
        public int HP = 100;
        public GameObject? Effect;
        /// <summary>
        /// Set before the handler and the effects run, so further hits return at once and a death
        /// is reported and scored through this path a single time.
        /// </summary>
        [NonSerialized] private bool _dead;

        public void ApplyDamage(int damage, GameObject? killer)
        {
            if (_dead) return;
            HP -= damage;
            // HP is a whole number, so 1 still flies and 0 or less dies.
            if (HP >= 1) return;
            _dead = true;
            // The handler and the explosion come before Destroy because both rely on this object:
            // one is a component on it, the other uses its position. A hull without a handler
            // still explodes and goes.
            GetComponent<FlightOnDead>()?.OnDead(killer);
            if (Effect is not null) Destroy(Instantiate(Effect, Transform.Position, Quaternion.Identity), 1.5f);
            Destroy(GameObject);
        }
    }

    /// <summary>Kill and score counters, the current weapon, and the end of a lost fight.</summary>
    public sealed class Scoreboard : Behaviour, IScoreKeeper, IGameOverHandler
    {
        public int Score { get; set; }
        public int Killed { get; set; }
        [NonSerialized] private bool _over;
        [NonSerialized] private readonly GuiStyle _left = new() { FontSize = 20, TextColor = Color.White };
        [NonSerialized] private readonly GuiStyle _right = new() { FontSize = 20, TextColor = Color.White, Alignment = TextAnchor.UpperRight };
        [NonSerialized] private readonly GuiStyle _big = new() { FontSize = 48, TextColor = Color.White, Alignment = TextAnchor.MiddleCenter };
        [NonSerialized] private readonly NumberText _killed = new("Killed "), _score = new("Score "), _ammo = new(), _reload = new("Reloading ", "%");
        [NonSerialized] private WeaponController? _weapons;

        public void GameOver()
        {
            // Repeated calls are ignored, so one restart is scheduled and the 4 s shown with "Game
            // Over" aren't started again.
            if (_over) return;
            _over = true;
            Invoke(Restart, 4f);
        }

        private void Restart() => Scenes.Load(Scenes.CurrentName);

        /// <summary>Kills whose counter and score texts are made at the start (a long demo's worth).</summary>
        public const int PreparedKills = 1000;

        protected override void Start()
        {
            // Build creates this object before the player, so the search waits for Start rather
            // than running when the component is added. With no player the field stays null and
            // the weapon display is skipped.
            _weapons = FindWithTag("Player")?.GetComponent<WeaponController>();
            _killed.Prepare(0, PreparedKills);
            _score.Prepare(0, PreparedKills * FighterScore, FighterScore);
            _reload.Prepare(0, 100);
            // Finds the largest round count any launcher can show, from its current ammunition or
            // its magazine, whichever is greater. Without a player it stays 0, and just the text
            // for 0 is prepared.
            int magazine = 0;
            if (_weapons is not null)
                foreach (var launcher in _weapons.Launchers) magazine = Math.Max(magazine, Math.Max(launcher.Ammo, launcher.MagazineSize));
            _ammo.Prepare(0, magazine);
        }

        protected override void OnGui()
        {
            int w = Screen.Width, h = Screen.Height;
            Gui.Label(new Rect(20, 20, 200, 30), _killed.For(Killed), _left);
            Gui.Label(new Rect(20, 50, 200, 30), _score.For(Score), _left);
            Gui.Label(new Rect(20, h - 50, 900, 30), "Mouse: steer   A/D: rudder   W: speed   Ctrl: fire   R: weapon   C: camera   T: autopilot", _left);
            if (_over) Gui.Label(new Rect(0, h / 2 - 40, w, 80), "Game Over", _big);
            // The player's object is destroyed on death while this reference remains, so it is
            // checked on each draw before the launcher is read.
            if (_weapons.IsAlive() && _weapons.Current is { } launcher)
            {
                if (launcher.Icon is { } icon) Gui.DrawTexture(new Rect(w - 100, h - 100, 80, 80), icon);
                if (!launcher.InfiniteAmmo)
                {
                    float p = launcher.ReloadProgress;
                    // ReloadProgress is treated as the share still to go, so it is turned round
                    // for display: 0.25 left reads as 75%. Flooring keeps the number whole and
                    // within the 0 to 100 prepared in Start. The percentage shows only while the
                    // launcher is empty and reloading; otherwise the ammunition count does.
                    string text = launcher.Ammo < 1 && p > 0f ? _reload.For((int)MathF.Floor((1f - p) * 100f)) : _ammo.For(launcher.Ammo);
                    Gui.Label(new Rect(w - 330, h - 120, 200, 30), text, _right);
                }
            }
        }
    }

    /// <summary>
    /// Flies the player's aircraft: on autopilot it hunts the nearest fighter and fires when
    /// locked; any flight key hands the controls to the keyboard and mouse.
    /// </summary>
    public sealed class DemoPilot : Behaviour
    {
        public bool Autopilot = true;
        [NonSerialized] private FlightController? _flight;
        [NonSerialized] private WeaponController? _weapons;
        [NonSerialized] private readonly List<GameObject> _found = new();

        protected override void Start()
        {
            _flight = GetComponent<FlightController>();
            _weapons = GetComponent<WeaponController>();
        }

        protected override void Update()
        {
            if (_flight is null || _weapons is null) return;
            var input = Input;
            // T is tested first, so it wins over a flight key in the frame it is pressed, but a
            // key still held takes the controls back in the next frame. Moving the mouse alone
            // doesn't end the autopilot. R is read again below, so the press that takes over also
            // switches the weapon.
            if (input.GetKeyDown(Key.T)) Autopilot = true;
            else if (input.GetKey(Key.W) || input.GetKey(Key.A) || input.GetKey(Key.D) || input.GetButton("Fire1") || input.GetKeyDown(Key.R))
                Autopilot = false;

            if (Autopilot) Fly();
            else
            {
                _flight.AxisControl(new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
                if (input.GetKey(Key.A)) _flight.TurnControl(-1f);
                if (input.GetKey(Key.D)) _flight.TurnControl(1f);
                if (input.GetKey(Key.W)) _flight.SpeedUp();
                if (input.GetButton("Fire1")) _weapons.Launch();
                if (input.GetKeyDown(Key.R)) _weapons.SwitchWeapon();
            }
        }

        private void Fly()
        {
            var t = Transform;
            Vector3 pos = t.Position, fwd = t.Forward;
            GameObject? nearest = null;
            // Distances stay squared throughout this method, which is why the limits below are
            // written as 600 × 600 and 700 × 700.
            float best = float.MaxValue;
            Game.FindGameObjectsWithTag("cub", _found);
            foreach (var o in _found)
            {
                float d = Vector3.DistanceSquared(o.Transform.Position, pos);
                if (d < best) { best = d; nearest = o; }
            }
            // The list is reused each frame to avoid allocation; emptying it drops the references
            // to fighters that may soon be gone.
            _found.Clear();

            // With no fighter about, the goal is the current heading levelled out, so the aircraft
            // flies on straight.
            Vector3 want = nearest is null ? new Vector3(fwd.X, 0f, fwd.Z) : nearest.Transform.Position - pos;
            want = MathUtil.SafeNormalize(want);
            // Below 230 an upward pull is mixed in that grows with the shortfall: at 200 it is
            // 0.5, turning a level course into a climb of about 27 degrees, and at 170, the
            // terrain's peak, it is 1, or 45 degrees.
            if (pos.Y < 230f) want = MathUtil.SafeNormalize(want + MathUtil.Up * ((230f - pos.Y) / 60f));
            _flight!.SteerToward(want);
            if (nearest is not null && best > 600f * 600f) _flight.SpeedUp();

            var missiles = _weapons!.Launchers[0];
            if (missiles.LockedTarget is not null && missiles.CanShoot)
            {
                // Launch fires the current weapon, so the missiles are selected first in case R
                // had left the gun chosen. The gun below is fired directly through its launcher,
                // which leaves the selection and the displayed icon alone.
                _weapons.CurrentWeapon = 0;
                _weapons.Launch();
            }
            else if (nearest is not null && best < 700f * 700f && Vector3.Dot(fwd, want) > 0.99f)
                _weapons.Launchers[1].Shoot();
        }
    }

    /// <summary>Sits behind and above its target and looks ahead of it.</summary>
    public sealed class ChaseCamera : Behaviour
    {
        public Transform? Target;
        public float Distance = 32f;
        public float Height = 9f;

        protected override void LateUpdate()
        {
            if (!Target.IsAlive()) return;
            Vector3 fwd = Target.Forward;
            // The camera is placed by the level heading, so pitching the aircraft doesn't swing it
            // overhead or underneath. A vertical nose has no level heading, hence the fixed
            // direction that follows.
            Vector3 flat = MathUtil.SafeNormalize(new Vector3(fwd.X, 0f, fwd.Z));
            if (flat == Vector3.Zero) flat = MathUtil.Forward;
            Vector3 want = Target.Position - flat * Distance + MathUtil.Up * Height;
            var t = Transform;
            // Closes a share of the gap each frame instead of jumping: at 60 frames a second 5 ×
            // 1/60 is about 8%. The position Build gives it is already near the goal, so the scene
            // opens without a long glide.
            t.Position = MathUtil.Lerp(t.Position, want, 5f * Time.DeltaTime);
            Vector3 look = Target.Position + fwd * 40f;
            // Keep a locked target in the picture too.
            if (Target.GetComponentInChildren<WeaponLauncher>()?.LockedTarget is { } locked)
                look = Vector3.Lerp(look, locked.Transform.Position, 0.25f);
            t.LookAt(look);
        }
    }

    /// <summary>Watches from the side of the line between the player and the nearest fighter, far enough to see both.</summary>
    public sealed class FightCamera : Behaviour
    {
        public Transform? Player;
        [NonSerialized] private readonly List<GameObject> _found = new();

        protected override void LateUpdate()
        {
            if (!Player.IsAlive()) return;
            Vector3 p = Player.Position;
            // Stands in for a fighter when none is found: a point 300 ahead of the player, which
            // keeps the framing below working between kills.
            Vector3 other = p + Player.Forward * 300f;
            float best = float.MaxValue;
            Game.FindGameObjectsWithTag("cub", _found);
            foreach (var o in _found)
            {
                float d = Vector3.DistanceSquared(o.Transform.Position, p);
                if (d < best) { best = d; other = o.Transform.Position; }
            }
            _found.Clear();
            Vector3 mid = (p + other) * 0.5f;
            Vector3 line = other - p;
            // The cross product gives the level direction at right angles to the line of sight. It
            // is zero when the fighter is straight above or below, so a fixed sideways direction
            // is used then.
            Vector3 across = MathUtil.SafeNormalize(Vector3.Cross(MathUtil.Up, line));
            if (across == Vector3.Zero) across = MathUtil.Right;
            // At 300 units apart the camera stands 165 to the side, about 41 up and about 50
            // shifted toward the player's end of the line. Under about 164 apart the minimum of 90
            // takes over, so it doesn't close in on the aircraft.
            float back = MathF.Max(90f, line.Length() * 0.55f);
            Vector3 want = mid + across * back + MathUtil.Up * (back * 0.25f) - MathUtil.SafeNormalize(line) * (back * 0.3f);
            var t = Transform;
            t.Position = MathUtil.Lerp(t.Position, want, 2f * Time.DeltaTime);
            t.LookAt(mid);
        }
    }

    /// <summary>Keeps the fight going: brings in a new fighter a while after one is shot down.</summary>
    public sealed class FighterSpawner : Behaviour
    {
        public GameObject? Fighter;
        public Transform? Around;
        public int Count = 2;
        public float Delay = 5f;
        /// <summary>
        /// Negative infinity means no wait is running; any other value is the time at which the
        /// next fighter is due.
        /// </summary>
        [NonSerialized] private float _due = float.NegativeInfinity;

        protected override void Update()
        {
            if (Fighter is null || Game.CountWithTag("cub") >= Count)
            {
                _due = float.NegativeInfinity;
                return;
            }
            // Starts the wait in the first frame that is short of fighters. One lost at 10 s is
            // replaced at 15 s; because the time is cleared after each arrival, two lost together
            // come back about 5 s apart, not at once.
            if (float.IsNegativeInfinity(_due)) _due = Time.Time + Delay;
            if (Time.Time < _due) return;
            _due = float.NegativeInfinity;
            Vector3 centre = Around.IsAlive() ? Around.Position : Vector3.Zero;
            float a = Random.Range(0f, MathF.Tau);
            // Picks a random point on a circle of 1800 units round the player, or round the origin
            // once the player is dead. The height of 300 to 420 clears the 170 peak, and the
            // distance is inside the fighter's DetectRange, so it can join the fight at once. It
            // arrives level and facing the centre.
            var at = new Vector3(centre.X + MathF.Cos(a) * 1800f, Random.Range(300f, 420f), centre.Z + MathF.Sin(a) * 1800f);
            Instantiate(Fighter, at, MathUtil.LookRotation(new Vector3(centre.X - at.X, 0f, centre.Z - at.Z)));
        }
    }

    /// <summary>An explosion ball that swells over its short life.</summary>
    public sealed class Flash : Behaviour
    {
        public float Growth = 14f;
        [NonSerialized] private float _age;

        protected override void Update()
        {
            _age += Time.DeltaTime;
            // The square root makes the ball burst out quickly and then slow down: with Growth 8
            // the scale is 5 after 0.25 s and 9 after 1 s.
            Transform.LocalScale = Vector3.One * (1f + Growth * MathF.Sqrt(_age));
        }
    }
}
