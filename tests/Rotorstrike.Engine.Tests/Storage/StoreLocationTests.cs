/*
 * Checks how StoreLocation picks the data directory: an override made absolute, else an absolute
 * XDG data directory, else .local/share under the home directory. The two-argument Default is
 * given both values directly, so its cases do not touch the process environment.
 */
namespace Rotorstrike.Engine.Tests.Storage;

public sealed class StoreLocationTests
{
    /// <summary>
    /// These are only path strings; no test here creates them.
    /// </summary>
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home", "pilot");
    private static readonly string Xdg = Path.Combine(Path.GetTempPath(), "xdg", "data");
    private static readonly string HomeDefault = Path.Combine(Home, ".local", "share", "rotorstrike");

    public static TheoryData<string?, string> XdgCases() => new()
    {
        { Xdg, Path.Combine(Xdg, "rotorstrike") },
        { null, HomeDefault },
        { "", HomeDefault },
        { "relative/data", HomeDefault },
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void DefaultFollowsXdgDataHomeOnlyWhenAbsolute(string? xdg, string expected) =>
        Assert.Equal(expected, StoreLocation.Default(xdg, Home));

    /// <summary>
    /// The XDG value is null in each case, so the home directory has to decide. "~" is not expanded
    /// and counts as relative.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("relative/home")]
    [InlineData("~")]
    public void DefaultWithoutAUsableHomeIsAClearError(string? home)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => StoreLocation.Default(null, home));
        Assert.Contains("HOME", ex.Message);
        Assert.DoesNotContain("\n", ex.Message);
    }

    [Fact]
    public void OverrideWinsAndIsMadeAbsolute()
    {
        Assert.Equal(Xdg, StoreLocation.Resolve(Xdg));
        // A relative override is resolved against the current directory.
        Assert.Equal(Path.GetFullPath("saves"), StoreLocation.Resolve("saves"));
        Assert.Equal(StoreLocation.Default(), StoreLocation.Resolve(null));
        Assert.Equal(StoreLocation.Default(), StoreLocation.Resolve("  "));
    }
}
