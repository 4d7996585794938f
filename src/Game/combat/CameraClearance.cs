using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Runs after a follow camera has placed itself: when ground or a building stands between the
/// camera and what it looks at, the camera moves in along that line to just short of it, so it
/// never looks out from inside a hill. Its aim stays on the same point.
/// </summary>
public sealed class CameraClearance : Behaviour
{
    /// <summary>The point the camera looks at: the chase pivot tagged "Camhelper" when not set.</summary>
    public Transform? target;
    public float Margin = 1.5f;
    public int Mask = CombatLayers.PlayerSight;

    protected override void Start() => target ??= FindWithTag("Camhelper")?.Transform;

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        var from = target.Position;
        var line = Transform.Position - from;
        float length = line.Length();
        if (length < 1e-3f) return;
        var dir = line / length;
        if (Physics.Raycast(from, dir, out var hit, length + Margin, Mask))
            Transform.Position = from + dir * MathF.Max(hit.Distance - Margin, 0.5f);
    }
}
