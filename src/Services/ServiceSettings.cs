using System.Text;
using System.Text.Json;
using Rotorstrike.Engine;

namespace Rotorstrike.Services;

/// <summary>
/// What only the deployment knows: the ad networks' ids, the push-notification app id, the
/// external pages, and how the offline house-ad networks behave. Defaults are built in; a JSON
/// file (<see cref="FileName"/>) in the data folder or beside the executable overrides any of them.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    // ---- ad networks ----
    /// <summary>Game id of the video network.</summary>
    public string VideoNetworkID { get; set; } = "house-video-0001";
    /// <summary>Application id of the banner network.</summary>
    public string AppID { get; set; } = "house-banner-app-0001";
    public string TopBannerID { get; set; } = "house-banner-top";
    public string BottomBannerID { get; set; } = "house-banner-bottom";
    public string RectangleBannerID { get; set; } = "house-banner-rectangle";
    public string InterstitialID { get; set; } = "house-interstitial";
    public string RewardedID { get; set; } = "house-rewarded";

    /// <summary>Seconds of real time a house ad takes to load.</summary>
    public float AdLoadSeconds { get; set; } = 1.5f;
    /// <summary>When true every load fails ("no fill"), as with no connection.</summary>
    public bool AdsFailToLoad { get; set; }
    /// <summary>Length of a full-screen interstitial.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    /// <summary>Length of a video placement or rewarded video.</summary>
    public float VideoSeconds { get; set; } = 8f;

    /// <summary>Every placement becomes a no-op that never gets ready (the command line's --no-ads).</summary>
    public bool NoAds { get; set; }

    // ---- push notifications ----
    public string NotificationAppId { get; set; } = "house-push-0001";

    // ---- external pages (http or https only) ----
    /// <summary>The store's page address up to the package identifier.</summary>
    public string StorePagePrefix { get; set; } = "https://store.rotorstrike.example/app?id=";
    public string DeveloperPageUrl { get; set; } = "https://store.rotorstrike.example/developer?name=rotorstrike";
    public string PrivacyPolicyUrl { get; set; } = "https://rotorstrike.example/privacy";

    /// <summary>Address of the game's own store page.</summary>
    public string GameStorePage(string packageIdentifier) => StorePagePrefix + Uri.EscapeDataString(packageIdentifier);

    public ServiceSettings Clone() => (ServiceSettings)MemberwiseClone();

    // ---- loading ----

    /// <summary>
    /// The first settings file found in <paramref name="dataDir"/>, then beside the executable,
    /// over the defaults. A file that cannot be read or parsed is reported in one log line and
    /// ignored; a bad value keeps its default and is reported too.
    /// </summary>
    public static ServiceSettings Load(string? dataDir, Log log)
    {
        foreach (var dir in new[] { dataDir, AppContext.BaseDirectory })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var settings = TryLoadFile(Path.Combine(dir, FileName), log, out bool found);
            if (found) return settings;
        }
        return new ServiceSettings();
    }

    /// <summary>
    /// The defaults overridden by the file at <paramref name="path"/>. Only a regular file of a
    /// sane size is read: a link, FIFO or device would hang or never end the start.
    /// </summary>
    public static ServiceSettings LoadFile(string path, Log log) => TryLoadFile(path, log, out _);

    private static ServiceSettings TryLoadFile(string path, Log log, out bool found)
    {
        var status = SmallFile.TryRead(path, SmallFile.DefaultLimit, out byte[] data, out string problem, out _);
        found = status != SmallFileStatus.Missing;
        if (!found) return new ServiceSettings();
        if (status != SmallFileStatus.Read)
        {
            log.Write($"service settings: {path} {problem}; using the defaults");
            return new ServiceSettings();
        }
        string json;
        try { json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data); }
        catch (DecoderFallbackException)
        {
            log.Write($"service settings: {path} is not UTF-8 text; using the defaults");
            return new ServiceSettings();
        }
        return Parse(json, path, log);
    }

    public static ServiceSettings Parse(string json, string source, Log log)
    {
        var s = new ServiceSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex)
        {
            log.Write($"service settings: {source} is not valid JSON ({ex.Message}); using the defaults");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Write($"service settings: {source} must hold one JSON object; using the defaults");
                return s;
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                string name;
                // A name or value with a lone surrogate cannot become a string at all.
                try { name = prop.Name; }
                catch (InvalidOperationException)
                {
                    log.Write($"service settings: {source}: a setting name is not valid text; ignored");
                    continue;
                }
                string? problem;
                try { problem = s.Apply(prop); }
                catch (InvalidOperationException) { problem = "is not valid text"; }
                if (problem is not null) log.Write($"service settings: {source}: \"{Log.OneLine(name, 60)}\" {problem}; keeping the default");
            }
        }
        return s;
    }

    private string? Apply(JsonProperty p)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case nameof(VideoNetworkID): return Id(v, x => VideoNetworkID = x);
            case nameof(AppID): return Id(v, x => AppID = x);
            case nameof(TopBannerID): return Id(v, x => TopBannerID = x);
            case nameof(BottomBannerID): return Id(v, x => BottomBannerID = x);
            case nameof(RectangleBannerID): return Id(v, x => RectangleBannerID = x);
            case nameof(InterstitialID): return Id(v, x => InterstitialID = x);
            case nameof(RewardedID): return Id(v, x => RewardedID = x);
            case nameof(NotificationAppId): return Id(v, x => NotificationAppId = x);
            case nameof(AdLoadSeconds): return Seconds(v, 0f, 60f, x => AdLoadSeconds = x);
            case nameof(InterstitialSeconds): return Seconds(v, 0.5f, 120f, x => InterstitialSeconds = x);
            case nameof(VideoSeconds): return Seconds(v, 0.5f, 120f, x => VideoSeconds = x);
            case nameof(AdsFailToLoad): return Bool(v, x => AdsFailToLoad = x);
            case nameof(NoAds): return Bool(v, x => NoAds = x);
            case nameof(StorePagePrefix):
                // The prefix is completed with the package id, so check it as the page it makes.
                return Text(v, x => Application.IsSafeWebAddress(x + "id", out _) ? null : "is not an http or https address", x => StorePagePrefix = x);
            case nameof(DeveloperPageUrl): return Text(v, WebAddress, x => DeveloperPageUrl = x);
            case nameof(PrivacyPolicyUrl): return Text(v, WebAddress, x => PrivacyPolicyUrl = x);
            default: return "is not a known setting";
        }
    }

    private static string? WebAddress(string x) => Application.IsSafeWebAddress(x, out _) ? null : "is not an http or https address";

    private static string? Text(JsonElement v, Func<string, string?> check, Action<string> set)
    {
        if (v.ValueKind != JsonValueKind.String) return "must be a string";
        var x = v.GetString()!;
        // Line breaks, bidirectional overrides and other invisible characters would let a value
        // disguise itself in the log or on screen.
        if (x.Any(Log.IsUnsafeInLine)) return "must not hold control, format or line-separator characters";
        var problem = check(x);
        if (problem is null) set(x);
        return problem;
    }

    // Ids go into log lines and on screen: printable text of a sane length only.
    private static string? Id(JsonElement v, Action<string> set) =>
        Text(v, x => x.Length <= 200 ? null : "must be printable text of at most 200 characters", set);

    private static string? Seconds(JsonElement v, float min, float max, Action<float> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) return "must be a number";
        if (d < min || d > max) return $"must be within {min}..{max}";
        set((float)d);
        return null;
    }

    private static string? Bool(JsonElement v, Action<bool> set)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "must be true or false";
        set(v.GetBoolean());
        return null;
    }
}
