using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Drops its object onto the terrain under it when it appears (a wreck left where a target stood).</summary>
public sealed class SettleOnGround : Behaviour
{
    protected override void Start()
    {
        var from = Transform.Position + new Vector3(0f, 0.5f, 0f);
        // Looks through whatever else stands there (the dying target, neighbours) down to the ground.
        for (int i = 0; i < 8 && Physics.Raycast(from, MathUtil.Down, out var hit, 200f); i++)
        {
            if (hit.Collider is TerrainCollider || hit.GameObject.CompareTag("water"))
            {
                Transform.Position = hit.Point;
                return;
            }
            from = hit.Point - new Vector3(0f, 0.05f, 0f);
        }
    }
}
