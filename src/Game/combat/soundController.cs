using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Starts its object's audio source when the sound switch is on, stops it otherwise.</summary>
public sealed class soundController : Behaviour
{
    protected override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        if (Store.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault) == 1) source.Play();
        else source.Stop();
    }
}
