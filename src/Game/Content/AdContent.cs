/*
 * Builds the scene objects that ads are shown with and wires them to the components that run them.
 * BuildService makes the service's host object first, then the ad canvas with its banner layer,
 * promotion panels, full-screen overlay, consent form and loading bars, and stores the references
 * on the service and on AdScreens. The panels that wait for an ad are created inactive, and the
 * components holding them switch them on. GameplayAds, Mrec, MrecsWhileLoading and VideoBonus
 * instead attach ad pieces to a canvas or panel the caller owns. VideoBonus also relies on
 * OfferedCash storing the amount before the bonus flow reads it.
 */
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>
/// The ad service's scene content, built in the first scene and carried across every load: the
/// identifier sets from the build settings, the cross-promotion panels that stand in for missing
/// ads, the app-open and rewarded-video loading panels, and the layer that draws the network's ads.
/// </summary>
public static class AdContent
{
    /// <summary>Draws above every screen.</summary>
    public const int AdCanvasOrder = 900;

    /// <summary>
    /// The service component is created before its panels, because the promotion interstitial's
    /// close button needs a reference to it. Its panel fields are therefore filled in step by step
    /// below and are complete only when this method returns.
    /// </summary>
    public static AdService BuildService(Scene scene)
    {
        // A world without build settings gets the defaults: no ad unit identifiers, test ads off
        // and the default log tag.
        var settings = scene.World.Get<BuildSettings>() ?? new BuildSettings();
        var host = scene.CreateObject("AdService");
        var service = host.AddComponent<AdService>(s =>
        {
            // Both identifier sets come from the same dictionary, the second through keys that
            // begin with "test.". Both are handed over together with the switch, so the choice
            // between them is left to the service.
            s.ReleaseIds = AdUnitIds.From(settings.AdUnits);
            s.TestIds = AdUnitIds.From(settings.AdUnits, "test.");
            s.EnableTestAds = settings.EnableTestAds;
            s.Tag = settings.LogTag;
            s.TestDeviceHash = settings.TestDeviceHash;
        });
        host.AddComponent<AdPacing>();

        var adCanvas = host.AddChild("AdCanvas");
        adCanvas.AddComponent<Canvas>(c => c.SortOrder = AdCanvasOrder);
        adCanvas.AddComponent<UiRect>(r => r.Stretch());
        // Banners, rectangles and the promotion strips standing in for them, put away together
        // while a screen that no ad may cover is up.
        var canvas = adCanvas.AddChild("BannerLayer");
        canvas.AddComponent<UiRect>(r => r.Stretch());
        // The group governs what is parented to BannerLayer. The promotion interstitial, overlay,
        // consent form and loading panels are parented to adCanvas directly, so hiding the group
        // leaves them alone.
        var bannerGroup = canvas.AddComponent<UiGroup>();

        // Both strips have the same corner and size, so they would cover each other if they were
        // active together. The same holds for the two rectangles below.
        service.CPSmallBanner = new[]
        {
            PromoStrip(canvas, "CPSmallBanner0", BannerPosition.TopRight, AdSize.Banner, "Canyon Drop", "Free-fall through red rock", 0x8C2F1B, 0xF2A516),
            PromoStrip(canvas, "CPSmallBanner1", BannerPosition.TopRight, AdSize.Banner, "Night Haul", "Big rigs after dark", 0x1B2440, 0x7FD1FF),
        };
        service.CPMRec = new[]
        {
            PromoStrip(canvas, "CPMRec0", BannerPosition.BottomRight, AdSize.MediumRectangle, "Sandstorm Rally", "Race the storm across the flats", 0x9A6B2F, 0xFFF1C9),
            PromoStrip(canvas, "CPMRec1", BannerPosition.BottomRight, AdSize.MediumRectangle, "Canyon Drop", "Free-fall through red rock", 0x8C2F1B, 0xF2A516),
        };
        // The rectangles stand beside modal panels only, so they may take a tap: it opens the game's page.
        StoreLink(service.CPMRec[0], settings.AppStorePagePrefix + "sandstorm-rally/id7301000001");
        // The address tail is tied to the array position: entry 0 above is Sandstorm Rally and
        // entry 1 is Canyon Drop. Reordering the array without these two lines would send a tap to
        // the other game's page.
        StoreLink(service.CPMRec[1], settings.AppStorePagePrefix + "canyon-drop/id7301000002");
        service.CPInterstitial = new[] { PromoInterstitial(adCanvas, service, "CPInterstitial0") };

        var screens = adCanvas.AddComponent<AdScreens>();
        // One frame per banner slot, added in index order, so Frames[i] is the object named
        // "AdBanner" + i. The count is the same one that sizes BannerStatuses in MediationHandler.
        for (int i = 0; i < BannerSlots.Count; i++) screens.Frames.Add(Frame(canvas, "AdBanner" + i));
        // AdScreens has to exist by now, because the buttons of the overlay and of the consent
        // form bind its methods as they are built.
        var overlay = BuildOverlay(adCanvas, screens);
        var form = BuildConsentForm(adCanvas, screens);
        screens.Parts = new AdOverlayParts
        {
            Overlay = overlay.Root, CloseButton = overlay.Close, ConsentForm = form,
            Creative = overlay.Creative, Band = overlay.Band, Logo = overlay.Logo,
            Initial = overlay.Initial, Name = overlay.Name, Tagline = overlay.Tagline, Kind = overlay.Kind,
            Countdown = overlay.Countdown, RewardNote = overlay.RewardNote,
            BannerGroup = bannerGroup,
        };

        service.AppOpenLoading = AppOpenPanel(adCanvas);
        // The two panels differ in their bar type. The first registers itself as the bar that a
        // finished load may shorten; the second does not. Each type also looks up its own field,
        // RewardLoading or RewardLoading1, when it is enabled, so the assignments must not be
        // swapped.
        service.RewardLoading = VideoLoadingPanel<RewardVideoLoadingBar>(adCanvas, "RewardLoading");
        service.RewardLoading1 = VideoLoadingPanel<RewardVideoLoadingBarTwo>(adCanvas, "RewardLoading1");

        // The first launch asks the player about ads before anything else.
        host.AddComponent<AskForConsent>();
        return service;
    }

