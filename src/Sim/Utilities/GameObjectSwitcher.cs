using Rotorstrike.Engine;

namespace Kestrova.Utilities;

/// <summary>Keeps exactly one object of a list active and steps to the next one when a key goes down.</summary>
public class GameObjectSwitcher : Behaviour
{
    /// <summary>A note for the scene author.</summary>
    public string comment = "";
    public GameObject[] objects = [];
    public int selectionAtLoad;
    public int selection;
    public Key switchKey = Key.C;

    protected override void Awake()
    {
        if (selectionAtLoad < objects.Length)
        {
            selection = selectionAtLoad;
            selectObject(selection);
        }
        else if (objects.Length > 0)
        {
            Log.Write("selection at load is out of bounds");
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(switchKey)) return;
        if (objects.Length > 1)
        {
            selection++;
            if (selection >= objects.Length) selection = 0;
            selectObject(selection);
        }
        else if (objects.Length == 1 && objects[0] is { } only)
        {
            only.SetActive(!only.ActiveSelf);
        }
    }

    /// <summary>Activates the entry at <see cref="selection"/> and deactivates every other; callers set the selection first.</summary>
    public void selectObject(int sel)
    {
        _ = sel;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(i == selection);
    }
}
