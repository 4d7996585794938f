using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

#pragma warning disable CS8981 // the class keeps the name the scenes know it by

/// <summary>
/// The end of a guided missile. A direct hit on a target removes it; an impact on anything else
/// removes, 0.45 s later, every target that existed at launch and lies within 20 units; with no
/// impact the missile bursts in the air after 3 s. Flight is the kit's missile mover.
/// </summary>
public sealed class missile : Behaviour
{
    /// <summary>Radius of the ground-impact area, world units (strictly closer counts).</summary>
    public const float AreaRadius = 20f;
    public const float AreaDelay = 0.45f;
    public const float Lifetime = 3f;

    public GameObject? maxExplosion;
    /// <summary>Every object tagged "cub" when the missile was created.</summary>
    public List<GameObject> cubes = new();

    [NonSerialized] private bool _struck;
    /// <summary>
    /// Made with the missile (copies made ahead make it at load; reused copies keep it): a method
    /// group is a new delegate at each call.
    /// </summary>
    [NonSerialized, KeptOnReuse] private readonly Action _finalExplosion;

    public missile() => _finalExplosion = FinalExplosion;

    protected override void Start()
    {
        Game.FindGameObjectsWithTag("cub", cubes);
        Invoke(_finalExplosion, Lifetime);
        Destroy(GameObject, Lifetime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Write("collision");
        var other = collision.GameObject;
        // Two contacts in one physics step would otherwise explode the missile twice.
        if (_struck || other.CompareTag("arms")) return;
        _struck = true;
        var point = collision.Contacts.Length > 0 ? collision.Contacts[0].Point : Transform.Position;
        var blast = maxExplosion is not null ? Instantiate(maxExplosion, point, Transform.Rotation) : null;
        if (other.CompareTag("cub"))
        {
            Destroy(other);
        }
        else
        {
            foreach (var cube in cubes)
                if (cube.IsAlive() && Vector3.Distance(cube.Transform.Position, point) < AreaRadius)
                    Destroy(cube, AreaDelay);
        }
        if (blast is not null) Destroy(blast, 1f);
        Destroy(GameObject);
        // A missile that has struck must not burst again at 3 s, even before its removal.
        CancelInvoke(_finalExplosion);
    }

    /// <summary>The air burst of a missile that hit nothing.</summary>
    public void FinalExplosion()
    {
        if (maxExplosion is not null) Destroy(Instantiate(maxExplosion, Transform.Position, Transform.Rotation), 1f);
    }
}
