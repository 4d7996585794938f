using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Keeps the crosshair where the gun line meets the world: a ray from this object (the gun
/// mount) along its forward axis puts the crosshair a little short of the first thing it hits,
/// or at <see cref="MaxRange"/> in open sky, with its backward axis along the line, so the
/// fire controls' own ray from the crosshair finds the same point. It grows with its distance
/// so it keeps its size on screen.
/// </summary>
public sealed class CrosshairPlacer : Behaviour
{
    public Transform? Crosshair;
    public float MaxRange = 700f;
    /// <summary>How far short of the hit point the crosshair floats, so its own ray starts in the open.</summary>
    public float Standoff = 2f;
    /// <summary>The distance at which the crosshair shows at its modelled size.</summary>
    public float ScaleDistance = 60f;
    /// <summary>What the line can meet: everything but the player's own helicopter and the shots in flight.</summary>
    public int Mask = CombatLayers.PlayerSight;

    /// <summary>Distance from the mount to the crosshair after the last placing.</summary>
    public float Range { get; private set; }

    protected override void Update() => Place();

    public void Place()
    {
        if (!Crosshair.IsAlive()) return;
        Vector3 from = Transform.Position;
        Vector3 dir = MathUtil.SafeNormalize(Transform.Forward);
        Range = Physics.Raycast(from, dir, out var hit, MaxRange, Mask) ? MathF.Max(hit.Distance - Standoff, 1f) : MaxRange;
        Crosshair.SetPositionAndRotation(from + dir * Range, MathUtil.LookRotation(-dir, Transform.Up));
        Crosshair.LocalScale = new Vector3(MathF.Max(1f, Range / ScaleDistance));
    }
}
