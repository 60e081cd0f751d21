/*
 * Draws the ad network's state by polling it: on each frame OnFrame pairs banner views with
 * BannerFrame objects by index, passes the full-screen presentation to ShowFullScreen and switches
 * the consent form on or off. Both drawing paths remember what they last painted, so an unchanged
 * ad costs only comparisons. Presses travel the other way, straight to the presentation or form
 * the network is showing at that moment. Parts must be handed over before the first frame, because
 * OnFrame reads it before anything else.
 */
using Dustline.Game.Shell;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Ui;

namespace Dustline.Game.Ads;

/// <summary>One drawn banner: our fictional product's colours, its initial in a badge, its name and an "Ad" mark.</summary>
public sealed class BannerFrame
{
    public SceneObject Root = null!;
    public UiRect Rect = null!;
    public UiImage Background = null!, Band = null!, Logo = null!;
    public UiText Initial = null!, Name = null!, Tagline = null!;
    /// <summary>What only a banner shows, and the medium rectangle's own layout.</summary>
    public SceneObject[] BannerLayout = Array.Empty<SceneObject>();
    public SceneObject? MrecLayout;
    public UiImage? Picture, PictureSun, PictureGround, PictureMark, Action;
    public UiText? PictureInitial, Headline, Line, ActionText;
    /// <summary>
    /// The creative last painted, compared by reference. Setting it to null forces the next Bind to
    /// paint again.
    /// </summary>
    internal AdCreative? Shown;
    /// <summary>
    /// Null until the first Bind, so the first view is placed whatever its position is.
    /// </summary>
    internal BannerPosition? Placed;
    /// <summary>
    /// Null until the first Bind, so the first comparison differs for either layout and switches
    /// one on and the other off.
    /// </summary>
    internal bool? Tall;

    /// <summary>
    /// Runs on every frame in which this banner is on screen, so placing, layout and painting are
    /// each guarded by their own remembered value.
    /// </summary>
    internal void Bind(BannerView view)
    {
        if (Placed != view.Position)
        {
            Placed = view.Position;
            var (anchor, w, h) = (AdScreens.AnchorOf(view.Position), view.Size.Width, view.Size.Height);
            Rect.Place(anchor, 0, 0, w, h);
        }
        // Height alone picks the layout: 100 still takes the banner layout, 101 takes the medium
        // rectangle's.
        bool tall = view.Size.Height > 100;
        if (Tall != tall)
        {
            Tall = tall;
            // The two layouts paint different parts, so a creative that is already shown must be
            // painted again after a switch.
            Shown = null;
            foreach (var o in BannerLayout) o.SetActive(!tall);
            MrecLayout?.SetActive(tall);
        }
        var c = view.Creative;
        // A view without a creative keeps the colours and texts painted last.
        if (c == null || ReferenceEquals(c, Shown)) return;
        Shown = c;
        if (tall) { BindMrec(c); return; }
        Background.Colour = Colour.FromHex(c.Background);
        Band.Colour = Colour.FromHex(c.Accent, 0.85f);
        Logo.Colour = Colour.FromHex(c.Accent);
        Initial.Colour = Colour.FromHex(c.Background);
        Initial.Text = AdScreens.InitialOf(c);
        Name.Text = c.Product;
        Name.Colour = Colour.FromHex(c.Accent);
        Tagline.Text = c.Tagline;
    }

    /// <summary>
    /// Background and Band serve both layouts and are always there. The other parts used here are
    /// optional, so each is checked before it is painted.
    /// </summary>
    void BindMrec(AdCreative c)
    {
        var bg = Colour.FromHex(c.Background);
        var accent = Colour.FromHex(c.Accent);
        Background.Colour = bg;
        Band.Colour = Colour.FromHex(c.Accent, 0.85f);
        if (Picture != null) Picture.Colour = Colour.FromHex(c.Accent, 0.22f);
        if (PictureSun != null) PictureSun.Colour = Colour.FromHex(c.Accent, 0.55f);
        if (PictureGround != null) PictureGround.Colour = Colour.FromHex(c.Accent, 0.4f);
        if (PictureMark != null) PictureMark.Colour = accent;
        if (PictureInitial != null) { PictureInitial.Text = AdScreens.InitialOf(c); PictureInitial.Colour = bg; }
        if (Headline != null) { Headline.Text = c.Product; Headline.Colour = accent; }
        if (Line != null) Line.Text = c.Tagline;
        if (Action != null) Action.Colour = accent;
        if (ActionText != null) ActionText.Colour = bg;
    }
}

