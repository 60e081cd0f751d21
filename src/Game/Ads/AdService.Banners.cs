/*
 * Runs the banner slots through one shared set of methods driven by each slot's row, which
 * supplies the unit, size, home position, switch and log lines. Load creates the view and requests
 * an ad, the network's callbacks come back through HandleLoaded and HandleFailed on the game
 * thread, and Show works only once a slot has loaded. Loaded records that an ad has ever arrived,
 * while Showing records that a screen wants the banner. The cross-promotion methods at the end put
 * panels up in place of ads and read and change the same Showing flags, so the two halves must be
 * changed together.
 */
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Ui;

namespace Dustline.Game.Ads;

/// <summary>
/// The five banner slots. Each owns one banner view, made on its first request, loaded once and then
/// refreshed by the network, hidden until a screen asks for it. Small banner one and medium
/// rectangle one put up a cross-promotion panel where their ad is missing.
/// </summary>
public partial class AdService
{
    /// <summary>What the service keeps of one slot.</summary>
    public sealed class BannerSlot
    {
        public BannerSlot(BannerSlotRow row) => Row = row;
        public BannerSlotRow Row { get; }
        public BannerView? View;
        /// <summary>Has loaded an ad at least once; stays set through later refreshes, failed ones too.</summary>
        public bool Loaded;
        /// <summary>Wanted on screen: every completed load or refresh shows it again.</summary>
        public bool Showing;
        /// <summary>
        /// Handlers kept with the slot, so that BindEvents makes them once and hangs the same ones
        /// on whichever view the slot holds.
        /// </summary>
        internal Action? OnLoaded;
        internal Action<AdError>? OnFailed;
    }

    /// <summary>
    /// Built on first use by Slot and indexed by the number of the BannerSlotId.
    /// </summary>
    BannerSlot[]? _slots;
    /// <summary>
    /// Index of the panel shown last in each set; -1 means none yet, which makes the first step
    /// land on panel 0.
    /// </summary>
    public int CrossPromotionSmallBannerLastShownIndex = -1, CrossPromotionMediumBannerLastShownIndex = -1, CrossPromotionInterstitialLastShownIndex = -1;
    /// <summary>
    /// True while a panel stands in for the ad. The hide methods do nothing when their flag is
    /// false, and the interstitial methods use the flags to tell a panel from a real banner.
    /// </summary>
    public bool IsCrossPromotionSmallBannerShowing, IsCrossPromotionMediumBannerShowing;

    /// <summary>
    /// The id is used directly as an index, so BannerSlots.All must list its rows in the order of
    /// the BannerSlotId values.
    /// </summary>
    public BannerSlot Slot(BannerSlotId id)
    {
        if (_slots == null)
        {
            _slots = new BannerSlot[BannerSlots.Count];
            for (int i = 0; i < _slots.Length; i++) _slots[i] = new BannerSlot(BannerSlots.All[i]);
        }
        return _slots[(int)id];
    }

    AdLoadingStatus StatusOf(BannerSlotId id) => BannerStatuses[(int)id];
    void SetStatus(BannerSlotId id, AdLoadingStatus s) => BannerStatuses[(int)id] = s;

    // ---- the family, told once ----

    public void Load(BannerSlotId id)
    {
        var slot = Slot(id);
        var row = slot.Row;
        // Reasons to turn a request down before the connection is looked at: a load already under
        // way, a network not yet initialised, or the row's switch being off.
        bool refused = StatusOf(id) == AdLoadingStatus.Loading || !IsNetworkInitialized || !row.Switch(Switches);
        // A row without a Refused line marks the silent family. The other rows log a refusal, but
        // being offline is silent for them too.
        if (row.Refused == null)
        {
            // The medium rectangles refuse silently, offline included.
            if (refused || !Reachable) return;
            // Written even when the slot turns out to be loaded already, whereas the other family
            // writes RequestSent only once a request will really be made.
            Write(row.BeforeCheck);
            if (slot.Loaded) { Write(row.AlreadyLoaded); return; }
        }
        else
        {
            if (refused) { Write(row.Refused); return; }
            if (!Reachable) return;
            if (slot.Loaded) { Write(row.AlreadyLoaded); return; }
            Write(row.RequestSent);
        }
        // A slot whose first load failed still has its view, so a retry asks that view again
        // instead of creating another.
        if (slot.View == null) CreateView(slot);
        // Set before the request, so that a second Load is refused from here on and a result
        // arriving during the call is not overwritten by Loading.
        SetStatus(id, AdLoadingStatus.Loading);
        slot.View!.LoadAd();
        // Keeps the banner off screen after the request; only a Show call brings it up.
        slot.View.Hide();
    }

