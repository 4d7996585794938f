using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Flies a kit aircraft for the enemy: patrols around where it woke up, pursues the object
/// tagged <see cref="TargetTag"/> once it is within <see cref="DetectRange"/>, fires its
/// weapons while the target is in range and in front of the nose, breaks away before
/// colliding, and pulls up from the ground. Needs a <see cref="FlightController"/> on its object.
/// </summary>
public sealed class AiPilot : Behaviour
{
    public string TargetTag = "Player";
    public float DetectRange = 2500f;
    public float FireRange = 700f;
    /// <summary>Half-angle of the firing cone around the nose, degrees.</summary>
    public float FireAngle = 12f;
    /// <summary>Closer than this the pilot pulls away for <see cref="BreakOffTime"/> seconds.</summary>
    public float BreakOffDistance = 90f;
    public float BreakOffTime = 2.5f;
    /// <summary>Waypoints are picked within this distance of <see cref="PatrolCenter"/>.</summary>
    public float PatrolRadius = 600f;
    public Vector3 PatrolCenter;
    /// <summary>Patrol around the position at first enabling instead of <see cref="PatrolCenter"/>.</summary>
    public bool PatrolAroundStart = true;
    /// <summary>Lowest height the pilot accepts even where there is no ground below (world Y).</summary>
    public float MinAltitude = 15f;
    /// <summary>Height over the ground below which the pilot climbs.</summary>
    public float GroundClearance = 40f;
    /// <summary>Seconds of flight ahead checked for terrain.</summary>
    public float LookAhead = 2f;
    /// <summary>
    /// Seconds between two looks for terrain ahead and below while the last look found none; each
    /// reaches as much further as the aircraft flies until the next. Near terrain it looks every frame.
    /// </summary>
    public float GroundProbeInterval = 0.05f;
    public int GroundMask = Layers.DefaultRaycastLayers;
    /// <summary>Speeds up while the target is far beyond firing range.</summary>
    public bool BoostWhenFar = true;
    /// <summary>Speed of the pilot's shots, to aim ahead of a moving target in firing range; 0 aims straight at it.</summary>
    public float LeadSpeed;

    private static readonly float SteepestClimb = MathF.Sin((8f + 37f) * MathUtil.Deg2Rad);

    [NonSerialized] private FlightController? _flight;
    [NonSerialized] private WeaponController? _weapons;
    [NonSerialized] private WeaponLauncher? _launcher;
    [NonSerialized] private HitReaction? _hit;
    [NonSerialized] private GameObject? _target;
    [NonSerialized] private int _nextSearchFrame;
    [NonSerialized] private Vector3 _waypoint;
    [NonSerialized] private bool _haveWaypoint;
    [NonSerialized] private float _breakOffUntil = float.NegativeInfinity;
    [NonSerialized] private Vector3 _lastTargetPosition;
    [NonSerialized] private Vector3 _targetVelocity;
    [NonSerialized] private GameObject? _trackedTarget;
    [NonSerialized] private float _nextProbe = float.NaN;
    [NonSerialized] private bool _terrainAhead;
    [NonSerialized] private float _groundBelow = float.NegativeInfinity;

    public GameObject? Target => _target.IsAlive() ? _target : null;
    /// <summary>True in frames where the pilot chased its target (false while patrolling).</summary>
    public bool Pursuing { get; private set; }
    /// <summary>Shots that actually left in this pilot's bursts.</summary>
    public int ShotsFired { get; private set; }

    protected override void Start()
    {
        _flight = GetComponent<FlightController>();
        _weapons = GetComponent<WeaponController>();
        _launcher = _weapons is null ? GetComponentInChildren<WeaponLauncher>(includeInactive: true) : null;
        _hit = GetComponent<HitReaction>();
        if (PatrolAroundStart) PatrolCenter = Transform.Position;
    }

    protected override void Update()
    {
        if (_flight is not { IsActiveAndEnabled: true }) return;
        var t = Transform;
        Vector3 pos = t.Position, fwd = t.Forward;
        float now = Time.Time;

        if (!_target.IsAlive() && Time.FrameCount >= _nextSearchFrame)
        {
            _target = FindWithTag(TargetTag);
            _nextSearchFrame = Time.FrameCount + 30;
        }

        Vector3 desired;
        Pursuing = false;
        var target = Target;
        float dist = target is null ? float.PositiveInfinity : Vector3.Distance(target.Transform.Position, pos);
        if (target is not null && dist <= DetectRange)
        {
            Pursuing = true;
            Vector3 tp = target.Transform.Position;
            TrackTarget(target, tp);
            Vector3 to = tp - pos;
            if (dist < BreakOffDistance) _breakOffUntil = now + BreakOffTime;
            Vector3 aim = LeadSpeed > 0f && dist <= FireRange * 1.5f ? to + _targetVelocity * (dist / LeadSpeed) : to;
            desired = now < _breakOffUntil && dist > 1e-3f
                ? fwd - to / dist * 0.6f + MathUtil.Up * 0.25f
                : aim;
            if (dist <= FireRange && dist > 1e-3f && Vector3.Dot(fwd, to / dist) >= MathF.Cos(FireAngle * MathUtil.Deg2Rad))
                Fire();
            if (BoostWhenFar && dist > FireRange * 1.5f) _flight.SpeedUp();
        }
        else
        {
            if (!_haveWaypoint || Vector3.Distance(_waypoint, pos) < 80f) PickWaypoint();
            desired = _waypoint - pos;
        }

        desired = AvoidGround(pos, fwd, desired);
        if (_hit is { IsReacting: true }) return;
        _flight.SteerToward(desired);
    }