    /// <summary>The in-game interstitial cycle of a play scene, with its countdown message.</summary>
    public static AdsControl GameplayAds(SceneObject canvas)
    {
        // Built empty and hidden before the component, so that the callback can hand over a
        // finished text.
        var text = UiKit.Text(canvas, "AdsText", "", Anchor.Top, 0, 196, 760, 56, 38, Theme.Coin);
        text.Object.SetActive(false);
        return canvas.AddComponent<AdsControl>(a => a.AdsText = text);
    }

    /// <summary>Medium rectangle one beside a panel while the panel is up.</summary>
    public static MrecPanel Mrec(SceneObject panel) => panel.AddComponent<MrecPanel>();

    /// <summary>Both medium rectangles while a play scene's loading panel is up: the wait is the ads' moment.</summary>
    public static MrecLoading MrecsWhileLoading(SceneObject loadingPanel) => loadingPanel.AddComponent<MrecLoading>();

    /// <summary>
    /// The video-bonus panel beside a reward card: the offered cash, a button to watch a video for
    /// three times as much in coins, the countdown while the video loads, and the bonus once it is watched.
    /// </summary>
    public static GiveRewardvideoAd VideoBonus(SceneObject card, int cash)
    {
        // The offset of -330 with a width of 300 puts the panel outside the card's left edge, with
        // a gap of 30 between them.
        var panel = UiKit.Panel(card, "VideoBonus", Anchor.Left, -330, 0, 300, 400, Theme.Panel);
        panel.GetComponent<UiImage>()!.Outline = Theme.Coin.WithAlpha(0.7f);
        UiKit.Text(panel, "VideoBonusTitle", "VIDEO BONUS", Anchor.Top, 0, 20, 280, 40, 30, Theme.Coin);
        var ordinary = UiKit.Layer(panel, "LevelReward");
        var current = UiKit.Text(ordinary, "CurrentCash", "", Anchor.Top, 0, 80, 280, 40, 30, Theme.Text);
        // This text is fixed at build time from the argument, while the payout reads the stored
        // cash when the video has been watched. OfferedCash keeps the two in step by storing the
        // same number. With cash 500 the line offers 1500 coins, and GiveReward adds 1500.
        UiKit.Text(ordinary, "VideoBonusOffer", GiveRewardvideoAd.Offer(cash), Anchor.Top, 0, 130, 280, 34, 22, Theme.TextDim);
        var total = UiKit.Text(panel, "TotalCashText", "", Anchor.Bottom, 0, 20, 280, 34, 24, Theme.TextDim);
        // The bonus shows where the watch button was, under the ordinary reward, which stays up.
        var bonus = UiKit.Layer(panel, "NewReward", active: false);
        // Measured from the top of the 400 high panel, the bonus amount covers 240 to 280 and the
        // watch button 260 to 330. They overlap, which works because GiveReward hides the button
        // as it shows this layer.
        UiKit.Text(bonus, "BonusTitle", "Bonus!", Anchor.Top, 0, 184, 280, 50, 40, Theme.Good);
        var bonusText = UiKit.Text(bonus, "BonusCash", "", Anchor.Top, 0, 240, 280, 40, 30, Theme.Coin);
        // Button and flow need each other: the flow's parts include the button, and the button's
        // action calls the flow. The variable is captured while still null and assigned at the
        // end, so the action sees the finished component.
        GiveRewardvideoAd? flow = null;
        var button = UiKit.Button(panel, "WatchVideoButton", "Watch", Anchor.Bottom, 0, 70, 240, 70, () =>
        {
            // The loading bar comes up only when there is a service, no video is ready and the
            // network is showing nothing; a service without a network counts as showing nothing.
            // When the bar is enabled it also requests a video.
            flow?.WatchRewardVideo();
            // No video yet: the loading bar runs while one is fetched.
            if (AdService.Of(card.World) is { } ads && !ads.IsRewardedAdReady() && ads.Network?.Showing == null) ads.RewardLoading?.SetActive(true);
        }, icon: "video", fontSize: 30);

        // Covers the panel while VideoReward runs, which switches it on as LoadingPanel. It stays
        // inactive until the watch button is pressed.
        var waiting = UiKit.Fill(panel, "VideoWaiting", Theme.Panel, active: false, margin: 0);
        var circle = UiKit.Icon(waiting, "LoadCircle", "video", Anchor.Center, 0, -60, 70, Theme.Coin).Object;
        var counter = UiKit.Text(waiting, "VideoCounter", "8", Anchor.Center, 0, 20, 280, 60, 52, Theme.Text);
        var loadingText = UiKit.Text(waiting, "LoadingVideoText", "Loading video...", Anchor.Center, 0, 80, 280, 36, 26, Theme.TextDim).Object;
        // Shares its place with the loading text, so only one of the two may be up. VideoReward
        // switches the loading text off before it shows this one.
        var noNet = UiKit.Text(waiting, "InternetProblem", "No internet connection", Anchor.Center, 0, 80, 280, 36, 24, Theme.Danger).Object;
        noNet.SetActive(false);
        var failed = UiKit.Text(waiting, "VideoLoadingFailed", "No video right now", Anchor.Center, 0, 130, 280, 36, 24, Theme.Danger).Object;
        failed.SetActive(false);

        // Must be added before the bonus flow. Its OnEnabled writes the cash to the store and the
        // flow's OnEnabled reads it from there; in the reverse order the flow would credit
        // whatever amount an earlier panel had left.
        panel.AddComponent<OfferedCash>(c => c.Cash = cash);
        // The parts go in through the callback because the flow's OnEnabled uses them, and its
        // getter throws while none have been handed over.
        flow = panel.AddComponent<GiveRewardvideoAd>(g => g.Parts = new VideoBonusParts
        {
            LoadingPanel = waiting, LoadCircle = circle, LoadingText = loadingText, NoInternet = noNet, LoadingFailed = failed,
            Counter = counter,
            LevelReward = ordinary, NewReward = bonus,
            CurrentCash = current, BonusCash = bonusText, TotalCash = total,
            RewardButton = button,
        });
        return flow;
    }

