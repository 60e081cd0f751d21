// The ads of Dustline, by name and role.
//
// | Name                                  | Role                                                                  |
// |---------------------------------------|-----------------------------------------------------------------------|
// | AdService                             | the ad service: one per world, made in the first scene, kept for good |
// | AdService.Of(world) / Install         | how scene code reaches the world's one service (null: skip every ad)  |
// | MediationHandler                      | what screens see of the service; helpers hold it by this type         |
// | AdUnitIds                             | one build flavour's ad unit identifiers, read from the build settings |
// | ReleaseIds / TestIds / ActiveIds      | the release set, the test set, the set in use (enableTestAds picks)   |
// | initAdNetwork / Init                  | start the ad network (scene content / internal)                       |
// | isNetworkInitialized                  | the network's own core adapter reported ready                         |
// | AdSwitches                            | which slots the game uses (all on)                                    |
// | AdRegistry                            | a world's ad state: its service, the armed cycle, the last loading bar|
// | Logging                               | the service's plain log lines; tagged lines carry the build's tag     |
// | BannerSlots / BannerSlotRow           | the five banner slots as rows of one table                            |
// | InterstitialKind                      | the three interstitial kinds as rows of one table                     |
// | RewardDispatch                        | what a watched video grants for the stored "Reward" code              |
// | AdScreens / BannerFrame               | draw the network's banners, full-screen ads and consent form          |
// | AdScriptSteps                         | scenario steps for meeting ads in a tour                              |
// | AdNetwork (platform)                  | our ad network layer: init, privacy, consent, views, ads, executor    |
// | CoreAdapter / Sandpiper / Tumbleweed  | the network's own adapter and its two mediation adapters              |
// | SandpiperPrivacy / TumbleweedPrivacy  | each mediation adapter's privacy settings                             |
// | SimulatedAdFill / ScriptedAdFill      | what answers requests: the game's simulated network, tests' script    |
// | AdPresentation                        | a full-screen ad on screen: countdown, close, reward earned           |
// | StoreLinkButton (`ad_banner_switch`)  | a promotion's link: opens the page, or says there is no connection    |
// | AppOpenLoadingBar (`AppOpen_Loading`) | the short bar before an app-open ad on a return to the game           |
// | RewardVideoLoadingBar(Two)            | the bars while a rewarded video loads (`Reward_Video_Loading`, `1`)   |
// | FrequencyCap (platform)               | how often the network lets a full-screen ad come                      |

using System.Globalization;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Ads;

/// <summary>
/// The ad service: one per world, made in the first scene and kept across every load. It picks the
/// identifier set, initialises the ad network and its adapters, hands the adapters their privacy
/// settings, runs the consent form, retries a failed initialisation at most once per 20 s, and
/// shows the app-open ad when the player comes back to the game. The slots are in the other parts
/// of this class (banners, full-screen ads).
/// </summary>
public partial class AdService : MediationHandler
{
    /// <summary>Substrings of the adapters' class names that get their own privacy settings.</summary>
    public const string CoreAdapterMatch = "CoreAdapter", SandpiperMatch = "Sandpiper", TumbleweedMatch = "Tumbleweed";

    public const float RetryInitSeconds = 20f;
    public const int AdsMemoryThresholdMb = 1200;

    public bool EnableTestAds;
    public AdUnitIds ReleaseIds = new(), TestIds = new();
    /// <summary>The set in use, chosen when the service is created.</summary>
    public AdUnitIds ActiveIds = new();
    public SceneObject? RewardLoading, RewardLoading1, AppOpenLoading;
    public SceneObject[] CPSmallBanner = Array.Empty<SceneObject>();
    public SceneObject[] CPMRec = Array.Empty<SceneObject>();
    public SceneObject[] CPInterstitial = Array.Empty<SceneObject>();
    /// <summary>The word tagged lines start with.</summary>
    public string Tag = "Ads";
    /// <summary>The hashed test device the consent request names (32 hexadecimal digits).</summary>
    public string TestDeviceHash = "";
    public AdSwitches Switches = new();

    public bool IsNetworkInitialized;
    public bool TryToInitializeOnceMore = true;
    public ConsentForm? ConsentForm;
    public bool IsAppOpenLoaded;

    /// <summary>The network this world talks to; none means every request is skipped.</summary>
    public AdNetwork? Network;

