using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>A mission time limit: once <see cref="t1"/> seconds of game time have passed, the first scene is loaded.</summary>
public sealed class fuelControler : Behaviour
{
    /// <summary>Game time when the limit started.</summary>
    public float t;
    /// <summary>Seconds allowed.</summary>
    public float t1 = 600f;

    protected override void Start() => t = Time.Time;

    protected override void Update()
    {
        if (Time.Time > t + t1) Scenes.Load(0);
    }
}
