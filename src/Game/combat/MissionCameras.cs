using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Puts the flying helicopter's own views (the nose view and the full-screen front view) into
/// the scene's camera switcher after the chase camera, so C steps chase → nose → front → chase.
/// The front camera's inset is not part of the cycle and stays as it is.
/// </summary>
public sealed class MissionCameras : Behaviour
{
    public const string NoseView = "Nose Camera";
    public const string FrontView = "Front View";

    protected override void Start()
    {
        var switcher = GetComponent<CameraSwitcher>() ?? CameraSwitcher.Find(Game);
        if (switcher is null || FindWithTag("Player") is not { } heli) return;
        if (FindWithTag("MainCamera") is { } main) switcher.AddCamera(main);
        switcher.AddCamera(heli.Transform.Find(NoseView)?.GameObject);
        switcher.AddCamera(heli.Transform.Find(FrontView)?.GameObject);
    }
}
