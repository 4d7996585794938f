using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Lets fighters and rockets pass through its obstacle for a second after they touch it.</summary>
public sealed class FighterDetect : Behaviour
{
    /// <summary>Made with the obstacle, not at its first touch.</summary>
    [NonSerialized, KeptOnReuse] private readonly Action _off;

    public FighterDetect() => _off = OFF;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name is not ("FighterAI(Clone)" or "bullet_rocket(Clone)")) return;
        if (GetComponent<Collider>() is { } own) own.IsTrigger = true;
        Invoke(_off, 1f);
    }

    /// <summary>Makes the obstacle solid again.</summary>
    public void OFF()
    {
        if (GetComponent<Collider>() is { } own) own.IsTrigger = false;
        Log.Write("off");
    }
}