    /// <summary>The world's live service, or null when it has none.</summary>
    public static AdService? Of(World world) => world.Get<AdRegistry>()?.Service;

    /// <summary>Makes this the world's service (as creating it does); null removes it.</summary>
    public static void Install(World world, AdService? service) => AdRegistry.Of(world).Service = service;

    bool Reachable => World.Device.Reachability is 1 or 2;

    void Tagged(string line) => Logging.Log(Log, TaggedLine(line, 0));

    // The tagged lines are a fixed set (the table's and the calls' own): each is put together once.
    readonly Dictionary<string, string> _taggedLines = new(ReferenceEqualityComparer.Instance);
    string _taggedWith = "";

    string TaggedLine(string line, int skip)
    {
        if (!ReferenceEquals(_taggedWith, Tag)) { _taggedLines.Clear(); _taggedWith = Tag; }
        if (_taggedLines.TryGetValue(line, out var whole)) return whole;
        whole = Tag + " >> " + line.Substring(skip);
        if (_taggedLines.Count < 256) _taggedLines[line] = whole;
        return whole;
    }
    void Line(string line) => Logging.Log(Log, line);
    void ErrorLine(string line) => Log.Error(line);

    /// <summary>Writes a table line: a leading '>' marks it tagged.</summary>
    void Write(string? line)
    {
        if (line == null) return;
        if (line.Length > 0 && line[0] == '>') Logging.Log(Log, TaggedLine(line, 1)); else Line(line);
    }

    protected override void OnCreated()
    {
        Install(World, this);
        Object.MakePersistent();
        Network ??= World.Get<AdNetwork>();
        int mb = World.Device.MemorySizeMb;
        if (mb > AdsMemoryThresholdMb) Tagged("System Memory is greater than 1024, Showing Ads- Memory Size_" + mb.ToString(CultureInfo.InvariantCulture));
        else Tagged("System Memory is less than or equal to 1024, Not Showing Ads");
        ActiveIds = EnableTestAds ? TestIds : ReleaseIds;
        _rewardCallback = OnRewardEarned;
    }

    protected override void OnFirstFrame()
    {
        ClearOwnEvents();
        SmallBannerShowEvent += ShowSmallBanner;
        MediumBannerShowEvent += ShowMediumBanner;
        RewardVideoLoadedEvent += RewardAdReadytoShow;
        Init();
    }

    internal void Init()
    {
        Tagged("Ads:Start_Initializing");
        if (Network == null) return;
        Network.Initialize(OnInitialized);
    }

    void OnInitialized(IReadOnlyList<AdapterStatus> adapters)
    {
        Tagged("Ads:Initialized");
        for (int i = 0; i < adapters.Count; i++)
        {
            var a = adapters[i];
            if (a.State == AdapterStatus.NotReady) Tagged("Adapter: " + a.Description + " not ready.Name=" + a.ClassName);
            else if (a.State == AdapterStatus.Ready)
            {
                Tagged("Adapter: " + a.ClassName + " is initialized.");
                MediationAdapterConsent(a.ClassName);
            }
        }
        LoadSmallBanner();
        LoadSmallBannerTwo();
        LoadMediumBannerTwo();
        LoadMediumBanner();
        LoadRewardedVideo();
        LoadAppOpenAd();
    }

    public virtual void InitAdNetwork()
    {
        try { Init(); }
        catch (Exception) { Line("E_Ads_Initialization"); }
    }

    public void TryInitializeAgain()
    {
        if (IsNetworkInitialized || !Reachable || !TryToInitializeOnceMore) return;
        TryToInitializeOnceMore = false;
        Init();
        CallLater(nameof(CanTryAgain), RetryInitSeconds, CanTryAgain);
    }

    public void CanTryAgain() => TryToInitializeOnceMore = true;

    internal void MediationAdapterConsent(string adapterClassName)
    {
        if (adapterClassName.Contains(SandpiperMatch, StringComparison.Ordinal) && Network != null)
        {
            Network.Sandpiper.SetHasUserConsent(true);
            Line("Sandpiper initialized");
            Network.Sandpiper.SetIsAgeRestrictedUser(true);
            Network.Sandpiper.SetDoNotSell(true);
        }
        if (adapterClassName.Contains(CoreAdapterMatch, StringComparison.Ordinal))
        {
            Tagged("Core adapter consent is send");
            IsNetworkInitialized = true;
            LoadSmallBanner();
            LoadMediumBanner();
            LoadSmallBannerTwo();
            LoadMediumBannerTwo();
            LoadRewardedVideo();
            LoadAppOpenAd();
        }
        if (adapterClassName.Contains(TumbleweedMatch, StringComparison.Ordinal) && Network != null)
        {
            Network.Tumbleweed.UpdateConsentStatus(TumbleweedConsent.OptedIn, "1.0.0");
            Network.Tumbleweed.UpdateCcpaStatus(TumbleweedCcpa.OptedIn);
        }
    }

