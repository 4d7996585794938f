using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Keeps the number of objects tagged "Enemy" up to <see cref="enemyCount"/> by spawning copies around itself.</summary>
public sealed class Spawner : Behaviour
{
    public Transform? Objectman;
    /// <summary>Frames since the last spawn.</summary>
    public float timeSpawn;
    /// <summary>Frames between spawns; 0 or less means 10.</summary>
    public int timeSpawnMax;
    public float enemyCount = 3f;
    /// <summary>Half-width of the square spawn area.</summary>
    public int radiun = 50;

    /// <summary>
    /// The copies it keeps up are made at load (a template's; a scene object is copied as it is),
    /// so that spawning in play takes a waiting one.
    /// </summary>
    protected override void Awake()
    {
        if (Objectman is not { GameObject: { IsTemplate: true } template }) return;
        var pool = Game.Pools.For(template);
        pool.Prewarm(pool.FreeCount + (int)MathF.Ceiling(enemyCount));
    }

    protected override void Start()
    {
        // The spawn marker is invisible in play.
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }

    protected override void Update()
    {
        int n = Game.CountWithTag("Enemy");
        timeSpawn += 1f;
        int limit = timeSpawnMax > 0 ? timeSpawnMax : 10;
        if (!(enemyCount > n) || timeSpawn < limit || Objectman is null) return;
        int x = Random.Range(-radiun, radiun);
        int z = Random.Range(-radiun, radiun);
        var copy = Instantiate(Objectman.GameObject, Transform.Position + new Vector3(x, 20f, z), Quaternion.Identity);
        float s = Random.Range(5, 20);
        float sx = copy.Transform.LocalScale.X;
        copy.Transform.LocalScale = new Vector3(s, sx, sx);
        timeSpawn = 0f;
    }
}
