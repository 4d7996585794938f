/*
 * Checks the engine's list of one-shots: what each entry takes from its caller, when it expires,
 * and how the list is bounded and ordered. Sounds enter through a source's PlayOneShot or the
 * system's PlayClipAtPoint, and running frames ages them. OneShots holds the live entries, oldest
 * first, while OneShotCount is a running total that does not fall when entries expire or are
 * dropped.
 */
using System.Numerics;
using static Rotorstrike.Engine.Tests.Audio.AudioFixtures;

namespace Rotorstrike.Engine.Tests.Audio;

public class OneShotTests
{
    /// <summary>
    /// A frame advances a shot by 0.03 s times its pitch. At pitch 0.5 that is 0.015 s, so six
    /// frames reach 0.09 s of the 0.1 s clip and the seventh passes its end.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 4)]   // 0.1 s clip: there after 0.09 s, gone after 0.12 s
    [InlineData(2f, 1, 2)]   // twice as fast: there after 0.03 s, gone after 0.06 s
    [InlineData(0.5f, 6, 7)] // half speed: there after 0.18 s, gone after 0.21 s
    public void One_shots_expire_when_their_clip_has_played_at_the_source_pitch(float pitch, int framesStillThere, int framesGone)
    {
        // The source has no clip of its own, which must not hinder a one-shot that brings one.
        var (game, source) = Speaker(null, s => s.Pitch = pitch);
        using var owned = game;
        source.PlayOneShot(Constant(0.1f));
        game.RunFrame(0.03); // starting frame: not advanced
        game.Run(framesStillThere, 0.03);
        Assert.Single(game.Audio.OneShots);
        game.Run(framesGone - framesStillThere, 0.03);
        Assert.Empty(game.Audio.OneShots);
        Assert.Equal(1, game.Audio.OneShotCount);
    }

    [Fact]
    public void A_sources_one_shot_takes_its_position_volume_pitch_blend_and_mute()
    {
        var (game, source) = Speaker(null, s => { s.Volume = 0.5f; s.Pitch = 1.25f; s.SpatialBlend = 0.4f; }, new Vector3(1, 2, 3));
        using var owned = game;
        var clip = Constant(1f);
        source.PlayOneShot(clip, 0.8f);
        var shot = game.Audio.OneShots[^1];
        Assert.Same(clip, shot.Clip);
        Assert.Equal(new Vector3(1, 2, 3), shot.Position);
        // The source's volume and the call's scale multiply: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, shot.Volume, 5);
        Assert.Equal((1.25f, 0.4f), (shot.Pitch, shot.SpatialBlend));

        source.Mute = true;
        source.PlayOneShot(clip);
        // A muted source still adds an entry, at volume 0, so it counts towards the total of three
        // below.
        Assert.Equal(0f, game.Audio.OneShots[^1].Volume);

        game.Audio.PlayClipAtPoint(clip, new Vector3(9, 0, 0), 0.7f);
        var point = game.Audio.OneShots[^1];
        Assert.Equal((1f, 1f, 0.7f), (point.SpatialBlend, point.Pitch, point.Volume));
        Assert.Equal(3, game.Audio.OneShotCount);
        Assert.True(game.Audio.OneShots[0].Id < game.Audio.OneShots[1].Id && game.Audio.OneShots[1].Id < point.Id);
    }

    [Fact]
    public void One_shots_pile_up_to_a_bound_dropping_the_oldest_and_null_clips_are_ignored()
    {
        var (game, _) = Speaker(null);
        using var owned = game;
        var clip = Constant(10f);
        for (int i = 0; i < AudioSystem.MaxOneShots + 44; i++) game.Audio.PlayClipAtPoint(clip, default);
        game.Audio.PlayClipAtPoint(null!, default);
        Assert.Equal(AudioSystem.MaxOneShots, game.Audio.OneShots.Count);
        Assert.Equal(AudioSystem.MaxOneShots + 44, game.Audio.OneShotCount);
        // Ids start at 1 and 44 shots over the bound were played, so ids 1 to 44 are dropped and
        // 45 is the oldest left. The null clip takes no id, place or count.
        Assert.Equal(45, game.Audio.OneShots[0].Id);
    }

    /// <summary>
    /// The X positions serve as labels. After 0.2 s of ageing the two 0.05 s clips are gone, and
    /// the others must not have swapped places, since dropping the oldest relies on list order.
    /// </summary>
    [Fact]
    public void Expiry_keeps_the_order_of_the_survivors()
    {
        var (game, _) = Speaker(null);
        using var owned = game;
        game.Audio.PlayClipAtPoint(Constant(1f), new Vector3(1, 0, 0));
        game.Audio.PlayClipAtPoint(Constant(0.05f), new Vector3(2, 0, 0));
        game.Audio.PlayClipAtPoint(Constant(1f), new Vector3(3, 0, 0));
        game.Audio.PlayClipAtPoint(Constant(0.05f), new Vector3(4, 0, 0));
        game.Run(3, 0.1);
        Assert.Equal([1f, 3f], game.Audio.OneShots.Select(s => s.Position.X));
    }
}
