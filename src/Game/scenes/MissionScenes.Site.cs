using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>Places a mission's targets on its ground: single targets, rings, rows, a carrier, supply drops.</summary>
public sealed class MissionSite(GameInstance game, CombatTemplates fx, MissionMap map)
{
    public GameInstance Game { get; } = game;
    public MissionMap Map { get; } = map;

    public GameObject Target(string name, float x, float z, float yaw = 0f) =>
        CombatTargets.ByName(Game, name, fx, new Vector3(x, Map.Ground(x, z), z), yaw);

    /// <summary><paramref name="names"/> spread evenly on a ring, each facing out of it.</summary>
    public void Ring(float x, float z, float radius, float startDegrees, params string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            float a = startDegrees + 360f * i / names.Length;
            float rad = a * MathF.PI / 180f;
            Target(names[i], x + radius * MathF.Sin(rad), z + radius * MathF.Cos(rad), a);
        }
    }

    /// <summary><paramref name="count"/> targets in a line from one point to another (a convoy, a row of tanks).</summary>
    public void Row(string name, int count, float x0, float z0, float x1, float z1)
    {
        float yaw = MathF.Atan2(x1 - x0, z1 - z0) * 180f / MathF.PI;
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0f : i / (count - 1f);
            Target(name, x0 + (x1 - x0) * t, z0 + (z1 - z0) * t, yaw);
        }
    }

    /// <summary>A carrier on the water that releases <paramref name="fighters"/> fighters, one every 40 s.</summary>
    public void Carrier(float x, float z, float yaw, int fighters)
        => CombatTargets.Carrier(Game, fx, new Vector3(x, MissionScenes.WaterLevel, z), yaw, fighters);

    /// <summary>A fighter parked in the air, dormant until the player comes within <paramref name="wakeDistance"/>.</summary>
    public void DormantFighter(float x, float y, float z, float yaw, float wakeDistance = 450f)
    {
        var jet = Game.Instantiate(fx.Fighter, new Vector3(x, y, z), MathUtil.Euler(0f, yaw, 0f));
        if (jet.GetComponent<FlightController>() is { } flight) flight.Enabled = false;
        if (jet.GetComponent<HitReaction>() is { } reaction) reaction.Enabled = false;
        if (jet.GetComponent<AiPilot>() is { } pilot) pilot.Enabled = false;
        jet.AddComponent<HeliActivation>().ActivationDistance = wakeDistance;
    }

    private GameObject? _crate;

    /// <summary>A supply-drop point that keeps up to <paramref name="count"/> crates falling around it.</summary>
    public void SupplyDrop(float x, float z, float count)
    {
        if (_crate is null)
        {
            _crate = Game.CreateTemplate("Crate");
            _crate.Tag = "Enemy";
            _crate.AddComponent<MeshRenderer>().Mesh = TargetModels.Crate();
            _crate.AddComponent<BoxCollider>();
            var body = _crate.AddComponent<Rigidbody>();
            (body.Mass, body.Drag) = (200f, 0.5f);
        }
        var marker = Game.CreateObject("Supply Drop");
        marker.Transform.Position = new Vector3(x, Map.Ground(x, z), z);
        marker.AddComponent<MeshRenderer>().Mesh = Meshes.Cylinder(2f, 0.3f, Color.Yellow);
        var spawner = marker.AddComponent<Spawner>();
        spawner.Objectman = _crate.Transform;
        spawner.enemyCount = count;
        spawner.radiun = 25;
        spawner.timeSpawnMax = 90;
    }
}
