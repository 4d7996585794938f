/*
 * Checks the helicopter's two gun controllers, FireControllerASM and FireControllerBullet, by
 * calling their button methods or holding keys, then running frames and counting shells, missiles,
 * remaining stock and screen text. Rig builds the helicopter and runs one frame, so stocks and
 * texts are filled before a test acts. The scene's place in the build list decides the shell
 * stock, which is why Rig pads the list. Firing also depends on the static Pause flags, which are
 * reset around each test.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// Shares its collection with the damage tests, so that a pause set here cannot leak into a test
/// running at the same time.
/// </summary>
[Collection(ClassWideState.Name)]
public class FireControlTests : IDisposable
{
    public FireControlTests() => Pause.ResetFlags();
    public void Dispose() => Pause.ResetFlags();

    /// <summary>
    /// Bundles what a test needs from the rig and owns the game: disposing it disposes the game.
    /// The fields are filled while the scene is built, so they are usable only once Rig has
    /// returned.
    /// </summary>
    private sealed class Guns : IDisposable
    {
        public GameInstance Game = null!;
        public FireControllerASM Asm = null!;
        public FireControllerBullet Rapid = null!;
        public WeaponLauncher Missiles = null!;
        public Transform Crosshair = null!;
        public Transform Left = null!, Right = null!;
        public UiText G0 = null!, G1 = null!, G2 = null!;

        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Searches the scene anew at each read, so two reads with frames between them can differ.
        /// Shells from both guns are included, as they share one template.
        /// </summary>
        public GameObject[] Shells => Game.FindGameObjectsWithTag("shell");
    }

    /// <summary>A helicopter at the origin facing +z with the gun rig; the crosshair <paramref name="crosshairAngle"/>° off the nose.</summary>
    private static Guns Rig(int buildIndex = 3, float crosshairAngle = 0f)
    {
        // A build index of 3 puts three empty scenes ahead of the test scene. Inside the lambda
        // only g may be used, because r.Game is assigned after Start returns.
        var r = new Guns();
        r.Game = Start(g =>
        {
            var heli = g.Object("Gunship", new Vector3(0, 50, 0), "Player");
            var gunObject = g.Object("Gun", new Vector3(0, 49, 1), parent: heli.Transform);
            r.Left = g.Object("Left", new Vector3(-2, 49, 1), parent: heli.Transform).Transform;
            r.Right = g.Object("Right", new Vector3(2, 49, 1), parent: heli.Transform).Transform;
            var cross = g.Object("Crosshair", parent: heli.Transform);
            Vector3 dir = MathUtil.Euler(0, crosshairAngle, 0).Rotate(MathUtil.Forward);
            // Starts from the gun's own position, so the crosshair lies 30 units from the gun at
            // the requested angle: at 0° it is at (0, 49, 31).
            cross.Transform.Position = new Vector3(0, 49, 1) + dir * 30f;
            // Its backward axis points away from the helicopter, along the aim.
            cross.Transform.Rotation = MathUtil.LookRotation(-dir);
            cross.AddComponent<MeshRenderer>();
            r.Crosshair = cross.Transform;

            r.Missiles = gunObject.AddComponent<WeaponLauncher>();
            r.Missiles.Projectile = g.Template("Missile", "missile");
            r.Missiles.Ammo = 4;
            // A finite stock and a 0.5 s interval belong to the launcher, so the tests can show
            // that the controller leaves both to it.
            r.Missiles.FireInterval = 0.5f;

            gunObject.AddComponent<AudioSource>().Clip = Sounds.GunShot();
            r.Asm = gunObject.AddComponent<FireControllerASM>();
            var shell = g.Template("Shell", "shell");
            shell.AddComponent<Rigidbody>().UseGravity = false;
            (r.Asm.mesileLauncher, r.Asm.Crosshair, r.Asm.bullet) = (r.Missiles, r.Crosshair, shell);
            (r.Asm.Leftlauncher, r.Asm.Rightlauncher) = (r.Left, r.Right);

            var rapidObject = g.Object("Minigun", new Vector3(0, 48, 1), parent: heli.Transform);
            r.Rapid = rapidObject.AddComponent<FireControllerBullet>();
            (r.Rapid.Crosshair, r.Rapid.bullet) = (r.Crosshair, shell);

            var canvas = g.Object("Canvas");
            // The texts are not handed to the controllers, which find them by object name. TextG0
            // shows the rapid gun's shells, TextG1 the missiles and TextG2 the gun's shells, so
            // renaming one breaks its counter.
            r.G0 = g.Object("TextG0", parent: canvas.Transform).AddComponent<UiText>();
            r.G1 = g.Object("TextG1", parent: canvas.Transform).AddComponent<UiText>();
            r.G2 = g.Object("TextG2", parent: canvas.Transform).AddComponent<UiText>();
        }, padding: buildIndex);
        r.Game.Run(1);
        return r;
    }

    /// <summary>
    /// Sixty shells at 0.4 s each take about 24 s, so the stock is empty well before 40 s and chk
    /// stops at 60. The desktop key is not bound by the stock: 1.9 s leaves room for five more
    /// shots, taking chk to 65 while the stock stays at 0.
    /// </summary>
    [Fact]
    public void In_build_position_3_the_gun_button_fires_exactly_60_shells_and_the_desktop_button_goes_on()
    {
        using var r = Rig(buildIndex: 3);
        Assert.Equal(60, r.Asm.leftBulets2);
        Assert.Equal(900, r.Rapid.leftBulets2);
        Assert.Equal("60", r.G2.Text);
        Assert.Equal("4", r.G1.Text);
        Assert.Equal("900", r.G0.Text);
        r.Asm.fire2On();
        r.Game.RunUntil(40f, 0.05);
        Assert.Equal(0, r.Asm.leftBulets2);
        Assert.Equal(60, r.Asm.chk);
        r.Asm.fire2OFF();
        r.Game.Input.SetKey(Key.LeftAlt, true); // Fire2
        r.Game.RunUntil(41.9f, 0.05);
        Assert.Equal(65, r.Asm.chk);
        Assert.Equal(0, r.Asm.leftBulets2);
    }

    /// <summary>
    /// The old text must be gone before its namesake is added. The search for a lost text is
    /// repeated only at intervals, so the test waits one frame more than that interval.
    /// </summary>
    [Fact]
    public void Counters_follow_their_text_when_it_is_replaced_by_a_new_object_of_the_same_name()
    {
        using var r = Rig(buildIndex: 3);
        var canvas = r.G2.GameObject.Transform.Parent;
        r.Game.Destroy(r.G2.GameObject);
        r.Game.Run(1);
        var again = r.Game.Object("TextG2", parent: canvas).AddComponent<UiText>();
        r.Game.Run(TextRef.RetryFrames + 1);
        Assert.Equal("60", again.Text);
        Assert.Equal("900", r.G0.Text);
    }

    [Fact]
    public void Holding_the_gun_button_fires_every_0_4_s_alternating_left_right_left()
    {
        using var r = Rig();
        var log = new List<(float Time, Vector3 Position)>();
        r.Asm.fire2On();
        // Shells stay in the scene for several frames, so the set makes sure that each one is
        // logged once, with the time and place of its first sighting.
        var seen = new HashSet<GameObject>();
        while (r.Game.Time.Time < 1.35f)
        {
            r.Game.RunFrame(Frame);
            foreach (var s in r.Shells)
                if (seen.Add(s)) log.Add((r.Game.Time.Time, s.Transform.Position));
        }
        Assert.Equal(3, log.Count);
        Assert.True(log[1].Time - log[0].Time >= 0.4f - 1e-4f);
        Assert.True(log[2].Time - log[1].Time >= 0.4f - 1e-4f);
        // Firing is decided once a frame, so a shot may come up to one frame late but not early;
        // the small margin absorbs float rounding.
        Assert.True(log[1].Time - log[0].Time < 0.4f + Frame + 1e-4f);
        Assert.Equal([-2f, 2f, -2f], log.Select(l => l.Position.X));
        // Nothing lies under the crosshair: the even shots log the zero-vector case.
        Assert.Equal(2, r.Game.Log.Lines.Count(l => l == "111"));
    }

    /// <summary>
    /// Buttons and keys are held together, so a controller that checked the pause on only one path
    /// would fail here. The stocks must still be full: 60, 4 and 900.
    /// </summary>
    [Fact]
    public void While_paused_no_button_or_key_fires_and_no_count_changes()
    {
        using var r = Rig();
        Pause.p = true;
        r.Asm.fire2On();
        r.Asm.fire3On();
        r.Rapid.fire1On();
        r.Game.Input.SetKey(Key.LeftAlt, true);
        r.Game.Input.SetKey(Key.M, true);
        r.Game.Input.SetKey(Key.Space, true);
        r.Game.RunUntil(3f);
        Assert.Empty(r.Shells);
        Assert.Equal(0, r.Game.Count("missile"));
        Assert.Equal((60, 4, 900), (r.Asm.leftBulets2, r.Missiles.Ammo, r.Rapid.leftBulets2));
    }

    /// <summary>
    /// At 30° the crosshair is hidden and the key is ignored, but the button fires regardless. At
    /// 10° it is visible, so the limit lies between the two angles.
    /// </summary>
    [Fact]
    public void With_the_crosshair_30_degrees_off_it_hides_and_only_the_button_fires()
    {
        using var r = Rig(crosshairAngle: 30f);
        r.Game.Run(1);
        Assert.InRange(r.Asm.angle, 29.9f, 30.1f);
        Assert.False(r.Crosshair.GetComponent<MeshRenderer>()!.Enabled);
        r.Game.Input.SetKey(Key.LeftAlt, true);
        r.Game.RunUntil(1f);
        Assert.Empty(r.Shells);
        r.Asm.fire2On();
        r.Game.RunUntil(1.5f);
        Assert.NotEmpty(r.Shells);

        using var straight = Rig(crosshairAngle: 10f);
        straight.Game.Run(1);
        Assert.True(straight.Crosshair.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// The held button asks for a missile continually, and the launcher's 0.5 s interval lets just
    /// one out by 0.3 s. Four missiles need about 2 s, so by 10 s the stock is spent and further
    /// requests do nothing.
    /// </summary>
    [Fact]
    public void Holding_the_missile_button_leaves_the_rate_and_the_stock_to_the_launcher()
    {
        using var r = Rig();
        r.Asm.fire3On();
        r.Game.RunUntil(0.3f);
        Assert.Equal(1, r.Game.Count("missile"));
        r.Game.RunUntil(10f);
        Assert.Equal(4, r.Game.Count("missile"));
        Assert.Equal(0, r.Missiles.Ammo);
        Assert.Equal("0", r.G1.Text);

        using var keys = Rig();
        keys.Game.Input.SetKey(Key.M, true);
        keys.Game.RunUntil(0.3f);
        Assert.Equal(1, keys.Game.Count("missile"));
    }

    /// <summary>
    /// Neither input is enough alone: Space without the button gives nothing, and releasing Space
    /// stops the fire while the button stays on. At 0.2 s a shot, 1.01 s holds six shots, or five
    /// if frame rounding stretches the gaps.
    /// </summary>
    [Fact]
    public void The_rapid_gun_needs_its_button_and_fire1_or_space_and_fires_every_0_2_s()
    {
        using var r = Rig();
        r.Game.Input.SetKey(Key.Space, true);
        r.Game.RunUntil(1f);
        Assert.Empty(r.Shells);
        r.Rapid.fire1On();
        float t0 = r.Game.Time.Time;
        r.Game.RunUntil(t0 + 1.01f);
        Assert.InRange(r.Shells.Length, 5, 6);
        Assert.Equal(900 - r.Shells.Length, r.Rapid.leftBulets2);
        r.Game.Input.SetKey(Key.Space, false);
        int n = r.Shells.Length;
        r.Game.RunUntil(t0 + 2f);
        Assert.Equal(n, r.Shells.Length);
    }

    /// <summary>
    /// Both inputs are held, so only the empty stock can prevent firing, and the count must not
    /// drop below zero.
    /// </summary>
    [Fact]
    public void The_rapid_gun_stops_at_zero()
    {
        using var r = Rig(buildIndex: 0); // no shells at all in the first scene
        r.Rapid.fire1On();
        r.Game.Input.SetKey(Key.Space, true);
        r.Game.RunUntil(1f);
        Assert.Empty(r.Shells);
        Assert.Equal(0, r.Rapid.leftBulets2);
    }
}
