/*
 * Checks that Log survives a console or file that cannot be written, and that Log.OneLine turns a
 * value into one short line. FullDisk fails as the console writer, and /dev/full, where it exists,
 * fails as the file. The notice about the failure goes to the writer passed as failures, which the
 * test reads back.
 */
namespace Rotorstrike.Engine.Tests.Storage;

/// <summary>A log whose destinations fail drops lines instead of ending the process.</summary>
public sealed class LogFailureTests
{
    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's other Write overloads end up here by default, so they fail as well.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData("console")]
    [InlineData("file")]
    public void Failing_destinations_drop_the_line_and_say_so_once_on_stderr(string where)
    {
        if (where == "file" && !File.Exists("/dev/full")) return;
        var stderr = new StringWriter();
        using var log = new Log(where == "console" ? new FullDisk() : null, capture: true, failures: stderr);
        if (where == "file") log.OpenFile("/dev/full");

        log.Write("first");
        log.Write("second");

        // Both lines are still captured, while the two failed writes share a single notice.
        Assert.Equal(["first", "second"], log.Lines);
        string note = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("log lines to", note);
        Assert.Contains("No space left on device", note);
    }

    /// <summary>
    /// The ellipsis comes on top of max: ten letters with max 4 give "abcd…", five characters.
    /// </summary>
    [Theory]
    [InlineData("plain", 80, "plain")]
    [InlineData("two\nlines", 80, "two?lines")]
    [InlineData("bidi \u202Egnp.exe", 80, "bidi ?gnp.exe")]
    [InlineData("sep\u2028x", 80, "sep?x")]
    [InlineData("emoji \uD83D\uDE81 ok", 80, "emoji \uD83D\uDE81 ok")]
    [InlineData("abcdefghij", 4, "abcd…")]
    public void Echoed_values_become_one_short_line(string value, int max, string expected) =>
        Assert.Equal(expected, Log.OneLine(value, max));

    [Fact]
    public void A_lone_surrogate_is_replaced() =>
        Assert.Equal("lone ? half", Log.OneLine("lone " + (char)0xD800 + " half"));
}