    /// <summary>
    /// Builds one inactive promotion panel, with its layout chosen by height. A 250 high rectangle
    /// gets centred text and the extra line; a 50 high strip gets left-aligned text and the line
    /// argument is not drawn at all.
    /// </summary>
    static SceneObject PromoStrip(SceneObject canvas, string name, BannerPosition at, AdSize size, string game, string line, uint bg, uint accent)
    {
        var panel = UiKit.Panel(canvas, name, AdScreens.AnchorOf(at), 0, 0, size.Width, size.Height, Colour.FromHex(bg), active: false);
        var img = panel.GetComponent<UiImage>()!;
        img.CornerRadius = 4;
        // The picture itself takes no pointer input, so a strip lets taps through to what lies
        // beneath. The rectangles become tappable only through the button that StoreLink adds.
        img.RaycastTarget = false;
        bool tall = size.Height > 100;
        var caption = UiKit.Text(panel, "Caption", "MORE FROM OUR STUDIO", tall ? Anchor.Top : Anchor.TopLeft, tall ? 0 : 8, 4, tall ? size.Width : 200, 16, 13, Colour.FromHex(accent));
        caption.Shadow = false;
        caption.Align = tall ? TextAlign.Center : TextAlign.Left;
        var title = UiKit.Text(panel, "Game", game, tall ? Anchor.Center : Anchor.Left, tall ? 0 : 8, tall ? -20 : 8, size.Width - 16, 30, tall ? 34 : 22, Theme.Text, tall ? TextAlign.Center : TextAlign.Left);
        title.Shadow = false;
        if (tall) UiKit.Text(panel, "Line", line, Anchor.Center, 0, 30, size.Width - 20, 30, 18, Colour.FromHex(accent)).Shadow = false;
        return panel;
    }

