using Rotorstrike.Engine;

namespace Rotorstrike.Services;

/// <summary>
/// The push-notification service stand-in: it is started once with the app's notification id
/// and says so in the log. The desktop receives no notifications.
/// </summary>
public sealed class PushNotificationService
{
    private readonly Log _log;

    public PushNotificationService(Log log) => _log = log;

    public bool IsStarted { get; private set; }
    public string? AppId { get; private set; }

    /// <summary>Begins the start-up; nothing happens before <see cref="InitBuilder.EndInit"/>.</summary>
    public InitBuilder StartInit(string appId) => new(this, appId);

    public sealed class InitBuilder
    {
        private readonly PushNotificationService _service;
        private readonly string _appId;

        internal InitBuilder(PushNotificationService service, string appId)
        {
            _service = service;
            _appId = appId;
        }

        public void EndInit() => _service.Start(_appId);
    }

    private void Start(string appId)
    {
        if (IsStarted)
        {
            _log.Write("push notifications: already started");
            return;
        }
        if (string.IsNullOrWhiteSpace(appId))
        {
            _log.Write("push notifications: no app id configured; not started");
            return;
        }
        IsStarted = true;
        AppId = appId;
        _log.Write($"push notifications: started with app id {appId}");
    }
}
