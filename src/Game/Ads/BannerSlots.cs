/*
 * Keeps what differs between the banner slots as data, so code that handles a slot can read a row
 * instead of repeating itself per banner. Each row pairs fixed values with two functions that pick
 * the slot's unit identifier and its switch from objects passed in at call time. The rows are
 * static and hold no loaded banner, only text and settings, plus two messages built on first use.
 */
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Ads;

/// <summary>
/// The values run from 0 in the same order as the rows of BannerSlots.All, so (int)MediumBanner is
/// 3 and All[3] is its row. Keep both orders in step.
/// </summary>
public enum BannerSlotId { SmallBanner, SmallBannerTwo, SmallBannerThree, MediumBanner, MediumBannerTwo }

/// <summary>
/// One row of the banner family: what the slot loads, where it sits, which switch gates it and the
/// lines it writes. A null line is not written; a line starting with '>' is tagged.
/// </summary>
public sealed record BannerSlotRow(
    BannerSlotId Id, string Name, AdSize Size, BannerPosition Home,
    Func<AdUnitIds, string> Unit, Func<AdSwitches, bool> Switch,
    string? Refused, string? BeforeCheck, string AlreadyLoaded, string? RequestSent,
    string? Creating, string? Destroying, string? Created,
    string? LoadedFirst, string LoadedRefresh, string FailedFirst, string FailedRefresh,
    string WillDisplay, string NotLoaded, string ErrorPrefix, string Hide)
{
    /// <summary>
    /// Filled on first read and kept for the row's life. As instance fields of a record they take
    /// part in its equality and hash code, and a copy made with a with-expression carries them
    /// along, so a copy given another Name after that read would keep the old text.
    /// </summary>
    string? _notInitialised, _switchedOff;

    /// <summary>The lines of a banner not shown, put together once: every screen asks again as it starts.</summary>
    public string NotShownUninitialised => _notInitialised ??= Name + " not shown: the ad network is not initialised";
    /// <summary>
    /// For the second small banner this gives "Small banner two not shown: it is switched off".
    /// Later reads return the same string object, which suits the tagged-line cache in AdService,
    /// as that looks lines up by reference.
    /// </summary>
    public string NotShownSwitchedOff => _switchedOff ??= Name + " not shown: it is switched off";
}

/// <summary>The five banner slots: three small banners and two medium rectangles.</summary>
public static class BannerSlots
{
    /// <summary>
    /// Written by hand, not derived from the table: a new slot needs an enum value, a row in All
    /// and a higher count here.
    /// </summary>
    public const int Count = 5;

    /// <summary>
    /// The arguments are positional and mostly strings, so two swapped lines still compile; check
    /// them against the record's parameter order. With the tag "Ads", AdService.Write turns
    /// "&gt;Ads:smallBanner:Loaded" into "Ads &gt;&gt; Ads:smallBanner:Loaded", while
    /// "MRec:Loaded_" goes out unchanged. Unit and Switch read their argument at each call, so one
    /// table serves both the test and the release identifiers.
    /// </summary>
    public static readonly BannerSlotRow[] All =
    {
        new(BannerSlotId.SmallBanner, "Small banner", AdSize.Banner, BannerPosition.TopRight,
            u => u.BannerId, s => s.IfUseSmallBanner,
            "NotLoading return", null, "Banner is Already loaded", "Small Banner Loading Request Send",
            "Creating banner view.", "Destroying banner view.", "Banner view created.",
            ">Ads:smallBanner:Loaded", "SmallBanner:Refreshed Success", ">Ads:smallBanner:Failed to Load", "SmallBanner:Refresh_Failed",
            ">Ads:smallBanner:WillDisplay", "Error Trying to show CustomFirst_Ecpm ButNot Loaded", "Small Banner Error: ", ">Ads:smallBanner:Hide"),
        new(BannerSlotId.SmallBannerTwo, "Small banner two", AdSize.Banner, BannerPosition.TopLeft,
            u => u.BannerTwoId, s => s.IfUseSmallBannerTwo,
            "NotLoading return", null, "BannerTwo is Already loaded", "Small Banner Two Loading Request Send",
            "Creating banner Two view.", "Destroying banner Two view.", "Banner Two view created.",
            ">Ads:smallBannerTwo:Loaded", "SmallBanner:Refreshed Success", ">Ads:smallBanner:Failed to Load", "SmallBanner:Refresh_Failed",
            ">Ads:smallBannerTwo:WillDisplay", "Error Trying to show CustomFirst_Ecpm ButNot Loaded", "Small Banner Two Error: ", ">Ads:smallBannerTwo:Hide"),
        new(BannerSlotId.SmallBannerThree, "Small banner three", AdSize.Banner, BannerPosition.Top,
            u => u.BannerThreeId, s => s.IfUseSmallBannerThree,
            "NotLoading return", null, "Banner Three is Already loaded", "Small Banner Three Loading Request Send",
            "Creating banner Three view.", "Destroying banner view.", "Banner Three view created.",
            null, "SmallBanner:Refreshed Success", ">Ads:smallBanner Three:Failed to Load", "SmallBanner Three:Refresh_Failed",
            ">Ads:smallBannerThree:WillDisplay", "Error Trying to show CustomFirst_Ecpm ButNot Loaded", "Small Banner Three Error: ", ">Ads:smallBannerThree:Hide"),
        new(BannerSlotId.MediumBanner, "Medium rectangle", AdSize.MediumRectangle, BannerPosition.BottomRight,
            u => u.MediumBannerId, s => s.IfUseMRec,
            null, "Loading Call MRec ", "Loading Call Skip: MRec is Already Loaded", null,
            null, null, null,
            "MRec:Loaded_", "New MRec Loaded ,Previous replaced", "MRec:Failed to Load", "MRec:Refresh_Failed",
            "MRec :WillDisplay_CustomFirst_Ecpm", "Error Trying to show MRec CustomFirst_Ecpm ButNot Loaded", "MRec Error: ", ">Ads:mediumBanner:Hide"),
        new(BannerSlotId.MediumBannerTwo, "Medium rectangle two", AdSize.MediumRectangle, BannerPosition.BottomLeft,
            u => u.MediumBannerTwoId, s => s.IfUseMRecTwo,
            null, "Loading Call MRec Two ", "Loading Call Skip: MRec Two is Already Loaded", null,
            null, null, null,
            "MRec Two :Loaded_", "New MRec Two Loaded ,Previous replaced", "MRec:Failed to Load", "MRec Two:Refresh_Failed",
            "MRec Two :WillDisplay_CustomFirst_Ecpm", "Error Trying to show MRec Two CustomFirst_Ecpm ButNot Loaded", "MRec Two Error: ", ">Ads:mediumBanner:Hide"),
    };
}
