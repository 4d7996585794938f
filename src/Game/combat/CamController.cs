using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The chase camera's pivot: tilts with the steering input, with its own gains and lag. Its yaw
/// follows the sideways input as a target angle, and it rolls the same way as the input.
/// </summary>
public sealed class CamController : Behaviour
{
    /// <summary>Local Euler angles written every frame (degrees).</summary>
    public Vector3 rot;
    /// <summary>Steering input of the last frame.</summary>
    public Vector3 input;

    protected override void Start()
    {
        Tag = "Camhelper";
        rot = Transform.LocalEulerAngles;
        SteeringInput.Prepare(Game);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        input = SteeringInput.Read(Input);
        rot.X = MathUtil.LerpAngle(rot.X, input.Y * 45f, 1.75f * dt);
        rot.Y = MathUtil.LerpAngle(rot.Y, input.X * 70f, 1.5f * dt);
        rot.Z = MathUtil.LerpAngle(rot.Z, input.X * 50f, 1.5f * dt);
        Transform.LocalEulerAngles = rot;
    }
}
