using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>
/// Flies a mission in the desktop scheme with nothing but the player's inputs: the mouse's motion
/// pitches the nose, A / D turn, W speeds up, the left button fires the current weapon and R
/// switches it. Like a player reading the radar it knows where the targets are; it reads the
/// helicopter's attitude off the screen.
/// </summary>
public sealed class DesktopPilot(GameInstance game)
{
    private const double Dt = 1.0 / 60.0;
    /// <summary>The desktop gun's shell speed, for leading a fighter.</summary>
    private const float ShellSpeed = 250f;
    /// <summary>A missile crosses the lock range in about three seconds.</summary>
    private const int MissileWaitFrames = 210;

    /// <summary>Closer than this the pilot stops and hovers to shoot an unarmed target with the gun.</summary>
    public float AttackRange = 220f;
    /// <summary>The same for an armed target once the missiles are gone: outside the flak's reach.</summary>
    public float ArmedGunRange = 300f;
    /// <summary>Just inside the missiles' lock range, outside the turrets' reach.</summary>
    public float MissileRange = 400f;
    /// <summary>On the way the pilot holds this height, where ground targets are easy to point at.</summary>
    public float CruiseHeight = 30f;
    /// <summary>Fighters farther than this are left alone while ground targets remain.</summary>
    public float FighterRange = 450f;

    private Vector2 _mouse = new(640f, 360f);
    private GameObject? _target;
    private bool _w, _a, _d, _r, _fire;
    private int _missilesLeft = int.MaxValue, _missileFrame;
    private GameObject? _missileTarget, _lastLock;

    public int Frames { get; private set; }
    /// <summary>A line a second on what the pilot sees, for reading a failure.</summary>
    public Action<string>? Trace;

    /// <summary>Flies until the mission is won or lost or <paramref name="maxSeconds"/> of game time pass; true when won.</summary>
    public bool Win(double maxSeconds = 600)
    {
        game.Input.SetMousePositionFromTop(_mouse.X, _mouse.Y);
        int frames = (int)(maxSeconds / Dt);
        for (int i = 0; i < frames && !Pause.MissionComplete && !Pause.Gameover; i++)
        {
            Step();
            game.RunFrame(Dt);
            Frames++;
        }
        Release();
        game.RunFrame(Dt);
        return Pause.MissionComplete;
    }

    /// <summary>One frame's inputs.</summary>
    private void Step()
    {
        var heli = game.FindWithTag("Player");
        var flight = heli?.GetComponent<FlightController>();
        var weapons = flight?.Weapons;
        if (heli is null || flight is null || weapons is null || weapons.Launchers.Count < 2) { Release(); return; }
        Vector3 at = heli.Transform.Position;
        if (Frames % 15 == 0 || !Alive(_target)) _target = Choose(at);
        if (_target is null) { Release(); return; }

        // Armed targets get missiles from beyond their reach while any are left, the rest the gun.
        var missiles = weapons.Launchers[1];
        bool armed = IsArmed(_target);
        bool flying = IsFlying(_target);
        bool jetClose = flying && Vector3.Distance(at, _target.Transform.Position) < 250f;
        // Close fighters get the gun: a missile cannot turn with them.
        bool useMissiles = armed && missiles.Ammo > 0 && !jetClose;
        float range = useMissiles ? MissileRange : armed ? ArmedGunRange : AttackRange;
        Tap(ref _r, Key.R, weapons.Current != (useMissiles ? missiles : weapons.Launchers[0]));

        // A fighter is led: aim where it will be when a shell gets there.
        Vector3 aimAt = _target.Transform.Position;
        if (flying)
            aimAt += _target.Transform.Forward * (_target.GetComponent<FlightController>()!.Speed * Vector3.Distance(at, aimAt) / ShellSpeed);
        // The gun is pointed by its crosshair, the missiles by the nose (their lock cone).
        var gun = weapons.Launchers[0];
        Vector3 from = useMissiles || gun.AimPoint is null ? at : gun.MuzzleTransform.Position;
        Vector3 line = useMissiles || gun.AimPoint is null ? heli.Transform.Forward : Vector3.Normalize(gun.AimPoint.Position - from);
        float pitchOffset = MathF.Asin(Math.Clamp(-line.Y, -1f, 1f)) * MathUtil.Rad2Deg - flight.Pitch;
        float yawOffset = MathUtil.DeltaAngle(flight.Yaw, MathF.Atan2(line.X, line.Z) * MathUtil.Rad2Deg);
        Vector3 to = aimAt - from;
        float flat = new Vector2(to.X, to.Z).Length();
        float yawError = MathUtil.DeltaAngle(flight.Yaw + yawOffset, MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg);
        bool close = flat < range;
        // Far off: toward the cruise height (a fighter's, up to near the ceiling); close: the aim
        // onto the target (positive pitch is nose down).
        float sight = MathF.Atan2(-to.Y, flat) * MathUtil.Rad2Deg;
        float height = flying ? Math.Clamp(aimAt.Y, CruiseHeight, 160f) : CruiseHeight;
        float wantPitch = close ? Math.Clamp(sight - pitchOffset, -29f, 29f) : Math.Clamp((at.Y - height) * 0.5f, -20f, 20f);
        float pitchError = wantPitch - flight.Pitch;

        // The mouse moves up to pull the nose up; a few pixels a frame at most, as a hand would.
        Move(0f, Math.Clamp(-pitchError * 1.5f, -15f, 15f));
        // A turn key swings the nose 0.75° a frame: held only while the error is larger than that.
        Hold(ref _a, Key.A, yawError < -0.5f);
        Hold(ref _d, Key.D, yawError > 0.5f);
        // Too steep above or below to be aimed at: fly on and come round again.
        bool tooSteep = close && !flying && MathF.Abs(sight) > 28f;
        // A fighter lining up on the helicopter from elsewhere: keep moving, its rounds fly straight.
        bool dodge = !flying && FighterLiningUp(at);
        // After a fighter it keeps flying: a hovering helicopter is what its guns want.
        Hold(ref _w, Key.W, flying || dodge || tooSteep || (!close && MathF.Abs(yawError) < 20f));
        // One missile in the air per target: the next only when it has had time to arrive.
        var locked = missiles.LockedTarget;
        if (missiles.Ammo < _missilesLeft) (_missileTarget, _missileFrame) = (_lastLock, Frames);
        _missilesLeft = missiles.Ammo;
        _lastLock = locked;
        bool waiting = locked == _missileTarget && Frames - _missileFrame < MissileWaitFrames;
        bool fire = close && (useMissiles
            ? locked is not null && !waiting          // the lock marker is up
            : MathF.Abs(yawError) < (flying ? 2f : 1f) && MathF.Abs(pitchError) < (flying ? 2f : 1f));
        if (Frames % 60 == 0)
            Trace?.Invoke($"{Frames / 60}s at {at:F0} hp {heli.GetComponent<DamageManager>()!.HP} speed {flight.Speed:F0} " +
                $"pitch {flight.Pitch:F1}/{wantPitch:F1} yaw err {yawError:F1} → {_target.Name} {flat:F0} m" +
                (useMissiles ? $" missiles {missiles.Ammo} lock {locked?.Name}" : ""));
        if (fire != _fire)
        {
            _fire = fire;
            game.Input.SetMouseButton(MouseButton.Left, fire);
        }
    }

