using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>The main menu's parts, handed to its <see cref="Menu"/> by the menu scene's builder.</summary>
public sealed class MenuScreen : ScreenParts
{
    public override string What => "menu screen";

    /// <summary>The loading panel of the way to the modes, "ExitPanel" with its question.</summary>
    public required SceneObject Loading, ExitPanel;
    /// <summary>"RateUsButton", shown as the remote configuration says; "CoinsVideoButton", shown while a video is ready.</summary>
    public required SceneObject RateUs, CoinsVideo;
    /// <summary>The coin chip's text.</summary>
    public required UiText Coins;
}

/// <summary>One level button of the level screen: the button, its number, its lock and its next-level marker with the video offer.</summary>
public sealed class LevelButton : ScreenParts
{
    public override string What => "level button";

    public required UiButton Button;
    public required UiText Number;
    public required SceneObject Lock, Marker;
}

/// <summary>The level screen's parts, handed to its <see cref="Level"/> by the level scene's builder.</summary>
public sealed class LevelScreen : ScreenParts
{
    public override string What => "level screen";

    /// <summary>The loading panel of the way to a level, and the coin chip's text.</summary>
    public required SceneObject Loading;
    public required UiText Coins;
    /// <summary>"Stunt" and "Racing", the two lists; one shows, as the stored mode says.</summary>
    public required SceneObject Stunt, Racing;
    public required LevelButton[] StuntLevels, RaceLevels;
    /// <summary>Per stunt level: its stars and best time; and "StarTotal", the stars of every level together.</summary>
    public required LevelRecord[] StuntRecords;
    public required UiText StarTotal;
}

/// <summary>The bike selection's parts, handed to its <see cref="Vehicles.PlayerSelect"/> by the bike scene's builder.</summary>
public sealed class BikeSelectScreen : ScreenParts
{
    public override string What => "bike selection";

    /// <summary>The rider on the stand (every mesh below it wears the shown bike's suit) and the bike's painted parts.</summary>
    public required SceneObject Rider;
    public required SceneObject[] Painted;
    /// <summary>"AccelerationBar", "HandlingBar", "GripBar".</summary>
    public required UiSlider Acceleration, Handling, Grip;
    /// <summary>"Buy", the purchase group, with "NotEnoughCoins", "PriceTag" (its "PriceText") and "LockedBadge".</summary>
    public required SceneObject Buy, NotEnoughCoins, PriceTag, LockedBadge;
    public required UiText Price;
    /// <summary>"SelectButton", shown for an open bike.</summary>
    public required SceneObject Select;
    /// <summary>"BikeName", the coin chip's text, and the loading panel of the way on.</summary>
    public required UiText BikeName, Coins;
    public required SceneObject Loading;
}

/// <summary>The settings screen's parts, handed to its <see cref="SettingsScreen"/> by the settings panel's builder.</summary>
public sealed class SettingsParts : ScreenParts
{
    public override string What => "settings screen";

    /// <summary>"SettingsPanel", the overlay; its three pages with their tabs, and each page's first control.</summary>
    public required SceneObject Panel;
    public required SceneObject[] Pages;
    public required UiButton[] Tabs;
    public required Component[] PageFocus;
    /// <summary>The display page's values: window, size, vertical sync, frame-rate cap, quality, ghost.</summary>
    public required UiText WindowText, SizeText, VSyncText, CapText, QualityText, GhostText;
    /// <summary>The sound page's sliders and their percentages.</summary>
    public required UiSlider Master, Music, Effects;
    public required UiText MasterText, MusicText, EffectsText;
    /// <summary>Per action of the controls page: its key, second key and pad buttons' labels, and its key button.</summary>
    public required UiText[] KeyTexts, AltTexts, PadTexts;
    public required UiButton[] KeyButtons;
    /// <summary>"SettingsStatus" and "SettingsHints" under the pages.</summary>
    public required UiText Status, Hints;
}

/// <summary>The video-bonus panel's parts, handed to its <see cref="Ads.GiveRewardvideoAd"/> by the panel's builder.</summary>
public sealed class VideoBonusParts : ScreenParts
{
    public override string What => "video bonus panel";

    /// <summary>"VideoWaiting", the cover while a video loads, with its "LoadCircle", "LoadingVideoText", "InternetProblem" and "VideoLoadingFailed".</summary>
    public required SceneObject LoadingPanel, LoadCircle, LoadingText, NoInternet, LoadingFailed;
    /// <summary>"VideoCounter", the countdown.</summary>
    public required UiText Counter;
    /// <summary>"LevelReward" with its "CurrentCash"; "NewReward" with its "BonusCash"; "TotalCashText" under them.</summary>
    public required SceneObject LevelReward, NewReward;
    public required UiText CurrentCash, BonusCash, TotalCash;
    /// <summary>"WatchVideoButton".</summary>
    public required UiButton RewardButton;
}

/// <summary>The simulated ads' full-screen parts, handed to <see cref="Ads.AdScreens"/> by the ad service's builder.</summary>
public sealed class AdOverlayParts : ScreenParts
{
    public override string What => "ad overlay";

    /// <summary>"AdOverlay", the full-screen ad, with its "AdCloseButton"; "ConsentForm", the consent question.</summary>
    public required SceneObject Overlay, CloseButton, ConsentForm;
    /// <summary>The creative's card ("AdCreative"), its "AdBand" and "AdLogo".</summary>
    public required UiImage Creative, Band, Logo;
    /// <summary>"AdInitial", "AdProduct", "AdTagline", "AdKind", "AdCountdown", "AdRewardNote".</summary>
    public required UiText Initial, Name, Tagline, Kind, Countdown, RewardNote;
    /// <summary>The layer of banners, rectangles and promotion strips.</summary>
    public required UiGroup BannerGroup;
}