    /// <summary>
    /// Leaves the slot owning exactly one view: any view it still holds is destroyed before the new
    /// one is stored.
    /// </summary>
    void CreateView(BannerSlot slot)
    {
        var row = slot.Row;
        Write(row.Creating);
        if (slot.View != null)
        {
            Write(row.Destroying);
            slot.View.Destroy();
            slot.View = null;
        }
        // Throws rather than returning quietly, because Load uses the view straight afterwards.
        if (Network == null) throw new InvalidOperationException("no ad network");
        // The unit is looked up in ActiveIds at creation, so later changes to the ids do not reach
        // a view that already exists.
        slot.View = Network.CreateBanner(row.Unit(ActiveIds), row.Size, row.Home);
        BindEvents(slot);
        Write(row.Created);
    }

    /// <summary>
    /// Both handlers only pass the slot's id on to the game thread, so the slot's flags and status
    /// are changed there and not inside the network's own callback.
    /// </summary>
    void BindEvents(BannerSlot slot)
    {
        var id = slot.Row.Id;
        slot.OnLoaded ??= () => Network!.RunOnGameThread(() => HandleLoaded(id));
        slot.OnFailed ??= _ => Network!.RunOnGameThread(() => HandleFailed(id));
        slot.View!.OnBannerAdLoaded += slot.OnLoaded;
        slot.View.OnBannerAdLoadFailed += slot.OnFailed;
    }

    /// <summary>
    /// Serves the first load and every refresh. Only the first sets Loaded; both set the status,
    /// and both raise the shown event if the banner is wanted.
    /// </summary>
    void HandleLoaded(BannerSlotId id)
    {
        var slot = Slot(id);
        if (slot.Loaded) Write(slot.Row.LoadedRefresh);
        else
        {
            slot.Loaded = true;
            Write(slot.Row.LoadedFirst);
        }
        SetStatus(id, AdLoadingStatus.Loaded);
        if (slot.Showing) RaiseShown(id);
    }

    /// <summary>
    /// Changes the status but leaves Loaded alone. After a good first load and a failed refresh the
    /// status is NoInventory, yet IsReady still answers true and Show still works.
    /// </summary>
    void HandleFailed(BannerSlotId id)
    {
        var slot = Slot(id);
        SetStatus(id, AdLoadingStatus.NoInventory);
        if (slot.Loaded) { Write(slot.Row.FailedRefresh); return; }
        Write(slot.Row.FailedFirst);
    }

    /// <summary>
    /// Reads the lasting Loaded flag and not the status, which changes with each refresh.
    /// </summary>
    public bool IsReady(BannerSlotId id) => Slot(id).Loaded;

    /// <summary>
    /// Shows a banner that has already loaded. It starts no load, and a slot that is not loaded
    /// only gets a log line and is not marked as wanted.
    /// </summary>
    public void Show(BannerSlotId id, BannerPosition position)
    {
        var slot = Slot(id);
        var row = slot.Row;
        if (!IsNetworkInitialized) { Line(row.NotShownUninitialised); return; }
        if (!row.Switch(Switches)) { Line(row.NotShownSwitchedOff); return; }
        try
        {
            if (slot.Loaded)
            {
                // Takes down a promotion panel standing in for this slot before the ad goes up. It
                // also clears Showing, which is why the flag is set only after it.
                Hide(id);
                Write(row.WillDisplay);
                slot.View?.Show();
                slot.View?.SetPosition(position);
                slot.Showing = true;
            }
            else Write(row.NotLoaded);
        }
        catch (Exception e) { Line(row.ErrorPrefix + e.Message); }
    }

    /// <summary>
    /// Clears the wish as well as the view, so a later refresh raises no shown event. For the first
    /// small and medium slots it also takes down the promotion panel. A slot without a view is
    /// accepted.
    /// </summary>
    public void Hide(BannerSlotId id)
    {
        var slot = Slot(id);
        slot.Showing = false;
        slot.View?.Hide();
        if (id == BannerSlotId.SmallBanner) HideCrossPromotionSmallBanner();
        else if (id == BannerSlotId.MediumBanner && IsCrossPromotionMediumBannerShowing) HideCrossPromotionMediumBanner();
        Write(slot.Row.Hide);
    }

    // ---- the operations screens call ----

    public override void LoadSmallBanner() => Load(BannerSlotId.SmallBanner);
    public override void LoadSmallBannerTwo() => Load(BannerSlotId.SmallBannerTwo);
    public override void LoadSmallBannerThree() => Load(BannerSlotId.SmallBannerThree);
    public override void LoadMediumBanner() => Load(BannerSlotId.MediumBanner);
    public override void LoadMediumBannerTwo() => Load(BannerSlotId.MediumBannerTwo);

