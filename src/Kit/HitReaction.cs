using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// An aircraft that is hit turns toward its attacker for <see cref="Duration"/> seconds,
/// flying its flight controller itself; an AI pilot on the same object leaves the steering to it
/// meanwhile. The kit's damage dealers report hits; the game may call <see cref="OnHit"/> too.
/// </summary>
public sealed class HitReaction : Behaviour, IHitListener
{
    public float Duration = 4f;

    [NonSerialized] private GameObject? _attacker;
    [NonSerialized] private float _until = float.NegativeInfinity;
    [NonSerialized] private FlightController? _flight;

    public GameObject? Attacker => _attacker.IsAlive() ? _attacker : null;

    /// <summary>True while enabled and turning toward a living attacker.</summary>
    public bool IsReacting => IsActiveAndEnabled && Attacker is not null && Time.Time < _until;

    public void OnHit(GameObject? attacker)
    {
        if (!attacker.IsAlive() || DamageRouting.BelongsTo(attacker, GameObject)) return;
        _attacker = attacker;
        _until = Time.Time + Duration;
    }

    protected override void Start() => _flight = GetComponent<FlightController>();

    protected override void Update()
    {
        if (!IsReacting || _flight is not { IsActiveAndEnabled: true }) return;
        _flight.SteerToward(_attacker!.Transform.Position - Transform.Position);
    }
}