    // ---- consent ----

    public virtual void CheckGDPRConsentObtained()
    {
        if (Store.GetInt(Keys.GDPRConsentAd) != 0 || !Reachable) return;
        GetGdprConsent();
    }

    internal void GetGdprConsent()
    {
        if (Network == null) return;
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA };
        debug.TestDeviceHashedIds.Add(TestDeviceHash);
        var request = new ConsentRequestParameters { ConsentDebugSettings = debug, TagForUnderAgeOfConsent = false };
        Line("Call ConsentInfoUpdate");
        Network.Consent.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Line("Error On OnConsentInfoUpdated");
            Line(error.ToString());
            ErrorLine(error.ToString());
            return;
        }
        Line("OnConsentInfoUpdated run");
        if (Network != null && Network.Consent.IsConsentFormAvailable()) LoadConsentForm();
    }

    public void LoadConsentForm()
    {
        Line("OnLoading call ConsentForm");
        Network?.Consent.LoadForm(OnLoadConsentForm);
    }

    public void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error != null)
        {
            Line("Error On OnLoadConsentForm");
            ErrorLine(error.ToString());
            return;
        }
        Line("OnLoadConsentForm run");
        ConsentForm = consentForm;
        var consent = Network!.Consent;
        if (consent.ConsentStatus == ConsentInformation.Required) consentForm?.Show(OnShowForm);
        if (consent.ConsentStatus == ConsentInformation.Obtained)
        {
            Store.SetInt(Keys.GDPRConsentAd, 1);
            Line(" Consent Obtained ///");
        }
        if (consent.ConsentStatus == ConsentInformation.NotRequired) Store.SetInt(Keys.GDPRConsentAd, 1);
        if (consent.ConsentStatus == ConsentInformation.Unknown) Line("Error On Geting Consent Unknown");
    }

    public void OnShowForm(FormError? error)
    {
        if (error != null)
        {
            Line("Error On OnShowForm");
            ErrorLine(error.ToString());
            return;
        }
        Line("OnShowForm run");
        LoadConsentForm();
    }

    // ---- coming back to the game ----

    protected override void OnAppPause(bool paused)
    {
        if (paused) return;
        if (World.ActiveScene.BuildIndex == 0) return;
        // The return from the app-open ad itself is not a new arrival.
        if (IsShowingAppOpenAd) return;
        if (ForeGroundedAD) { ForeGroundedAD = false; return; }
        if (IsAppOpenLoaded)
        {
            AppOpenLoading?.SetActive(true);
            CallLater(nameof(HideLoading), 1f, HideLoading);
            CallLater(nameof(AppOpenWait), 0.5f, AppOpenWait);
        }
        else LoadAppOpenAd();
    }

    public override void ShowLoading()
    {
        Tagged("Showing loading Screen for App Open AD");
        AppOpenLoading?.SetActive(true);
    }

    public void HideLoading()
    {
        Tagged("Hiding loading Screen After App Open AD");
        AppOpenLoading?.SetActive(false);
    }

    public void AppOpenWait() => ShowAppOpenAdOnReturn();

    /// <summary>The app-open ad shown because the player came back (not at start-up): only it says "Welcome back".</summary>
    public AdPresentation? ReturnShow { get; private set; }

    /// <summary>Shows the held app-open ad as a welcome back to the game.</summary>
    public void ShowAppOpenAdOnReturn()
    {
        ShowAppOpenAd();
        if (Network?.Showing is { Format: AdFormat.AppOpen } shown) ReturnShow = shown;
    }

    public void RewardAdReadytoShow()
    {
        Line("RewardVideoReady");
        var bar = AdRegistry.Of(World).LoadingBar;
        if (bar != null && !bar.IsDestroyed)
        {
            Line("RewardVideoReady///");
            bar.LoadingTime = 0.5f;
        }
    }

    public override void SHowBannerAfterAppOpenAd() { }
}
