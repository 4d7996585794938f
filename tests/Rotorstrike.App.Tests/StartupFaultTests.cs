/*
 * Feeds the app bad or odd start-up inputs and checks that it answers with a chosen exit code and
 * one line on standard error, or carries on. Cases that depend on process-wide state (environment
 * variables, a redirected stdout) start the built app as a child, through RunChild or a shell, and
 * read its stderr. The others call AppMain, BrowserOpener or CommandLine in this process, with
 * string writers in place of the console. Where a run needs a data folder it gets the test's own
 * temporary directory, which Dispose removes with all it holds.
 */
using System.Diagnostics;
using Rotorstrike.App;
using Rotorstrike.Services;
using Rotorstrike.TestSupport;

namespace Rotorstrike.App.Tests;

/// <summary>Start-up inputs that used to crash or mislead: home folder, screenshot path, echoed values, the opener, settings precedence.</summary>
[Collection(WholeGame.Name)]
public sealed class StartupFaultTests : IDisposable
{
    // xunit makes one instance a test: each test has a fresh directory of its own.
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("rotorstrike-app-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// No --data-dir is passed, so the app has to work out its data folder from the environment. No
    /// shell is involved, so "~" arrives as a literal character and is not expanded.
    /// </summary>
    [Theory]
    [InlineData("relative/home")]
    [InlineData("~")]
    public void An_unusable_home_gives_one_line_and_exit_code_2(string home)
    {
        // Its own process: HOME is process-wide and other tests run beside this one.
        var (code, err) = RunChild(["--headless", "--frames", "1"], env =>
        {
            env["HOME"] = home;
            // By the XDG convention this variable names the data folder ahead of HOME; inherited
            // from the machine, it could hide the bad HOME.
            env.Remove("XDG_DATA_HOME");
        });

        Assert.Equal(2, code);
        // TrimEnd drops the final newline, which would otherwise count as a second, empty line. A
        // stack trace fails here; empty output passes this line but fails the next.
        string line = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.Contains("HOME", line);
    }

    [Theory]
    [InlineData("stdout on a full disk", "--stats")]
    [InlineData("log file that takes no writes", "--log /proc/version")]
    public void Output_that_cannot_be_written_is_dropped_not_fatal(string what, string extra)
    {
        // On Linux each write to /dev/full fails as if the disk were full. Elsewhere the test
        // returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        string app = Path.Combine(AppContext.BaseDirectory, "Rotorstrike.dll");
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // The shell is there for the redirection; exec then replaces it, so the exit code and
        // stderr are the app's own. Host, dll and folder travel as $0, $1 and $2, so spaces in
        // them do no harm, while extra is pasted in bare so that "--log /proc/version" splits into
        // two arguments.
        start.ArgumentList.Add($"exec \"$0\" \"$1\" --headless --frames 30 --data-dir \"$2\" {extra} > {(what.StartsWith("stdout") ? "/dev/full" : "/dev/null")}");
        start.ArgumentList.Add(ChildDotnet.Host());
        start.ArgumentList.Add(app);
        start.ArgumentList.Add(_dir.FullName);
        using var p = Process.Start(start)!;
        // Only stderr is piped, so one blocking read is enough. It comes before WaitForExit
        // because a child stuck on a full pipe would never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.True(p.ExitCode == 0, $"{what}: exit {p.ExitCode}: {err}");
        string note = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.Contains("dropped", note);
    }

    /// <summary>
    /// Without --headless, a run that accepted the path would go on to open a window.
    /// </summary>
    [Fact]
    public void A_screenshot_path_that_is_a_directory_gives_one_line_and_exit_code_2_before_any_window()
    {
        var err = new StringWriter();
        int code = AppMain.Run(["--frames", "1", "--screenshot", _dir.FullName, "--data-dir", _dir.FullName], new StringWriter(), err);
        Assert.Equal(2, code);
        string line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
        Assert.Contains("is a directory", line);
    }

    [Fact]
    public void A_writable_screenshot_path_passes_the_check_and_leaves_no_file()
    {
        // The folder "sub" does not exist yet, so a missing parent must not count as a problem.
        string shot = Path.Combine(_dir.FullName, "sub", "x.png");
        Assert.Null(AppMain.ScreenshotProblem(shot));
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData("--scene", "Two\nLines")]
    [InlineData("--scene", "\u202Eevil")]
    [InlineData("--frames", "x")]
    public void A_value_echoed_in_an_error_is_cut_to_one_short_line(string option, string value)
    {
        // Each value runs twice, as given and with 100,000 characters added, so line breaks and
        // control characters are tested apart from length.
        foreach (string v in new[] { value, value + new string('y', 100_000) })
        {
            var err = new StringWriter();
            int code = AppMain.Run(["--headless", "--frames", "1", option, v, "--data-dir", _dir.FullName], new StringWriter(), err);
            Assert.Equal(2, code);
            string line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
            // U+202E is the right-to-left override: echoed raw, it would make a terminal show the
            // rest of the line reversed.
            Assert.DoesNotContain("\u202E", line);
            Assert.True(line.Length < 400, $"{line.Length} characters");
        }
    }

    [Fact]
    public void The_opener_is_found_only_in_absolute_path_entries()
    {
        if (OperatingSystem.IsWindows()) return;
        string bin = Directory.CreateDirectory(Path.Combine(_dir.FullName, "bin")).FullName;
        string local = Path.Combine(bin, "xdg-open");
        File.WriteAllText(local, "#!/bin/sh\n");
        File.SetUnixFileMode(local, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        string sep = Path.PathSeparator.ToString();

        // An empty PATH entry means the current directory on Unix, just as "." does, so all three
        // entries here are relative.
        Assert.Null(BrowserOpener.FindOnPath("xdg-open", string.Join(sep, "", ".", "bin")));
        Assert.Null(BrowserOpener.FindOnPath("xdg-open", null));
        // The search must pass over the relative entry and the missing folder and still reach the
        // third entry.
        Assert.Equal(local, BrowserOpener.FindOnPath("xdg-open", string.Join(sep, ".", Path.Combine(_dir.FullName, "none"), bin)));

        // With the execute bit gone, the same file in the same folder must no longer match.
        File.SetUnixFileMode(local, UnixFileMode.UserRead);
        Assert.Null(BrowserOpener.FindOnPath("xdg-open", bin));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void No_ads_from_the_settings_file_holds_unless_the_command_line_names_it(bool inFile, bool onCommandLine, bool expected)
    {
        var settings = new ServiceSettings { NoAds = inFile };
        // An absent option must leave the file's value alone: the first row expects true with
        // nothing on the command line.
        var options = CommandLine.Parse(onCommandLine ? ["--no-ads"] : []);
        AppMain.ApplyCommandLine(settings, options);
        Assert.Equal(expected, settings.NoAds);
    }

    [Fact]
    public void A_window_with_no_display_gives_one_line_instead_of_aborting()
    {
        // Run as a child because a native abort would take the test runner down with it.
        var (code, err) = RunChild(["--frames", "1", "--mute", "--data-dir", _dir.FullName], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(AppMain.ExitFailure, code);
        string line = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.Contains("--headless", line);
    }

    /// <summary>
    /// The start info's environment begins as a copy of this process's, so the callback can remove
    /// inherited variables without touching tests that run beside it. Stdout is drained but not
    /// returned.
    /// </summary>
    private static (int Code, string Err) RunChild(string[] args, Action<IDictionary<string, string?>> environment)
    {
        var start = ChildDotnet.StartInfo(Path.Combine(AppContext.BaseDirectory, "Rotorstrike.dll"), args);
        environment(start.Environment);
        using var p = Process.Start(start)!;
        // Both pipes drain at once: a child that fills one while the other is read would never end.
        var output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        output.GetAwaiter().GetResult();
        p.WaitForExit();
        return (p.ExitCode, err);
    }
}
