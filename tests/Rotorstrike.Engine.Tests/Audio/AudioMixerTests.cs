/*
 * Starts a small game through AudioFixtures, plays sources or one-shots, then has an AudioMixer
 * fill a buffer and checks the samples in it. Mix is the shared step, and each call carries on
 * where that mixer's last call ended, so the order of mixes, pauses and plays in a test matters.
 * Many tests run no game frame, because the mixer moves through the clips as it fills buffers.
 * Ramp clips reveal which sample was read; constant clips reveal the gain.
 */
using System.Numerics;
using static Rotorstrike.Engine.Tests.Audio.AudioFixtures;

namespace Rotorstrike.Engine.Tests.Audio;

/// <summary>What the device would hear: the mixer run headless at the clips' own rate.</summary>
public class AudioMixerTests
{
    /// <summary>
    /// Equals the fixtures' default clip rate, so at pitch 1 one output frame consumes one clip
    /// sample and frame numbers can be read as sample numbers.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>
    /// Samples are interleaved by channel, so the buffer holds frames times channels values. In
    /// stereo, frame n has left at 2n and right at 2n + 1.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * mixer.Channels];
        mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// The clip holds 0.5, so the first row expects 0.5 * 0.5 * 1 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, false, 0.25f)]
    [InlineData(1f, 0f, false, 0f)]   // listener volume 0: the command-line mute
    [InlineData(1f, 1f, true, 0f)]    // muted source
    public void Volume_listener_volume_and_mute_scale_the_output(float volume, float listener, bool mute, float expected)
    {
        var (game, source) = Speaker(Constant(10f), s => { s.Volume = volume; s.Mute = mute; });
        // Variables from a deconstructed tuple cannot be declared with using, so a second name
        // disposes the game when the test ends.
        using var owned = game;
        game.Audio.ListenerVolume = listener;
        source.Play();
        var mixer = new AudioMixer(game, Rate);
        var output = Mix(mixer, 100);
        Assert.All(output, v => Assert.Equal(expected, v, 4));
    }

    [Fact]
    public void Pitch_resamples_and_listener_pause_silences_and_holds_the_cursor()
    {
        var (game, source) = Speaker(Ramp(1000), s => s.Pitch = 2f);
        using var owned = game;
        source.Play();
        var mixer = new AudioMixer(game, Rate, channels: 1);
        var first = Mix(mixer, 100);
        Assert.Equal(0f, first[0], 4);
        // At pitch 2, frame 99 reads sample 198, which holds 0.198 in a ramp of 1000.
        Assert.Equal(2 * 99 / 1000f, first[99], 4);

        game.Audio.Paused = true;
        Assert.All(Mix(mixer, 100), v => Assert.Equal(0f, v));

        game.Audio.Paused = false;
        var after = Mix(mixer, 10);
        // The first mix used 100 frames * 2 = 200 samples, and the paused mix must use none. Had
        // it moved on, this would read 0.4.
        Assert.Equal(0.2f, after[0], 4); // picks up at sample 200
    }

    [Fact]
    public void Source_pause_resumes_where_it_left_and_play_restarts_from_the_top()
    {
        var (game, source) = Speaker(Ramp(1000));
        using var owned = game;
        source.Play();
        var mixer = new AudioMixer(game, Rate, channels: 1);
        Mix(mixer, 300);
        source.Pause();
        Assert.All(Mix(mixer, 50), v => Assert.Equal(0f, v));
        source.UnPause();
        // 300 frames were mixed before the pause, so the next sample is number 300, holding 0.3.
        // The 50 silent frames do not count.
        Assert.Equal(0.3f, Mix(mixer, 1)[0], 4);
        source.Play();
        Assert.Equal(0f, Mix(mixer, 1)[0], 4);
    }

    [Fact]
    public void A_plain_clip_falls_silent_at_its_end_and_a_loop_wraps_without_a_gap()
    {
        var (game, plain) = Speaker(Ramp(100));
        using var owned = game;
        plain.Play();
        var mixer = new AudioMixer(game, Rate, channels: 1);
        var output = Mix(mixer, 150);
        Assert.Equal(0.7f, output[70], 4); // below the limiter's knee
        // The raw sample is 0.99, which the limiter may lower, so only a floor is checked. It
        // proves the clip still sounds on its last sample.
        Assert.True(output[99] > 0.75f);
        Assert.All(output[100..], v => Assert.Equal(0f, v));

        plain.Loop = true;
        plain.Play();
        output = Mix(mixer, 150);
        // Frame 149 is 49 samples into the second pass of the 100-sample clip, so a gap or a
        // repeated sample at the wrap would shift the value.
        Assert.Equal(0.49f, output[149], 4);
    }

