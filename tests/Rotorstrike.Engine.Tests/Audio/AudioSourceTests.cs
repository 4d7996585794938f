/*
 * Checks playback state as the engine keeps it, without a mixer: position, playing and paused
 * flags, play counts, one-shots and the registry of active sources. Each test builds a game,
 * usually through Speaker, calls the source or audio system, and steps frames of a fixed length.
 * The frame in which a sound starts does not advance it, so Run(3, 0.25) after Play leaves the
 * position at 0.5 s, not 0.75 s. The expected times below rest on that rule.
 */
using static Rotorstrike.Engine.Tests.Audio.AudioFixtures;

namespace Rotorstrike.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Position_advances_with_real_time_times_pitch_from_the_frame_after_play_whatever_the_time_scale()
    {
        var (game, source) = Speaker(Constant(10f), s => s.Pitch = 2f);
        using var owned = game;
        source.Play();
        game.RunFrame(0.1); // the starting frame: sound begins at its end
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);

        // Game time stands still from here, yet five frames of 0.1 s at pitch 2 must still move
        // the sound by 1 s.
        game.Time.TimeScale = 0f;
        game.Run(5, 0.1);
        Assert.Equal(1.0f, source.PlaybackTime, 3);
    }

    /// <summary>
    /// The expected value is 1.25 s times the pitch in effect: 0.5 gives 0.625, and 100 is held to
    /// 8 and gives 10. Negative and NaN pitches act as 0, so the position neither runs backwards
    /// nor becomes NaN.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.625f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(100f, 10f)] // capped at the highest pitch, 8
    public void Pitch_scales_the_advance_and_odd_values_are_held_in_range(float pitch, float expected)
    {
        // The clip is 20 s long so that even the fastest row, at 10 s, does not reach the wrap.
        var (game, source) = Speaker(Constant(20f), s => { s.Pitch = pitch; s.Loop = true; });
        using var owned = game;
        source.Play();
        game.RunFrame(0.1);
        game.Run(5, 0.25); // 1.25 s of real time
        Assert.Equal(expected, source.PlaybackTime, 3);
    }

    [Fact]
    public void Pause_holds_the_position_unpause_resumes_it_and_stop_rewinds()
    {
        var (game, source) = Speaker(Constant(10f));
        using var owned = game;
        source.Play();
        game.Run(3, 0.25);
        Assert.Equal(0.5f, source.PlaybackTime, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        game.Run(4, 0.25);
        Assert.Equal(0.5f, source.PlaybackTime, 3);

        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        // Both frames count: resuming has no starting frame as Play does, so the position goes
        // from 0.5 to 1.0.
        game.Run(2, 0.25);
        Assert.Equal(1.0f, source.PlaybackTime, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.PlaybackTime);
        // Stop cleared the pause as well as the position, so UnPause has nothing to resume and
        // must not start the source.
        source.UnPause(); // nothing was paused
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The looping row expects 0.8 - 0.5 = 0.3, keeping the overshoot instead of restarting at 0.
    /// The plain row goes back to 0 and is stopped, not paused.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0.3f)]
    public void At_the_end_of_the_clip_a_plain_source_stops_and_a_looping_one_wraps(bool loop, bool playing, float position)
    {
        var (game, source) = Speaker(Constant(0.5f), s => s.Loop = loop);
        using var owned = game;
        source.Play();
        game.RunFrame(0.2);
        game.Run(4, 0.2); // 0.8 s into a 0.5 s clip
        Assert.Equal(playing, source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(position, source.PlaybackTime, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clips_without_samples_or_without_a_clip_never_get_stuck_playing(bool loop)
    {
        // A clip of length zero has no span to wrap over, so even a looping source has to stop.
        var (game, source) = Speaker(new AudioClip("empty", [], 1000), s => s.Loop = loop);
        using var owned = game;
        source.Play();
        game.Run(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);

        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        // PlayCount goes up for the Play without a clip too, so it counts requests rather than
        // sounds heard.
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void Listener_pause_freezes_sources_and_one_shots_and_resuming_carries_on()
    {
        var (game, source) = Speaker(Constant(10f));
        using var owned = game;
        source.Play();
        game.Audio.PlayClipAtPoint(Constant(1f), default);
        game.Run(3, 0.25);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        Assert.Equal(0.5f, game.Audio.OneShots[0].PlaybackTime, 3);

        game.Audio.Paused = true;
        game.Run(20, 0.25);
        // The system-wide pause is kept apart from the source's own: the source still reports
        // playing and not paused, and only its position stands still.
        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        // Twenty frames of 0.25 s are 5 s, far beyond the 1 s clip, so a one-shot that aged during
        // the pause would be gone.
        Assert.Single(game.Audio.OneShots);
        Assert.Equal(0.5f, game.Audio.OneShots[0].PlaybackTime, 3);

        game.Audio.Paused = false;
        game.Run(1, 0.25);
        Assert.Equal(0.75f, source.PlaybackTime, 3);
        game.Run(2, 0.25);
        // The one-shot stood at 0.75 s after the previous step, and two more frames take it past
        // its 1 s end.
        Assert.Empty(game.Audio.OneShots);
    }

    /// <summary>
    /// PlayCount tells a fresh start from a resumed one: it must rise by one each time the
    /// component is enabled or its object activated, and not when either is turned off.
    /// </summary>
    [Fact]
    public void Play_on_awake_starts_on_every_enable_and_disabling_stops()
    {
        var (game, source) = Speaker(Constant(10f), s => { s.PlayOnAwake = true; s.Loop = true; });
        using var owned = game;
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.PlayCount);
        game.Run(3, 0.25);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);

        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(2, source.PlayCount);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(3, source.PlayCount);
    }

    [Fact]
    public void A_source_without_play_on_awake_stays_quiet_and_one_on_an_inactive_object_waits_for_activation()
    {
        AudioSource? quiet = null, waiting = null;
        using var game = TestScenes.Start(g =>
        {
            quiet = g.CreateObject("Quiet").AddComponent<AudioSource>();
            quiet.Clip = Constant(1f);
            var hidden = g.CreateObject("Hidden");
            waiting = hidden.AddComponent<AudioSource>();
            waiting.Clip = Constant(1f);
            waiting.PlayOnAwake = true;
            // Deactivated during setup, after PlayOnAwake was set, so the source has not come
            // alive when the game starts and must not be in the registry either.
            hidden.SetActive(false);
        });
        Assert.False(quiet!.IsPlaying);
        Assert.False(waiting!.IsPlaying);
        Assert.DoesNotContain(waiting, game.Audio.ActiveSources);

        waiting.GameObject.SetActive(true);
        Assert.True(waiting.IsPlaying);
    }

    /// <summary>
    /// Separates two kinds of not running: a source that has never woken remembers a Play, while
    /// one that woke and was then disabled drops it.
    /// </summary>
    [Fact]
    public void Play_on_a_disabled_source_is_ignored_but_play_before_it_first_wakes_takes_effect()
    {
        AudioSource? early = null;
        using var game = TestScenes.Start(g =>
        {
            var go = g.CreateObject("Early");
            go.SetActive(false);
            early = go.AddComponent<AudioSource>();
            early.Clip = Constant(1f);
        });
        early!.Play(); // not awake yet: kept until it comes alive
        early.GameObject.SetActive(true);
        Assert.True(early.IsPlaying);
        game.Run(2, 0.1);
        // Of the two frames, the first only starts the sound, so 0.1 s is played.
        Assert.Equal(0.1f, early.PlaybackTime, 3);

        early.Enabled = false;
        early.Play();
        early.PlayOneShot(Constant(1f));
        Assert.False(early.IsPlaying);
        Assert.Empty(game.Audio.OneShots);
        // Two Play calls were made, and the count covers both although the second made no sound.
        // The dropped PlayOneShot adds nothing to it.
        Assert.Equal(2, early.PlayCount);
    }

    /// <summary>
    /// Covers the ways in and out of the registry: component switch, object switch, destroying the
    /// whole object and destroying only the component. A frame is run after each round before the
    /// registry is read.
    /// </summary>
    [Fact]
    public void Registry_holds_exactly_the_enabled_sources_on_active_objects()
    {
        var sources = new List<AudioSource>();
        using var game = TestScenes.Start(g =>
        {
            for (int i = 0; i < 4; i++) sources.Add(g.CreateObject("S" + i).AddComponent<AudioSource>());
        });
        Assert.Equal(sources.ToHashSet(), game.Audio.ActiveSources.ToHashSet());

        sources[1].Enabled = false;
        sources[2].GameObject.SetActive(false);
        game.Destroy(sources[0].GameObject);
        game.RunFrame(0.01);
        Assert.Equal([sources[3]], game.Audio.ActiveSources);

        sources[2].GameObject.SetActive(true);
        sources[1].Enabled = true;
        game.Destroy(sources[3]);
        game.RunFrame(0.01);
        Assert.Equal(new[] { sources[1], sources[2] }.ToHashSet(), game.Audio.ActiveSources.ToHashSet());
        // Sets hide duplicates, so the count is checked as well: a source registered twice on
        // being enabled again would pass the line above.
        Assert.Equal(2, game.Audio.ActiveSources.Count);
    }

    [Fact]
    public void A_copy_of_a_playing_source_takes_its_settings_but_not_its_playback()
    {
        var (game, source) = Speaker(Constant(10f), s => { s.Volume = 0.3f; s.Pitch = 1.5f; s.Loop = true; });
        using var owned = game;
        source.Play();
        game.Run(3, 0.2);

        // Copied while the original is well into its clip, so playback state carried over by
        // mistake would show as a position or count other than 0. The clip itself is shared, not
        // duplicated.
        var copy = game.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        Assert.Equal((0.3f, 1.5f, true), (copy.Volume, copy.Pitch, copy.Loop));
        Assert.Same(source.Clip, copy.Clip);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0f, copy.PlaybackTime);
        Assert.Equal(0, copy.PlayCount);
        Assert.Contains(copy, game.Audio.ActiveSources);
    }

    [Fact]
    public void Setting_the_position_seeks_within_the_clip()
    {
        var (game, source) = Speaker(Constant(2f));
        using var owned = game;
        source.Play();
        // Set before the starting frame, which must keep the position rather than rewind it. The
        // next frame adds 0.25 s and gives 1.75.
        source.PlaybackTime = 1.5f;
        game.RunFrame(0.1);
        game.RunFrame(0.25);
        Assert.Equal(1.75f, source.PlaybackTime, 3);

        // Seeking past the end is held at the clip's length of 2 s, and NaN becomes 0, so the
        // stored position stays a usable number.
        source.PlaybackTime = 99f;
        Assert.Equal(2f, source.PlaybackTime);
        source.PlaybackTime = float.NaN;
        Assert.Equal(0f, source.PlaybackTime);
    }
}
