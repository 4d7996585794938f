using System.Numerics;
using Kestrova;
using Kestrova.HelicopterSimulation;
using Kestrova.MFD;
using Kestrova.Utilities;
using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests.Simulator;

/// <summary>The Simulator scene flown from the pad as a pilot would, with the keys the scene shows.</summary>
public class SimulatorSceneTests
{
    private const double Dt = 1.0 / 60.0;
    private const float Feet = 3.28084f;

    private sealed class Sim : IDisposable
    {
        public readonly GameInstance Game;
        public readonly GameObject Heli;
        public readonly Rigidbody Rb;
        public readonly PilotControls Pilot;
        public readonly EngineController Engine;
        public readonly FlightPlanController Plan;
        public readonly Transform[] Waypoints;
        private readonly HashSet<Key> _held = new();

        public Sim()
        {
            Game = new GameInstance(new GameOptions { Log = Log.Captured(), Store = new MemoryStore() });
            GameScenes.Register(Game);
            Game.LoadSceneNow(GameScenes.Simulator);
            Game.RunFrame(Dt);
            Heli = Game.Find("Helicopter")!;
            Rb = Heli.GetComponent<Rigidbody>()!;
            Pilot = Heli.GetComponent<PilotControls>()!;
            Engine = Heli.GetComponent<EngineController>()!;
            Plan = Heli.GetComponent<FlightPlanController>()!;
            Waypoints = [.. Game.Find("Flight plan")!.Transform.Children];
        }

        public void Dispose() => Game.Dispose();

        public float Height => Heli.Transform.Position.Y;
        public float Heading => Heli.Transform.EulerAngles.Y;
        public float YawRate => Rb.AngularVelocity.Y * 57.29578f;
        /// <summary>Nose-down pitch and right-side-down bank, degrees.</summary>
        public float PitchDown => -MathF.Asin(Math.Clamp(Heli.Transform.Forward.Y, -1f, 1f)) * 57.29578f;
        public float BankRight => -MathF.Asin(Math.Clamp(Heli.Transform.Right.Y, -1f, 1f)) * 57.29578f;

        /// <summary>Holds exactly the given keys during the next frame.</summary>
        public void Frame(params Key[] keys) => FrameOf(Dt, keys);

        /// <summary>Holds exactly the given keys during a frame of <paramref name="dt"/> seconds.</summary>
        public void FrameOf(double dt, params Key[] keys)
        {
            foreach (var k in _held) if (Array.IndexOf(keys, k) < 0) Game.Input.SetKey(k, false);
            _held.Clear();
            foreach (var k in keys) { Game.Input.SetKey(k, true); _held.Add(k); }
            Game.RunFrame(dt);
        }

        public void Press(Key key) { Frame(key); Frame(); }

        public void Idle(double seconds)
        {
            for (int i = 0; i < seconds / Dt; i++) Frame();
        }
    }

    /// <summary>
    /// A pilot's hands: the lever and the trim are moved with their keys toward wanted settings;
    /// the cyclic keys are pulsed so the stick averages the wanted deflection.
    /// </summary>
    private sealed class Hands(Sim sim)
    {
        private float _cyclicY, _cyclicX;

        public Key[] Keys(float lever, float trim, float cyclicForward, float cyclicRight)
        {
            var keys = new List<Key>(4);
            float step = 0.35f * (float)Dt;
            if (sim.Pilot.collectiveSetting < lever - step) keys.Add(Key.R);
            else if (sim.Pilot.collectiveSetting > lever + step) keys.Add(Key.F);
            float trimStep = 0.05f * (float)Dt;
            if (sim.Pilot.pedalTrim < trim - trimStep) keys.Add(Key.X);
            else if (sim.Pilot.pedalTrim > trim + trimStep) keys.Add(Key.Z);
            // The keyboard axis eases at 3 per second; pressing whenever it lags the wish keeps it close.
            _cyclicY = sim.Game.Input.GetAxis("Cyclic Y");
            _cyclicX = sim.Game.Input.GetAxis("Cyclic X");
            // Released, the axis eases back to 0, so only a key toward the wish's side ever helps.
            if (cyclicForward > 0f && _cyclicY < cyclicForward) keys.Add(Key.I);
            else if (cyclicForward < 0f && _cyclicY > cyclicForward) keys.Add(Key.K);
            if (cyclicRight > 0f && _cyclicX < cyclicRight) keys.Add(Key.L);
            else if (cyclicRight < 0f && _cyclicX > cyclicRight) keys.Add(Key.J);
            return [.. keys];
        }
    }

