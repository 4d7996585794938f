using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Holds its object <see cref="Height"/> above its parent and level: it takes the parent's
/// heading but none of its pitch or roll. The chase camera's pivot hangs from it, so the
/// pivot's own tilt is the only tilt the camera sees. Runs late in the frame, before the
/// cameras that come after it in the scene.
/// </summary>
public sealed class LevelMount : Behaviour
{
    public float Height = 5f;

    protected override void Start() => Hold();

    protected override void LateUpdate() => Hold();

    public void Hold()
    {
        if (Transform.Parent is not { } parent) return;
        Vector3 f = parent.Forward;
        float yaw = MathUtil.Yaw(f);
        Transform.SetPositionAndRotation(parent.Position + new Vector3(0f, Height, 0f), MathUtil.Euler(0f, yaw, 0f));
    }
}
