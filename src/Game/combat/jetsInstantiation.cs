using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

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

    /// <summary>
    /// The fighters this carrier will release are made now, at load, with the wrecks they leave,
    /// so that a release or a kill in the fight takes a waiting copy instead of copying an
    /// aircraft. Awake runs after the whole scene is built, so the copies have whatever the
    /// build added to the template. A fighter that dies is removed for good, not flown again:
    /// missiles, locks and pilots hold plain references to it, and a reused copy would read as
    /// alive to them once more.
    /// </summary>
    protected override void Awake()
    {
        if (F16 is { IsTemplate: true } && Quantity > 0) MakeAhead(Game, F16, Quantity);
    }

    /// <summary>
    /// <paramref name="count"/> fighters of <paramref name="template"/> made now, with their wrecks
    /// and the rounds and hit puffs their guns can have in the air at once.
    /// </summary>
    public static void MakeAhead(GameInstance game, GameObject template, int count)
    {
        var fighters = game.Pools.For(template);
        fighters.ReusesReturned = false;
        fighters.Prewarm(fighters.FreeCount + count);
        if (template.GetComponent<DamageManager>()?.Effect is { IsTemplate: true } wreck)
        {
            var wrecks = game.Pools.For(wreck);
            wrecks.Prewarm(wrecks.FreeCount + count);
        }
        WeaponLauncher.ReserveShots(game, template, count);
    }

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
