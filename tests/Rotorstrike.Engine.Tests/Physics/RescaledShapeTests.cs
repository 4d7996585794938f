using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>
/// A pooled copy dropped at a new size in each life (as the supply crates are) resizes the shape it
/// had, numbered as a new one would be, instead of making one.
/// </summary>
public class RescaledShapeTests
{
    public static TheoryData<string> Kinds => new() { "box", "sphere" };

    private static GameObject Template(GameInstance g, string kind)
    {
        var t = g.CreateTemplate(kind);
        if (kind == "box") t.AddComponent<BoxCollider>();
        else t.AddComponent<SphereCollider>().Radius = 0.5f;
        t.AddComponent<Rigidbody>().Mass = 2f;
        g.Pools.For(t).Prewarm(1);
        return t;
    }

    private static readonly float[] Sizes = [1f, 1.5f, 2f, 2.5f, 3f];

    /// <summary>One life: dropped, rescaled as the spawner does after the copy is made, landed, removed.</summary>
    private static float Drop(GameInstance game, GameObject template, float size)
    {
        var copy = game.Instantiate(template, new Vector3(0, 4, 0), Quaternion.Identity);
        copy.Transform.LocalScale = new Vector3(size);
        game.Steps(90);
        float rest = copy.Transform.Position.Y;
        game.Destroy(copy);
        game.Steps(1);
        return rest;
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_copy_rescaled_in_each_life_lands_at_its_size_without_allocating(string kind)
    {
        GameObject template = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            template = Template(g, kind);
        });
        foreach (var size in Sizes) Drop(game, template, size); // every size once: the world's own growth

        long fewest = long.MaxValue;
        var rests = new float[Sizes.Length];
        for (int round = 0; round < 3 && fewest != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Sizes.Length; i++) rests[i] = Drop(game, template, Sizes[i]);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            for (int i = 0; i < Sizes.Length; i++) // resting on its new size, not the last life's
                Assert.InRange(rests[i], Sizes[i] / 2 - 0.05f, Sizes[i] / 2 + 0.05f);
        }
        Assert.Equal(0L, fewest);
        Assert.Equal(1, template.Pool!.Created);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_resized_shape_is_numbered_after_every_shape_made_before_it(string kind)
    {
        GameObject template = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            template = Template(g, kind);
        });
        Drop(game, template, 1f);
        var copy = game.Instantiate(template, new Vector3(0, 4, 0), Quaternion.Identity);
        var collider = copy.GetComponent<Collider>()!;
        game.Steps(1);
        var shape = collider.Shapes[0];
        ulong old = shape.ShapeId;
        var later = game.Box("Later", new Vector3(5, 1, 0), Vector3.One, mass: 1f); // a shape made after it
        game.Steps(1);
        ulong before = later.GetComponent<Collider>()!.Shapes[0].ShapeId;

        copy.Transform.LocalScale = new Vector3(2f);
        game.Steps(1);
        // Jitter orders contacts by shape id: a reused one numbered as before would sort as the old shape did.
        Assert.Same(shape, collider.Shapes[0]);
        Assert.True(shape.ShapeId > before, $"resized shape {shape.ShapeId} (was {old}), a shape made before it {before}");
        Assert.True(((Jitter2.Collision.Shapes.TransformedShape)shape).OriginalShape.ShapeId > before);
    }
}
