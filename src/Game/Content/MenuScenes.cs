/*
 * Assembles three front-end scenes in code, each on a Scene passed in, and keeps nothing between
 * calls. Each builder lays a desert backdrop and a camera, adds one controller component (Menu,
 * ModeSelection or Level), then builds a canvas whose buttons call that controller's methods. The
 * controller therefore has to exist before the widgets, and it receives its references to them at
 * the very end, once they have all been made. BuildLevel also runs Grid once for each kind of
 * level, then Records over the stunt buttons that Grid returned.
 */
using System.Globalization;
using System.Numerics;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>Builders of the main menu, the mode screen and the level screen.</summary>
public static class MenuScenes
{
    /// <summary>
    /// Sets the size of the stunt grid, and so of its records. The "0 / 30" placeholder in
    /// BuildLevel is literal text, 10 levels times 3 stars, so change the two together.
    /// </summary>
    public const int StuntLevelCount = 10;
    /// <summary>
    /// The race card in BuildMode says "Twenty" in literal text, so a new count needs new wording
    /// there.
    /// </summary>
    public const int RaceLevelCount = 20;

    public static void BuildMenu(Scene scene)
    {
        // Shared by the camera and the backdrop's test below, so the cleared wedge follows the
        // camera if it is moved.
        var eye = new Vector3(0, 1.9f, -5.2f);
        // No cactus seen behind the rider on the stand, or peeping out past the menu panel's edge: from
        // 22 degrees left of the view's middle to 30 right, as the camera sees the ground.
        ScreenKit.DesertBackdrop(scene, Theme.Sand, SkyMaterial.Dusk, p =>
        {
            // Bearing from the eye on the ground plane: 0 is straight ahead along +Z, positive is
            // towards +X. The stand at (1.9, 0.8) gives atan2(1.9, 6), about 17.6 degrees, which
            // falls inside the wedge, so the ground there is kept clear.
            float deg = MathF.Atan2(p.X - eye.X, p.Z - eye.Z) * 180f / MathF.PI;
            return deg > -22f && deg < 30f;
        });
        var top = ScreenKit.Stand(scene, new Vector3(1.9f, 0, 0.8f), 12, -35);
        var shown = scene.World.Store.GetInt(Keys.SelectedBike, 0);
        BikeCatalogue.ShowroomBike(top, shown);
        Models.Camera(scene, eye, new Vector3(0, 1.0f, 0.8f));

        // Made before any button because its methods are handed over as click handlers; its Screen
        // is filled in on the last line.
        var menu = scene.CreateObject("Menu").AddComponent<Menu>();
        ScreenKit.Music(scene);
        var canvas = UiKit.Canvas(scene);
        var (controls, target) = ScreenKit.Controls(canvas);

        // Short enough to step down clear of a top-left banner and still keep a margin at the bottom.
        var side = UiKit.Panel(controls, "Sidebar", Anchor.Left, 30, 0, 480, 632, Colour.FromHex(0x0B0F17, 0.62f));
        side.GetComponent<UiImage>()!.CornerRadius = 24;
        Ads.ClearOfBanner.On(side);
        UiKit.Text(side, "GameTitle", "DUSTLINE", Anchor.Top, 0, 26, 440, 110, 96, Theme.Accent);
        UiKit.Text(side, "Tagline", "Dirt bikes. Big air. Open desert.", Anchor.Top, 0, 132, 440, 36, 24, Theme.TextDim);
        UiKit.Button(side, "PlayButton", "PLAY", Anchor.Top, 0, 196, 400, 100, menu.Play, icon: "play", fontSize: 48, shortcut: Key.Enter);
        // Three buttons 128 wide, 136 apart, span -200 to 200, exactly the width of PLAY above.
        // Changing one width or offset breaks that shared edge.
        var rate = UiKit.Button(side, "RateUsButton", "Rate Us", Anchor.Top, -136, 314, 128, 60, menu.RateUS, ButtonStyle.Ghost, fontSize: 21);
        UiKit.Button(side, "MoreGamesButton", "More Games", Anchor.Top, 0, 314, 128, 60, menu.MG, ButtonStyle.Ghost, fontSize: 21);
        UiKit.Button(side, "PrivacyButton", "Privacy", Anchor.Top, 136, 314, 128, 60, menu.PP, ButtonStyle.Ghost, fontSize: 21);
        var video = UiKit.Button(side, "CoinsVideoButton", "+200 Coins", Anchor.Top, 0, 396, 400, 76, menu.GetCoins, ButtonStyle.Secondary, icon: "video", fontSize: 30);
        video.Object.SetActive(false); // offered only while a video is ready
        // The index comes from the saved store, so it is clamped before it reads the list: -1
        // would name the first bike, and a value equal to Count the last.
        var riding = BikeCatalogue.All[Math.Clamp(shown, 0, BikeCatalogue.Count - 1)].Name;
        UiKit.Text(side, "RidingText", "Your bike: " + riding, Anchor.Bottom, 0, 110, 440, 36, 26, Theme.TextDim);
        UiKit.Text(side, "VersionText", "v" + GameVersion.Text, Anchor.Bottom, 0, 4, 440, 22, 16, Theme.TextDim.WithAlpha(0.7f)).Shadow = false;
        // Exit covers -200 to -6 and the settings button 6 to 200, so the pair fills the same 400
        // as PLAY with a gap of 12.
        UiKit.Button(side, "ExitButton", "Exit", Anchor.Bottom, -103, 30, 194, 64, menu.Exit, ButtonStyle.Danger, icon: "cross", fontSize: 30, shortcut: Key.Escape);
        var settings = SettingsPanel.AddTo(scene);
        SettingsPanel.OpenButton(side, settings, Anchor.Bottom, 103, 30, 194, 64);
        var coins = UiKit.CoinChip(controls);
        PromptText.OnMenu(UiKit.Text(controls, "KeysHint", "", Anchor.BottomRight, 30, 24, 420, 30, 22, Theme.TextDim, TextAlign.Right), "Play", "Exit");
        PromoCards.RotatingCard(controls, "CrossPromotion", Anchor.BottomRight, 30, 62, 0.9f);
        scene.CreateObject("Notify").AddComponent<Services.Notify>();

        // Hung on the canvas, not on the controls, and left inactive until asked for. Its Modal is
        // given the same target that the loading screen below receives.
        var exit = UiKit.Fill(canvas, "ExitPanel", Colour.FromHex(0x05070B, 0.72f), active: false);
        exit.AddComponent<Modal>(m => m.Blocks = target);
        var card = UiKit.Panel(exit, "ExitCard", Anchor.Center, 0, 0, 600, 300, Theme.Panel);
        card.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.6f);
        UiKit.Text(card, "ExitQuestion", "Leave Dustline?", Anchor.Top, 0, 34, 540, 60, 46, Theme.Text);
        UiKit.Text(card, "ExitNote", "Your coins and progress are kept.", Anchor.Top, 0, 100, 540, 36, 26, Theme.TextDim);
        UiKit.Button(card, "YesButton", "Yes, quit", Anchor.Bottom, -140, 34, 240, 76, menu.Yes, ButtonStyle.Danger, fontSize: 32);
        // Staying is the easy answer: this button asks for the focus and takes Escape, the same
        // key that the sidebar's Exit button uses.
        UiKit.Button(card, "NoButton", "No", Anchor.Bottom, 140, 34, 240, 76, menu.No, ButtonStyle.Secondary, fontSize: 32, shortcut: Key.Escape).PreferFocus = true;
        PromoCards.FeaturedCard(exit, "FeaturedGame", Anchor.Bottom, 0, 24, 720, 150);