    private void TrackTarget(GameObject target, Vector3 position)
    {
        float dt = Time.DeltaTime;
        if (target == _trackedTarget && dt > 0f) _targetVelocity = (position - _lastTargetPosition) / dt;
        else if (target != _trackedTarget) _targetVelocity = Vector3.Zero;
        _trackedTarget = target;
        _lastTargetPosition = position;
    }

    private void Fire()
    {
        bool fired = _weapons is not null ? _weapons.Launch() : _launcher?.Shoot() ?? false;
        if (fired) ShotsFired++;
    }

    private void PickWaypoint()
    {
        float a = Random.Range(0f, MathF.PI * 2f), r = PatrolRadius * MathF.Sqrt(Random.Value);
        float y = MathF.Max(PatrolCenter.Y + Random.Range(-30f, 30f), MinAltitude + GroundClearance);
        _waypoint = new Vector3(PatrolCenter.X + MathF.Cos(a) * r, y, PatrolCenter.Z + MathF.Sin(a) * r);
        _haveWaypoint = true;
    }

    /// <summary>Bends the wanted direction upward near the ground and away from terrain ahead.</summary>
    private Vector3 AvoidGround(Vector3 pos, Vector3 fwd, Vector3 desired)
    {
        Vector3 d = MathUtil.SafeNormalize(desired);
        if (d == Vector3.Zero) d = fwd;
        // No answer of the probes asks for a steeper climb than this, so a direction that steep needs none.
        if (d.Y >= SteepestClimb) return d;

        ProbeTerrain(pos, fwd);
        float urgency = _terrainAhead ? 1f : Urgency(pos.Y);
        if (urgency <= 0f) return d;
        float minClimb = MathF.Sin((8f + 37f * urgency) * MathUtil.Deg2Rad);
        if (d.Y >= minClimb) return d;
        Vector3 flat = new(d.X, 0f, d.Z);
        if (flat.LengthSquared() < 1e-6f) flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = MathUtil.SafeNormalize(flat);
        if (flat == Vector3.Zero) flat = MathUtil.Forward;
        return flat * MathF.Sqrt(1f - minClimb * minClimb) + MathUtil.Up * minClimb;
    }

    /// <summary>Looks for terrain along the nose and, with nothing ahead, below, when a look is due.</summary>
    private void ProbeTerrain(Vector3 pos, Vector3 fwd)
    {
        float now = Time.Time, span = MathF.Max(0f, GroundProbeInterval);
        // Aircraft that appear together look in different frames, not all in one.
        if (float.IsNaN(_nextProbe)) _nextProbe = now + span * Phase(pos);
        bool nearTerrain = _terrainAhead || _groundBelow > float.NegativeInfinity;
        if (now < _nextProbe && !nearTerrain) return;
        _nextProbe = now + span;

        float travel = _flight!.Speed * span;
        float ahead = MathF.Max(50f, _flight.Speed * LookAhead) + travel;
        _terrainAhead = Physics.Raycast(pos, fwd, out var front, ahead, GroundMask) && IsTerrain(front);
        _groundBelow = float.NegativeInfinity;
        if (_terrainAhead) return;
        // Ground further below than the clearance (and the drop until the next look) adds no
        // urgency, so the probe reaches no further: a shorter ray crosses fewer of the terrain's cells.
        float reach = MathF.Min(GroundClearance * 4f, MathF.Max(1f, GroundClearance) + travel);
        if (reach > 0f && Physics.Raycast(pos, MathUtil.Down, out var below, reach, GroundMask) && IsTerrain(below))
            _groundBelow = below.Point.Y;
    }

    private static float Phase(Vector3 p)
    {
        float f = (MathF.Abs(p.X) + MathF.Abs(p.Z)) * 0.1f;
        return float.IsFinite(f) ? f - MathF.Floor(f) : 0f;
    }

    /// <summary>0 at or above the clearance over the ground last seen below (or the floor), rising to 1 on it.</summary>
    private float Urgency(float y)
    {
        float clearance = MathF.Max(1f, GroundClearance);
        float groundY = MathF.Max(MinAltitude, _groundBelow);
        return MathUtil.Clamp01(1f - (y - groundY) / clearance);
    }

    // Static geometry only: moving bodies (the target, other aircraft, projectiles) are not terrain.
    private bool IsTerrain(RaycastHit hit) =>
        hit.Rigidbody is null && !DamageRouting.BelongsTo(hit.GameObject, _target) && !DamageRouting.BelongsTo(hit.GameObject, GameObject);
}
