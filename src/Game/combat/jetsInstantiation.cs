using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

#pragma warning disable CS8981 // the class keeps the name the scenes know it by

/// <summary>Releases enemy fighters around a carrier: one every 40 s, the first after 2 s, up to <see cref="Quantity"/>.</summary>
public sealed class jetsInstantiation : Behaviour
{
    public const float FirstRelease = 2f;
    public const float ReleasePeriod = 40f;

    public GameObject? F16;
    public Transform? carrier;
    /// <summary>Fighters released so far.</summary>
    public int i;
    public int Quantity = 5;

    protected override void Start()
    {
        i = 0;
        InvokeRepeating(instan, FirstRelease, ReleasePeriod);
    }

    /// <summary>Releases one fighter, until <see cref="Quantity"/> are out.</summary>
    public void instan()
    {
        if (i >= Quantity || F16 is null) return;
        Vector3 centre = carrier.IsAlive() ? carrier.Position : Transform.Position;
        int a = Random.Range(-2000, 2000);
        int b = Random.Range(400, 600);
        int c = Random.Range(-2000, 2000);
        Instantiate(F16, centre + new Vector3(a, b, c), Quaternion.Identity);
        i++;
    }
}
