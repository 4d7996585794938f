using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// One per scene: cycles through a list of camera objects with <see cref="SwitchKey"/>,
/// keeping exactly one of them drawing. At start the scene's main camera joins the list
/// first if it is not in it yet.
/// </summary>
public sealed class CameraSwitcher : Behaviour
{
    public List<GameObject> Cameras = new();
    public int Current;
    public Key SwitchKey = Key.C;
    public bool AddMainCameraAtStart = true;

    /// <summary>The scene's switcher, if it has one.</summary>
    public static CameraSwitcher? Find(GameInstance game) => game.FindObjectOfType<CameraSwitcher>();

    public GameObject? CurrentCamera
    {
        get
        {
            Prune();
            return Cameras.Count > 0 ? Cameras[Current] : null;
        }
    }

    /// <summary>Appends a camera object to the cycle; it stays off unless it is the current one.</summary>
    public void AddCamera(GameObject? camera)
    {
        if (!camera.IsAlive() || Cameras.Contains(camera)) return;
        Cameras.Add(camera);
        Apply();
    }

    /// <summary>Makes the next camera of the list the one that draws, wrapping to the first.</summary>
    public void NextCamera()
    {
        Prune();
        if (Cameras.Count == 0) return;
        Current = (Current + 1) % Cameras.Count;
        Apply();
    }

    protected override void Start()
    {
        if (AddMainCameraAtStart && FindWithTag("MainCamera") is { } main && !Cameras.Contains(main)) Cameras.Insert(0, main);
        Apply();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(SwitchKey)) NextCamera();
        else Prune();
    }

    /// <summary>Drops removed cameras; when the current one went, the next one takes over.</summary>
    private void Prune()
    {
        bool lostCurrent = false;
        for (int i = Cameras.Count - 1; i >= 0; i--)
        {
            if (Cameras[i].IsAlive()) continue;
            if (i < Current) Current--;
            else if (i == Current) lostCurrent = true;
            Cameras.RemoveAt(i);
        }
        if (Current >= Cameras.Count) Current = 0;
        if (lostCurrent) Apply();
    }

    private void Apply()
    {
        if (Current < 0 || Current >= Cameras.Count) Current = 0;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var go = Cameras[i];
            if (!go.IsAlive()) continue;
            bool on = i == Current;
            if (go.GetComponent<Camera>() is { } cam) cam.Enabled = on;
            else go.SetActive(on);
        }
    }
}
