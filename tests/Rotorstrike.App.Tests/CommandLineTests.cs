/*
 * Tests the command line at two levels. CommandLine.Parse is called alone to check the values it
 * reads and the messages it refuses with, while AppMain.Run is called as a whole to check exit
 * codes and output, with string writers in place of the console. Tests that name a scene or play
 * one use a temporary data directory and delete it even when an assertion fails.
 */
using Rotorstrike.App;

namespace Rotorstrike.App.Tests;

[Collection(WholeGame.Name)]
public class CommandLineTests
{
    [Fact]
    public void Options_and_values_are_read()
    {
        // The seed shows that a value may begin with a single dash; a following word such as
        // --headless counts as a missing value instead.
        var o = CommandLine.Parse(["--scene", "TestRange", "--width", "800", "--height", "600", "--headless",
            "--frames", "600", "--fixed-dt", "0.02", "--seed", "-7", "--no-ads", "--mute", "--stats", "--data-dir", "/tmp/x"]);
        Assert.Equal("TestRange", o.Scene);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Headless && o.NoAds && o.Mute && o.Stats && o.SeedGiven);
        Assert.Equal(600, o.Frames);
        Assert.Equal(0.02, o.FixedDt);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
    }

    /// <summary>
    /// The first string of each row is the expected start of the message, and the remaining strings
    /// become the arguments.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames: \"ten\" is not a whole number", "--frames", "ten")]
    [InlineData("--frames: 0 is out of range", "--frames", "0")]
    [InlineData("--fixed-dt: 0 must be above 0", "--fixed-dt", "0")]
    [InlineData("--fixed-dt: \"NaN\" is not a number", "--fixed-dt", "NaN")]
    [InlineData("--width: 10 is out of range", "--width", "10")]
    [InlineData("unexpected argument \"stray\"", "stray")]
    [InlineData("--screenshot needs a window", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    public void Bad_options_are_refused_with_one_clear_message(string expected, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Only the beginning is compared, so a message may go on after the listed text.
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void A_bad_option_exits_with_code_2_and_one_line()
    {
        var err = new StringWriter();
        int code = AppMain.Run(["--nope"], new StringWriter(), err);
        Assert.Equal(2, code);
        // The trailing line break is trimmed first; otherwise the split would yield an extra empty
        // item and a single line would count as two.
        Assert.Single(err.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void An_unknown_scene_exits_with_code_2_naming_the_scenes()
    {
        var dir = Directory.CreateTempSubdirectory("rotorstrike-app-");
        try
        {
            var err = new StringWriter();
            int code = AppMain.Run(["--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", dir.FullName], new StringWriter(), err);
            Assert.Equal(2, code);
            // Naming a registered scene in the error shows that it lists the valid choices.
            Assert.Contains("mainmenu", err.ToString());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_headless_run_of_the_start_scene_finishes_and_reports_stats()
    {
        var dir = Directory.CreateTempSubdirectory("rotorstrike-app-");
        try
        {
            var output = new StringWriter();
            var err = new StringWriter();
            int code = AppMain.Run(["--headless", "--frames", "120", "--stats", "--seed", "1", "--data-dir", dir.FullName], output, err);
            // Passes the error output as the failure message, so a failed run explains itself.
            Assert.True(code == 0, err.ToString());
            Assert.Contains("stats: frames 120", output.ToString());
            // bench/FrameBench --memory reads the peak from this line.
            var memory = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"^memory: peak ([0-9.]+) MB", System.Text.RegularExpressions.RegexOptions.Multiline);
            Assert.True(memory.Success, output.ToString());
            // Parsed with the invariant culture because the pattern expects a decimal point. The
            // bounds are wide, a plausibility check rather than a memory budget.
            Assert.InRange(double.Parse(memory.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1.0, 1e6);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "store.lock")), "the progress store opened in --data-dir");
        }
        finally { dir.Delete(true); }
    }
}