    private bool FighterLiningUp(Vector3 at)
    {
        foreach (var cub in game.FindGameObjectsWithTag("cub"))
        {
            if (!IsFlying(cub) || !Alive(cub)) continue;
            Vector3 d = at - cub.Transform.Position;
            float distance = d.Length();
            if (distance < 700f && Vector3.Dot(cub.Transform.Forward, d / distance) > 0.94f) return true;
        }
        return false;
    }

    private static bool Alive(GameObject? target) => target.IsAlive() && target.GetComponent<DamageManager>() is { IsDead: false };

    private static bool IsFlying(GameObject target) => target.GetComponent<FlightController>() is { Enabled: true };

    private static bool IsArmed(GameObject target) => target.GetComponentInChildren<WeaponLauncher>() is not null;

    /// <summary>The nearest target, armed ones counting as half as far: they are the threat.</summary>
    private GameObject? Choose(Vector3 from) => Choose(from, fightersAnywhere: false) ?? Choose(from, fightersAnywhere: true);

    private GameObject? Choose(Vector3 from, bool fightersAnywhere)
    {
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var cub in game.FindGameObjectsWithTag("cub"))
        {
            if (!Alive(cub)) continue;
            Vector3 d = cub.Transform.Position - from;
            // A fighter is taken on only when it comes near and low enough to point the nose at.
            float elevation = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
            if (!fightersAnywhere && IsFlying(cub) && (d.Length() > FighterRange || elevation > 26f)) continue;
            float score = d.Length() * (IsArmed(cub) ? 0.5f : 1f);
            if (score < bestScore) (best, bestScore) = (cub, score);
        }
        return best;
    }

    /// <summary>Presses a key for one frame when <paramref name="want"/> holds (and lets it go the next).</summary>
    private void Tap(ref bool down, Key key, bool want)
    {
        if (down) { down = false; game.Input.SetKey(key, false); return; }
        if (!want) return;
        down = true;
        game.Input.SetKey(key, true);
    }

    private void Move(float dx, float dy)
    {
        // Screen y grows downwards: moving the mouse up is a negative step.
        _mouse += new Vector2(dx, -dy);
        game.Input.SetMousePositionFromTop(_mouse.X, _mouse.Y);
    }

    private void Hold(ref bool held, Key key, bool want)
    {
        if (held == want) return;
        held = want;
        game.Input.SetKey(key, want);
    }

    private void Release()
    {
        Hold(ref _w, Key.W, false);
        Hold(ref _a, Key.A, false);
        Hold(ref _d, Key.D, false);
        if (_r) { _r = false; game.Input.SetKey(Key.R, false); }
        if (_fire) { _fire = false; game.Input.SetMouseButton(MouseButton.Left, false); }
    }
}
