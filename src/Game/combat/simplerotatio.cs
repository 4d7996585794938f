using Rotorstrike.Engine;

namespace Rotorstrike.Game;

#pragma warning disable CS8981 // the class keeps the name the scenes know it by

/// <summary>Turns a display model 0.2° about y each frame.</summary>
public sealed class simplerotatio : Behaviour
{
    protected override void Update() => Transform.Rotate(0f, 0.2f, 0f);
}
