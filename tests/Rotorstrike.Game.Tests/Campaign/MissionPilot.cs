using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests;

/// <summary>One mission as the bench reports it.</summary>
internal sealed record MissionResult(int Mission, string Helicopter, bool Won, float Seconds, int ArmourLost, int Shells, int Missiles,
    int GunKills, int MissileKills, int Targets);

/// <summary>
/// Flies one mission through an <see cref="IPilotControls"/> scheme, as a player who reads the
/// radar would: picks a target (fighters near by, then the guns, then the nearest), turns to it,
/// closes to gun range, lays the crosshair on it and fires. Turrets and anti-aircraft guns are
/// taken with missiles from beyond their reach (unless flying gun-only), fighters with missiles or
/// the gun when it bears; everything else with the gun. It reads the
/// scene only to see what a player sees (targets on the radar, the crosshair, its own heading
/// and height); every action goes through the scheme.
/// </summary>
internal sealed class MissionPilot(FlowTestGame t, IPilotControls controls, int mission, bool gunOnly, Action<string>? trace = null) : IMissionPilot
{
    private float _nextTrace;
    public const float GunRange = 210f;
    public const float MissileRange = 425f;
    /// <summary>The missile launcher's lock range: beyond it a missile flies to the crosshair instead.</summary>
    public const float LockRange = 418f;
    public const float CruiseHeight = 34f;

    public static readonly PilotFactory Make = (t, c, mission, gunOnly, trace) => new MissionPilot(t, c, mission, gunOnly, trace);

    private MissionTally _tally = null!;
    private List<GameObject> Targets => _tally.Targets;
    private GameObject? _target;
    private float _targetSince;
    private readonly Dictionary<GameObject, float> _skipUntil = new();
    private readonly Dictionary<GameObject, float> _missileAt = new();
    private GameObject? _seen;
    private float _firedAt = -100f;
    private Vector3 _seenAt, _velocity;
    /// <summary>About how fast a gun shell flies (m/s), for leading a fighter.</summary>
    public const float ShellSpeed = 250f;
    private int _missileWas = int.MaxValue;
    /// <summary>Missiles kept back for fighters.</summary>
    public const int MissileReserve = 8;

    private GameInstance Game => t.Game;

    public MissionResult Fly(float timeLimit) => MissionTally.Fly(t, controls, mission, timeLimit, tally =>
    {
        _tally = tally;
        Steer(tally.Heli.Transform, tally.Gun.Crosshair!);
    });

    private static bool Armed(GameObject g) => g.Name is "turretsmisile" or "AntiAircraftGun";
    private static bool Flying(GameObject g) => g.Name.StartsWith("FighterAI", StringComparison.Ordinal);

    private static Vector3 Centre(GameObject g) =>
        g.GetComponent<BoxCollider>() is { } box ? g.Transform.TransformPoint(box.Center) : g.Transform.Position;

