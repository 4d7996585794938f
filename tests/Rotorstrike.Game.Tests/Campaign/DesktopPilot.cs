using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// A second pilot, for desktop flight: it reads the helicopter's attitude as the horizon shows it
/// (the kit's flight controller) and, like a player reading the radar, knows where the targets
/// are. It closes in and hovers to shoot an unarmed target with the gun, takes armed ones with
/// missiles from beyond their reach (with the gun from outside the flak's reach once they are
/// gone), leads fighters and keeps moving while one lines up on it. Every action goes through
/// the scheme; with <see cref="KitWeaponKeyControls"/> it works the keys as a hurried player does.
/// </summary>
internal sealed class DesktopPilot(FlowTestGame t, IPilotControls controls, int mission, bool gunOnly, Action<string>? trace = null) : IMissionPilot
{
    /// <summary>The desktop gun's shell speed, for leading a fighter.</summary>
    private const float ShellSpeed = 250f;
    /// <summary>A missile crosses the lock range in about three seconds.</summary>
    private const int MissileWaitFrames = 210;
    /// <summary>Closer than this the pilot stops and hovers to shoot an unarmed target with the gun.</summary>
    private const float AttackRange = 220f;
    /// <summary>The same for an armed target without missiles: outside the flak's reach.</summary>
    private const float ArmedGunRange = 300f;
    /// <summary>Just inside the missiles' lock range, outside the turrets' reach.</summary>
    private const float MissileRange = 400f;
    /// <summary>On the way the pilot holds this height, where ground targets are easy to point at.</summary>
    private const float CruiseHeight = 30f;
    /// <summary>Fighters farther than this are left alone while ground targets remain.</summary>
    private const float FighterRange = 450f;
    /// <summary>Degrees of nose pitch at the stick's full throw.</summary>
    private const float FullPitch = 30f;
    /// <summary>Degrees off the nose at the stick's full turn.</summary>
    private const float FullTurn = 20f;

    public static readonly PilotFactory Make = (t, c, mission, gunOnly, trace) => new DesktopPilot(t, c, mission, gunOnly, trace);

    private MissionTally _tally = null!;
    private GameObject? _target;
    private int _frames, _missilesLeft = int.MaxValue, _missileFrame;
    private GameObject? _missileTarget, _lastLock;

    private GameInstance Game => t.Game;

    public MissionResult Fly(float timeLimit) => MissionTally.Fly(t, controls, mission, timeLimit, tally =>
    {
        _tally = tally;
        Step(tally.Heli);
        _frames++;
    });

    /// <summary>One frame's decisions.</summary>
    private void Step(GameObject heli)
    {
        var flight = heli.GetComponent<FlightController>();
        var weapons = flight?.Weapons;
        if (flight is null || weapons is null || weapons.Launchers.Count < 2) { controls.Release(); return; }
        Vector3 at = heli.Transform.Position;
        if (_frames % 15 == 0 || !Alive(_target)) _target = Choose(at);
        if (_target is null) { controls.Release(); return; }

        // Armed targets get missiles from beyond their reach while any are left, the rest the gun.
        var missiles = weapons.Launchers[1];
        bool armed = IsArmed(_target);
        bool flying = IsFlying(_target);
        bool jetClose = flying && Vector3.Distance(at, _target.Transform.Position) < 250f;
        // Close fighters get the gun: a missile cannot turn with them.
        bool useMissiles = !gunOnly && armed && missiles.Ammo > 0 && !jetClose;
        float range = useMissiles ? MissileRange : armed ? ArmedGunRange : AttackRange;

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
        controls.Stick(wantPitch / FullPitch, Math.Clamp(yawError / FullTurn, -1f, 1f));

        // Too steep above or below to be aimed at: fly on and come round again.
        bool tooSteep = close && !flying && MathF.Abs(sight) > 28f;
        // A fighter lining up on the helicopter from elsewhere: keep moving, its rounds fly straight.
        bool dodge = !flying && FighterLiningUp(at);
        // After a fighter it keeps flying: a hovering helicopter is what its guns want.
        controls.Throttle(flying || dodge || tooSteep || (!close && MathF.Abs(yawError) < 20f) ? 1 : 0);

        // One missile in the air per target: the next only when it has had time to arrive.
        var locked = missiles.LockedTarget;
        if (missiles.Ammo < _missilesLeft)
        {
            (_missileTarget, _missileFrame) = (_lastLock, _frames);
            _tally.LastMissile = Game.Time.Time;
        }
        _missilesLeft = missiles.Ammo;
        _lastLock = locked;
        bool waiting = locked == _missileTarget && _frames - _missileFrame < MissileWaitFrames;
        bool fire = close && (useMissiles
            ? locked is not null && !waiting          // the lock marker is up
            : MathF.Abs(yawError) < (flying ? 2f : 1f) && MathF.Abs(pitchError) < (flying ? 2f : 1f));
        if (_frames % 60 == 0)
            trace?.Invoke($"  {_frames / 60}s at {at:F0} hp {heli.GetComponent<DamageManager>()!.HP} speed {flight.Speed:F0} " +
                $"pitch {flight.Pitch:F1}/{wantPitch:F1} yaw err {yawError:F1} -> {_target.Name} {flat:F0} m" +
                (useMissiles ? $" missiles {missiles.Ammo} lock {locked?.Name}" : ""));
        controls.Gun(fire && !useMissiles);
        controls.Missiles(fire && useMissiles);
    }

    private bool FighterLiningUp(Vector3 at)
    {
        foreach (var cub in _tally.Targets)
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
        foreach (var cub in _tally.Targets)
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
}