    /// <summary>Lever setting for a wanted climb rate (m/s): proportional to the rate error, with a slowly learnt hover setting.</summary>
    private sealed class Climb(Sim sim)
    {
        private float _hoverLever = 0.1f;

        public float Lever(float wantedClimb)
        {
            float error = wantedClimb - sim.Rb.Velocity.Y;
            _hoverLever = Math.Clamp(_hoverLever + error * 0.03f * (float)Dt, -1f, 1f);
            return Math.Clamp(_hoverLever + error * 0.25f, -1f, 1f);
        }
    }

    /// <summary>Trim for a steady heading: yaw-rate feedback with a little heading error.</summary>
    private static float TrimFor(Sim sim, float trim, float heading) =>
        Math.Clamp(trim - (sim.YawRate + 0.3f * MathUtil.DeltaAngle(heading, sim.Heading)) * 0.0004f, -0.3f, 0.3f);

    [Fact]
    public void Flown_from_the_pad_it_starts_lifts_off_hovers_on_its_trim_reaches_waypoint_one_and_lands()
    {
        using var sim = new Sim();
        var hands = new Hands(sim);
        var climbs = new Climb(sim);
        float padHeight = sim.Height;
        Assert.False(sim.Engine.isEngineRunning());
        sim.Idle(2);
        Assert.Equal(padHeight, sim.Height, 0.05f);

        // Engine start: the switch runs the ramp; the rotor page's source follows it up.
        sim.Press(Key.N);
        Assert.True(sim.Engine.engineIsStarting);
        var rotor = sim.Heli.GetComponent<RotorRotator>()!;
        sim.Idle(15);
        Assert.InRange(rotor.getRotorSpeed(), 15f, 60f);
        sim.Idle(25);
        Assert.True(sim.Engine.getEngineSpeed() > 95f, $"engine {sim.Engine.getEngineSpeed()} %");
        Assert.Equal(padHeight, sim.Height, 0.1f); // lever down: it stays on the pad

        // Lift-off into a low hover, heading held with the trim.
        float lever = -1f, trim = 0f, heading = sim.Heading;
        float hoverHeight = padHeight + 3f;
        int steady = 0;
        for (int i = 0; i < 40 / Dt && steady < 120; i++)
        {
            steady = MathF.Abs(sim.Height - hoverHeight) < 0.3f && MathF.Abs(sim.Rb.Velocity.Y) < 0.1f ? steady + 1 : 0;
            float climb = Math.Clamp((hoverHeight - sim.Height) * 0.25f, -1f, 1f);
            lever = climbs.Lever(climb);
            trim = TrimFor(sim, trim, heading);
            sim.Frame(hands.Keys(lever, trim, 0f, 0f));
        }
        Assert.True(sim.Height > padHeight + 1.5f, $"lifted {sim.Height - padHeight} m");

        // Hands off lever and pedals, 10 ft up in ground effect: the lever stays put, the trim holds the heading.
        float settled = sim.Height, lowest = settled, highest = settled;
        float headingAtStart = sim.Heading, leverSet = sim.Pilot.collectiveSetting;
        sim.Frame();
        for (int i = 0; i < 20 / Dt; i++)
        {
            sim.Frame();
            lowest = MathF.Min(lowest, sim.Height);
            highest = MathF.Max(highest, sim.Height);
        }
        Assert.True((highest - settled) * Feet <= 10f && (settled - lowest) * Feet <= 10f,
            $"hover from {(lowest - settled) * Feet:0.0} to {(highest - settled) * Feet:0.0} ft");
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(headingAtStart, sim.Heading)), 0f, 10f);
        Assert.Equal(leverSet, sim.Pilot.collectiveSetting);

        // Forward to waypoint 1 at about 60 m above the pad, heading held on the trim.
        var mapSymbols = sim.Game.Find("Map page")!.GetComponent<FlightPlanDisplay>()!.waypointImages;
        var magenta = new Color(1f, 0f, 1f, 1f);
        Assert.Equal(0, sim.Plan.getActiveWaypoint());
        Assert.Equal(magenta, mapSymbols[0].GetComponent<UiImage>()!.Color);
        float cruise = padHeight + 60f;
        var wp1 = sim.Waypoints[0].Position;
        var stick = new Stick(sim);
        float fastest = 0f, chaseOff = 0f;
        var chase = sim.Game.Find("Chase camera")!.Transform;
        for (int i = 0; i < 120 / Dt && sim.Plan.getActiveWaypoint() == 0; i++)
        {
            lever = climbs.Lever(Math.Clamp((cruise - sim.Height) * 0.25f, -2f, 3f));
            trim = TrimFor(sim, trim, heading);
            var toWp = new Vector2(wp1.X - sim.Heli.Transform.Position.X, wp1.Z - sim.Heli.Transform.Position.Z);
            bool high = sim.Height > padHeight + 20f;
            var (forward, right) = stick.Toward(high ? Vector2.Normalize(toWp) * MathF.Min(25f, toWp.Length() * 0.2f + 5f) : Vector2.Zero);
            sim.Frame(hands.Keys(lever, trim, forward, right));
            fastest = MathF.Max(fastest, sim.Rb.Velocity.Length());
            // The chase camera stays 16 m behind and 5 m above, whatever the speed.
            var behind = sim.Heli.Transform.Position - chase.Position;
            chaseOff = MathF.Max(chaseOff, MathF.Abs(new Vector2(behind.X, behind.Z).Length() - 16f) + MathF.Abs(-behind.Y - 5f));
        }
        Assert.Equal(1, sim.Plan.getActiveWaypoint());
        Assert.True(fastest > 15f, $"top speed {fastest} m/s");
        Assert.True(chaseOff < 0.5f, $"chase camera off its place by {chaseOff} m");
        sim.Idle(0.5); // the map page is redrawn in turn with the others
        Assert.Equal(Color.White, mapSymbols[0].GetComponent<UiImage>()!.Color);
        Assert.Equal(magenta, mapSymbols[1].GetComponent<UiImage>()!.Color);

        // Stop, descend and land; the lever goes fully down once the skids are on the ground.
        for (int i = 0; i < 150 / Dt; i++)
        {
            var (forward, right) = stick.Toward(Vector2.Zero);
            float groundSpeed = new Vector2(sim.Rb.Velocity.X, sim.Rb.Velocity.Z).Length();
            float radAlt = RadioAltitudeFeet(sim);
            float descent = groundSpeed > 3f ? 0f : radAlt > 40f ? -2f : -0.6f;
            lever = climbs.Lever(descent);
            trim = TrimFor(sim, trim, heading);
            sim.Frame(hands.Keys(lever, trim, forward, right));
            if (radAlt < 1.5f && MathF.Abs(sim.Rb.Velocity.Y) < 0.2f) break;
        }
        for (int i = 0; i < 10 / Dt; i++) sim.Frame(Key.F);
        Assert.True(RadioAltitudeFeet(sim) < 3f, $"radio altitude {RadioAltitudeFeet(sim)} ft");
        Assert.True(sim.Rb.Velocity.Length() < 0.3f, $"still moving at {sim.Rb.Velocity.Length()} m/s");
        Assert.Empty(sim.Game.Log.Lines);
    }

    /// <summary>
    /// Cyclic for a wanted ground velocity (world X, Z): attitude targets from the velocity error
    /// in the aircraft's own axes, then stick from the attitude target and error.
    /// </summary>
    private sealed class Stick(Sim sim)
    {
        public (float Forward, float Right) Toward(Vector2 wanted)
        {
            var f = sim.Heli.Transform.Forward;
            var ahead = Vector2.Normalize(new Vector2(f.X, f.Z));
            var side = new Vector2(ahead.Y, -ahead.X);
            var v = new Vector2(sim.Rb.Velocity.X, sim.Rb.Velocity.Z);
            float pitch = Math.Clamp((Vector2.Dot(wanted, ahead) - Vector2.Dot(v, ahead)) * 1.5f, -12f, 12f);
            float bank = Math.Clamp((Vector2.Dot(wanted, side) - Vector2.Dot(v, side)) * 1.5f, -10f, 10f);
            return (Math.Clamp(pitch / 27f + (pitch - sim.PitchDown) * 0.05f, -0.8f, 0.8f),
                    Math.Clamp(bank / 27f + (bank - sim.BankRight) * 0.05f, -0.8f, 0.8f));
        }
    }

    [Theory]
    [InlineData(1.0 / 30.0, 1.0 / 144.0)] // frames with two physics steps and frames with none
    [InlineData(1.0 / 144.0, 1.0 / 144.0)]
    [InlineData(0.05, 1.0 / 60.0)]
    public void In_fast_forward_flight_at_uneven_frame_steps_the_chase_camera_keeps_its_distance(double oddFrame, double evenFrame)
    {
        using var sim = new Sim();
        sim.Press(Key.N);
        sim.Idle(40);
        var chase = sim.Game.Find("Chase camera")!.Transform;
        var pad = sim.Heli.Transform.Position;
        sim.Heli.Transform.Position = pad + new Vector3(0f, 400f, 0f);
        sim.Rb.Velocity = sim.Heli.Transform.Forward * 40f;
        sim.Pilot.collectiveSetting = 0.6f;
        float worst = 0f, fastest = 0f;
        double flown = 0;
        for (int i = 0; flown < 8; i++)
        {
            double dt = i % 2 == 0 ? oddFrame : evenFrame;
            sim.FrameOf(dt, Key.I);
            flown += dt;
            if (i < 2) continue; // the first frames after the move above
            var behind = sim.Heli.Transform.Position - chase.Position;
            float off = MathF.Abs(new Vector2(behind.X, behind.Z).Length() - 16f) + MathF.Abs(behind.Y - -5f);
            worst = MathF.Max(worst, off);
            fastest = MathF.Max(fastest, new Vector2(sim.Rb.Velocity.X, sim.Rb.Velocity.Z).Length());
        }
        Assert.True(fastest > 45f, $"top ground speed {fastest} m/s");
        Assert.True(worst < 0.05f, $"chase camera off its place by {worst} m");
    }

    /// <summary>
    /// The display pages are drawn at their layout's 256 pixels wherever their screens show them
    /// smaller (158 pixels at the overlay's own 1280 × 720, less on a 4:3 window, 237 at 2560 × 1080),
    /// at the size their screens cover where that is larger; a new window size that changes it
    /// makes every page anew at once and draws it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 256)]
    [InlineData(1024, 768, 256)]
    [InlineData(2560, 1080, 256)]
    [InlineData(640, 360, 256)]
    [InlineData(3840, 2160, 474)]
    [InlineData(5120, 2160, 474)]
    public void Display_pages_are_made_at_the_size_their_screens_show_whenever_the_window_changes(int width, int height, int side)
    {
        using var sim = new Sim();
        var cameras = sim.Game.Find("Display cameras")!.Transform.Children.Select(c => c.GameObject.GetComponent<Camera>()!).ToArray();
        Assert.Equal(10, cameras.Length);
        Assert.All(cameras, c => Assert.Equal((256, 256), (c.TargetTexture!.Width, c.TargetTexture.Height)));
        var drawn = cameras.Select(c => c.TargetTexture!.RenderCount).ToArray();
        sim.Game.Screen.Resize(width, height);
        sim.Frame();
        for (int i = 0; i < cameras.Length; i++)
        {
            var texture = cameras[i].TargetTexture!;
            Assert.Equal((side, side), (texture.Width, texture.Height));
            if (side != 256) Assert.True(texture.RenderCount > drawn[i], $"{cameras[i].GameObject.Name} was not drawn at its new size");
        }
        // The page layout keeps its 256 units: scaled to the texture, a page fills it exactly.
        sim.Game.Ui.Layout();
        var layout = sim.Game.Ui.Canvases.First(c => c.Canvas.Camera == cameras[0]);
        Assert.Equal(side / 256f, layout.Scale, 3);
    }

    [Fact]
    public void Every_display_page_reads_this_helicopter_and_the_rotor_and_fuel_pages_follow_the_engine_switch()
    {
        using var sim = new Sim();
        var pages = sim.Game.Find("Displays")!.GetComponentsInChildren<BaseMfdRenderer>();
        Assert.Equal(11, pages.Length);
        var rb = sim.Rb;
        var t = sim.Heli.Transform;
        foreach (var page in pages)
        {
            Assert.NotNull(page.cam);
            object?[] sources = page switch
            {
                PitchBehavior p => [p.body == t],
                RollBehavior p => [p.body == t, p.rb == rb, p.rbController == sim.Heli.GetComponent<RigidBodyController>()],
                RoseBehavior p => [p.body == t, p.rb == rb, p.rangeController == sim.Heli.GetComponent<MfdRangeController>()],
                SpeedDialBehavior p => [p.rb == rb],
                VertSpeedBehavior p => [p.rb == rb],
                AltitudeDialBehavior p => [p.rb == rb],
                RotorSpeedBeavior p => [p.rotorRotator == sim.Heli.GetComponent<RotorRotator>()],
                RadioAltimeterBehavior p => [p.helicopterTranform == t],
                TawsScannerBehavior p => [p.taws == sim.Heli.GetComponent<TawsImageController>()],
                FuelBehavior p => [p.fuelController == sim.Heli.GetComponent<FuelController>()],
                FlightPlanDisplay p => [p.helicopter == t, p.flightPlanController == sim.Plan, p.rangeController == sim.Heli.GetComponent<MfdRangeController>()],
                _ => [$"unexpected page {page.GetType().Name}"],
            };
            Assert.All(sources, s => Assert.Equal(true, s));
        }

        // The on-screen engine switch: spool-up shows on the rotor page, the fuel page counts down.
        var engineSwitch = sim.Game.Find("Engine switch")!.GetComponent<UiButton>()!;
        string Caption() => engineSwitch.Transform.GetChild(0).GetComponent<UiText>()!.Text;
        var rotorPage = pages.OfType<RotorSpeedBeavior>().Single();
        var fuelPage = pages.OfType<FuelBehavior>().Single();
        int Readout(BaseMfdRenderer page) => int.Parse((page is RotorSpeedBeavior r ? r.readout : ((FuelBehavior)page).readout)!.Text);
        Assert.Equal("ENGINE  OFF", Caption());
        sim.Idle(1); // every page drawn at least once
        int fuelAtStart = Readout(fuelPage);
        engineSwitch.SimulateClick();
        sim.Idle(0.2);
        Assert.Equal("ENGINE  STARTING", Caption());
        sim.Idle(45);
        Assert.Equal("ENGINE  ON", Caption());
        Assert.InRange(Readout(rotorPage), 100, 106);
        int fuelRunning = Readout(fuelPage);
        Assert.True(fuelRunning < fuelAtStart, $"fuel {fuelAtStart} → {fuelRunning}");

        engineSwitch.SimulateClick();
        sim.Idle(10);
        Assert.Equal("ENGINE  OFF", Caption());
        Assert.InRange(Readout(rotorPage), 40, 90); // the rotor winds down slowly
        int fuelStopped = Readout(fuelPage);
        sim.Idle(30);
        Assert.Equal(fuelStopped, Readout(fuelPage));

        var terrainSwitch = sim.Game.Find("Terrain switch")!.GetComponent<UiButton>()!;
        var taws = sim.Heli.GetComponent<TawsImageController>()!;
        Assert.True(taws.isTawsOn());
        terrainSwitch.SimulateClick();
        Assert.False(taws.isTawsOn());
        terrainSwitch.SimulateClick();
        Assert.True(taws.isTawsOn());
    }

    [Fact]
    public void The_sea_is_opaque_and_drawn_out_to_7_km_and_the_ground_wherever_it_rises_above_the_water()
    {
        using var sim = new Sim();
        var water = sim.Game.Find("Water")!;
        float level = water.Transform.Position.Y;
        var sea = Footprint(water);
        var ground = Footprint(sim.Game.Find("Terrain")!);
        int seaPoints = 0, hillPoints = 0;
        for (float x = -6937f; x < 7000f; x += 250f)
            for (float z = -6911f; z < 7000f; z += 250f)
            {
                var p = new Vector2(x, z);
                Assert.True(Covers(sea, p), $"no sea at ({x}, {z})");
                // Past the island's 4 km square there is no ground.
                if (MathF.Abs(x) >= 2000f || MathF.Abs(z) >= 2000f) { seaPoints++; continue; }
                if (SimulatorScene.TerrainHeight(x, z) <= level) continue;
                hillPoints++;
                Assert.True(Covers(ground, p), $"no ground drawn at ({x}, {z}), above the water");
            }
        Assert.True(seaPoints > 2000 && hillPoints > 100, $"{seaPoints} open sea points, {hillPoints} hill points");
    }

    /// <summary>The triangles the renderers under <paramref name="root"/> draw (all opaque), flattened onto the ground plane.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C)> Footprint(GameObject root)
    {
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            Assert.False(r.Material.Transparent, r.GameObject.Name);
            var m = r.Transform.LocalToWorldMatrix;
            var v = r.Mesh!.Vertices;
            var t = r.Mesh.Triangles;
            Vector2 Xz(int i) { var p = Vector3.Transform(v[i], m); return new Vector2(p.X, p.Z); }
            for (int i = 0; i < t.Length; i += 3) triangles.Add((Xz(t[i]), Xz(t[i + 1]), Xz(t[i + 2])));
        }
        return triangles;
    }

    private static bool Covers(List<(Vector2 A, Vector2 B, Vector2 C)> triangles, Vector2 p)
    {
        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        foreach (var (a, b, c) in triangles)
        {
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }

    [Fact]
    public void Set_down_on_the_lake_the_skids_rest_on_the_water_surface()
    {
        using var sim = new Sim();
        var water = sim.Game.Find("Water")!.Transform.Position.Y;
        sim.Heli.Transform.Position = new Vector3(450f, water + 4f, 250f);
        sim.Rb.Velocity = Vector3.Zero;
        sim.Idle(8);
        float skids = sim.Height - 1.2f;
        Assert.InRange(skids - water, -0.05f, 0.1f);
        Assert.True(sim.Rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void The_cockpit_pedals_stick_and_lever_are_posed_from_the_control_positions()
    {
        using var sim = new Sim();
        var controls = sim.Heli.GetComponent<FlightControlsPositionController>()!;
        Transform stick = Assert.Single(controls.cyclicSticks), lever = Assert.Single(controls.collectiveLevers);
        Transform left = Assert.Single(controls.leftPedals), right = Assert.Single(controls.rightPedals);
        float HandleHeight() => sim.Heli.Transform.InverseTransformPoint(lever.TransformPoint(new Vector3(0f, 0f, -0.86f))).Y;
        sim.Idle(2); // positions start centred and settle on the lever, which starts fully down
        float handleDown = HandleHeight();
        for (int i = 0; i < 60; i++) sim.Frame(Key.I, Key.J, Key.E, Key.R);

        Assert.True(controls.cyclicYRotation > 5f && controls.cyclicXRotation < -5f && controls.pedalsRotation > 5f);
        Assert.True(HandleHeight() > handleDown + 0.03f, $"lever handle {handleDown} → {HandleHeight()} m"); // raising the lever lifts its handle
        void Angle(float expected, float actual) => Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected, actual)) < 0.01f, $"expected {expected}°, got {actual}°");
        Angle(controls.cyclicYRotation, stick.LocalEulerAngles.X);
        Angle(-controls.cyclicXRotation, stick.LocalEulerAngles.Z);
        Angle(-controls.pedalsRotation, left.LocalEulerAngles.X);
        Angle(controls.pedalsRotation, right.LocalEulerAngles.X);
        Angle(controls.collectiveRotation, lever.LocalEulerAngles.X);
        // Seen from the seat: forward stick leans its grip forward, the pushed right pedal leans forward.
        Assert.True(sim.Heli.Transform.InverseTransformDirection(stick.Up).Z > 0.05f);
        Assert.True(sim.Heli.Transform.InverseTransformDirection(right.Up).Z > 0.05f);
        Assert.True(sim.Heli.Transform.InverseTransformDirection(left.Up).Z < -0.05f);
    }

    private static float RadioAltitudeFeet(Sim sim) =>
        sim.Game.Find("Radio altitude page")!.GetComponent<RadioAltimeterBehavior>()!.filteredRadAlt;
}