    /// <summary>A "Get it" button on a promotion panel; without network it says so for 3 s instead.</summary>
    static void StoreLink(SceneObject panel, string address)
    {
        var notice = UiKit.Panel(panel, "NoConnection", Anchor.Center, 0, 0, 280, 60, Theme.Danger, active: false);
        // The notice must not catch the pointer while it lies over the panel.
        notice.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(notice, "NoConnectionText", "No internet connection", Anchor.Center, 0, 0, 270, 50, 22, Theme.Text);
        // The component is made before the button so that the button's action can capture it
        // together with the address, which is fixed from here on.
        var link = panel.AddComponent<StoreLinkButton>(l => { l.InernetConnectionFail = notice; l.NoticeSound = Sounds.Click; });
        UiKit.Button(panel, "GetItButton", "Get it", Anchor.Bottom, 0, 20, 160, 50, () => link.ReadStrings(address), fontSize: 24);
    }

    static SceneObject PromoInterstitial(SceneObject canvas, AdService service, string name)
    {
        var panel = UiKit.Fill(canvas, name, Colour.FromHex(0x0B0F17, 0.94f), active: false);
        UiKit.Text(panel, "Caption", "MORE FROM OUR STUDIO", Anchor.Center, 0, -200, 900, 40, 28, Theme.Accent);
        UiKit.Text(panel, "Game", "Sandstorm Rally", Anchor.Center, 0, -120, 900, 90, 72, Theme.Text);
        UiKit.Text(panel, "Line", "Race the storm across the salt flats.", Anchor.Center, 0, -40, 900, 40, 30, Theme.TextDim);
        // Closing goes through the service instead of just hiding the panel, so the service takes
        // part in it. The action captures this panel, so each interstitial passes itself.
        UiKit.Button(panel, "CPInterstitialClose", "Close", Anchor.Center, 0, 120, 300, 76, () => service.CloseCrossPromotionInterstitial(panel), ButtonStyle.Secondary);
        return panel;
    }

