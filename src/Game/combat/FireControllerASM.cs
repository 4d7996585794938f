using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The helicopter's main weapons: a gun that fires shells alternately from a left and a right
/// launch point, at most one every 0.4 s, and guided missiles through a kit launcher. The
/// on-screen buttons are held (gun: 2, missiles: 3); desktop builds also fire with "Fire2" and M.
/// </summary>
public sealed class FireControllerASM : Behaviour
{
    public const float ShotSpacing = 0.4f;
    /// <summary>On-screen gun shells per build position of the mission.</summary>
    public const int ShellsPerBuildIndex = 20;

    public WeaponLauncher? mesileLauncher;
    public Transform? Crosshair;
    /// <summary>The gun shell; must carry a rigid body.</summary>
    public GameObject? bullet;
    /// <summary>Game time of the last gun shot.</summary>
    public float t;
    /// <summary>From the current launch point to the point under the crosshair; zero when nothing is there.</summary>
    public Vector3 bulletDirection;
    public Transform? Rightlauncher;
    public Transform? Leftlauncher;
    /// <summary>Launch point of the next shell.</summary>
    public Transform? launcher;
    /// <summary>Degrees between the gun and the airframe.</summary>
    public float angle;
    /// <summary>Force per unit of aim distance for desktop gun shots.</summary>
    public float FireForce = 500f;
    /// <summary>Shells fired; its parity picks the launch point.</summary>
    public int chk;
    public GuiSkin? guiSkin;
    /// <summary>Shells left for the on-screen gun button.</summary>
    public int leftBulets2;
    public bool fire2;
    public bool fire3;

    [NonSerialized] private readonly NumberText _missiles = new();
    [NonSerialized] private readonly NumberText _shells = new();
    [NonSerialized] private readonly TextRef _missilesText = new("TextG1"), _shellsText = new("TextG2");

    protected override void Start()
    {
        launcher = Leftlauncher;
        leftBulets2 = ShellsPerBuildIndex * Scenes.CurrentIndex;
        // The counts fall with every shot: their texts are made now.
        _shells.Prepare(0, leftBulets2);
        if (mesileLauncher is not null) _missiles.Prepare(0, Math.Max(mesileLauncher.Ammo, mesileLauncher.MagazineSize));
        t = Time.Time;
    }

    public void fire2On() => fire2 = true;
    public void fire2OFF() => fire2 = false;
    public void fire3On() => fire3 = true;
    public void fire3OFF() => fire3 = false;

    protected override void Update()
    {
        if (mesileLauncher is not null && _missilesText.Get(Game) is { } missiles)
            missiles.Text = _missiles.For(mesileLauncher.Ammo);
        if (_shellsText.Get(Game) is { } shells) shells.Text = _shells.For(leftBulets2);

        var gun = Transform;
        if (Crosshair.IsAlive())
        {
            gun.LookAt(Crosshair.Position);
            Rightlauncher?.LookAt(Crosshair.Position);
            Leftlauncher?.LookAt(Crosshair.Position);
            bulletDirection = GunAim.Direction(Physics, Crosshair, (launcher ?? gun).Position);
            angle = GunAim.AngleToParent(gun);
            GunAim.ShowCrosshair(Crosshair, angle);
        }

        if (Input.GetKey(Key.M) && !Pause.p) mesileLauncher?.Shoot();

        if (Input.GetButton("Fire2") && angle is >= 0f and <= GunAim.CrosshairAngle && !Pause.p)
        {
            if (Time.Time < t + ShotSpacing) return;
            if (bullet is not null && launcher is not null)
            {
                Vector3 force = GunAim.IsZero(bulletDirection) ? gun.Forward * GunAim.PlainForce : bulletDirection * FireForce;
                GunAim.Shoot(this, bullet, launcher.Position, launcher.Rotation, force);
                AfterShot();
            }
        }
        Begin3();
    }

    /// <summary>The on-screen buttons: missiles while 3 is held, shells while 2 is held and shells remain.</summary>
    public void Begin3()
    {
        if (fire3 && !Pause.p) mesileLauncher?.Shoot();
        if (fire2 && angle is >= 0f and <= GunAim.ButtonAngle && !Pause.p && leftBulets2 > 0 && Time.Time >= t + ShotSpacing
            && bullet is not null && launcher is not null)
        {
            bool even = chk % 2 == 0;
            Quaternion q = Transform.Parent?.Rotation ?? Transform.Rotation;
            bool plain = GunAim.IsZero(bulletDirection);
            GunAim.Shoot(this, bullet, launcher.Position, q, GunAim.ButtonForce(bulletDirection, Transform, q));
            AfterShot();
            leftBulets2--;
            if (even) Log.Write(plain ? "111" : "222");
        }
    }

    /// <summary>Stamps the shot and alternates the launch point: left, right, left…</summary>
    private void AfterShot()
    {
        t = Time.Time;
        launcher = chk % 2 == 0 ? Rightlauncher : Leftlauncher;
        chk++;
    }

    protected override void OnGui()
    {
        if (guiSkin is null) return;
        Gui.Skin = guiSkin;
        if (guiSkin.CustomStyles.Count > 0) guiSkin.CustomStyles[0].FontSize = Screen.Width / 35;
    }
}
