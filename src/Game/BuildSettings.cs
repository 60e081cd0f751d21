using System.Text.Json;
using System.Text.Json.Serialization;
using Dustline.Platform.Store;

namespace Dustline.Game;

/// <summary>
/// Settings shipped with the game (data/buildsettings.json, copied beside the executable): ad unit identifiers, page addresses,
/// remote endpoints, the log tag. No identifier or address lives in code.
/// </summary>
public sealed class BuildSettings
{
    [JsonPropertyName("logTag")] public string LogTag { get; set; } = "Dustline";
    [JsonPropertyName("privacyPolicyUrl")] public string PrivacyPolicyUrl { get; set; } = "";
    [JsonPropertyName("developerPageUrl")] public string DeveloperPageUrl { get; set; } = "";
    [JsonPropertyName("storePageUrl")] public string StorePageUrl { get; set; } = "";
    /// <summary>Remote configuration document: http or https, or a file of the content folder (a relative path).</summary>
    [JsonPropertyName("remoteConfigEndpoint")] public string RemoteConfigEndpoint { get; set; } = "";
    [JsonPropertyName("remoteConfigTimeoutSeconds")] public double RemoteConfigTimeoutSeconds { get; set; } = 5;
    /// <summary>The games list of the rotating cross-promotion card: http or https, or a file of the content folder.</summary>
    [JsonPropertyName("crossPromotionEndpoint")] public string CrossPromotionEndpoint { get; set; } = "";
    /// <summary>The one game of the single-game card, addressed the same ways.</summary>
    [JsonPropertyName("featuredGameEndpoint")] public string FeaturedGameEndpoint { get; set; } = "";
    /// <summary>Prefix of a game's page in the App Store; the list's "GameLink" follows it.</summary>
    [JsonPropertyName("appStorePagePrefix")] public string AppStorePagePrefix { get; set; } = "";
    /// <summary>Prefix of a game's details page on Google Play; a package id follows it.</summary>
    [JsonPropertyName("googlePlayPagePrefix")] public string GooglePlayPagePrefix { get; set; } = "";
    [JsonPropertyName("crossPromotionTimeoutSeconds")] public double CrossPromotionTimeoutSeconds { get; set; } = 8;
    [JsonPropertyName("testDeviceHash")] public string TestDeviceHash { get; set; } = "";
    [JsonPropertyName("adUnits")] public Dictionary<string, string> AdUnits { get; set; } = new();
    /// <summary>True in builds that use the test ad units ("test." keys of adUnits).</summary>
    [JsonPropertyName("enableTestAds")] public bool EnableTestAds { get; set; }
    /// <summary>How the simulated ad network answers and shows.</summary>
    [JsonPropertyName("adNetwork")] public AdNetworkBuildSettings AdNetwork { get; set; } = new();

    /// <summary>The simulated ad network's behaviour, as shipped (the command line may override it for a run).</summary>
    public sealed class AdNetworkBuildSettings
    {
        [JsonPropertyName("fillRate")] public double FillRate { get; set; } = 0.9;
        [JsonPropertyName("minLatencySeconds")] public double MinLatencySeconds { get; set; } = 0.3;
        [JsonPropertyName("maxLatencySeconds")] public double MaxLatencySeconds { get; set; } = 1.5;
        [JsonPropertyName("failureCodes")] public int[] FailureCodes { get; set; } = { 3 };
        [JsonPropertyName("bannerRefreshSeconds")] public double BannerRefreshSeconds { get; set; } = 60;
        [JsonPropertyName("interstitialCountdownSeconds")] public double InterstitialCountdownSeconds { get; set; } = 5;
        [JsonPropertyName("rewardedVideoSeconds")] public double RewardedVideoSeconds { get; set; } = 15;
        [JsonPropertyName("appOpenCountdownSeconds")] public double AppOpenCountdownSeconds { get; set; } = 2;
        /// <summary>At most one interstitial or app-open ad in this many seconds; 0 caps nothing.</summary>
        [JsonPropertyName("fullScreenCapSeconds")] public double FullScreenCapSeconds { get; set; }
        /// <summary>No app-open ad this soon after any full-screen ad.</summary>
        [JsonPropertyName("appOpenGapSeconds")] public double AppOpenGapSeconds { get; set; }
        /// <summary>A first session shows no full-screen ad before its first ride is over.</summary>
        [JsonPropertyName("holdForNewPlayer")] public bool HoldForNewPlayer { get; set; }
        /// <summary>No gameplay interstitial while a race is running.</summary>
        [JsonPropertyName("noGameplayAdsInRace")] public bool NoGameplayAdsInRace { get; set; }
    }

    /// <summary>Folder of the shipped data files (settings, remote configuration, the tour).</summary>
    [JsonIgnore] public string ContentFolder { get; set; } = DefaultContentFolder;

    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The file is a few kilobytes; anything larger is not ours and is not read.</summary>
    public const int MaxFileBytes = 256 * 1024;

    static readonly JsonSerializerOptions Reading = new() { ReadCommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    /// <summary>
    /// Reads the build settings through the guarded file path. A file that cannot be used throws
    /// <see cref="BuildSettingsProblem"/> with one line naming the file and what is wrong; a section
    /// given as null (or left out) keeps its default.
    /// </summary>
    public static BuildSettings Load(string? path = null)
    {
        path = Path.GetFullPath(path ?? Path.Combine(DefaultContentFolder, "buildsettings.json"));
        var folder = Path.GetDirectoryName(path) ?? DefaultContentFolder;
        var read = RegularFile.Read(path, MaxFileBytes);
        if (!read.Ok) throw new BuildSettingsProblem(path, read.Why);
        BuildSettings? s;
        try
        {
            using (var doc = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 }))
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new BuildSettingsProblem(path, "is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new BuildSettingsProblem(path, "is not valid JSON" + Where(e));
        }
        try { s = JsonSerializer.Deserialize<BuildSettings>(read.Bytes, Reading); }
        catch (JsonException e)
        {
            throw new BuildSettingsProblem(path, "has a value of the wrong kind" + (e.Path is { Length: > 0 } p ? " at " + p : "") + Where(e));
        }
        s ??= new BuildSettings();
        s.FillDefaults();
        s.ContentFolder = folder;
        return s;
    }

    static string Where(JsonException e) => e.LineNumber is long line ? " (line " + (line + 1) + ")" : "";

    /// <summary>A section or text written as null keeps its default, as if it were left out.</summary>
    void FillDefaults()
    {
        var d = new BuildSettings();
        LogTag ??= d.LogTag;
        PrivacyPolicyUrl ??= ""; DeveloperPageUrl ??= ""; StorePageUrl ??= "";
        RemoteConfigEndpoint ??= ""; CrossPromotionEndpoint ??= ""; FeaturedGameEndpoint ??= "";
        AppStorePagePrefix ??= ""; GooglePlayPagePrefix ??= ""; TestDeviceHash ??= "";
        AdUnits ??= new();
        foreach (var key in AdUnits.Keys.ToArray())
            if (AdUnits[key] is null) AdUnits.Remove(key);
        AdNetwork ??= new();
        AdNetwork.FailureCodes ??= d.AdNetwork.FailureCodes;
    }

    /// <summary>A shipped data file's full path.</summary>
    public string ContentPath(string relative) => Path.Combine(ContentFolder, relative);
}

/// <summary>Build settings that cannot be used: one line naming the file and what is wrong.</summary>
public sealed class BuildSettingsProblem(string path, string what) : Exception(path + " " + what)
{
    public string FilePath { get; } = path;
}