    /// <summary>
    /// Makes the view for one banner slot with two layouts inside it: a logo beside words for a
    /// strip, and the Mrec layout for a rectangle. The strip layout starts active and the other
    /// inactive, while the root itself is inactive.
    /// </summary>
    static BannerFrame Frame(SceneObject canvas, string name)
    {
        var root = canvas.AddChild(name, active: false);
        var f = new BannerFrame { Root = root };
        f.Rect = root.AddComponent<UiRect>(r => r.Place(Anchor.TopRight, 0, 0, 320, 50));
        f.Background = root.AddComponent<UiImage>(i => { i.CornerRadius = 3; i.RaycastTarget = false; });
        var band = root.AddChild("Band");
        // Vertical anchors run downwards, 0 at the top and 1 at the bottom, so this is a 6 high
        // band along the bottom edge at full width.
        band.AddComponent<UiRect>(r => { r.AnchorMin = new(0, 1); r.AnchorMax = new(1, 1); r.Pivot = new(0.5f, 1); r.SizeDelta = new(0, 6); });
        f.Band = band.AddComponent<UiImage>(i => { i.CornerRadius = 0; i.RaycastTarget = false; });
        var logo = root.AddChild("Logo");
        logo.AddComponent<UiRect>(r => { r.AnchorMin = new(0, 0.5f); r.AnchorMax = new(0, 0.5f); r.Pivot = new(0, 0.5f); r.Position = new(6, 0); r.SizeDelta = new(38, 38); });
        f.Logo = logo.AddComponent<UiImage>(i => { i.CornerRadius = 19; i.RaycastTarget = false; });
        f.Initial = UiKit.Text(logo, "Initial", "A", Anchor.Center, 0, 0, 38, 38, 24);
        f.Initial.Shadow = false;
        var words = root.AddChild("Words");
        // The insets keep the words clear of their neighbours. The logo ends at 6 + 38 = 44, so
        // the left inset of 52 leaves 8; the badge takes 24 + 3 = 27 on the right, so 30 leaves 3;
        // the bottom inset of 8 clears the 6 high band.
        words.AddComponent<UiRect>(r => r.Stretch(52, 2, 30, 8));
        f.Name = UiKit.Text(words, "Product", "", Anchor.Top, 0, 0, 0, 0, 22, Theme.Text, TextAlign.Left);
        StretchTop(f.Name.Object, 0, 24);
        f.Tagline = UiKit.Text(words, "Tagline", "", Anchor.Top, 0, 0, 0, 0, 15, Theme.Text, TextAlign.Left);
        // In a 50 high frame the insets leave 50 - 2 - 8 = 40 for the words. The tagline runs from
        // 22 to 40 and so ends exactly at that limit; a larger height or offset would push it
        // towards the band.
        StretchTop(f.Tagline.Object, 22, 18);
        f.Name.Shadow = f.Tagline.Shadow = false;
        // Logo and words are listed together so that they can be switched as one against
        // MrecLayout.
        f.BannerLayout = new[] { logo, words };
        MrecLayout(root, f);
        // The badge is a child of the root and belongs to neither layout, so the mark stays up
        // whichever of them is active.
        var badge = UiKit.Panel(root, "AdMark", Anchor.TopRight, 3, 3, 24, 16, Colour.FromHex(0xFFFFFF, 0.9f));
        var bi = badge.GetComponent<UiImage>()!;
        bi.CornerRadius = 3;
        bi.RaycastTarget = false;
        UiKit.Text(badge, "AdMarkText", "Ad", Anchor.Center, 0, 0, 24, 16, 12, Colour.FromHex(0x1B1B1B)).Shadow = false;
        return f;
    }

