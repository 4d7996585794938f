using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The aiming steps shared by the two fire controls.</summary>
public static class GunAim
{
    /// <summary>Widest angle (degrees) between gun and airframe at which the crosshair shows and the desktop gun fires.</summary>
    public const float CrosshairAngle = 22f;
    /// <summary>The on-screen buttons' window, which in effect ignores the angle.</summary>
    public const float ButtonAngle = 359f;

    public const float PlainForce = 15000f;
    public const float AimedForce = 50000f;

    /// <summary>A vector shorter than this (squared) counts as the zero vector.</summary>
    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    /// <summary>
    /// From the crosshair, casts along its backward axis: the vector from <paramref name="origin"/>
    /// to the point under the crosshair, or zero when nothing is under it.
    /// </summary>
    public static Vector3 Direction(PhysicsWorld physics, Transform crosshair, Vector3 origin) =>
        physics.Raycast(crosshair.Position, -crosshair.Forward, out var hit) ? hit.Point - origin : Vector3.Zero;

    /// <summary>Degrees between the gun's forward axis and its parent's.</summary>
    public static float AngleToParent(Transform gun)
    {
        Vector3 f = gun.Forward;
        Vector3 g = gun.Parent?.Forward ?? f;
        float denom = f.Length() * g.Length();
        if (denom < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(f, g) / denom, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Shows the crosshair only while the gun points within <see cref="CrosshairAngle"/> of the airframe's nose.</summary>
    public static void ShowCrosshair(Transform crosshair, float angle)
    {
        if (crosshair.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = angle is >= 0f and <= CrosshairAngle;
    }

    /// <summary>One shell: the gun sound when the sound switch is on, a copy of the template, and a single push of its rigid body.</summary>
    public static GameObject Shoot(Behaviour gun, GameObject template, Vector3 position, Quaternion rotation, Vector3 force)
    {
        if (gun.Store.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault) == 1) gun.GetComponent<AudioSource>()?.Play();
        var copy = gun.Instantiate(template, position, rotation);
        copy.GetComponent<Rigidbody>()?.AddForce(force, ForceMode.Force);
        return copy;
    }

    /// <summary>The push of an on-screen button shot: along the gun when nothing is under the crosshair, else along the shell's own nose.</summary>
    public static Vector3 ButtonForce(Vector3 bulletDirection, Transform gun, Quaternion shellRotation) =>
        IsZero(bulletDirection) ? gun.Forward * PlainForce : Vector3.Transform(MathUtil.Forward, shellRotation) * AimedForce;
}
