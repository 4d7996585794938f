namespace Rotorstrike.Engine;

/// <summary>A batch's snapshot could not be written; the batch's values were put back.</summary>
public sealed class StoreWriteException(string reason) : IOException("Progress could not be saved: " + reason)
{
    public string Reason { get; } = reason;
}