    /// <summary>
    /// The medium rectangle's own layout, made for 300x250: a picture of the product across the top,
    /// its name and line beneath, and a button, as a real rectangle creative has.
    /// </summary>
    static void MrecLayout(SceneObject root, BannerFrame f)
    {
        var m = root.AddChild("Mrec", active: false);
        m.AddComponent<UiRect>(r => r.Stretch());
        f.MrecLayout = m;
        var picture = UiKit.Panel(m, "Picture", Anchor.Top, 0, 8, 284, 128, Colour.FromHex(0x000000, 0.25f));
        var pi = picture.GetComponent<UiImage>()!;
        pi.CornerRadius = 6;
        pi.RaycastTarget = false;
        f.Picture = pi;
        // The product's mark on a sun, over a horizon of the accent colour.
        f.PictureSun = UiKit.Panel(picture, "Sun", Anchor.Center, 62, -10, 96, 96, Colour.White).GetComponent<UiImage>()!;
        // Half of the 96 side, which makes the square a circle. The mark below does the same with
        // 38 for 76, so size and radius have to change together.
        f.PictureSun.CornerRadius = 48;
        f.PictureSun.RaycastTarget = false;
        f.PictureGround = UiKit.Panel(picture, "Ground", Anchor.Bottom, 0, 0, 284, 34, Colour.White).GetComponent<UiImage>()!;
        f.PictureGround.CornerRadius = 6;
        f.PictureGround.RaycastTarget = false;
        var mark = UiKit.Panel(picture, "Mark", Anchor.Left, 26, -6, 76, 76, Colour.White);
        f.PictureMark = mark.GetComponent<UiImage>()!;
        f.PictureMark.CornerRadius = 38;
        f.PictureMark.RaycastTarget = false;
        f.PictureInitial = UiKit.Text(mark, "MarkInitial", "A", Anchor.Center, 0, 0, 76, 76, 44);
        f.PictureInitial.Shadow = false;
        f.Headline = UiKit.Text(m, "Headline", "", Anchor.Top, 0, 142, 280, 34, 28, Theme.Text);
        f.Headline.Shadow = false;
        f.Line = UiKit.Text(m, "Line", "", Anchor.Top, 0, 176, 280, 24, 17, Theme.Text);
        f.Line.Shadow = false;
        var cta = UiKit.Panel(m, "Action", Anchor.Bottom, 0, 10, 170, 36, Colour.White);
        f.Action = cta.GetComponent<UiImage>()!;
        f.Action.CornerRadius = 18;
        f.Action.RaycastTarget = false;
        f.ActionText = UiKit.Text(cta, "ActionText", "Learn more", Anchor.Center, 0, 0, 170, 36, 20);
        f.ActionText.Shadow = false;
    }

    /// <summary>Full width of its parent, a given height, a given distance below its top edge.</summary>
    static void StretchTop(SceneObject o, float top, float height)
    {
        // The object must already have a UiRect. Anchors from 0 to 1 across with a zero width
        // delta give the parent's full width, and replace the zero size the text was created with.
        var r = o.GetComponent<UiRect>()!;
        r.AnchorMin = new(0, 0); r.AnchorMax = new(1, 0); r.Pivot = new(0.5f, 0);
        r.Position = new(0, top);
        r.SizeDelta = new(0, height);
    }

