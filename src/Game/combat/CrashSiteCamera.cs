using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The scene's camera for after the helicopter is lost. While the player flies it only notes
/// where the helicopter is; once the helicopter is gone (and the follow cameras with it) it
/// switches on above and behind the last position and circles slowly over the crash site.
/// </summary>
public sealed class CrashSiteCamera : Behaviour
{
    public float Back = 34f;
    public float Up = 20f;
    /// <summary>Degrees per second of the slow circle around the site.</summary>
    public float OrbitRate = 8f;
    /// <summary>
    /// Degrees the view dips below the site, so the site shows high on the screen, above the
    /// game-over dialog in the middle.
    /// </summary>
    public float Lift = 21f;

    [NonSerialized] private Transform? _player;
    [NonSerialized] private Vector3 _site;
    [NonSerialized] private float _heading;
    [NonSerialized] private bool _showing;

    public bool Showing => _showing;

    protected override void Start()
    {
        _player = FindWithTag("Player")?.Transform;
        if (GetComponent<Camera>() is { } cam) cam.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_player.IsAlive())
        {
            _site = _player.Position;
            var f = _player.Forward;
            _heading = MathUtil.Yaw(f);
            return;
        }
        if (_player is null) return;
        if (!_showing)
        {
            _showing = true;
            if (GetComponent<Camera>() is { } cam) cam.Enabled = true;
        }
        _heading += OrbitRate * Time.DeltaTime;
        var around = MathUtil.Euler(0f, _heading, 0f).Rotate(MathUtil.Back) * Back;
        Transform.Position = _site + around + new Vector3(0f, Up, 0f);
        Transform.LookAt(_site, MathUtil.Up);
        Transform.Rotation = Transform.Rotation * MathUtil.Euler(Lift, 0f, 0f);
    }
}
