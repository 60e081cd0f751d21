using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Services;

/// <summary>The three values the operators can tune from the server.</summary>
public sealed class ConfigData
{
    /// <summary>The main menu shows its rate-us button. Remote key "Rate_US".</summary>
    public bool RateUs;
    /// <summary>Seconds before each in-game interstitial offer. Remote key "Gameplay_Ads".</summary>
    [JsonPropertyName("GamePlay_Ads")] public long GameplayAds;
    /// <summary>Hours from scheduling to firing of the reminder. Remote key "Push_Notification".</summary>
    [JsonPropertyName("Push_Notification")] public int PushNotification;

    public ConfigData Copy() => new() { RateUs = RateUs, GameplayAds = GameplayAds, PushNotification = PushNotification };
}

/// <summary>
/// Holds the remote configuration for the whole run: starts one fetch when created and overwrites
/// its values once the fetched ones are activated. Until then the scene's defaults apply, and a
/// failed fetch keeps them.
/// </summary>
public sealed class RemoteConfigScript : Component
{
    public const string RateUsKey = "Rate_US";
    public const string GameplayAdsKey = "Gameplay_Ads";
    public const string PushNotificationKey = "Push_Notification";

    public ConfigData AllConfigData = new();

    /// <summary>Completes after the fetch's continuation has run (for tools and tests).</summary>
    public Task? FetchTask { get; private set; }

    /// <summary>True once fetched values have been applied.</summary>
    public bool Applied { get; private set; }

    static readonly JsonSerializerOptions FieldsAsKeys = new() { IncludeFields = true };

    RemoteConfigService Service => RemoteConfigService.DefaultInstance(World);

    protected override void OnCreated()
    {
        // The live one is the one created last, for the whole world: its readers ask the world.
        World.Provide(this);
        Object.MakePersistent();
        Log.Info("json:" + JsonSerializer.Serialize(AllConfigData, FieldsAsKeys));
        FetchTask = CheckRemoteConfigValues();
    }

    public Task CheckRemoteConfigValues()
    {
        Log.Info("Fetching data...");
        return Service.FetchAsync(TimeSpan.Zero).ContinueOnGameThread(World, FetchComplete);
    }

    public void FetchComplete(Task fetchTask)
    {
        if (IsDestroyed) return;
        if (!fetchTask.IsCompleted)
        {
            Log.Error("Retrieval hasn't finished.");
            return;
        }
        var info = Service.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus));
            // Why, beside it on the error log; the reason names no address, so it is safe to keep.
            Log.Error("remote configuration kept its defaults: " + (info.Detail.Length > 0 ? info.Detail : info.Failure.ToString()));
            return;
        }
        Service.ActivateAsync().ContinueOnGameThread(World, _ => Apply());
    }

    void Apply()
    {
        if (IsDestroyed) return;
        var service = Service;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.",
            service.Info.FetchTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)));
        var all = service.AllValues;
        Log.Info("Total values: " + all.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var pair in all)
        {
            Log.Info("Key :" + Shorten(pair.Key));
            Log.Info("Value: " + Shorten(pair.Value.StringValue));
            switch (pair.Key)
            {
                case GameplayAdsKey:
                    if (pair.Value.TryGetLong(out var wait)) AllConfigData.GameplayAds = wait;
                    else Log.Error(GameplayAdsKey + " is not a whole number; kept " + AllConfigData.GameplayAds);
                    break;
                case PushNotificationKey:
                    // Read as 64 bits and cut to the low 32.
                    if (pair.Value.TryGetLong(out var hours)) AllConfigData.PushNotification = unchecked((int)hours);
                    else Log.Error(PushNotificationKey + " is not a whole number; kept " + AllConfigData.PushNotification);
                    break;
                case RateUsKey:
                    if (pair.Value.TryGetBool(out var rate)) AllConfigData.RateUs = rate;
                    else Log.Error(RateUsKey + " is not true or false; kept " + (AllConfigData.RateUs ? "true" : "false"));
                    break;
            }
        }
        Applied = true;
    }

    static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "...";
}
