using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Puts a prop that moves on its own back where it started once it has gone <see cref="Length"/> metres.</summary>
public sealed class PathLoop : Behaviour
{
    public float Length = 250f;

    [NonSerialized] private Vector3 _start;

    protected override void Start() => _start = Transform.Position;

    protected override void LateUpdate()
    {
        if (Vector3.DistanceSquared(Transform.Position, _start) >= Length * Length) Transform.Position = _start;
    }
}
