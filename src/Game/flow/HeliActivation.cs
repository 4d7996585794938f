using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>Keeps an enemy aircraft dormant until the player comes within <see cref="ActivationDistance"/>; then wakes it for good.</summary>
public sealed class HeliActivation : Behaviour
{
    [NonSerialized] public GameObject? target;
    public float ActivationDistance = 500f;
    public bool chk;

    protected override void Start() => target = FindWithTag("Player");

    protected override void LateUpdate()
    {
        if (!target.IsAlive() || chk) return;
        if (Vector3.Distance(Transform.Position, target.Transform.Position) >= ActivationDistance) return;
        if (GetComponent<FlightController>() is { } flight) flight.Enabled = true;
        if (GetComponent<HitReaction>() is { } reaction) reaction.Enabled = true;
        if (GetComponent<AiPilot>() is { } pilot) pilot.Enabled = true;
        chk = true;
    }
}