    /// <summary>The next target: fighters near by first, then the nearest on the ground; one it could not hit is left for a while.</summary>
    private GameObject? Choose(Vector3 at)
    {
        float now = Game.Time.Time;
        // A target is kept while the pilot gets somewhere with it: firing at it, or within 20 s of choosing it.
        if (_target.IsAlive() && now - MathF.Max(_targetSince, _firedAt) < (now - _targetSince < 20f ? 20f : 8f)) return _target;
        if (_target.IsAlive()) _skipUntil[_target] = now + 30f;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var g in Targets)
        {
            if (_skipUntil.TryGetValue(g, out var until) && until > now) continue;
            float d = Vector3.Distance(at, g.Transform.Position);
            // Missiles lock the nearest target in their cone, so a gun far behind nearer targets can wait.
            float score = Flying(g) ? d - 400f : Armed(g) && !gunOnly ? d - 300f : d;
            if (score < bestScore) (best, bestScore) = (g, score);
        }
        best ??= Targets.Count > 0 ? Targets[0] : null;
        if (best != _target) (_target, _targetSince) = (best, now);
        return best;
    }

    private void Steer(Transform heli, Transform cross)
    {
        var target = Choose(heli.Position);
        if (target is null)
        {
            controls.Release();
            return;
        }
        Vector3 aim = Centre(target);
        if (Flying(target))
        {
            // Lead a fighter by its motion over the shell's flight, as a player aims ahead of it.
            if (_seen == target && Game.Time.DeltaTime > 0f)
                _velocity = Vector3.Lerp(_velocity, (aim - _seenAt) / Game.Time.DeltaTime, 0.2f);
            else _velocity = Vector3.Zero;
            (_seen, _seenAt) = (target, aim);
            aim += _velocity * (Vector3.Distance(heli.Position, aim) / ShellSpeed);
        }
        Vector3 to = aim - heli.Position;
        float range = new Vector2(to.X, to.Z).Length();
        Vector3 f = heli.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float bearing = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float off = MathUtil.DeltaAngle(heading, bearing);
        if (trace is not null && Game.Time.Time >= _nextTrace)
        {
            _nextTrace = Game.Time.Time + 2f;
            trace($"  {Game.Time.Time:F0}s at {heli.Position:F0} hp {heli.GetComponent<DamageManager>()!.HP} -> {target.Name} range {range:F0} off {off:F0} cross {Vector3.Distance(cross.Position, aim):F0} missiles {heli.GetComponentInChildren<FireControllerASM>()!.mesileLauncher!.Ammo} crossAt {cross.Position:F0} aim {aim:F0} pitch {heli.GetComponent<HeliController>()!.rot.X:F1}");
        }
        controls.Stick(Pitch(heli, to, range, target), Math.Clamp(off / 20f, -1f, 1f));

        int ammo = heli.GetComponentInChildren<FireControllerASM>()!.mesileLauncher!.Ammo;
        // Guns on the ground get missiles while enough are left for the fighters.
        bool missile = !gunOnly && (Flying(target) ? ammo > 0 : Armed(target) && ammo > MissileReserve);
        float standoff = missile ? MissileRange - 40f : GunRange;
        int throttle = MathF.Abs(off) > 60f && range < 120f ? -1 : range > standoff + 30f ? 1
            : range < standoff - (missile ? 40f : 120f) ? -1 : 0;
        if (!missile && !Flying(target) && range <= GunRange + 60f && range > 40f && MathF.Abs(off) < 4f)
        {
            // At gun range: a crosshair short of the target (something in the way, or the line too steep) means closer.
            float crossRange = new Vector2(cross.Position.X - heli.Position.X, cross.Position.Z - heli.Position.Z).Length();
            // Beyond it is the pitch's to fix (backing away would raise the nose and carry it further).
            throttle = crossRange < range - 4f ? 1 : 0;
        }
        // Against a fighter: hold station (backing away would sink the nose-up helicopter) and face it.
        // A parked one has to be approached to wake it; one in flight comes, so wait where it is safe.
        if (Flying(target)) throttle = range > 350f && _velocity.LengthSquared() < 25f ? 1 : 0;
        controls.Throttle(throttle);

        if (missile)
        {
            // One missile, then wait for it to arrive before another at the same target.
            float distance = Vector3.Distance(heli.Position, aim);
            // A fighter is taken from far enough for the missile to turn onto it, and with the gun when on the line.
            bool lined = MathF.Abs(off) < 8f && distance < LockRange && (!Flying(target) || distance > 80f)
                && MathUtil.Angle(heli.Forward, aim - heli.Position) < 36f
                && !(_missileAt.TryGetValue(target, out var fired) && Game.Time.Time - fired < (Flying(target) ? 2f : 3.5f));
            if (Flying(target) && distance <= 400f && MathUtil.Angle(-cross.Forward, aim - heli.Position) < 4f)
            {
                controls.Missiles(false);
                controls.Gun(true);
                _missileWas = ammo;
                return;
            }
            controls.Gun(false);
            controls.Missiles(lined && ammo > 0);
            if (lined && _missileWas > ammo)
            {
                _firedAt = Game.Time.Time;
                _missileAt[target] = Game.Time.Time;
                _tally.LastMissile = Game.Time.Time;
            }
            _missileWas = ammo;
        }
        else
        {
            controls.Missiles(false);
            // Fire while the crosshair covers the target, as the player sees it.
            bool covers = Game.Physics.Raycast(cross.Position, -cross.Forward, out var under, 20f) && under.GameObject == target;
            // In the air there is nothing under the crosshair: fire when the gun line points at the fighter.
            bool onLine = Flying(target) && MathUtil.Angle(-cross.Forward, aim - heli.Position) < 2.5f && range < 500f;
            bool fire = MathF.Abs(off) < 4f && (covers || onLine || Vector3.Distance(cross.Position, aim) < 3f);
            controls.Gun(fire);
            if (fire) _firedAt = Game.Time.Time;
            _missileWas = ammo;
        }
    }

    /// <summary>Stick pitch: cruise level at <see cref="CruiseHeight"/> while far, then lay the gun line on the target.</summary>
    private float Pitch(Transform heli, Vector3 to, float range, GameObject target)
    {
        float wanted;
        if (Flying(target) && range > 350f)
            wanted = Math.Clamp((heli.Position.Y - CruiseHeight - 15f) * 0.8f, -20f, 20f);
        else if (Flying(target) && heli.Position.Y < CruiseHeight - 10f)
            wanted = -12f; // climb out of the ground's way before turning on a fighter
        else if (range > GunRange + 60f && !Flying(target))
            wanted = Math.Clamp((heli.Position.Y - CruiseHeight) * 0.8f, -20f, 20f);
        else
        {
            float below = MathF.Atan2(-to.Y, MathF.Max(range, 1f)) * MathUtil.Rad2Deg;
            wanted = below - TestRangeScene.GunDepression;
        }
        // The nose settles on the stick's angle slowly; lead it a little.
        return Math.Clamp(wanted / 30f, -1f, 1f);
    }
}
