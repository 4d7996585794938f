using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// A single-barrel rapid-fire gun: while its on-screen button is held and "Fire1" or Space is
/// held too, one shell every 0.2 s at most.
/// </summary>
public sealed class FireControllerBullet : Behaviour
{
    public const float ShotSpacing = 0.2f;
    public const int ShellsPerBuildIndex = 300;

    public Transform? Crosshair;
    public GameObject? bullet;
    /// <summary>Game time of the last shot.</summary>
    public float t;
    public Vector3 bulletDirection;
    public float angle;
    /// <summary>Shells left; the gun stops at 0.</summary>
    public int leftBulets2;
    public bool fire1;

    [NonSerialized] private readonly NumberText _shells = new();
    [NonSerialized] private readonly TextRef _shellsText = new("TextG0");

    protected override void Start()
    {
        leftBulets2 = ShellsPerBuildIndex * Scenes.CurrentIndex;
        _shells.Prepare(0, leftBulets2); // the count falls with every shot: its texts are made now
        t = Time.Time;
    }

    public void fire1On() => fire1 = true;
    public void fire1OFF() => fire1 = false;

    protected override void Update()
    {
        if (_shellsText.Get(Game) is { } shells) shells.Text = _shells.For(leftBulets2);
        if (!fire1) return;

        var gun = Transform;
        if (Crosshair.IsAlive())
        {
            gun.LookAt(Crosshair.Position);
            bulletDirection = GunAim.Direction(Physics, Crosshair, gun.Position);
            angle = GunAim.AngleToParent(gun);
            GunAim.ShowCrosshair(Crosshair, angle);
        }

        if ((Input.GetButton("Fire1") || Input.GetKey(Key.Space)) && angle is >= 0f and <= GunAim.ButtonAngle && !Pause.p
            && Time.Time >= t + ShotSpacing && leftBulets2 > 0 && bullet is not null)
        {
            Quaternion q = gun.Parent?.Rotation ?? gun.Rotation;
            GunAim.Shoot(this, bullet, gun.Position, q, GunAim.ButtonForce(bulletDirection, gun, q));
            leftBulets2--;
            t = Time.Time;
        }
    }
}
