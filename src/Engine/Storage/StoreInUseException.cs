namespace Rotorstrike.Engine;

/// <summary>The store's data directory is held by another running process.</summary>
public sealed class StoreInUseException : IOException
{
    public StoreInUseException(string directory, Exception inner)
        : base($"The data directory {directory} is already in use by another running game; close that one or choose another data directory.", inner)
    {
        DirectoryPath = directory;
    }

    public string DirectoryPath { get; }
}