    public override bool IsSmallBannerReady() => IsReady(BannerSlotId.SmallBanner);
    public override bool IsSmallBannerTwoReady() => IsReady(BannerSlotId.SmallBannerTwo);
    public override bool IsSmallBannerThreeReady() => IsReady(BannerSlotId.SmallBannerThree);
    public override bool IsMediumBannerReady() => IsReady(BannerSlotId.MediumBanner);
    public override bool IsMediumBannerTwoReady() => IsReady(BannerSlotId.MediumBannerTwo);

    public override void ShowSmallBanner(BannerPosition position) => Show(BannerSlotId.SmallBanner, position);
    public override void ShowSmallBannerTwo(BannerPosition position) => Show(BannerSlotId.SmallBannerTwo, position);
    public override void ShowSmallBannerThree(BannerPosition position) => Show(BannerSlotId.SmallBannerThree, position);
    public override void ShowMediumBanner(BannerPosition position) => Show(BannerSlotId.MediumBanner, position);
    public override void ShowMediumBannerTwo(BannerPosition position) => Show(BannerSlotId.MediumBannerTwo, position);

    public override void HideSmallBannerEvent() => Hide(BannerSlotId.SmallBanner);
    public override void HideSmallBannerTwoEvent() => Hide(BannerSlotId.SmallBannerTwo);
    public override void HideSmallBannerThreeEvent() => Hide(BannerSlotId.SmallBannerThree);
    public override void HideMediumBannerEvent() => Hide(BannerSlotId.MediumBanner);
    public override void HideMediumBannerTwoEvent() => Hide(BannerSlotId.MediumBannerTwo);

    /// <summary>Small banner one wanted on screen: shown at the top right when loaded, else a cross-promotion panel until it loads.</summary>
    public virtual void ShowSmallBanner()
    {
        if (IsReady(BannerSlotId.SmallBanner)) ShowSmallBanner(BannerPosition.TopRight);
        else
        {
            HideSmallBanner();
            ShowCrossPromotionSmallBanner();
        }
        // Set even when no ad has loaded yet, so that HandleLoaded raises the shown event as soon
        // as one arrives.
        Slot(BannerSlotId.SmallBanner).Showing = true;
    }

    /// <summary>
    /// Leaves the flag to Show, so a request made before the slot has loaded is not remembered,
    /// unlike the first and third small banners.
    /// </summary>
    public virtual void ShowSmallBannerTwo() => ShowSmallBannerTwo(BannerPosition.TopLeft);

    public virtual void ShowSmallBannerThree()
    {
        ShowSmallBannerThree(BannerPosition.Top);
        // Marks the banner as wanted even when Show found nothing loaded. No promotion panel fills
        // the gap for this slot.
        Slot(BannerSlotId.SmallBannerThree).Showing = true;
    }

    /// <summary>Medium rectangle one at the bottom right when loaded, else a cross-promotion panel (and it is not wanted later).</summary>
    public virtual void ShowMediumBanner()
    {
        if (IsReady(BannerSlotId.MediumBanner)) ShowMediumBanner(BannerPosition.BottomRight);
        else
        {
            HideMediumBanner();
            ShowCrossPromotionMediumBanner();
        }
    }

    public virtual void ShowMediumBannerTwo() => ShowMediumBannerTwo(BannerPosition.BottomLeft);

    // ---- where banners are on screen ----

    /// <summary>
    /// The canvas rectangles of the banners on screen now (network banners with an ad, and the
    /// promotion panels standing in for missing ones), as many as fit; returns how many.
    /// </summary>
    public int ShownBannerRects(Span<Rect> into)
    {
        int n = 0;
        var net = Network;
        if (net != null)
        {
            var canvas = World.Ui.CanvasSize;
            var banners = net.Banners;
            // Stops when the span is full, so a short span gets the first rectangles rather than
            // an error.
            for (int i = 0; i < banners.Count && n < into.Length; i++)
            {
                var b = banners[i];
                if (!b.Visible || !b.HasAd) continue;
                var a = UiRect.AnchorPoint(AdScreens.AnchorOf(b.Position));
                float w = b.Size.Width, h = b.Size.Height;
                // Spreads the free space by the anchor's fraction: on a canvas 1280 wide, a banner
                // 320 wide starts at 960 for a fraction of 1, at 480 for 0.5 and at 0 for 0.
                into[n++] = new Rect(a.X * (canvas.X - w), a.Y * (canvas.Y - h), w, h);
            }
        }
        // The running count is passed along, so panels are appended after the banners, and they
        // are counted even when there is no network.
        n = AddShown(CPSmallBanner, into, n);
        return AddShown(CPMRec, into, n);
    }

    /// <summary>
    /// Appends the panels really visible, from index n on, and returns the new count. Destroyed
    /// panels, those under an inactive parent and those without a UiRect are left out.
    /// </summary>
    static int AddShown(SceneObject[] panels, Span<Rect> into, int n)
    {
        for (int i = 0; i < panels.Length && n < into.Length; i++)
        {
            var p = panels[i];
            if (!p.IsDestroyed && p.ActiveInHierarchy && p.GetComponent<UiRect>() is { } r) into[n++] = r.Rect;
        }
        return n;
    }

