namespace Rotorstrike.Engine;

public sealed partial class GameInstance
{
    /// <summary>Passes over the scene roots an unload makes before it stops calling OnDestroy.</summary>
    internal const int MaxUnloadPasses = 64;

    /// <summary>Loads the scene at once (the host's first scene, and tests).</summary>
    public void LoadSceneNow(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named \"{name}\" in the build list", nameof(name));
        Scenes.Switch(i);
    }

    public void LoadSceneNow(int buildIndex) => Scenes.Switch(buildIndex);

    /// <summary>Keeps a root object alive through later scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Persistent || root.IsTemplate) return;
        RemoveRoot(root);
        AddPersistentRoot(root);
        MarkPersistent(root);
        Lifecycle.MarkDirty();
        // A builder's object is not awake yet and has left the scene roots the build wakes.
        if (Lifecycle.IsBuilding) Lifecycle.KeptWhileBuilding(root);
    }

    private static void MarkPersistent(GameObject go)
    {
        go.Persistent = true;
        foreach (var c in go.Transform.ChildList) MarkPersistent(c.GameObject);
    }

    /// <summary>
    /// Removes every object of the running scene; survivors stay. OnDestroy calls may spawn more
    /// objects: those go too, pass after pass, so none is left alive outside every query.
    /// </summary>
    internal void ClearSceneObjects()
    {
        // Copies removed by the unload are freed, and the waiting ones with them.
        Pools.Closed = true;
        try { ClearSceneRoots(); }
        finally { Pools.Closed = false; }
        Pools.Clear();
        Timers.DropDead();
    }

    private void ClearSceneRoots()
    {
        for (int pass = 0; _sceneRoots.Count > 0; pass++)
        {
            if (pass == MaxUnloadPasses)
            {
                // OnDestroy keeps spawning what the next pass removes: end it without more calls.
                Log.Write($"scene unload: objects still spawned after {MaxUnloadPasses} passes; {_sceneRoots.Count} removed without OnDestroy");
                foreach (var root in _sceneRoots.ToArray()) Lifecycle.RemoveQuietly(root);
                _sceneRoots.Clear();
                break;
            }
            foreach (var root in _sceneRoots.ToArray()) Lifecycle.RemoveObject(root);
        }
    }
}