/// <summary>
/// Draws what the ad network has on screen: banner views at their positions and sizes, the
/// full-screen ad with its countdown and close button (a rewarded video earns only when watched to
/// its end), and the consent form with its two choices. Banners let the pointer through; the
/// full-screen ad and the form catch it.
/// </summary>
public sealed class AdScreens : Component
{
    public AdNetwork? Network;
    public readonly List<BannerFrame> Frames = new();
    AdOverlayParts? _parts;

    /// <summary>The overlay, consent form and banner layer, as the ad service's builder made them; checked as they are handed over.</summary>
    public AdOverlayParts Parts
    {
        get => _parts ?? throw ScreenParts.NotHanded(this, "ad overlay");
        set => _parts = ScreenParts.Checked(value);
    }
    /// <summary>
    /// The presentation whose colours and texts are on the overlay, or null when no ad is up.
    /// </summary>
    AdPresentation? _shown;
    /// <summary>
    /// The second last written out. -1 lies outside the clamped range, so the first frame of an ad
    /// always writes its texts.
    /// </summary>
    int _secondsShown = -1;
    /// <summary>
    /// The close button's state as last set, so SetActive is called only on a change.
    /// </summary>
    bool _closeShown;

    // Every countdown text made once: nothing is built while an ad counts down.
    static readonly string[] CloseIn = Numbered("Close in ", "");
    static readonly string[] RewardIn = Numbered("Reward in ", " s");

    /// <summary>
    /// Makes 121 texts, for 0 to 120 seconds, with the index being the number shown: entry 5 is
    /// "Close in 5" in one table and "Reward in 5 s" in the other.
    /// </summary>
    static string[] Numbered(string before, string after)
    {
        var a = new string[121];
        for (int i = 0; i < a.Length; i++) a[i] = before + i + after;
        return a;
    }

    public const string RewardEarnedNote = "Reward earned - close when you like";
    public const string CloseEarlyNote = "Close now and the reward is lost";

    protected override void OnCreated()
    {
        // A network assigned before creation is kept; the world is asked only when there is none.
        Network ??= World.Get<AdNetwork>();
        ScreenParts.Missing(this, _parts, "ad overlay");
    }

    protected override void OnFrame()
    {
        var parts = Parts;
        var group = parts.BannerGroup;
        // While anything holds the banners, the whole group turns transparent and stops taking
        // input. The views and frames keep their own state, so the banners come back as they were
        // when the last hold ends.
        bool held = AdRegistry.Of(World).BannersHeld > 0;
        float alpha = held ? 0f : 1f;
        if (group.Alpha != alpha) { group.Alpha = alpha; group.Interactable = !held; }
        var net = Network;
        if (net == null) return;
        var banners = net.Banners;
        for (int i = 0; i < Frames.Count; i++)
        {
            var f = Frames[i];
            // Frame i draws view i. Frames beyond the end of the list are switched off, and views
            // beyond the number of frames are not drawn.
            var view = i < banners.Count ? banners[i] : null;
            bool on = view != null && view.Visible && view.HasAd;
            if (f.Root.ActiveSelf != on) f.Root.SetActive(on);
            if (on) f.Bind(view!);
        }
        ShowFullScreen(net.Showing);
        var form = net.Consent.Showing;
        if (parts.ConsentForm.ActiveSelf != (form != null)) parts.ConsentForm.SetActive(form != null);
    }

