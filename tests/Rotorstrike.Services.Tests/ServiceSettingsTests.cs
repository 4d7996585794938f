/*
 * Checks how ServiceSettings turns JSON into settings, with Parse working on text and Load on a
 * file in a data folder. Problems are expected in the log rather than as exceptions: a bad field
 * costs only that field, while text that is no JSON object costs the whole file. Expected defaults
 * are read from a new ServiceSettings instead of being written out, so a default can change
 * without breaking these comparisons.
 */
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Services.Tests;

public class ServiceSettingsTests
{
    [Fact]
    public void A_file_overrides_only_what_it_names()
    {
        var log = Log.Captured();
        var s = ServiceSettings.Parse("""{ "AppID": "app-7", "AdLoadSeconds": 0.25, "NoAds": true, "PrivacyPolicyUrl": "https://example.org/p" }""", "test", log);
        Assert.Equal("app-7", s.AppID);
        Assert.Equal(0.25f, s.AdLoadSeconds);
        Assert.True(s.NoAds);
        Assert.Equal("https://example.org/p", s.PrivacyPolicyUrl);
        Assert.Equal(new ServiceSettings().TopBannerID, s.TopBannerID);
        // Leaving a field out is normal and must not be logged.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Covers addresses with a scheme other than the web's, a negative time, a number where text
    /// belongs, a control character and an unknown name. In the raw string \n is a JSON escape, so
    /// the newline exists only once the value is parsed.
    /// </summary>
    [Theory]
    [InlineData("""{ "PrivacyPolicyUrl": "javascript:alert(1)" }""", "PrivacyPolicyUrl")]
    [InlineData("""{ "DeveloperPageUrl": "file:///etc/passwd" }""", "DeveloperPageUrl")]
    [InlineData("""{ "StorePagePrefix": "market://details?id=" }""", "StorePagePrefix")]
    [InlineData("""{ "AdLoadSeconds": -1 }""", "AdLoadSeconds")]
    [InlineData("""{ "AppID": 12 }""", "AppID")]
    [InlineData("""{ "AppID": "a\nb" }""", "AppID")]
    [InlineData("""{ "Colour": "red" }""", "Colour")]
    public void A_bad_value_keeps_its_default_and_says_so(string json, string name)
    {
        var log = Log.Captured();
        var s = ServiceSettings.Parse(json, "test", log);
        var d = new ServiceSettings();
        // All five fields are compared in every case, so refusing one value must not disturb the
        // others. For the unknown name only the log line tells that it was noticed.
        Assert.Equal((d.PrivacyPolicyUrl, d.DeveloperPageUrl, d.StorePagePrefix, d.AdLoadSeconds, d.AppID),
            (s.PrivacyPolicyUrl, s.DeveloperPageUrl, s.StorePagePrefix, s.AdLoadSeconds, s.AppID));
        Assert.Contains(log.Lines, l => l.Contains($"\"{name}\"") && l.Contains("keeping the default"));
    }

    /// <summary>
    /// The second case is valid JSON, but an array has no named fields to read.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_file_falls_back_to_the_defaults_in_one_line(string json)
    {
        var log = Log.Captured();
        var s = ServiceSettings.Parse(json, "services.json", log);
        Assert.Equal(new ServiceSettings().AppID, s.AppID);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_data_folder_file_is_read_and_the_store_page_carries_the_package_id()
    {
        var dir = Directory.CreateTempSubdirectory("rotorstrike-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), """{ "StorePagePrefix": "https://shop.example/app?id=" }""");
            var s = ServiceSettings.Load(dir, Log.Captured());
            Assert.Equal("https://shop.example/app?id=com.rotorstrike.game", s.GameStorePage("com.rotorstrike.game"));
            // The id is escaped before it joins the address (& becomes %26, = becomes %3D);
            // unescaped, "&b=c" would read as a second query parameter.
            Assert.Equal("https://shop.example/app?id=a%26b%3Dc", s.GameStorePage("a&b=c"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Guards edits to the defaults: an address that IsSafeWebAddress refuses fails here.
    /// </summary>
    [Fact]
    public void Every_default_address_is_one_the_application_opens()
    {
        var s = new ServiceSettings();
        Assert.True(Application.IsSafeWebAddress(s.DeveloperPageUrl, out _));
        Assert.True(Application.IsSafeWebAddress(s.PrivacyPolicyUrl, out _));
        Assert.True(Application.IsSafeWebAddress(s.GameStorePage("com.rotorstrike.game"), out _));
    }
}
