using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Life behind the main menu's showcase.</summary>
public static class MenuProps
{
    /// <summary>
    /// "Mi24": a transport helicopter crossing the sky behind the pad at 10 m/s, again and again,
    /// with its rotor sound (the menu's sound switch stops and starts it by this name).
    /// </summary>
    public static GameObject PassingHelicopter(GameInstance game)
    {
        var heli = HelicopterModels.Build(game, "Mi24", HeliModels.Mi17.Index);
        heli.Transform.Position = new Vector3(-125f, 9f, 130f);
        heli.Transform.EulerAngles = new Vector3(4f, 90f, 0f);
        var tail = heli.Transform.GetChild(0).GameObject.AddComponent<TigerRotorRotation>();
        (tail.speed, tail.x) = (1800, true);
        heli.Transform.GetChild(1).GameObject.AddComponent<TigerRotorRotation>().speed = 700;
        heli.AddComponent<hfhhf>();
        heli.AddComponent<PathLoop>().Length = 255f;
        var sound = heli.AddComponent<AudioSource>();
        (sound.Clip, sound.Loop, sound.Volume) = (Sounds.Once(Sounds.RotorLoop), true, 0.12f);
        heli.AddComponent<soundController>();
        return heli;
    }
}