    /// <summary>
    /// Called on every frame, with null when no full-screen ad is up. A new presentation is painted
    /// once; after that only the countdown, the reward note and the close button follow it.
    /// </summary>
    void ShowFullScreen(AdPresentation? p)
    {
        var parts = Parts;
        if (parts.Overlay.ActiveSelf != (p != null)) parts.Overlay.SetActive(p != null);
        // Forgetting the presentation makes the next one count as new and be painted in full.
        if (p == null) { _shown = null; return; }
        if (!ReferenceEquals(p, _shown))
        {
            _shown = p;
            _secondsShown = -1;
            var c = p.Ad.Creative;
            parts.Creative.Colour = Colour.FromHex(c.Background);
            parts.Band.Colour = Colour.FromHex(c.Accent, 0.85f);
            parts.Logo.Colour = Colour.FromHex(c.Accent);
            parts.Initial.Colour = Colour.FromHex(c.Background);
            parts.Initial.Text = InitialOf(c);
            parts.Name.Text = c.Product;
            parts.Name.Colour = Colour.FromHex(c.Accent);
            parts.Tagline.Text = c.Tagline;
            parts.Kind.Text = p.Format switch
            {
                AdFormat.Rewarded => "Rewarded video",
                AdFormat.AppOpen when ReferenceEquals(AdService.Of(World)?.ReturnShow, p) => "Welcome back - a word from our sponsor",
                AdFormat.AppOpen => "A word from our sponsor",
                _ => "Advertisement",
            };
            // Set to the opposite of the real state so that the check at the end of the method
            // runs for a new ad, whichever way the last one left the button.
            _closeShown = !p.CanClose;
        }
        // Keeps the index inside the text tables: 150 seconds left reads as 120, and -1 reads as
        // 0.
        int left = Math.Clamp(p.SecondsLeft, 0, CloseIn.Length - 1);
        // Texts change only when the whole second does, so most frames skip this block.
        if (left != _secondsShown)
        {
            _secondsShown = left;
            if (p.Format == AdFormat.Rewarded)
            {
                parts.Countdown.Text = p.Earned ? "" : RewardIn[left];
                parts.RewardNote.Text = p.Earned ? RewardEarnedNote : CloseEarlyNote;
            }
            else
            {
                parts.Countdown.Text = p.CanClose ? "" : CloseIn[left];
                parts.RewardNote.Text = "";
            }
        }
        // The reward can be earned without the whole second changing, and then the block above
        // does not run. Comparing the note's text keeps this to one write.
        if (p.Format == AdFormat.Rewarded && p.Earned && parts.RewardNote.Text != RewardEarnedNote) { parts.RewardNote.Text = RewardEarnedNote; parts.Countdown.Text = ""; }
        if (_closeShown != p.CanClose)
        {
            _closeShown = p.CanClose;
            parts.CloseButton.SetActive(p.CanClose);
        }
    }

    /// <summary>The player's close press.</summary>
    public void CloseAd() => Network?.Showing?.Close();

    /// <summary>The player's tap on the ad itself.</summary>
    public void ClickAd() => Network?.Showing?.Click();

    /// <summary>
    /// With no form on screen the null checks make the press do nothing; the same holds for
    /// DeclineConsent.
    /// </summary>
    public void AgreeConsent() => Network?.Consent.Showing?.Choose(true);

    public void DeclineConsent() => Network?.Consent.Showing?.Choose(false);

    /// <summary>
    /// Used both to place the drawn banners and by AdService.ShownBannerRects, so the reported
    /// rectangles follow the drawing. Positions not listed go to the centre.
    /// </summary>
    public static Anchor AnchorOf(BannerPosition p) => p switch
    {
        BannerPosition.Top => Anchor.Top,
        BannerPosition.Bottom => Anchor.Bottom,
        BannerPosition.TopLeft => Anchor.TopLeft,
        BannerPosition.TopRight => Anchor.TopRight,
        BannerPosition.BottomLeft => Anchor.BottomLeft,
        BannerPosition.BottomRight => Anchor.BottomRight,
        _ => Anchor.Center,
    };

    /// <summary>
    /// One string per capital letter, made once, so that painting a badge builds no text.
    /// </summary>
    static readonly string[] Letters = Build();
    static string[] Build() { var a = new string[26]; for (int i = 0; i < 26; i++) a[i] = ((char)('A' + i)).ToString(); return a; }

    /// <summary>
    /// Takes the first character in upper case: "dune" gives 'D', index 3, so "D". An empty name
    /// gives "A", and anything outside A to Z, such as the digit in "4x4", gives "?".
    /// </summary>
    public static string InitialOf(AdCreative c)
    {
        char ch = c.Product.Length > 0 ? char.ToUpperInvariant(c.Product[0]) : 'A';
        return ch is >= 'A' and <= 'Z' ? Letters[ch - 'A'] : "?";
    }
}
