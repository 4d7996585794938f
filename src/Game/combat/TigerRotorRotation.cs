using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Spins its object at <see cref="speed"/> degrees per second about z if set, else x if set, else y.</summary>
public sealed class TigerRotorRotation : Behaviour
{
    public int speed = 720;
    public bool x;
    /// <summary>Kept for the scenes; y is the fallback axis and the flag is not consulted.</summary>
    public bool y;
    public bool z;

    protected override void Update()
    {
        float a = Time.DeltaTime * speed;
        if (z) Transform.Rotate(0f, 0f, a);
        else if (x) Transform.Rotate(a, 0f, 0f);
        else Transform.Rotate(0f, a, 0f);
    }
}
