using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// A rising column of smoke: its children are puffs that climb, swell and start again at the
/// bottom, each a fraction of the cycle behind the last. It moves only existing objects, so a
/// burning wreck costs nothing per frame but the transforms.
/// </summary>
public sealed class SmokeColumn : Behaviour
{
    public float Rise = 14f;
    public float Cycle = 3f;
    public float StartScale = 1.2f;
    public float EndScale = 4.5f;
    /// <summary>Sideways drift over a cycle, as if in a light wind.</summary>
    public Vector3 Drift = new(3f, 0f, 1.5f);

    protected override void Update()
    {
        int n = Transform.ChildCount;
        for (int i = 0; i < n; i++)
        {
            float k = MathUtil.Repeat(Time.Time / Cycle + i / (float)n, 1f);
            var puff = Transform.GetChild(i);
            puff.LocalPosition = new Vector3(0f, Rise * k, 0f) + Drift * k;
            puff.LocalScale = new Vector3(MathUtil.Lerp(StartScale, EndScale, k));
        }
    }

    /// <summary>Adds a column of <paramref name="puffs"/> grey puffs under <paramref name="parent"/>.</summary>
    public static SmokeColumn Build(GameInstance game, Transform parent, string name, Color color, int puffs = 5)
    {
        var column = game.CreateObject(name, parent);
        var material = new Material(color, lit: false) { Transparent = true };
        var mesh = Meshes.Sphere(1f, Color.White, 10, 7);
        for (int i = 0; i < puffs; i++)
        {
            var puff = game.CreateObject("Puff", column.Transform);
            var r = puff.AddComponent<MeshRenderer>();
            (r.Mesh, r.Material) = (mesh, material);
        }
        return column.AddComponent<SmokeColumn>();
    }
}