    /// <summary>
    /// Builds the full-screen ad view and returns the parts that AdScreens works with. The whole
    /// card is one button that calls ClickAd, while closing has a button of its own outside the
    /// card.
    /// </summary>
    static (SceneObject Root, SceneObject Close, UiImage Creative, UiImage Band, UiImage Logo, UiText Initial, UiText Name, UiText Tagline, UiText Kind, UiText Countdown, UiText RewardNote)
        BuildOverlay(SceneObject canvas, AdScreens screens)
    {
        var overlay = UiKit.Fill(canvas, "AdOverlay", Colour.FromHex(0x05070B), active: false);
        var card = UiKit.Panel(overlay, "AdCreative", Anchor.Center, 0, -10, 980, 540, Colour.White);
        var creative = ScreenParts.Part<UiImage>(card);
        card.AddComponent<UiButton>(b => { b.Normal = Colour.White; b.Hover = Colour.FromHex(0xF0F0F0); b.Pressed = Colour.FromHex(0xDDDDDD); });
        card.GetComponent<UiButton>()!.AddListener(screens.ClickAd);
        var band = UiKit.Panel(card, "AdBand", Anchor.Bottom, 0, 0, 980, 120, Colour.White);
        // Band and logo lie on top of the card, so they let the pointer through; otherwise a tap
        // on them would not reach the card's button.
        band.GetComponent<UiImage>()!.RaycastTarget = false;
        var bandImage = ScreenParts.Part<UiImage>(band);
        var logo = UiKit.Panel(card, "AdLogo", Anchor.Center, 0, -110, 180, 180, Colour.White);
        var li = logo.GetComponent<UiImage>()!;
        li.CornerRadius = 90;
        li.RaycastTarget = false;
        var initial = UiKit.Text(logo, "AdInitial", "A", Anchor.Center, 0, 0, 180, 180, 110);
        var name = UiKit.Text(card, "AdProduct", "", Anchor.Center, 0, 40, 900, 90, 70);
        var tagline = UiKit.Text(card, "AdTagline", "", Anchor.Center, 0, 110, 900, 50, 34, Theme.Text);
        var kind = UiKit.Text(overlay, "AdKind", "", Anchor.TopLeft, 30, 24, 700, 36, 26, Theme.TextDim, TextAlign.Left);
        // Placed to the left of the close button, which takes 24 + 64 = 88 from the right edge, so
        // the inset of 104 leaves 16 between them. Both are centred 52 below the top.
        var countdown = UiKit.Text(overlay, "AdCountdown", "", Anchor.TopRight, 104, 32, 320, 40, 30, Theme.Text, TextAlign.Right);
        var rewardNote = UiKit.Text(overlay, "AdRewardNote", "", Anchor.Bottom, 0, 30, 900, 36, 26, Theme.Coin);
        UiKit.Text(card, "AdLearnMore", "Tap to learn more", Anchor.Bottom, 0, 40, 900, 40, 28, Theme.TextDark);
        // Escape triggers the same CloseAd as a tap. The object is returned, not the button
        // component, so that AdScreens can switch the whole control on and off.
        var close = UiKit.Button(overlay, "AdCloseButton", "", Anchor.TopRight, 24, 20, 64, 64, screens.CloseAd, ButtonStyle.Ghost, icon: "close", shortcut: Platform.Input.Key.Escape).Object;
        return (overlay, close, creative, bandImage, li, initial, name, tagline, kind, countdown, rewardNote);
    }

