/*
 * Supplies the Kestrova tests with a disposable game world, a fully assembled helicopter and
 * comparisons with a tolerance. A test hands a builder to SimWorld, whose constructor registers it
 * as a scene and loads it, so the objects exist once the constructor returns. The test then moves
 * time on through the frame helpers or Press and reads the controllers through TestHelicopter's
 * properties. Classes derived from SimTests pass their worlds to Track instead of disposing them
 * one by one.
 */
using System.Numerics;
using Kestrova;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

/// <summary>A game instance running one scene built by the test; every creation step runs after the builder.</summary>
internal sealed class SimWorld : IDisposable
{
    public GameInstance Game { get; }

    public SimWorld(Action<GameInstance> build)
    {
        Game = new GameInstance(new GameOptions { Log = Log.Captured() });
        Game.Scenes.Add("test", g => build(g));
        // The builder has run by the time this returns, so callers can use variables it assigned
        // straight after the constructor.
        Game.LoadSceneNow("test");
    }

    public void Dispose() => Game.Dispose();

    public void Frames(int count, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < count; i++) Game.RunFrame(dt);
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count) => Frames(count, 0.02);

    /// <summary>
    /// Time is rounded to whole frames: at the default step 0.95 s gives 57 frames and 1.5 s gives
    /// 90.
    /// </summary>
    public void Seconds(double seconds, double dt = 1.0 / 60.0) => Frames((int)Math.Round(seconds / dt), dt);

    /// <summary>
    /// One press costs two frames, key down in the first and up in the second. Without the frame
    /// after the release, repeated calls would look like one held key.
    /// </summary>
    public void Press(Key key)
    {
        Game.Input.SetKey(key, true);
        Game.RunFrame(1.0 / 60.0);
        Game.Input.SetKey(key, false);
        Game.RunFrame(1.0 / 60.0);
    }
}

/// <summary>Base of test classes whose builders hand out worlds: each world passed through <see cref="Track"/> is disposed after the test.</summary>
public abstract class SimTests : IDisposable
{
    private readonly List<SimWorld> _worlds = [];

    /// <summary>
    /// Returns the world it was given, so creation and registration fit in one expression.
    /// </summary>
    internal SimWorld Track(SimWorld world)
    {
        _worlds.Add(world);
        return world;
    }

    /// <summary>
    /// xUnit creates a class instance per test and disposes it afterwards, so tracked worlds live
    /// for one test only.
    /// </summary>
    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
        _worlds.Clear();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The helicopter's root object with every controller of the package, as a scene would assemble it.</summary>
internal sealed class TestHelicopter
{
    public required GameObject Root { get; init; }
    /// <summary>
    /// Looked up on the root at each access. The null-forgiving mark relies on Create having added
    /// the component; a root assembled otherwise may yield null here.
    /// </summary>
    public Rigidbody Rb => Root.GetComponent<Rigidbody>()!;
    public HelicopterSetup Setup => Root.GetComponent<HelicopterSetup>()!;
    public FlightControlsPositionController Controls => Root.GetComponent<FlightControlsPositionController>()!;
    public EngineController Engine => Root.GetComponent<EngineController>()!;
    public FuelController Fuel => Root.GetComponent<FuelController>()!;
    public FlightControlsPhysicsController Physics => Root.GetComponent<FlightControlsPhysicsController>()!;
    public RigidBodyController Body => Root.GetComponent<RigidBodyController>()!;
    public RotorRotator Rotor => Root.GetComponent<RotorRotator>()!;
    public SoundController Sound => Root.GetComponent<SoundController>()!;
    public TawsImageController Taws => Root.GetComponent<TawsImageController>()!;
    public MfdRangeController Range => Root.GetComponent<MfdRangeController>()!;
    public FlightPlanController FlightPlan => Root.GetComponent<FlightPlanController>()!;

    public static TestHelicopter Create(GameInstance game, string name = "Helicopter", Vector3 position = default)
    {
        var root = game.CreateObject(name);
        // Placed before the components are added, so none of them can see the object at another
        // position first.
        root.Transform.Position = position;
        root.AddComponent<Rigidbody>();
        root.AddComponent<HelicopterSetup>();
        root.AddComponent<FlightControlsPositionController>();
        root.AddComponent<EngineController>();
        root.AddComponent<FuelController>();
        root.AddComponent<FlightControlsPhysicsController>();
        root.AddComponent<RigidBodyController>();
        root.AddComponent<RotorRotator>();
        root.AddComponent<SoundController>();
        // Added ahead of the range controller. The range-step test relies on the picture painting
        // first and the range step wiping it within the same frame.
        root.AddComponent<TawsImageController>();
        root.AddComponent<MfdRangeController>();
        root.AddComponent<FlightPlanController>();
        return new TestHelicopter { Root = root };
    }

    public static HelicopterSetup.fuelTank Tank(float quantity, float capacity = 500f, Transform? position = null) =>
        new() { fuelQuantity = quantity, fuelCapacity = capacity, fuelTankPosition = position };
}

internal static class Approx
{
    /// <summary>
    /// The limit is inclusive, and a NaN fails because comparisons with it are false.
    /// </summary>
    public static void Equal(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// The tolerance bounds the length of the difference, not each axis: 0.1 off on all three axes
    /// is about 0.17 and fails a tolerance of 0.15.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// Each channel is held to the tolerance separately, alpha included.
    /// </summary>
    public static void Equal(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                    && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>Angles compared on the circle.</summary>
    public static void Angle(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected, actual)) <= tolerance, $"expected angle {expected} ± {tolerance}, got {actual}");
}
