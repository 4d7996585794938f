using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

public class SpawnTests
{
    private sealed class Fighter : Behaviour
    {
        public int Speed = 3;
        public GameObject? Nozzle;
        public GameObject? Target;
        public Transform? NozzleTransform;
        public List<GameObject> Parts = new();
        public int[] Table = [1, 2];
        [NonSerialized] public int RunTime = 9;
    }

    [Fact]
    public void Copy_keeps_field_values_and_remaps_references_inside_the_template()
    {
        GameObject? outside = null, template = null;
        var game = TestScenes.Start(g =>
        {
            outside = g.CreateObject("base");
            template = g.CreateTemplate("FighterAI");
            template.Tag = "cub";
            var nozzle = g.CreateObject("nozzle", template.Transform);
            var f = template.AddComponent<Fighter>();
            f.Speed = 7;
            f.Nozzle = nozzle;
            f.NozzleTransform = nozzle.Transform;
            f.Target = outside;
            f.Parts.Add(nozzle);
            f.RunTime = 1;
        });
        Assert.Null(game.Find("FighterAI"));

        var copy = game.Instantiate(template!, new Vector3(1, 2, 3), Quaternion.Identity);
        var cf = copy.GetComponent<Fighter>()!;
        var tf = template!.GetComponent<Fighter>()!;
        Assert.Equal("FighterAI(Clone)", copy.Name);
        Assert.Equal("cub", copy.Tag);
        Assert.NotSame(tf, cf);
        Assert.Equal(7, cf.Speed);
        Assert.Equal(9, cf.RunTime);
        Assert.Same(copy.Transform.GetChild(0).GameObject, cf.Nozzle);
        Assert.Same(cf.Nozzle!.Transform, cf.NozzleTransform);
        Assert.Same(cf.Nozzle, cf.Parts[0]);
        Assert.NotSame(tf.Parts, cf.Parts);
        Assert.NotSame(tf.Table, cf.Table);
        Assert.Same(outside, cf.Target);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(copy, game.FindWithTag("cub"));
    }

    [Fact]
    public void Copy_takes_the_templates_active_flag()
    {
        GameObject? template = null;
        var game = TestScenes.Start(g => { template = g.CreateTemplate("t"); template.SetActive(false); });
        var copy = game.Instantiate(template!);
        Assert.False(copy.ActiveSelf);
        Assert.Null(game.Find("t(Clone)"));
    }
}
