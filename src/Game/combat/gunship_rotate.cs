using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Spins a gunship's two rotors: child 1 about y, child 0 about x, 100° a frame (not scaled by time).</summary>
public sealed class gunship_rotate : Behaviour
{
    protected override void Update()
    {
        var t = Transform;
        if (t.ChildCount > 1) t.GetChild(1).Rotate(0f, 100f, 0f);
        if (t.ChildCount > 0) t.GetChild(0).Rotate(100f, 0f, 0f);
    }
}
