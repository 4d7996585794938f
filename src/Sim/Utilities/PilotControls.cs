using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.Utilities;

/// <summary>
/// The cockpit side of the controls, on the helicopter's root next to
/// <see cref="FlightControlsPositionController"/> (which reads its axes from here): a collective
/// lever that keys and the gamepad move and that then stays where it is put, pedal trim added to
/// the pedal axis, and the engine and terrain-picture switches.
/// </summary>
public class PilotControls : Behaviour, IControlAxes
{
    public string collectiveAxis = "Collective";
    public string cyclicXAxis = "Cyclic X";
    public string cyclicYAxis = "Cyclic Y";
    public string pedalsAxis = "Pedals";
    /// <summary>Lever travel per second at full axis deflection (the whole −1..+1 range in about 6 s).</summary>
    public float collectiveRate = 0.35f;
    /// <summary>Lever setting at load: −1 is fully down, so the aircraft sits on its skids.</summary>
    public float collectiveAtLoad = -1f;
    /// <summary>Pedal-trim travel per second while a trim key is held.</summary>
    public float trimRate = 0.05f;
    public Key trimLeftKey = Key.Z;
    public Key trimRightKey = Key.X;
    public Key engineSwitchKey = Key.N;
    public Key terrainSwitchKey = Key.T;

    public float collectiveSetting;
    public float pedalTrim;
    public EngineController? engineController;
    public TawsImageController? taws;

    protected override void Awake()
    {
        engineController = GetComponent<EngineController>();
        taws = GetComponent<TawsImageController>();
        collectiveSetting = Math.Clamp(float.IsFinite(collectiveAtLoad) ? collectiveAtLoad : -1f, -1f, 1f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The raw axis is the key direction (±1) or the gamepad's deflection: either moves the lever.
        collectiveSetting = Math.Clamp(collectiveSetting + Input.GetAxisRaw(collectiveAxis) * collectiveRate * dt, -1f, 1f);
        float trim = (Input.GetKey(trimRightKey) ? 1f : 0f) - (Input.GetKey(trimLeftKey) ? 1f : 0f);
        pedalTrim = Math.Clamp(pedalTrim + trim * trimRate * dt, -1f, 1f);
        if (Input.GetKeyDown(engineSwitchKey)) switchEngine();
        if (Input.GetKeyDown(terrainSwitchKey)) switchTerrainPicture();
    }

    public float GetAxis(string axis)
    {
        if (axis == collectiveAxis) return collectiveSetting;
        if (axis == pedalsAxis) return Math.Clamp(Input.GetAxis(axis) + pedalTrim, -1f, 1f);
        return Input.GetAxis(axis);
    }

    /// <summary>Starts a stopped engine (the spool-up ramp) or stops a running one.</summary>
    public void switchEngine()
    {
        if (engineController is null) return;
        if (engineController.isEngineRunning()) engineController.stopEngine();
        else engineController.startEngine();
    }

    /// <summary>
    /// Turns the terrain picture off or on. In its first second the picture controller has not
    /// started yet and would overwrite the switch, so the switch then chooses how it starts.
    /// </summary>
    public void switchTerrainPicture()
    {
        if (taws is null) return;
        if (taws.firstPass) taws.isEnabledAtStart = !taws.isEnabledAtStart;
        else if (taws.isTawsOn()) taws.disableTaws();
        else taws.enableTaws();
    }

    /// <summary>Where the terrain switch stands: on, or about to start on.</summary>
    public bool terrainPictureSwitchedOn() => taws is not null && (taws.firstPass ? taws.isEnabledAtStart : taws.isTawsOn());
}
