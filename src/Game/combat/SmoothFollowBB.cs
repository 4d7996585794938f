using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The main chase camera: a fixed distance behind the pivot tagged "Camhelper", looking at it.</summary>
public sealed class SmoothFollowBB : Behaviour
{
    public Transform? target;
    /// <summary>World units behind the target.</summary>
    public int distance = 12;

    protected override void Start() => target = FindWithTag("Camhelper")?.Transform;

    protected override void Update()
    {
        if (GameObject.Name == "Main Camera") Tag = "MainCamera";
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
        {
            // The helicopter carrying the pivot is gone: the scene is left without this camera.
            Destroy(GameObject);
            return;
        }
        Transform.Position = target.Position - MathUtil.SafeNormalize(target.Forward) * distance;
        Transform.LookAt(target.Position, MathUtil.Up);
    }
}
