using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Shows the helicopter's height above the ground (or water) under it, in whole metres.</summary>
public sealed class AltitudeReadout : Behaviour
{
    public UiText? Text;
    public int Mask = CombatLayers.PlayerSight;

    [NonSerialized] private Transform? _heli;
    [NonSerialized] private readonly NumberText _metres = new("ALT  ", " m");

    /// <summary>Heights whose texts are made at the start: well above any flight band over the lowest ground.</summary>
    public const int PreparedMetres = 1000;

    protected override void Start()
    {
        _heli = FindWithTag("Player")?.Transform;
        _metres.Prepare(0, PreparedMetres);
    }

    protected override void Update()
    {
        if (Text is null || !_heli.IsAlive()) return;
        var at = _heli.Position;
        float height = Physics.Raycast(at, MathUtil.Down, out var hit, 2000f, Mask) ? hit.Distance : at.Y;
        Text.Text = _metres.For((long)MathF.Round(height));
    }
}
