using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The second camera: in front of and below its target, looking back at it.</summary>
public sealed class SmoothFollowBB1 : Behaviour
{
    public Transform? target;
    /// <summary>World units in front of the target.</summary>
    public int distance = 12;

    private static readonly Vector3 Below = new(0f, -7f, 0f);

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
        {
            Destroy(GameObject);
            return;
        }
        Transform.Position = target.Position + MathUtil.SafeNormalize(target.Forward) * distance + Below;
        Transform.LookAt(target.Position, MathUtil.Up);
    }
}
