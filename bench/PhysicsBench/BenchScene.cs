/*
 * Builds the load for the physics benchmark: a height-field terrain, a grid of bodies in four
 * collider layouts and one object that casts rays. Build derives each placement from the body
 * index, so equal arguments give an equal scene. After that the behaviours act from FixedUpdate
 * and the collision callbacks, and their static counters add up over the whole process, not per
 * phase.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace PhysicsBench;

/// <summary>A hilly terrain and a grid of mixed bodies dropped onto it.</summary>
internal static class BenchScene
{
    public const int TerrainCells = 128;
    public const float CellSize = 2f;

    /// <summary>
    /// Stays within about ±5.6 on this terrain: ±3 from the waves and ±2.56 from the slope at x =
    /// ±128. Bodies start at y = 8 or higher, so clear of the ground.
    /// </summary>
    public static float Height(float x, float z) => 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.02f * x;

    public static void Build(GameInstance g, int bodies, int raysPerStep)
    {
        var terrain = g.CreateObject("Terrain");
        float half = TerrainCells * CellSize / 2f;
        terrain.Transform.Position = new Vector3(-half, 0, -half);
        var field = terrain.AddComponent<TerrainCollider>();
        var h = new float[TerrainCells + 1, TerrainCells + 1];
        // 128 cells need 129 samples a side; sample 0 lies at world -128, the terrain's corner,
        // and sample 128 at +128.
        for (int z = 0; z <= TerrainCells; z++)
            for (int x = 0; x <= TerrainCells; x++) h[z, x] = Height(x * CellSize - half, z * CellSize - half);
        field.CellSize = CellSize;
        field.Heights = h;

        // The smallest square that holds all bodies: 500 give side 23. For 0 bodies side is 0, but
        // the loop that divides by it doesn't run.
        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        for (int i = 0; i < bodies; i++)
        {
            float x = (i % side - side / 2f) * 3f, z = (i / side - side / 2f) * 3f;
            var go = g.CreateObject($"Body{i}");
            go.Transform.Position = new Vector3(x, 8f + i % 7, z);
            go.Transform.EulerAngles = new Vector3(i * 17 % 360, i * 31 % 360, 0);
            switch (i % 4)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 1.4f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.5f; break;
                case 2:
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = 0.3f; c.Height = 1.6f; c.Direction = i % 3;
                    break;
                default:
                    go.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.4f, 0.8f);
                    var part = g.CreateObject("Tail", go.Transform);
                    part.Transform.LocalPosition = new Vector3(0, 0, -1.1f);
                    part.AddComponent<SphereCollider>().Radius = 0.3f;
                    break;
            }
            // Added before Hover, which looks the Rigidbody up in Awake.
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1f + i % 5;
            if (i % 10 == 0) go.AddComponent<Hover>();
            go.AddComponent<ImpactCounter>();
        }

        g.CreateObject("Rays").AddComponent<RayCaster>().RaysPerStep = raysPerStep;
    }
}

/// <summary>Keeps some bodies awake and pushed around, like helicopters lifting off.</summary>
internal sealed class Hover : Behaviour
{
    private Rigidbody _rb = null!;
    protected override void Awake() => _rb = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        // Swings between 0.7 and 1.3 times mass × 9.81 about every 3.1 s; InstanceId shifts the
        // phase from body to body.
        float lift = _rb.Mass * 9.81f * (1f + 0.3f * MathF.Sin(Time.FixedTime * 2f + _rb.InstanceId));
        _rb.AddForceAtPosition(new Vector3(0, lift, 0), _rb.WorldCenterOfMass + _rb.Transform.Right * 0.1f);
        _rb.AddRelativeTorque(new Vector3(0, 0.2f, 0));
    }
}

/// <summary>Counts collision calls (the delivery path runs, the counting allocates nothing).</summary>
internal sealed class ImpactCounter : Behaviour
{
    public static long Enters, Exits;
    /// <summary>
    /// A length is never negative, so each call counts; the test only makes the callback read
    /// Contacts.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) { if (collision.Contacts.Length >= 0) Enters++; }
    protected override void OnCollisionExit(Collision collision) => Exits++;
}

/// <summary>Casts a fan of rays down onto the scene every physics step (altimeters, line of sight).</summary>
internal sealed class RayCaster : Behaviour
{
    public int RaysPerStep;
    public static long Hits;

    protected override void FixedUpdate()
    {
        var physics = Physics;
        for (int i = 0; i < RaysPerStep; i++)
        {
            // Each ray turns about 137.5° from the last while the radius grows with the square
            // root, which spreads origins evenly over a disc: 100 rays reach from radius 4 to 40.
            // FixedTime rotates the whole pattern by 1 radian per second.
            float a = i * 2.399963f + Time.FixedTime;
            float r = 4f * MathF.Sqrt(i + 1);
            var origin = new Vector3(r * MathF.Cos(a), 40f, r * MathF.Sin(a));
            // Every third ray goes straight down; the others tilt 45°, their horizontal part being
            // as long as the vertical one.
            var dir = i % 3 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3(MathF.Sin(a), -1f, MathF.Cos(a)));
            if (physics.Raycast(origin, dir, out var hit, 200f)) Hits++;
        }
    }
}
