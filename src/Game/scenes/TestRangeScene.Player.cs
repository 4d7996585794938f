using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

public static partial class TestRangeScene
{
    /// <summary>How far ahead of the gun the crosshair floats.</summary>
    public const float CrosshairDistance = 60f;
    /// <summary>Degrees the gun line points below the airframe's nose.</summary>
    public const float GunDepression = 7f;
    /// <summary>
    /// The chase camera's pivot above the rotor head, and the camera's distance behind it: high
    /// and far enough that the point where the gun line meets the ground shows above the
    /// helicopter on screen, not hidden behind it.
    /// </summary>
    public const float ChaseHeight = 7f;
    public const int ChaseDistance = 28;
    /// <summary>Half the distance between the two gun launch points.</summary>
    public const float LauncherSpread = 0.6f;

    /// <summary>The five player models, inactive; the activation picks one by "HeliNum".</summary>
    private static GameObject[] BuildPlayers(GameInstance game, CombatTemplates fx)
    {
        var models = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            models[i] = PlayerHelicopter(game, HeliModels.All[i], fx);
            models[i].SetActive(false);
        }
        return models;
    }

    /// <summary>
    /// A player helicopter with everything a mission model carries: flight by touch and tilt,
    /// hit points, ammunition tally, radar, the two fire controls with their launch points and
    /// crosshair, the camera pivot and the front camera.
    /// </summary>
    public static GameObject PlayerHelicopter(GameInstance game, HeliModel model, CombatTemplates fx)
    {
        var shape = HelicopterModels.ShapeOf(model.Index);
        var heli = HelicopterModels.Build(game, model.MissionObjectName, model.Index);
        heli.Tag = "Player";
        heli.Layer = CombatLayers.Player;
        heli.Transform.Position = StartPosition;
        float l = shape.Length, w = shape.Width, h = shape.Height;

        var body = heli.AddComponent<Rigidbody>();
        body.Mass = 4000f;
        body.UseGravity = false;
        body.FreezeRotation = true;
        heli.AddComponent<BoxCollider>().Size = new Vector3(w * 2.2f, h * 1.4f, l * 0.95f);

        var control = heli.AddComponent<HeliController>();
        (control.Forward, control.Back, control.Blockage) = (fx.Textures.Forward, fx.Textures.Back, fx.Textures.Blockage);
        (control.LowerY, control.UpperY, control.speedmax) = (8f, 170f, model.StoreTopSpeed);
        control.speedmin = CurrentHeliActivation.CruiseSpeed(model, model.StoreTopSpeed);

        var damage = heli.AddComponent<DamageManager>();
        damage.HP = model.StoreHP;
        damage.Effect = fx.Wreck;
        damage.HitSound.Add(fx.Sounds.SmallExplosion);
        heli.AddComponent<AmmoUsedCost>();
        // A spark at each hit, smoke from the engine bay once the armour is below half.
        var feedback = heli.AddComponent<DamageFeedback>();
        var spark = game.CreateObject("Hit Spark", heli.Transform);
        spark.Transform.LocalPosition = new Vector3(0f, h * 0.2f, 0f);
        spark.Transform.LocalScale = new Vector3(w * 1.1f);
        ModelKit.Draw(spark, ProjectileModels.Fireball(new Color(1f, 0.9f, 0.6f, 0.7f)), lit: false).Material.Transparent = true;
        var smoke = SmokeColumn.Build(game, heli.Transform, "Damage Smoke", new Color(0.2f, 0.2f, 0.2f, 0.5f), puffs: 4);
        smoke.Transform.LocalPosition = new Vector3(0f, h * 0.4f, -l * 0.15f);
        (smoke.Rise, smoke.Cycle, smoke.StartScale, smoke.EndScale, smoke.Drift) = (5f, 1.2f, 0.5f, 2.2f, new Vector3(0f, 0f, -6f));
        (feedback.Spark, feedback.Smoke) = (spark, smoke.GameObject);
        var radar = heli.AddComponent<RadarOverlay>();
        (radar.Range, radar.Size) = (500f, 150f);

        var rotorSound = heli.AddComponent<AudioSource>();
        (rotorSound.Clip, rotorSound.Loop, rotorSound.Volume) = (fx.Sounds.Rotor, true, 0.35f);
        heli.AddComponent<soundController>();
        if (model.Index == 1) heli.AddComponent<gunship_rotate>();
        else
        {
            var tail = heli.Transform.GetChild(0).GameObject.AddComponent<TigerRotorRotation>();
            (tail.speed, tail.x) = (2200, true);
            heli.Transform.GetChild(1).GameObject.AddComponent<TigerRotorRotation>().speed = 1100;
        }

        // Guns and missiles. The gun mount under the nose is boresighted GunDepression below the
        // airframe's axis, so in level flight the line of fire meets the ground a few hundred metres
        // ahead; the crosshair rides that line to where it meets the world. The launch points sit
        // close beside the line, so shells from either side land where the crosshair shows.
        Vector3 gunAt = new(0f, -h * 0.45f, l * 0.42f);
        var mount = game.CreateObject("GunMount", heli.Transform);
        mount.Transform.LocalPosition = gunAt;
        mount.Transform.LocalRotation = MathUtil.Euler(GunDepression, 0f, 0f);
        var cross = game.CreateObject("Crosshair", mount.Transform);
        cross.Transform.LocalPosition = new Vector3(0f, 0f, CrosshairDistance);
        // Its backward axis looks ahead, along the line of fire.
        cross.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        ModelKit.Draw(cross, ProjectileModels.Crosshair(new Color(0.4f, 1f, 0.45f)), lit: false);
        mount.AddComponent<CrosshairPlacer>().Crosshair = cross.Transform;

        var left = game.CreateObject("LeftLauncher", mount.Transform);
        left.Transform.LocalPosition = new Vector3(-LauncherSpread, 0f, 0.4f);
        var right = game.CreateObject("RightLauncher", mount.Transform);
        right.Transform.LocalPosition = new Vector3(LauncherSpread, 0f, 0.4f);
        var rack = game.CreateObject("MissileRack", heli.Transform);
        rack.Transform.LocalPosition = new Vector3(0f, -h * 0.9f, l * 0.55f);

        var gun = game.CreateObject("Gun", mount.Transform);
        var missiles = gun.AddComponent<WeaponLauncher>();
        missiles.Projectile = fx.PlayerMissile;
        missiles.Muzzle = rack.Transform;
        missiles.AimPoint = cross.Transform;
        missiles.Icon = fx.Textures.MissileIcon;
        missiles.Ammo = model.MissionMissleCapacity;
        missiles.FireInterval = 0.8f;
        missiles.FireSound = fx.Sounds.MissileLaunch;
        missiles.SoundVolume = 0.7f;
        // The lock cone is wide enough to hold a fighter circling above a helicopter at full nose-up pitch (30°).
        (missiles.LockTargets, missiles.TargetTag, missiles.LockRange, missiles.LockAngle) = (true, "cub", 420f, 40f);
        gun.AddComponent<AudioSource>().Clip = fx.Sounds.GunShot;
        var asm = gun.AddComponent<FireControllerASM>();
        (asm.mesileLauncher, asm.Crosshair, asm.bullet) = (missiles, cross.Transform, fx.Shell);
        (asm.Leftlauncher, asm.Rightlauncher) = (left.Transform, right.Transform);

        var minigun = game.CreateObject("Minigun", mount.Transform);
        minigun.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.8f);
        var rapidSound = minigun.AddComponent<AudioSource>();
        (rapidSound.Clip, rapidSound.Volume, rapidSound.Pitch) = (fx.Sounds.GunShot, 0.6f, 1.4f);
        var rapid = minigun.AddComponent<FireControllerBullet>();
        (rapid.Crosshair, rapid.bullet) = (cross.Transform, fx.Shell);

        // The chase camera's pivot, above the rotor head on a level mount, so the helicopter's
        // pitch and roll do not add to the pivot's own tilt.
        var level = game.CreateObject("CamMount", heli.Transform);
        level.AddComponent<LevelMount>().Height = shape.RotorHeight + ChaseHeight;
        var pivot = game.CreateObject("CamPivot", level.Transform);
        pivot.Tag = "Camhelper";
        pivot.AddComponent<CamController>();

        // The second camera: in front of and below the helicopter, as an inset at the top left.
        var front = game.CreateObject("Front Camera", heli.Transform);
        var frontCam = front.AddComponent<Camera>();
        (frontCam.FieldOfView, frontCam.FarClip, frontCam.Depth) = (55f, 1500f, 1f);
        frontCam.Viewport = new Rect(0.015f, 0.56f, 0.2f, 0.22f);
        var follow = front.AddComponent<SmoothFollowBB1>();
        (follow.target, follow.distance) = (heli.Transform, 16);

        // The views C steps through after the chase camera: from the nose, along the gun line's
        // side of the airframe, and the front camera's view full screen. Off until chosen.
        var nose = game.CreateObject(MissionCameras.NoseView, heli.Transform);
        nose.Transform.LocalPosition = new Vector3(0f, h * 0.1f, l * 0.5f + 0.4f);
        var noseCam = nose.AddComponent<Camera>();
        (noseCam.FieldOfView, noseCam.FarClip, noseCam.NearClip, noseCam.Enabled) = (60f, 2500f, 0.3f, false);
        var frontView = game.CreateObject(MissionCameras.FrontView, heli.Transform);
        var frontViewCam = frontView.AddComponent<Camera>();
        (frontViewCam.FieldOfView, frontViewCam.FarClip, frontViewCam.Enabled) = (60f, 2500f, false);
        var frontFollow = frontView.AddComponent<SmoothFollowBB1>();
        (frontFollow.target, frontFollow.distance) = (heli.Transform, 16);
        return heli;
    }

    private static void BuildCameras(GameInstance game)
    {
        var main = SceneKit.MainCamera(game, StartPosition + new Vector3(0f, 7f, -24f), StartPosition, 60f);
        main.FarClip = 2500f;
        main.GameObject.AddComponent<SmoothFollowBB>().distance = ChaseDistance;
        main.GameObject.AddComponent<CameraClearance>();
    }
}
