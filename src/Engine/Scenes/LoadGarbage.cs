using System.Runtime;

namespace Rotorstrike.Engine;

/// <summary>The collection that ends a scene load (<see cref="SceneManager.SettleLoad"/>).</summary>
public static class LoadGarbage
{
    /// <summary>
    /// Collects every generation and compacts, the large-object heap too: the old scene's
    /// objects and the build's scratch arrays (meshes, samples, pictures) go at once, and what
    /// the new scene keeps moves to the oldest generation, so steady play, which allocates
    /// nothing, has nothing left to collect.
    /// </summary>
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
