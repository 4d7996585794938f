namespace Rotorstrike.Engine;

public static class KeyValueStoreBatches
{
    /// <summary>
    /// Runs <paramref name="writes"/> as one batch: all of them reach the disk or none do. When
    /// <paramref name="writes"/> throws, or the snapshot cannot be written, the values are put back
    /// and the exception propagates.
    /// </summary>
    public static void Batch(this IKeyValueStore store, Action writes)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(writes);
        store.BeginBatch();
        try
        {
            writes();
        }
        catch
        {
            store.EndBatch(commit: false);
            throw;
        }
        store.EndBatch(commit: true);
    }
}
