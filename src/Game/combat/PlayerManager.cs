using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>Marks the player's kit aircraft (kills by it score) and hands its cockpit camera to the camera switcher.</summary>
public sealed class PlayerManager : Behaviour, IPlayerMarker
{
    public PlayerController? PlayerControl;
    public HudIndicator? Indicate;

    protected override void Awake()
    {
        PlayerControl = GetComponent<PlayerController>();
        Indicate = GetComponent<HudIndicator>();
    }

    protected override void Start()
    {
        if (Indicate is not null && Indicate.CockpitCamera.IsAlive())
            CameraSwitcher.Find(Game)?.AddCamera(Indicate.CockpitCamera);
    }
}
