using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Flies a missile along its nose and turns it toward its target at a limited rate, aiming
/// ahead of a moving target. With no target (or once it is gone) the missile flies straight.
/// </summary>
public sealed class MissileMover : Behaviour, ILaunchedProjectile
{
    /// <summary>Metres per second along the nose.</summary>
    public float Speed = 160f;
    /// <summary>Largest turn, degrees per second.</summary>
    public float TurnRate = 120f;
    /// <summary>Aim at where the target will be when the missile gets there.</summary>
    public bool LeadTarget = true;
    /// <summary>Seconds after which the missile removes itself; 0 leaves that to others.</summary>
    public float Lifetime;

    /// <summary>
    /// What the missile steers at, for this life of it only: a target that is a pooled copy reads
    /// null once that life ends, so the missile does not follow the copy into its next one.
    /// </summary>
    public GameObject? Target
    {
        get => _target.Target;
        set => _target = new ObjectHandle<GameObject>(value);
    }

    [NonSerialized] private ObjectHandle<GameObject> _target;
    [NonSerialized] private Vector3 _lastTargetPosition;
    [NonSerialized] private bool _haveLast;
    [NonSerialized] private Vector3 _targetVelocity;

    public void OnLaunched(WeaponLauncher launcher, GameObject owner, GameObject? target)
    {
        Target = target;
        _haveLast = false;
    }

    protected override void Start()
    {
        if (Lifetime > 0f) Destroy(GameObject, Lifetime);
        // Flown by its transform; the body only takes part in collisions.
        if (GetComponent<Rigidbody>() is { } body) body.UseGravity = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        if (Target is { } target && dt > 0f)
        {
            Vector3 tp = target.Transform.Position;
            if (_haveLast) _targetVelocity = (tp - _lastTargetPosition) / dt;
            _lastTargetPosition = tp;
            _haveLast = true;

            Vector3 aim = tp;
            if (LeadTarget && Speed > 0f)
            {
                float eta = Vector3.Distance(tp, t.Position) / Speed;
                aim = tp + _targetVelocity * MathF.Min(eta, 3f);
            }
            Vector3 to = aim - t.Position;
            if (to.LengthSquared() > 1e-6f)
                t.Rotation = MathUtil.RotateTowards(t.Rotation, MathUtil.LookRotation(to, t.Up), TurnRate * dt);
        }
        t.Position += t.Forward * (Speed * dt);
        // A dynamic body is still flown by the transform: contacts must not send it tumbling.
        if (GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