    /// <summary>
    /// The form offers two ways out, agree or decline, and no close button, so leaving it through
    /// its own controls means giving an answer.
    /// </summary>
    static SceneObject BuildConsentForm(SceneObject canvas, AdScreens screens)
    {
        var form = UiKit.Fill(canvas, "ConsentForm", Colour.FromHex(0x000000, 0.7f), active: false);
        var card = UiKit.Panel(form, "ConsentCard", Anchor.Center, 0, 0, 820, 460, Theme.Panel);
        card.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.5f);
        UiKit.Text(card, "ConsentTitle", "Your privacy", Anchor.Top, 0, 30, 760, 60, 46, Theme.Accent);
        UiKit.Text(card, "ConsentBody1", "Dustline is free because it shows ads.", Anchor.Top, 0, 110, 760, 40, 28, Theme.Text);
        UiKit.Text(card, "ConsentBody2", "May our ad partners use data from this device", Anchor.Top, 0, 160, 760, 40, 26, Theme.TextDim);
        UiKit.Text(card, "ConsentBody3", "to choose ads that suit you?", Anchor.Top, 0, 196, 760, 40, 26, Theme.TextDim);
        // The two answers sit evenly about the centre: 320 wide at -180 and 180, they cover -340
        // to -20 and 20 to 340, with 40 between them.
        UiKit.Button(card, "ConsentAgree", "Consent", Anchor.Bottom, -180, 50, 320, 80, screens.AgreeConsent);
        UiKit.Button(card, "ConsentDecline", "Do not consent", Anchor.Bottom, 180, 50, 320, 80, screens.DeclineConsent, ButtonStyle.Secondary);
        return form;
    }

    static SceneObject AppOpenPanel(SceneObject canvas)
    {
        var panel = UiKit.Fill(canvas, "AppOpenLoading", Theme.Backdrop.WithAlpha(0.97f), active: false);
        UiKit.Text(panel, "Title", "DUSTLINE", Anchor.Center, 0, -90, 900, 120, 96, Theme.Accent);
        UiKit.Text(panel, "Subtitle", "Welcome back", Anchor.Center, 0, 0, 900, 50, 34, Theme.Text);
        var bar = Bar(panel);
        // The bar image is built first, since the component is given it in the callback.
        panel.AddComponent<AppOpenLoadingBar>(a => a.Bar = bar);
        return panel;
    }

    /// <summary>A strip along the bottom with a bar that fills while a rewarded video loads; it lets the pointer through.</summary>
    static SceneObject VideoLoadingPanel<T>(SceneObject canvas, string name) where T : RewardVideoLoadingBar, new()
    {
        var panel = UiKit.Panel(canvas, name, Anchor.Bottom, 0, 24, 660, 110, Colour.FromHex(0x0B0F17, 0.88f), active: false);
        panel.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(panel, "Title", "Loading a video...", Anchor.Top, 0, 12, 620, 40, 28, Theme.Text);
        var track = UiKit.Panel(panel, "BarTrack", Anchor.Bottom, 0, 20, 600, 28, Colour.FromHex(0x000000));
        var ti = track.GetComponent<UiImage>()!;
        ti.CornerRadius = 14;
        ti.RaycastTarget = false;
        var fill = track.AddChild("BarFill");
        // An inset of 4 on each side of the 600 by 28 track leaves a fill of 592 by 20, which is
        // why its corner radius is 10, half its height, against 14 for the track.
        fill.AddComponent<UiRect>(r => r.Stretch(4, 4, 4, 4));
        var bar = fill.AddComponent<UiImage>(i => { i.Colour = Theme.Coin; i.Fill = FillMethod.Horizontal; i.FillAmount = 0; i.CornerRadius = 10; i.RaycastTarget = false; });
        // The component has to sit on the panel itself, because when the bar is full it
        // deactivates its own object, and that is what hides the strip. Enabling it resets the
        // fill, which then takes 8 s, or 0.5 s if a video is already there.
        panel.AddComponent<T>(a => a.Bar = bar);
        return panel;
    }

    static UiImage Bar(SceneObject panel)
    {
        var track = UiKit.Panel(panel, "BarTrack", Anchor.Center, 0, 80, 600, 28, Colour.FromHex(0x0B0F17));
        track.GetComponent<UiImage>()!.CornerRadius = 14;
        var fill = track.AddChild("BarFill");
        fill.AddComponent<UiRect>(r => r.Stretch(4, 4, 4, 4));
        return fill.AddComponent<UiImage>(i => { i.Colour = Theme.Accent; i.Fill = FillMethod.Horizontal; i.FillAmount = 0; i.CornerRadius = 10; i.RaycastTarget = false; });
    }
}

/// <summary>Stores the cash a panel offers a video bonus on, as the panel comes up (before the bonus panel reads it).</summary>
public sealed class OfferedCash : Component
{
    /// <summary>
    /// Set when the component is added. The store key is shared by the bonus panels, so it holds
    /// the amount of the one enabled last.
    /// </summary>
    public int Cash;
    protected override void OnEnabled() => Store.SetInt(Shell.Keys.Cash, Cash);
}

/// <summary>Asks the ad service for the player's consent on its first frame (the service skips it once answered).</summary>
public sealed class AskForConsent : Component
{
    /// <summary>
    /// Does nothing in a world without an ad service. BuildService adds this component after the
    /// consent form has been handed to AdScreens, so the form exists when the question is asked.
    /// </summary>
    protected override void OnFirstFrame() => AdService.Of(World)?.CheckGDPRConsentObtained();
}
