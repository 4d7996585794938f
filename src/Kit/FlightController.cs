using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Arcade flight for kit aircraft. The aircraft keeps its attitude as pitch, yaw and roll
/// (signed degrees; positive pitch is nose down, positive roll is left wing down, as the
/// engine's Euler angles), flies along its nose at <see cref="Speed"/>, and turns by banking
/// and by rudder. Drivers (the player's input, the AI pilot) call the controls every frame;
/// a control that is not called in a frame falls back to neutral.
/// </summary>
public sealed class FlightController : Behaviour
{
    public float MaxSpeed = 220f;
    /// <summary>Speed the aircraft settles back to when nobody speeds it up.</summary>
    public float CruiseSpeed = 120f;
    /// <summary>Metres per second² gained while speeding up (and while below cruise).</summary>
    public float Acceleration = 60f;
    /// <summary>Metres per second² lost above cruise speed.</summary>
    public float Drag = 25f;

    /// <summary>Degrees per second of pitch and roll at an axis value of 1.</summary>
    public float PitchSpeed = 60f;
    public float RollSpeed = 90f;
    /// <summary>Degrees per second of yaw at a turn value of 1.</summary>
    public float YawSpeed = 40f;
    /// <summary>Degrees per second of heading change at 90° of bank.</summary>
    public float BankTurnRate = 55f;
    /// <summary>How fast (per second) the applied axis follows the requested one.</summary>
    public float AxisResponse = 6f;
    /// <summary>Degrees per second the wings level by themselves while no roll is requested.</summary>
    public float AutoLevelRate = 20f;
    public float MaxPitch = 75f;
    public float MaxRoll = 80f;

    /// <summary>Current speed along the nose, metres per second; 0 at start means cruise speed.</summary>
    public float Speed;
    public float Pitch;
    public float Yaw;
    public float Roll;

    private Vector2 _axisTarget;
    private Vector2 _axis;
    private int _lastSpeedUpFrame = int.MinValue;
    [NonSerialized] private Quaternion _written;
    [NonSerialized] private WeaponController? _weapons;
    [NonSerialized] private Rigidbody? _body;
    [NonSerialized] private bool _bodyLooked;

    /// <summary>The axis as applied after smoothing.</summary>
    public Vector2 Axis => _axis;

    /// <summary>The weapon controller on the same object (null when it has none).</summary>
    public WeaponController? Weapons => _weapons.IsAlive() ? _weapons : _weapons = GetComponent<WeaponController>();

    /// <summary>
    /// Steers for this frame: x rolls (positive = roll right), y pitches (positive = nose up).
    /// Each component is clamped to −2..2; the applied axis moves smoothly toward it.
    /// </summary>
    public void AxisControl(Vector2 axis) =>
        _axisTarget = new Vector2(Math.Clamp(axis.X, -2f, 2f), Math.Clamp(axis.Y, -2f, 2f));

    /// <summary>Rudder for this frame: −1 turns left, +1 right; yaw changes by value × <see cref="YawSpeed"/> × dt.</summary>
    public void TurnControl(float value) => Yaw = Wrap(Yaw + value * YawSpeed * Time.DeltaTime);

    /// <summary>Accelerates toward <see cref="MaxSpeed"/> for this frame instead of settling to cruise.</summary>
    public void SpeedUp()
    {
        Speed = MathUtil.MoveTowards(Speed, MaxSpeed, Acceleration * Time.DeltaTime);
        _lastSpeedUpFrame = Time.FrameCount;
    }

    /// <summary>
    /// Works the controls for this frame so that the nose comes round to a world direction:
    /// banks into the turn, pitches toward the climb angle and helps with the rudder.
    /// </summary>
    public void SteerToward(Vector3 worldDirection)
    {
        Vector3 d = MathUtil.SafeNormalize(worldDirection);
        if (d == Vector3.Zero) return;
        float desiredYaw = MathUtil.Yaw(d);
        float desiredPitch = Math.Clamp(-MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathUtil.Rad2Deg, -MaxPitch, MaxPitch);
        float yawError = MathUtil.DeltaAngle(Yaw, desiredYaw);
        float bank = MathF.Min(MaxRoll, 70f);
        float desiredRoll = Math.Clamp(-yawError * 1.5f, -bank, bank);
        AxisControl(new Vector2((Roll - desiredRoll) / 25f, (Pitch - desiredPitch) / 15f));
        TurnControl(Math.Clamp(yawError / 15f, -1f, 1f));
    }

    protected override void OnEnable()
    {
        // Dormant aircraft may have been placed anywhere before they wake.
        ReadAttitude();
        _bodyLooked = false;
        _axis = _axisTarget = Vector2.Zero;
        if (Speed <= 0f) Speed = CruiseSpeed;
    }

    private void ReadAttitude()
    {
        Vector3 e = Transform.EulerAngles;
        Pitch = Signed(e.X);
        Yaw = e.Y;
        Roll = Signed(e.Z);
        _written = Transform.Rotation;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Someone else turned the aircraft (a spawner, a scripted event): fly on from there.
        if (MathUtil.Angle(_written, Transform.Rotation) > 0.01f) ReadAttitude();
        _axis = Vector2.Lerp(_axis, _axisTarget, MathUtil.Clamp01(AxisResponse * dt));

        Roll -= _axis.X * RollSpeed * dt;
        Pitch -= _axis.Y * PitchSpeed * dt;
        if (MathF.Abs(_axisTarget.X) < 1e-3f) Roll = MathUtil.MoveTowards(Roll, 0f, AutoLevelRate * dt);
        Roll = Math.Clamp(Roll, -MaxRoll, MaxRoll);
        Pitch = Math.Clamp(Pitch, -MaxPitch, MaxPitch);
        Yaw = Wrap(Yaw - MathF.Sin(Roll * MathUtil.Deg2Rad) * BankTurnRate * dt);

        if (_lastSpeedUpFrame < Time.FrameCount - 1)
        {
            float rate = Speed > CruiseSpeed ? Drag : Acceleration;
            Speed = MathUtil.MoveTowards(Speed, CruiseSpeed, rate * dt);
        }

        var t = Transform;
        t.Rotation = _written = MathUtil.Euler(Pitch, Yaw, Roll);
        t.Position += t.Forward * (Speed * dt);
        // Kit aircraft are flown by their transform; a dynamic body must not drift on its own.
        if (Body is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        _axisTarget = Vector2.Zero;
    }

    // Looked up on enabling and once the one found is gone: aircraft get their body when built.
    private Rigidbody? Body
    {
        get
        {
            if (!_bodyLooked || (_body is not null && !_body.IsAlive())) { _body = GetComponent<Rigidbody>(); _bodyLooked = true; }
            return _body;
        }
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
    private static float Wrap(float degrees) => MathUtil.Repeat(degrees, 360f);
}
