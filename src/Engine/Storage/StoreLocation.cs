namespace Rotorstrike.Engine;

/// <summary>Where the store lives: the user's data folder unless the command line names one.</summary>
public static class StoreLocation
{
    public const string FolderName = "rotorstrike";

    /// <summary><c>$XDG_DATA_HOME/rotorstrike</c> when that is set and absolute, else <c>~/.local/share/rotorstrike</c>.</summary>
    public static string Default() =>
        Default(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The override (made absolute) when given, else <see cref="Default()"/>.</summary>
    public static string Resolve(string? overrideDir) =>
        string.IsNullOrWhiteSpace(overrideDir) ? Default() : Path.GetFullPath(overrideDir);

    internal static string Default(string? xdgDataHome, string? home)
    {
        // A relative XDG_DATA_HOME is invalid by definition and would depend on the working directory.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        // A relative home would put the progress wherever the game happens to be started from.
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            throw new InvalidOperationException("No usable home folder to keep the game's data in (HOME is unset or not an absolute path); set HOME or XDG_DATA_HOME, or pass --data-dir.");
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
