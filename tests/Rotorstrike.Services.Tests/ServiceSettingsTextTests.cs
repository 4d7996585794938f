/*
 * Feeds Parse text holding unpaired surrogates or invisible formatting characters, and points Load
 * at paths that hold something other than a small regular file. Every case must end in default
 * values and exactly one log line, without an exception or a hang.
 */
using System.Diagnostics;
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Services.Tests;

/// <summary>Settings text that could crash the start or disguise itself, and settings files that are not plain files.</summary>
public class ServiceSettingsTextTests
{
    /// <summary>
    /// The doubled backslashes keep the escapes as plain ASCII in the JSON; the bad character
    /// appears only when the parser decodes them, so a check of the raw text would miss it.
    /// </summary>
    public static TheoryData<string, string> BadText() => new()
    {
        { "AppID", "\\ud800" },                 // lone surrogate escape
        { "RewardedID", "abc\\udfffdef" },
        { "TopBannerID", "left\\u2028right" },  // line separator
        { "InterstitialID", "id\\u202Egnp" },   // right-to-left override
        { "NotificationAppId", "zero\\u200Bwidth" },
        { "PrivacyPolicyUrl", "https://example.org/\\u202E" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_with_surrogates_or_format_characters_is_refused_per_field_in_one_line(string field, string escaped)
    {
        var log = Log.Captured();
        var s = ServiceSettings.Parse($$"""{ "{{field}}": "{{escaped}}", "VideoNetworkID": "kept" }""", "services.json", log);

        // This field follows the bad one, so keeping its value shows that parsing carried on.
        Assert.Equal("kept", s.VideoNetworkID);
        var defaults = new ServiceSettings();
        // Reflection lets one test body serve whichever property the case names.
        Assert.Equal(typeof(ServiceSettings).GetProperty(field)!.GetValue(defaults), typeof(ServiceSettings).GetProperty(field)!.GetValue(s));
        string line = Assert.Single(log.Lines);
        Assert.Contains($"\"{field}\"", line);
        // The message may name the field but must not repeat the refused characters raw, or they
        // could garble the log as well.
        Assert.DoesNotContain(line, c => Log.IsUnsafeInLine(c));
    }

    [Fact]
    public void A_name_with_a_lone_surrogate_is_skipped_in_one_line()
    {
        var log = Log.Captured();
        // Here the field name itself cannot be decoded, so the message cannot quote it as it does
        // for a bad value; the next field is still read.
        var s = ServiceSettings.Parse("""{ "A\ud800": "x", "AppID": "ok" }""", "services.json", log);
        Assert.Equal("ok", s.AppID);
        Assert.Contains("not valid text", Assert.Single(log.Lines));
    }

    public static TheoryData<string> Specials() => ["FIFO", "link to /dev/zero", "20 MB file", "directory"];

    [Theory]
    [MemberData(nameof(Specials))]
    public void A_settings_file_that_is_not_a_plain_small_file_gives_the_defaults_in_one_line(string kind)
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("rotorstrike-settings-").FullName;
        try
        {
            string path = Path.Combine(dir, ServiceSettings.FileName);
            switch (kind)
            {
                // Opening a FIFO for reading normally blocks until a writer appears, and none ever
                // does here, so a plain read would hang the test.
                case "FIFO": Process.Start("mkfifo", path)!.WaitForExit(); break;
                // Reading this to its end would never finish, since /dev/zero has none.
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // SetLength gives the file its size, 20 × 1,048,576 bytes, without writing any
                // content.
                case "20 MB file": using (var fs = File.Create(path)) fs.SetLength(20L << 20); break;
                case "directory": Directory.CreateDirectory(path); break;
            }
            var log = Log.Captured();
            var s = ServiceSettings.Load(dir, log);
            Assert.Equal(new ServiceSettings().AppID, s.AppID);
            Assert.Contains(path, Assert.Single(log.Lines));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