    /// <summary>
    /// Blend mixes the flat gain 1 with the distance gain. At distance 50 that gain is 0.1, so
    /// blend 0.5 gives 0.5 * 1 + 0.5 * 0.1 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1f)]      // inside the minimum distance
    [InlineData(1f, 50f, 0.1f)]   // 5 / 50
    [InlineData(1f, 600f, 0f)]    // beyond the maximum
    [InlineData(0.5f, 50f, 0.55f)]
    [InlineData(0f, 50f, 1f)]     // flat sources ignore distance
    public void Spatial_sources_fade_with_distance_from_the_main_camera(float blend, float distance, float gain)
    {
        var (game, source) = Speaker(Constant(10f, 0.7f), s => s.SpatialBlend = blend, new Vector3(0, 0, distance));
        using var owned = game;
        game.Listener(Vector3.Zero);
        source.Play();
        var output = Mix(new AudioMixer(game, Rate), 10);
        Assert.Equal(0.7f * gain, output[8], 4); // straight ahead: both channels alike
        Assert.Equal(output[8], output[9], 5);
    }

    [Fact]
    public void A_source_to_the_right_is_louder_on_the_right()
    {
        var (game, source) = Speaker(Constant(10f, 0.5f), s => s.SpatialBlend = 1f, new Vector3(3, 0, 0));
        using var owned = game;
        game.Listener(Vector3.Zero);
        source.Play();
        var output = Mix(new AudioMixer(game, Rate), 10);
        // Indexes 16 and 17 are the left and right samples of frame 8.
        Assert.True(output[17] > 2 * output[16], $"left {output[16]}, right {output[17]}");
    }

    [Fact]
    public void One_shots_sound_to_their_end_even_after_the_engine_has_dropped_them()
    {
        var (game, _) = Speaker(null);
        using var owned = game;
        game.Listener(Vector3.Zero);
        var mixer = new AudioMixer(game, Rate, channels: 1);
        game.Audio.PlayClipAtPoint(Constant(0.2f, 0.5f), Vector3.Zero);
        game.RunFrame(0.01);
        var head = Mix(mixer, 100);
        Assert.Equal(1, mixer.VoiceCount);
        // Takes the engine 0.6 s on, past the 0.2 s clip, while the mixer has rendered only 100 of
        // its 200 samples. The mixer's voice must outlive the engine's entry, or the tail would be
        // cut off.
        game.Run(3, 0.2);
        Assert.Empty(game.Audio.OneShots);
        var tail = Mix(mixer, 150);
        Assert.All(head, v => Assert.Equal(0.5f, v, 4));
        Assert.All(tail[..100], v => Assert.Equal(0.5f, v, 4));
        Assert.All(tail[100..], v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_one_shot_played_between_frames_reaches_the_mixer_from_its_first_sample()
    {
        var (game, _) = Speaker(null);
        using var owned = game;
        var mixer = new AudioMixer(game, Rate, channels: 1);
        game.Audio.PlayClipAtPoint(Ramp(100), Vector3.Zero);
        game.RunFrame(0.3); // longer than the clip, but its starting frame does not count
        Assert.Single(game.Audio.OneShots);
        var output = Mix(mixer, 3);
        // Sample 1 of a 100-step ramp holds 0.01, so a mixer that skipped the time of the frame
        // would read a later value.
        Assert.Equal(0.01f, output[1], 4);
    }

    [Fact]
    public void Loud_mixes_stay_inside_the_full_scale()
    {
        var sources = new List<AudioSource>();
        using var game = TestScenes.Start(g =>
        {
            for (int i = 0; i < 12; i++)
            {
                var s = g.CreateObject("S" + i).AddComponent<AudioSource>();
                s.Clip = Sounds.Explosion(i + 1);
                s.Volume = 1f;
                sources.Add(s);
            }
        });
        foreach (var s in sources) s.Play();
        var output = Mix(new AudioMixer(game, 48000), 48000);
        Assert.All(output, v => Assert.InRange(v, -1f, 1f));
        // Guards against passing the range check by merely turning everything down: the twelve
        // explosions must still come close to full scale.
        Assert.Contains(output, v => Math.Abs(v) > 0.9f);
    }
}
