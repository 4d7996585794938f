using System.Numerics;

namespace Rotorstrike.Engine.Tests.Audio;

internal static class AudioFixtures
{
    /// <summary>A clip holding one value throughout.</summary>
    public static AudioClip Constant(float seconds, float value = 0.5f, int rate = 1000) =>
        new("constant", Enumerable.Repeat(value, (int)Math.Round(seconds * rate)).ToArray(), rate);

    /// <summary>Sample i holds i / length, so a mixed value tells where playback stood.</summary>
    public static AudioClip Ramp(int length, int rate = 1000) =>
        new("ramp", Enumerable.Range(0, length).Select(i => (float)i / length).ToArray(), rate);

    /// <summary>A game with one object "Speaker" carrying a source of <paramref name="clip"/>.</summary>
    public static (GameInstance Game, AudioSource Source) Speaker(AudioClip? clip, Action<AudioSource>? setup = null, Vector3 position = default)
    {
        AudioSource? source = null;
        var game = TestScenes.Start(g =>
        {
            var go = g.CreateObject("Speaker");
            go.Transform.Position = position;
            source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            setup?.Invoke(source);
        });
        return (game, source!);
    }

    /// <summary>Adds a listener object tagged "MainCamera" looking down +Z (right is +X).</summary>
    public static Transform Listener(this GameInstance game, Vector3 position)
    {
        var go = game.CreateObject("Ears");
        go.Tag = "MainCamera";
        go.Transform.Position = position;
        return go.Transform;
    }
}