        var loading = ScreenKit.Loading(canvas, target, "Warming up the engine");
        // Has to come last, as it gathers objects made all through the method. RateUs and
        // CoinsVideo are passed as whole scene objects, not as button components.
        menu.Screen = new MenuScreen { Loading = loading, ExitPanel = exit, RateUs = rate.Object, CoinsVideo = video.Object, Coins = coins };
    }

    public static void BuildMode(Scene scene)
    {
        ScreenKit.DesertBackdrop(scene, Theme.Sand, SkyMaterial.Day);
        Models.Camera(scene, new Vector3(0, 3.2f, -3), new Vector3(0, 2.2f, 12));

        var mode = scene.CreateObject("ModeSelection").AddComponent<ModeSelection>();
        var canvas = UiKit.Canvas(scene);
        var (controls, target) = ScreenKit.Controls(canvas);
        // The shade fills the controls, so it is taken out of raycasts: it only darkens the view
        // and does not catch the pointer.
        UiKit.Fill(controls, "Shade", Colour.FromHex(0x0B0F17, 0.35f)).GetComponent<UiImage>()!.RaycastTarget = false;
        ScreenKit.Title(controls, "Choose a mode", "Every mode is ridden on a bike you pick next");
        ScreenKit.BackButton(controls, mode.Back);
        var coins = UiKit.CoinChip(controls);

        // The step is a card's width plus a gap of 24. Centres at -1.5, -0.5, 0.5 and 1.5 steps
        // fall at -441, -147, 147 and 441, which keeps the row of four centred.
        const float w = 270, h = 330, step = 294, y = -10;
        ScreenKit.Card(controls, "OpenWorldButton", "Free Ride", "Roam the open dunes", Colour.FromHex(0x3B82C4), "right", Anchor.Center, -1.5f * step, y, w, h, () => mode.Mode(GameModes.OpenWorld));
        ScreenKit.Card(controls, "StuntButton", "Stunts", "Ramps, loops, big air", Theme.Accent, "star", Anchor.Center, -0.5f * step, y, w, h, () => mode.Mode(GameModes.Stunt));
        ScreenKit.Card(controls, "VillageButton", "Village", "Ride the old village", Theme.Good, "home", Anchor.Center, 0.5f * step, y, w, h, () => mode.Mode(GameModes.Village));
        ScreenKit.Card(controls, "RaceButton", "Races", "Twenty desert races", Theme.Danger, "trophy", Anchor.Center, 1.5f * step, y, w, h, () => mode.Mode(GameModes.Race));

        var loading = ScreenKit.Loading(canvas, target, "Rolling out");
        var highwayHost = scene.CreateObject("Highway");
        // Highway is not a mode passed to ModeSelection: its button opens the garage scene through
        // this link. The loading screen is made first because the link needs it.
        var highway = highwayHost.AddComponent<SceneLink>(l => { l.Target = SceneNames.Garage; l.Loading = loading; });
        // The width is four cards and three gaps, 4 * 270 + 3 * 24 = 1152, so the button lines up
        // with the outer edges of the row above.
        var hw = UiKit.Button(controls, "HighwayButton", "Highway", Anchor.Bottom, 0, 36, 4 * w + 3 * (step - w), 86, highway.Open, ButtonStyle.Secondary, icon: "next", fontSize: 34);
        UiKit.Text(hw.Object, "HighwayNote", "endless traffic run + car garage", Anchor.Right, 30, 0, 380, 40, 22, Theme.Text.WithAlpha(0.8f), TextAlign.Right).Shadow = false;

        mode.Loading = loading;
        mode.Coins = coins;
    }

    public static void BuildLevel(Scene scene)
    {
        ScreenKit.DesertBackdrop(scene, Theme.Sand, SkyMaterial.Dusk);
        Models.Camera(scene, new Vector3(0, 2.4f, -4), new Vector3(0, 1.6f, 10));

        var level = scene.CreateObject("Level").AddComponent<Level>();
        // The level screen is the scene's context: the reward dispatch redraws it after a video.
        scene.Provide(level);
        var canvas = UiKit.Canvas(scene);
        var (controls, target) = ScreenKit.Controls(canvas);
        UiKit.Fill(controls, "Shade", Colour.FromHex(0x0B0F17, 0.45f)).GetComponent<UiImage>()!.RaycastTarget = false;
        ScreenKit.BackButton(controls, level.Back);
        var coins = UiKit.CoinChip(controls);

        // Both layers are built in full on every visit and handed to Level; this one starts shown
        // and the racing one hidden.
        var stunt = UiKit.Layer(controls, "Stunt");
        ScreenKit.Title(stunt, "Stunt Levels", "Finish a level to open the next, or watch a video to open it now");
        // Ten levels in five columns make two rows, at 150 and 348. The second ends at 524, which
        // leaves 28 above the star total at 552; a third row would run into it.
        var stuntButtons = Grid(stunt, "StuntLevel", "StuntUnlock", StuntLevelCount, 5, 200, 176, 22, 150, level.PlayStuntLevel, level.StuntLevelAd);
        var records = Records(stuntButtons);
        var total = UiKit.Panel(stunt, "StarTotalChip", Anchor.Top, 0, 552, 300, 64, Colour.FromHex(0x000000, 0.55f));
        total.GetComponent<UiImage>()!.CornerRadius = 32;
        total.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Icon(total, "StarTotalIcon", "star", Anchor.Left, 18, 0, 46, Theme.Coin);
        var starTotal = UiKit.Text(total, "StarTotal", "0 / 30", Anchor.Right, 24, 0, 210, 60, 38, Theme.Coin, TextAlign.Right);

        var racing = UiKit.Layer(controls, "Racing", active: false);
        ScreenKit.Title(racing, "Race Levels", "Win a race to open the next, or watch a video to open it now");
        // Twenty levels make four rows, so the buttons are lower: rows start at 140, 264, 388 and
        // 512, and the last ends at 620.
        var raceButtons = Grid(racing, "RaceLevel", "RaceUnlock", RaceLevelCount, 5, 200, 108, 16, 140, level.PlayRaceLevel, level.DirtBikelevelad);

        PromptText.OnMenu(UiKit.Text(controls, "KeysHint", "", Anchor.BottomRight, 30, 18, 420, 28, 22, Theme.TextDim, TextAlign.Right), "Ride", "Back");
        var loading = ScreenKit.Loading(canvas, target, "Heading to the track");

        level.Screen = new LevelScreen
        {
            Loading = loading, Coins = coins,
            Stunt = stunt, Racing = racing,
            StuntLevels = stuntButtons, RaceLevels = raceButtons,
            StuntRecords = records, StarTotal = starTotal,
        };
    }

    /// <summary>
    /// The stars and best time under each stunt level's number (after the button's three children, whose
    /// order the level screen relies on); the number moves up to make room.
    /// </summary>
    static LevelRecord[] Records(LevelButton[] buttons)
    {
        // Runs parallel to the buttons: entry i belongs to level index i.
        var records = new LevelRecord[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i].Button.Object;
            // Shifts the number from where it stands, so a second pass over the same buttons would
            // move it again.
            ScreenParts.Part<UiRect>(buttons[i].Number.Object).Position -= new Vector2(0, 24);
            var row = b.AddChild("StuntRecord" + (i + 1).ToString(CultureInfo.InvariantCulture));
            row.AddComponent<UiRect>(r => r.Stretch());
            var stars = new UiImage[3];
            // Offsets of -38, 0 and 38 with icons 34 wide leave 4 between stars. They all start in
            // the unearned colour.
            for (int s = 0; s < 3; s++) stars[s] = UiKit.Icon(row, "Star" + s, "star", Anchor.Bottom, (s - 1) * 38, 40, 34, LevelRecord.StarOff);
            var best = UiKit.Text(row, "BestTime", "", Anchor.Bottom, 0, 8, 190, 30, 22, Theme.TextDark);
            best.Shadow = false;
            records[i] = row.AddComponent<LevelRecord>(r => { r.Stars = stars; r.Best = best; });
        }
        return records;
    }

    /// <summary>
    /// A grid of level buttons. Each has, in order, its number text, its lock icon and the next-level
    /// marker, which covers the button and carries the watch-video offer for that level.
    /// </summary>
    static LevelButton[] Grid(SceneObject panel, string prefix, string unlockPrefix, int count, int columns, float cw, float ch, float gap, float top,
        Action<int> play, Action<int> unlock)
    {
        var buttons = new LevelButton[count];
        float rowWidth = columns * cw + (columns - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            // A for loop has one variable for all its turns, so a handler that captured i would
            // see its final value, count. The copy gives each button its own index.
            int index = i;
            int col = i % columns, row = i / columns;
            // Centres the row on x = 0. For the stunt grid the row is 5 * 200 + 4 * 22 = 1088
            // wide, so the first centre is -444 and the last 444.
            float x = -rowWidth / 2 + cw / 2 + col * (cw + gap);
            float y = top + row * (ch + gap);
            // Names and labels count from 1 while the handlers take an index from 0: the button
            // named StuntLevel8 calls play(7).
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var b = UiKit.Button(panel, prefix + number, number, Anchor.Top, x, y, cw, ch, () => play(index), fontSize: Math.Min(60, ch * 0.5f));
            b.Prompt = "Ride";
            var lockIcon = UiKit.Icon(b.Object, "Lock", "lock", Anchor.TopRight, 10, 10, Math.Min(38, ch * 0.32f), Theme.Text);
            // Added after the lock so that it stays the third child, and inactive, so a fresh
            // button plays its level and shows no offer.
            var marker = b.Object.AddChild(unlockPrefix + number, active: false);
            marker.AddComponent<UiRect>(r => r.Stretch());
            marker.AddComponent<UiImage>(img => { img.CornerRadius = Math.Min(18, ch / 2); img.Outline = Theme.Coin; });
            var offer = marker.AddComponent<UiButton>(mb => { mb.Normal = Theme.Secondary; mb.Hover = Theme.SecondaryHover; mb.Pressed = Theme.SecondaryPressed; mb.Prompt = "Unlock"; });
            UiKit.Clicks(offer);
            // A click on the marker asks to unlock this level, with the same index the button
            // beneath would pass to play.
            offer.AddListener(() => unlock(index));
            // Sizes follow the button's height up to a cap, so both grids share this code: a
            // height of 176 gives the full 44, and 108 gives about 39.
            float icon = Math.Min(44, ch * 0.36f);
            UiKit.Icon(marker, "VideoIcon", "video", Anchor.Top, 0, ch * 0.12f, icon, Theme.Text);
            UiKit.Text(marker, "Offer", "Watch to unlock " + number, Anchor.Bottom, 0, ch * 0.08f, cw - 12, ch * 0.3f, Math.Min(22, ch * 0.2f), Theme.Text).Shadow = false;
            // The number text is read back as the button's first child, so nothing may be inserted
            // ahead of it.
            var label = ScreenParts.Part<UiText>(b.Object.Transform.GetChild(0).Object);
            buttons[i] = new LevelButton { Button = b, Number = label, Lock = lockIcon.Object, Marker = marker };
        }
        return buttons;
    }
}