    // ---- cross-promotion in place of missing ads ----

    public void ShowCrossPromotionSmallBanner()
    {
        // The flag is raised only if a panel really went up, so with cross-promotion off or no
        // panels it stays as it was.
        if (ShowNextPanel(CPSmallBanner, ref CrossPromotionSmallBannerLastShownIndex, "No CP_SmallBanner available.")) IsCrossPromotionSmallBannerShowing = true;
    }

    public void HideCrossPromotionSmallBanner()
    {
        if (!IsCrossPromotionSmallBannerShowing) return;
        HidePanels(CPSmallBanner);
        IsCrossPromotionSmallBannerShowing = false;
    }

    public void ShowCrossPromotionMediumBanner()
    {
        if (ShowNextPanel(CPMRec, ref CrossPromotionMediumBannerLastShownIndex, "No CP_MRec available.")) IsCrossPromotionMediumBannerShowing = true;
    }

    public void HideCrossPromotionMediumBanner()
    {
        if (!IsCrossPromotionMediumBannerShowing) return;
        HidePanels(CPMRec);
        IsCrossPromotionMediumBannerShowing = false;
    }

    /// <summary>Successive fallbacks cycle through the panels in order, starting with the first.</summary>
    bool ShowNextPanel(SceneObject[] panels, ref int last, string noneLine)
    {
        if (!Switches.UseCrossPromotion) return false;
        if (panels.Length == 0) { Line(noneLine); return false; }
        // With three panels the index runs from -1 to 0, 1, 2 and back to 0. The early returns
        // above leave it unchanged, so a refused call skips no panel.
        last = (last + 1) % panels.Length;
        panels[last].SetActive(true);
        return true;
    }

    /// <summary>
    /// Switches off the whole set, so it needs no index to find the panel that is up.
    /// </summary>
    static void HidePanels(SceneObject[] panels)
    {
        foreach (var p in panels) p.SetActive(false);
    }

    public virtual void ShowCrossPromotionInterstitial()
    {
        if (!Switches.UseCrossPromotion) return;
        if (CPInterstitial.Length == 0) { Line("No CP_Interstitial available."); return; }
        // Must run before the Showing flags are changed below, because it uses them to decide
        // which views to hide.
        HideAllBannersOnCrossPromotionInterstitial();
        var small = Slot(BannerSlotId.SmallBanner);
        var mrec = Slot(BannerSlotId.MediumBanner);
        // A slot covered by a panel stops being wanted for now, so an ad loading meanwhile raises
        // no shown event. CloseCrossPromotionInterstitial sets the flag again from the panel's own
        // flag.
        if (IsCrossPromotionMediumBannerShowing) mrec.Showing = false;
        if (IsCrossPromotionSmallBannerShowing) small.Showing = false;
        CrossPromotionInterstitialLastShownIndex = (CrossPromotionInterstitialLastShownIndex + 1) % CPInterstitial.Length;
        CPInterstitial[CrossPromotionInterstitialLastShownIndex].SetActive(true);
        // Stops game time while the panel is up; CloseCrossPromotionInterstitial sets it running
        // again.
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Hides the views directly instead of through Hide, which would clear Showing; that flag is
    /// how the closing step knows which banners to bring back.
    /// </summary>
    public void HideAllBannersOnCrossPromotionInterstitial()
    {
        var small = Slot(BannerSlotId.SmallBanner);
        var mrec = Slot(BannerSlotId.MediumBanner);
        if (small.Showing && !IsCrossPromotionSmallBannerShowing) small.View?.Hide();
        if (mrec.Showing && !IsCrossPromotionMediumBannerShowing) mrec.View?.Hide();
    }

    public virtual void CloseCrossPromotionInterstitial(SceneObject panel)
    {
        panel.SetActive(false);
        Time.TimeScale = 1f;
        var small = Slot(BannerSlotId.SmallBanner);
        var mrec = Slot(BannerSlotId.MediumBanner);
        // Goes through the full show path, so the small banner returns as an ad if it is loaded
        // and as a panel otherwise.
        if (small.Showing) ShowSmallBanner();
        // Where a panel stands in, the slot becomes wanted again, undoing what
        // ShowCrossPromotionInterstitial cleared.
        if (IsCrossPromotionMediumBannerShowing) mrec.Showing = true;
        if (IsCrossPromotionSmallBannerShowing) small.Showing = true;
        // Only a real banner needs bringing back here, because panels were never taken down for
        // the interstitial.
        if (mrec.Showing && !IsCrossPromotionMediumBannerShowing && mrec.View != null)
        {
            mrec.View.Show();
            mrec.View.SetPosition(BannerPosition.BottomLeft);
        }
    }
}
