using Rotorstrike.Engine;

namespace Rotorstrike.Game;

#pragma warning disable CS8981 // the class keeps the name the scenes know it by

/// <summary>Moves its object along its own forward axis at 10 units per second.</summary>
public sealed class hfhhf : Behaviour
{
    protected override void Update() => Transform.Translate(0f, 0f, Time.DeltaTime * 10f);
}
