using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game.Tests.Combat;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// Every kind of flash and fire draws one white ball with its colour in the material, so flashes
/// of different kinds side by side go to the GPU as one draw; a ball per kind with its colour in
/// the vertices made each kind a draw of its own.
/// </summary>
public class SharedFlashMeshTests
{
    [Fact]
    public void Flashes_of_every_kind_draw_one_white_ball_in_their_own_colour_and_fade_only_their_alpha()
    {
        using var game = CombatFixture.Start(_ => { });
        var fx = CombatTemplates.Create(game);
        MeshRenderer Drawn(GameObject go, string? child = null) =>
            (child is null ? go : go.Transform.Find(child)!.GameObject).GetComponent<MeshRenderer>()!;
        (string Kind, MeshRenderer Renderer, Color Colour)[] kinds =
        [
            ("blast", Drawn(fx.Blast), new Color(1f, 0.55f, 0.15f)),
            ("puff", Drawn(fx.Puff), new Color(1f, 0.85f, 0.4f)),
            ("splash", Drawn(fx.Splash), new Color(0.85f, 0.92f, 1f)),
            ("wreck fire", Drawn(fx.Wreck, "Fire"), new Color(1f, 0.5f, 0.1f)),
            ("remains' blast", Drawn(fx.TargetWreck, "Blast"), new Color(1f, 0.55f, 0.15f)),
            ("embers", Drawn(fx.TargetWreck, "Embers"), new Color(1f, 0.4f, 0.08f)),
        ];
        var ball = kinds[0].Renderer.Mesh!;
        Assert.All(ball.Colors, c => Assert.Equal(Color.White, c));
        foreach (var (kind, r, colour) in kinds)
        {
            Assert.True(ReferenceEquals(ball, r.Mesh), $"{kind} draws a mesh of its own");
            Assert.Equal(colour, r.Material.Color);
            Assert.False(r.Material.Lit, kind);
        }

        // A flash in play fades its own material: the kind's colour with less alpha; the template keeps its colour.
        var puff = game.Instantiate(fx.Puff, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        game.Run(10);
        var shown = puff.GetComponent<MeshRenderer>()!.Material;
        Assert.NotSame(kinds[1].Renderer.Material, shown);
        Assert.Equal((1f, 0.85f, 0.4f), (shown.Color.R, shown.Color.G, shown.Color.B));
        Assert.InRange(shown.Color.A, 0.4f, 0.8f);
        Assert.True(shown.Transparent);
        Assert.Equal(new Color(1f, 0.85f, 0.4f), kinds[1].Renderer.Material.Color);
    }
}
