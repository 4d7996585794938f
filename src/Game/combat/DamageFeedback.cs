using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Shows hits on an object with hit points: a spark for a moment at each hit, and smoke once its
/// armour is below <see cref="SmokeBelow"/> of what it started with. It watches the hit points
/// rather than listening for hits, so the object's own hit listeners keep working.
/// </summary>
public sealed class DamageFeedback : Behaviour
{
    public GameObject? Spark;
    public GameObject? Smoke;
    public float SparkSeconds = 0.15f;
    /// <summary>Fraction of the starting hit points below which it smokes.</summary>
    public float SmokeBelow = 0.5f;

    [NonSerialized] private DamageManager? _damage;
    [NonSerialized] private int _full, _last;
    [NonSerialized] private float _sparkUntil = -1f;

    protected override void Start()
    {
        _damage = GetComponent<DamageManager>();
        _full = _last = _damage?.HP ?? 0;
        Spark?.SetActive(false);
        Smoke?.SetActive(false);
    }

    protected override void Update()
    {
        if (_damage is null) return;
        int hp = _damage.HP;
        if (hp < _last) _sparkUntil = Time.Time + SparkSeconds;
        _last = hp;
        bool spark = Time.Time < _sparkUntil;
        if (Spark is not null && Spark.ActiveSelf != spark) Spark.SetActive(spark);
        bool smoke = _full > 0 && hp < _full * SmokeBelow;
        if (Smoke is not null && Smoke.ActiveSelf != smoke) Smoke.SetActive(smoke);
    }
}
