/*
 * Awake finds both audio sources through marker components among the children and starts them
 * muted. From then on FixedUpdate only adjusts pitch and volume and does not stop playback. The
 * two sounds are handled independently, so one with a missing source or controller is skipped
 * without affecting the other.
 */
using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// Drives the two looping cockpit sounds: the rotor sound follows the animated rotor speed (silent
/// below 40 %), the engine sound a smoothed engine speed that falls five times slower than it rises.
/// </summary>
public class SoundController : Behaviour
{
    public AudioSource? engineSound;
    public AudioSource? rotorSound;
    public RotorRotator? rotorRotator;
    public EngineController? engineController;
    public float heardEngineSpeed;

    protected override void Awake()
    {
        engineSound = GetComponentInChildren<EngineSound>()?.GetComponent<AudioSource>();
        rotorSound = GetComponentInChildren<RotorSound>()?.GetComponent<AudioSource>();
        rotorRotator = GetComponent<RotorRotator>();
        engineController = GetComponent<EngineController>();
        if (rotorSound is not null)
        {
            rotorSound.Volume = 0f;
            rotorSound.Play();
        }
        if (engineSound is not null)
        {
            engineSound.Volume = 0f;
            engineSound.Play();
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (rotorSound is not null && rotorRotator is not null)
        {
            float r = rotorRotator.actualRotorSpeed / 100f;
            rotorSound.Pitch = r;
            // The factor is 1 / 0.6, which stretches the range above the 0.4 threshold to full
            // volume: r = 0.7 gives 0.5 and r = 1 gives 1.
            rotorSound.Volume = MathF.Max(0f, r - 0.4f) * 1.6666666f;
        }
        if (engineSound is not null && engineController is not null)
        {
            float e = engineController.actualEngineSpeed;
            // A lagged engine speed only approaches zero, so a remainder below 0.1 % is treated as
            // stopped.
            float target = e < 0.1f ? 0f : e;
            float t = heardEngineSpeed < e ? dt : dt * 0.2f;
            heardEngineSpeed = MathUtil.Lerp(heardEngineSpeed, target, t);
            // Pitch spans 0.5 to 1 while volume spans 0 to 1: a heard speed of 50 gives pitch 0.75
            // at volume 0.5.
            engineSound.Pitch = heardEngineSpeed / 100f * 0.5f + 0.5f;
            engineSound.Volume = heardEngineSpeed / 100f;
        }
    }
}
