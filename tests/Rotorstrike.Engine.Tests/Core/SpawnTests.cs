/*
 * Pins down what `Instantiate` does with the state of a template. Values are carried over,
 * references inside the template are turned to the matching part of the copy, references to
 * outside objects and assets stay as they are, and collections are duplicated. [NonSerialized]
 * fields and plain classes without [Serializable] keep what the copy's own initializers made. Each
 * test fills a template in the scene builder, spawns copies after the load, and uses `Assert.Same`
 * and `Assert.NotSame` to tell shared objects from separate ones.
 */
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
        /// <summary>
        /// The template sets this to 1, so a copy that reads 9 has kept its initializer's value.
        /// </summary>
        [NonSerialized] public int RunTime = 9;
    }

    [Fact]
    public void Copy_keeps_field_values_and_remaps_references_inside_the_template()
    {
        GameObject? outside = null, template = null;
        using var game = TestScenes.Start(g =>
        {
            outside = g.CreateObject("base");
            template = g.CreateTemplate("FighterAI");
            template.Tag = "cub";
            var nozzle = g.CreateObject("nozzle", template.Transform);
            var f = template.AddComponent<Fighter>();
            f.Speed = 7;
            f.Nozzle = nozzle;
            f.NozzleTransform = nozzle.Transform;
            // Lies outside the template, so the copy must point at this very object instead of a
            // duplicate.
            f.Target = outside;
            f.Parts.Add(nozzle);
            f.RunTime = 1;
        });
        // Templates are hidden from lookup by name.
        Assert.Null(game.Find("FighterAI"));

        var copy = game.Instantiate(template!, new Vector3(1, 2, 3), Quaternion.Identity);
        var cf = copy.GetComponent<Fighter>()!;
        var tf = template!.GetComponent<Fighter>()!;
        Assert.Equal("FighterAI(Clone)", copy.Name);
        Assert.Equal("cub", copy.Tag);
        Assert.NotSame(tf, cf);
        Assert.Equal(7, cf.Speed);
        Assert.Equal(9, cf.RunTime);
        // The copy's own child, not the template's nozzle; the Transform and the list entry must
        // lead to that same child.
        Assert.Same(copy.Transform.GetChild(0).GameObject, cf.Nozzle);
        Assert.Same(cf.Nozzle!.Transform, cf.NozzleTransform);
        Assert.Same(cf.Nozzle, cf.Parts[0]);
        Assert.NotSame(tf.Parts, cf.Parts);
        Assert.NotSame(tf.Table, cf.Table);
        Assert.Same(outside, cf.Target);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // Template and copy both carry the tag, so this also shows that lookup by tag passes over
        // the template.
        Assert.Same(copy, game.FindWithTag("cub"));
    }

    private interface IPart { }
    private sealed class Part : Behaviour, IPart { }

    private abstract class Armed : Behaviour
    {
        /// <summary>
        /// Private in a base class: reflection on Gunship does not list it, so copying has to visit
        /// the base types too.
        /// </summary>
        private float _ammo = 1f;
        public float Ammo { get => _ammo; set => _ammo = value; }
    }

    private sealed class Gunship : Armed
    {
        public readonly Vector3 Muzzle;
        public (int Rounds, string Name) Magazine;
        public string Callsign = "";
        /// <summary>
        /// Declared as an interface, so remapping must go by the object held and not by the field's
        /// type.
        /// </summary>
        public IPart? Part;
        public object? Anything;
        public List<float> Ranges = new();
        public Action? OnFire;
        public int Fired;
        /// <summary>
        /// Differs from the value the test sets later, so a copy that only ran its constructor
        /// would show (0, 0, 2).
        /// </summary>
        public Gunship() => Muzzle = new Vector3(0, 0, 2);
        public void Fire() => Fired++;
    }

    [Fact]
    public void Copy_carries_every_kind_of_field()
    {
        GameObject? template = null;
        using var game = TestScenes.Start(g =>
        {
            template = g.CreateTemplate("gunship");
            var part = g.CreateObject("pod", template.Transform).AddComponent<Part>();
            var gs = template.AddComponent<Gunship>();
            gs.Ammo = 0.25f;
            gs.Magazine = (30, "AP");
            gs.Callsign = "Viper";
            gs.Part = part;
            gs.Anything = 4.5;
            gs.Ranges.AddRange([100f, 200f]);
            gs.Ranges.Capacity = 64; // room made in the template, so that a copy's first use grows nothing
            // Bound to the template's component. The copy's delegate must be bound to the copy, so
            // that firing it raises Fired there and leaves the original at 0.
            gs.OnFire = gs.Fire;
            // A readonly value set outside the constructor is copied too.
            typeof(Gunship).GetField(nameof(Gunship.Muzzle))!.SetValue(gs, new Vector3(1, 2, 3));
        });
        var copy = game.Instantiate(template!).GetComponent<Gunship>()!;
        var original = template!.GetComponent<Gunship>()!;

        Assert.Equal(0.25f, copy.Ammo);
        Assert.Equal(new Vector3(1, 2, 3), copy.Muzzle);
        Assert.Equal((30, "AP"), copy.Magazine);
        Assert.Equal("Viper", copy.Callsign);
        Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Part>(), copy.Part);
        Assert.Equal(4.5, copy.Anything);
        Assert.Equal([100f, 200f], copy.Ranges);
        Assert.NotSame(original.Ranges, copy.Ranges);
        Assert.Equal(64, copy.Ranges.Capacity);
        copy.OnFire!();
        Assert.Equal((1, 0), (copy.Fired, original.Fired));
    }

    [Fact]
    public void Copy_takes_the_templates_active_flag()
    {
        GameObject? template = null;
        using var game = TestScenes.Start(g => { template = g.CreateTemplate("t"); template.SetActive(false); });
        var copy = game.Instantiate(template!);
        Assert.False(copy.ActiveSelf);
        // The name matches the copy, so null here means that Find passes over inactive objects.
        Assert.Null(game.Find("t(Clone)"));
    }

    /// <summary>
    /// A value type holding a reference: copying its bits alone would leave Point aimed at the
    /// template.
    /// </summary>
    [Serializable]
    public struct Mount
    {
        public Transform? Point;
        public float Angle;
    }

    /// <summary>
    /// Puts a Mount inside a [Serializable] class, so remapping must reach two levels down.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public Mount Main;
        public int Rounds;
    }

    /// <summary>Per-object memory: a plain class, never shared by copies.</summary>
    public sealed class Memory
    {
        public int Shots;
    }

    private sealed class Turret : Behaviour
    {
        public Mount Gun;
        public Mount[] Pods = [];
        public List<Mount> Spares = new();
        public Loadout Kit = new();
        public Memory Mem = new();
        public Dictionary<string, int> Hits = new();
        public Texture? Decal;
    }

    [Fact]
    public void Copy_remaps_references_inside_structs_and_gets_its_own_plain_objects()
    {
        GameObject template = null!;
        Turret source = null!;
        var decal = Texture2D.Solid(Color.White);
        using var game = TestScenes.Start(g =>
        {
            template = g.CreateTemplate("Turret");
            var point = g.CreateObject("Point", template.Transform).Transform;
            source = template.AddComponent<Turret>();
            source.Gun = new Mount { Point = point, Angle = 15 };
            // The second pod points at the template's root, which must become the copy's root.
            source.Pods = [new Mount { Point = point }, new Mount { Point = template.Transform }];
            source.Spares.Add(new Mount { Point = point, Angle = 2 });
            source.Kit.Main = new Mount { Point = point };
            source.Kit.Rounds = 40;
            source.Mem.Shots = 7;
            source.Hits["x"] = 1;
            source.Decal = decal;
        });

        // Two copies of one template, so that sharing between copies shows up as well as sharing
        // with the source.
        var a = game.Instantiate(template).GetComponent<Turret>()!;
        var b = game.Instantiate(template).GetComponent<Turret>()!;
        var aPoint = a.Transform.Find("Point");
        Assert.NotNull(aPoint);
        Assert.Equal(15f, a.Gun.Angle);
        // One child reached through a field, an array, a list and a nested class must be the same
        // object in each.
        Assert.All(new[] { a.Gun.Point, a.Pods[0].Point, a.Spares[0].Point, a.Kit.Main.Point }, p => Assert.Same(aPoint, p));
        Assert.Same(a.Transform, a.Pods[1].Point);
        Assert.Equal(2f, a.Spares[0].Angle);
        Assert.Equal(40, a.Kit.Rounds);
        Assert.NotSame(source.Kit, a.Kit);

        // Plain objects: each copy has the one its initializer made.
        Assert.Equal(0, a.Mem.Shots);
        // Raises one copy's counter from 0 to 1; the 7, 1, 0 checked below shows that source, a
        // and b hold three separate objects.
        a.Mem.Shots++;
        a.Hits["y"] = 2; // a [Serializable] collection: copied, its own
        // The key "y" added to copy a must reach neither the source nor copy b.
        Assert.Equal(["x"], source.Hits.Keys);
        Assert.Equal(["x"], b.Hits.Keys);
        Assert.Equal([7, 1, 0], new[] { source.Mem.Shots, a.Mem.Shots, b.Mem.Shots });
        Assert.NotSame(a.Mem, b.Mem);
        // Assets stay shared.
        Assert.Same(decal, a.Decal);
    }
}

