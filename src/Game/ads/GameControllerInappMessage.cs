using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Game;

/// <summary>Starts the push-notification service once with the app's notification id; no handlers of its own.</summary>
public sealed class GameControllerInappMessage : Behaviour
{
    /// <summary>The notification app id (a deployment setting; empty unless set).</summary>
    public string AppId = "";

    protected override void Start() => PlatformServices.Of(Game).PushNotifications.StartInit(AppId).EndInit();
}
