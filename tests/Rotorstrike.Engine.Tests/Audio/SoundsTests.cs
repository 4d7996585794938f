/*
 * Holds the generated clips from Sounds to the same bounds, so a newly added one is covered
 * through Names without a new test. Clips are looked up by name and seed through Make. Further
 * tests check repeatability by seed, the seam of the loops, and the sharing done by Once.
 */
namespace Rotorstrike.Engine.Tests.Audio;

public class SoundsTests
{
    public static TheoryData<string> Names() => new(Sounds.All().Select(c => c.Name));
    /// <summary>
    /// Single throws when a name is missing or used twice, so names must be unique within a set.
    /// </summary>
    private static AudioClip Make(string name, int seed = 1) => Sounds.All(seed).Single(c => c.Name == name);
    /// <summary>
    /// The name's ending decides which end-of-clip rule applies, so a looping clip named otherwise
    /// would be required to end at zero.
    /// </summary>
    private static bool IsLoop(string name) => name.EndsWith("Loop", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_short_audible_finite_and_inside_full_scale(string name)
    {
        var clip = Make(name);
        Assert.Equal(Sounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.02f, 3f);
        Assert.All(clip.Samples, v => { Assert.True(float.IsFinite(v)); Assert.InRange(v, -1f, 1f); });
        // Loudness and peak are checked apart, since a lone spike has a high peak but a low rms.
        // Squares are summed as doubles to limit rounding error.
        double rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        Assert.True(clip.Samples.Max(Math.Abs) > 0.5f, $"{name} peaks low");
        if (!IsLoop(name)) Assert.Equal(0f, clip.Samples[^1]); // one-shots end at rest
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_same_seed_gives_the_same_samples_and_another_seed_other_ones(string name)
    {
        Assert.Equal(Make(name, 7).Samples, Make(name, 7).Samples);
        Assert.NotEqual(Make(name, 7).Samples, Make(name, 8).Samples);
    }

    [Theory]
    [InlineData("RotorLoop")]
    [InlineData("EngineLoop")]
    public void Loops_join_without_a_click(string name)
    {
        var s = Make(name).Samples;
        float seam = Math.Abs(s[0] - s[^1]);
        // The step across the seam should look like any other step of the sound.
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ToArray();
        // The 99th percentile is used rather than the largest step, so one stray jump inside the
        // clip cannot excuse a click at the seam.
        float typicalLarge = steps[(int)(steps.Length * 0.99)];
        Assert.True(seam <= typicalLarge, $"seam step {seam:0.0000} above the 99th percentile step {typicalLarge:0.0000}");

        // Nor may the level jump: the first and last 10 ms carry the same energy.
        int w = Sounds.SampleRate / 100;
        double head = Math.Sqrt(s[..w].Average(v => (double)v * v)), tail = Math.Sqrt(s[^w..].Average(v => (double)v * v));
        // Allows one end up to twice the level of the other.
        Assert.InRange(head / tail, 0.5, 2.0);
    }

    [Fact]
    public void A_shared_clip_is_made_once_per_maker_and_seed_whichever_thread_asks_first()
    {
        var clips = new AudioClip[16];
        // Sixteen parallel requests for one key must all receive the same object, even when
        // several arrive before the first clip is ready.
        Parallel.For(0, clips.Length, i => clips[i] = Sounds.Once(Sounds.Splash, 23));
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.Equal(Sounds.Splash(23).Samples, clips[0].Samples); // what a fresh make gives
        Assert.NotSame(clips[0], Sounds.Once(Sounds.Splash, 24));
        Assert.NotSame(clips[0], Sounds.Once(Sounds.GunShot, 23));
        int seed = 23;
        // The lambda captures a local, so its result depends on more than the seed it is given.
        // Sharing by maker and seed could then return the wrong clip, and Once refuses it.
        Assert.Throws<ArgumentException>(() => Sounds.Once(s => Sounds.Splash(s + seed)));
    }
}
