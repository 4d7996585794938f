using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// A ground turret: turns toward the player's helicopter each physics step and fires its
/// launcher when the player is in range, in the line of sight and within about 25.8° of the barrel.
/// </summary>
public sealed class Turretfire : Behaviour
{
    /// <summary>cos of the firing cone's half-angle around the barrel axis.</summary>
    public const float FireCone = 0.9f;
    public const float TurnRate = 5f;
    /// <summary>Physics steps between two looks at the target while the turret could not fire anyway.</summary>
    public const int IdleRayPeriod = 5;

    public GameObject? target;
    public int Range = 300;
    public WeaponLauncher? weapon;
    /// <summary>Shortest time between two shots of this turret, seconds.</summary>
    public float delay = 2f;
    /// <summary>Game time of the last shot.</summary>
    public float t;
    /// <summary>Whether the last ray toward the target hit the player.</summary>
    public bool fire;

    [NonSerialized] private int _stepsToRay;
    [NonSerialized] private int _stagger;

    protected override void Start()
    {
        t = Time.Time;
        target = FindWithTag("Player");
        // Turrets placed together take their idle looks in different steps, not all in one.
        Vector3 p = Transform.Position;
        float f = MathF.Abs(p.X) + MathF.Abs(p.Z);
        _stagger = float.IsFinite(f) ? (int)(f % IdleRayPeriod) : 0;
    }

    protected override void FixedUpdate()
    {
        if (!target.IsAlive()) return;
        float dt = Time.DeltaTime;
        var turret = Transform;
        Vector3 d = target.Transform.Position - turret.Position;
        Quaternion look = MathUtil.LookRotation(d, MathUtil.Up);
        turret.Rotation = Quaternion.Lerp(turret.Rotation, look, MathUtil.Clamp01(TurnRate * dt));

        float dist = d.Length();
        // Out of range there is nothing to decide: the ray (the costly part) waits until the target is near.
        if (dist < 1e-6f || dist >= Range)
        {
            _stepsToRay = 0;
            return;
        }
        Vector3 dir = d / dist;
        float now = Time.Time;
        bool ready = weapon is not null && now >= t + delay && Vector3.Dot(dir, turret.Forward) > FireCone;
        // A shot is decided on a fresh look; while one could not leave anyway (reloading, the barrel
        // still turning) a look every few steps keeps the answer recent for a fraction of the rays.
        // A miss keeps the last answer and tells nothing new, so the next step looks again.
        if ((ready || --_stepsToRay <= 0) && Physics.Raycast(turret.Position, dir, out var hit, Range))
        {
            fire = hit.Collider.CompareTag("Player");
            _stepsToRay = IdleRayPeriod + _stagger;
            _stagger = 0;
        }

        if (fire && ready)
        {
            weapon!.Shoot();
            t = now;
        }
    }
}
