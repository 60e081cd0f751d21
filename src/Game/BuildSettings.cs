using System.Text.Json;
using System.Text.Json.Serialization;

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
    /// <summary>Remote configuration document: http, https or file address; relative paths are under the data folder.</summary>
    [JsonPropertyName("remoteConfigEndpoint")] public string RemoteConfigEndpoint { get; set; } = "";
    [JsonPropertyName("remoteConfigTimeoutSeconds")] public double RemoteConfigTimeoutSeconds { get; set; } = 5;
    [JsonPropertyName("crossPromotionEndpoint")] public string CrossPromotionEndpoint { get; set; } = "";
    [JsonPropertyName("testDeviceHash")] public string TestDeviceHash { get; set; } = "";
    [JsonPropertyName("adUnits")] public Dictionary<string, string> AdUnits { get; set; } = new();

    /// <summary>Folder of the shipped data files (settings, remote configuration, the tour).</summary>
    [JsonIgnore] public string ContentFolder { get; set; } = DefaultContentFolder;

    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "data");

    public static BuildSettings Load(string? path = null)
    {
        path ??= Path.Combine(DefaultContentFolder, "buildsettings.json");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? DefaultContentFolder;
        if (!File.Exists(path)) return new BuildSettings { ContentFolder = folder };
        var s = JsonSerializer.Deserialize<BuildSettings>(File.ReadAllText(path)) ?? new BuildSettings();
        s.ContentFolder = folder;
        return s;
    }

    /// <summary>A shipped data file's full path.</summary>
    public string ContentPath(string relative) => Path.Combine(ContentFolder, relative);
}
