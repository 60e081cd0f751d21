/*
 * Assembles a rideable scene around a course that already exists. Controller runs first and
 * publishes the GameManager through the scene; Furnish then builds the bike, hangs sounds, cameras
 * and input on it, lays out the canvas, and finally hands the finished pieces to that GameManager,
 * whose methods the buttons call. Hud, Card and Touch are its layout helpers, and order matters
 * between them: the RiderInput must exist before Hud fills in its touch buttons, and Hud must run
 * before the RideScreen is put together. ControlsCard is a separate component that stops time on a
 * new player's first ride.
 */
using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Content.FreeRide;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Audio;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>
/// What every bike scene shares: the level controller, the chosen bike with its collector, sounds
/// and rider input, the three cameras, the riding HUD with its touch buttons, the pause, fail,
/// complete and all-complete panels, the checkpoint banner, the first-ride controls card and the
/// loading panel.
/// </summary>
public static class RideKit
{
    /// <summary>
    /// The level controller comes first, so it is created before anything it switches off. It is the
    /// scene's context: the finish, the course triggers and the rider's input reach it through the scene.
    /// </summary>
    public static GameManager Controller(Scene scene)
    {
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.Provide(gm);
        return gm;
    }

    /// <summary>Everything but the course: call after the course (or map) is built.</summary>
    public static Motorbike Furnish(Scene scene, GameManager gm, Vector3 start, Quaternion facing, string title, bool stunt)
    {
        var store = scene.World.Store;
        var bank = scene.World.Audio.Sounds;
        // With no bike saved yet this falls back to 0, the first entry of the catalogue.
        int bikeIndex = store.GetInt(Keys.SelectedBike, 0);
        // The bike is built before the rest because the collector, sounds, cameras, input and
        // speedometer all hang on it or hold a reference to it.
        var bike = MotorbikeBuilder.Build(scene, bikeIndex, start, facing);
        var root = bike.Object;
        root.Tag = CourseTags.Player;
        var collector = root.AddChild("Collector");
        collector.Tag = CourseTags.Player;
        // With a radius of 1.1 and its centre 0.9 up, the trigger sphere reaches from 0.2 below
        // the bike's origin to 2.0 above it, so it takes in things lying on the ground as well as
        // those at rider height. It carries the same tag as the root, so a check for the player's
        // tag accepts either object.
        collector.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var pickup = collector.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Coin); a.Volume = 0.8f; });
        collector.AddComponent<SphereCollider>(c => { c.Radius = 1.1f; c.IsTrigger = true; });
        collector.AddComponent<TriggerOpen>(t => t.Item = pickup);

        var sounds = root.AddChild("Sounds");
        var engine = sounds.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Engine); a.Loop = true; a.Volume = 0.3f; });
        var tyresHost = sounds.AddChild("Tyres");
        // The tyre loop starts at volume 0, so it is silent until its volume is raised. RideSounds
        // gets this source along with the other three.
        var tyres = tyresHost.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Tyre); a.Loop = true; a.Volume = 0f; });
        var thumpHost = sounds.AddChild("Thump");
        var thump = thumpHost.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Hit); a.Volume = 0.7f; });
        var crashHost = sounds.AddChild("CrashSound");
        var crash = crashHost.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Crash); a.Volume = 0.9f; });
        // This comes after the four sources because its setup takes a reference to each one.
        sounds.AddComponent<RideSounds>(r => { r.Bike = bike; r.Engine = engine; r.Tyres = tyres; r.Thump = thump; r.Crash = crash; });

        Dressing.Clouds(scene, 14, Colour.White);
        var main = Models.Camera(scene, start + new Vector3(0, 2.6f, -6.5f), start, 62f, "MainCam");
        main.AddComponent<ChaseCamera>(c => c.Target = root);
        // The streaks are made as children of the object they are added to, so they move with the
        // chase camera. They show only above 55% of the bike's top speed and are at full strength
        // from 95%: with a top speed of 28 that is from 15.4 to 26.6.
        main.AddComponent<SpeedStreaks>(s => s.Bike = bike);
        var inside = Models.Camera(scene, start, start + Vector3.UnitZ, 72f, "InsideCam");
        // Only the Camera component is switched off, here and on the orbit camera below; their
        // objects stay active. That leaves the chase view as the one in use when the ride begins.
        inside.GetComponent<Camera>()!.Enabled = false;
        inside.AddComponent<InsideCamera>(c => c.Target = root);
        var orbit = Models.Camera(scene, start, start, 58f, "OrbitCam");
        orbit.GetComponent<Camera>()!.Enabled = false;
        orbit.AddComponent<OrbitCamera>(c => c.Target = root);

        var item = gm.Object.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Win); a.Volume = 0.6f; });
        var canvas = UiKit.Canvas(scene);
        AdContent.GameplayAds(canvas);
        // The target returned with the HUD is what each modal panel below names as the thing it
        // blocks, so a new panel that should stop the riding controls must be given it too.
        var (hud, target) = ScreenKit.Controls(canvas, "Hud");
        // Created ahead of the HUD, because Hud writes the on-screen buttons into this component.
        var input = root.AddComponent<RiderInput>(r => r.Bike = bike);
        var coins = Hud(hud, gm, input, title, stunt);
        Speedometer.Add(hud, bike);

        var checkpoint = UiKit.Panel(canvas, "CheckpointImage", Anchor.Top, 0, 110, 420, 70, Theme.Good.WithAlpha(0.92f), active: false);
        // A panel that only displays something is kept out of pointer hits, so a touch on it can
        // reach whatever lies beneath.
        checkpoint.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(checkpoint, "CheckpointText", "CHECKPOINT", Anchor.Center, 0, 0, 400, 60, 44, Theme.Text);

        // The checkpoint banner spans 110 to 180 from the top and this notice starts at 190, so
        // both can be up at once without covering each other.
        var stuck = UiKit.Panel(canvas, "StuckNotice", Anchor.Top, 0, 190, 560, 64, Theme.Panel.WithAlpha(0.92f), active: false);
        stuck.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(stuck, "StuckText", "Stuck! Back to the checkpoint", Anchor.Center, 0, 0, 540, 56, 32, Theme.Coin);

        var pause = Card(canvas, target, "PausePanel", "Paused", "Take a breath. The course will wait.");
        AdContent.Mrec(pause);
        // Resume answers to the same Controls.Pause action as the HUD's pause button, so one input
        // both opens and closes this card.
        UiKit.Button(pause, "ResumeButton", "Resume", Anchor.Bottom, 0, 140, 420, 76, gm.Resume, icon: "play", fontSize: 34, shortcut: Key.Escape, action: Controls.Pause).PreferFocus = true;
        SettingsPanel.OpenButton(pause, SettingsPanel.AddTo(scene), Anchor.TopRight, 18, 18);
        // Two buttons 204 wide, centred 108 either side of the middle, span -210 to 210 with a gap
        // of 12 between them. That matches the 420 width of the button above.
        UiKit.Button(pause, "PauseRestartButton", "Restart", Anchor.Bottom, -108, 40, 204, 70, gm.Restart, ButtonStyle.Secondary, icon: "restart", fontSize: 28);
        UiKit.Button(pause, "PauseHomeButton", "Home", Anchor.Bottom, 108, 40, 204, 70, gm.Mode, ButtonStyle.Ghost, icon: "home", fontSize: 28);

        var fail = Card(canvas, target, "FailPanel", "Wiped out!", "That drop was a long way down.", Theme.Danger);
        AdContent.Mrec(fail);
        UiKit.Button(fail, "FailRestartButton", "Try again", Anchor.Bottom, 0, 140, 420, 76, gm.Restart, icon: "restart", fontSize: 34, shortcut: Key.Enter);
        UiKit.Button(fail, "FailHomeButton", "Home", Anchor.Bottom, 0, 40, 420, 70, gm.Mode, ButtonStyle.Ghost, icon: "home", fontSize: 28);

        // The note and the video bonus below both take StuntFinish.Reward, so the figure shown
        // follows the constant when it changes.
        var complete = Card(canvas, target, "CompletePanel", "Level complete!", "+" + StuntFinish.Reward + " coins", Theme.Good);
        AdContent.Mrec(complete);
        AdContent.VideoBonus(complete, StuntFinish.Reward);
        UiKit.Button(complete, "NextButton", "Next level", Anchor.Bottom, 0, 140, 420, 76, gm.Next, icon: "next", fontSize: 34, shortcut: Key.Enter);
        UiKit.Button(complete, "CompleteRestartButton", "Ride again", Anchor.Bottom, -108, 40, 204, 70, gm.RideAgain, ButtonStyle.Secondary, icon: "restart", fontSize: 26);
        UiKit.Button(complete, "CompleteHomeButton", "Home", Anchor.Bottom, 108, 40, 204, 70, gm.Mode, ButtonStyle.Ghost, icon: "home", fontSize: 28);

        // The number of levels in this note is plain text and not worked out from the level list,
        // so it has to be edited by hand if that number changes. Home is the only button here,
        // since there is no next level to offer.
        var final = Card(canvas, target, "FinalCompletePanel", "Every level is done!", "You have ridden all ten stunt levels.", Theme.Coin);
        UiKit.Icon(final, "Trophy", "trophy", Anchor.Center, 0, 10, 90, Theme.Coin);
        UiKit.Button(final, "FinalHomeButton", "Home", Anchor.Bottom, 0, 40, 420, 76, gm.Mode, icon: "home", fontSize: 34, shortcut: Key.Enter);

        ControlsCard(canvas, target);
        var loading = ScreenKit.Loading(canvas, target, stunt ? "Resetting the course" : "Heading back");
        AdContent.MrecsWhileLoading(loading);

        gm.MainPlayer = root;
        // Prefers the rider's torso and falls back to the whole rider when no child of that name
        // exists. The result is null if the bike has no rider.
        gm.Player = bike.Rider?.Child("Torso") ?? bike.Rider;
        // A new list, so adding to or removing from gm.Bike does not alter the bike's own
        // collection of parts.
        gm.Bike = new List<SceneObject>(bike.BikeParts);
        var riderMats = new Material[BikeCatalogue.Count];
        var bikeMats = new Material[BikeCatalogue.Count];
        // Both arrays cover the whole catalogue, not just the chosen bike, and share its index:
        // entry i of each belongs to the same bike.
        for (int i = 0; i < BikeCatalogue.Count; i++) { riderMats[i] = BikeCatalogue.RiderMaterial(i); bikeMats[i] = BikeCatalogue.BikeMaterial(i); }
        gm.Playermat = riderMats;
        gm.Bikemat = bikeMats;
        // Filled last, since it needs every piece made above. The four cards go in as their
        // surrounding panels, because Card returns the inner card while the part that starts
        // inactive is the veil around it; activating the card alone would show nothing.
        gm.Screen = new RideScreen
        {
            Hud = hud,
            PausePanel = PanelOf(pause), FailPanel = PanelOf(fail), CompletePanel = PanelOf(complete), FinalCompletePanel = PanelOf(final),
            Loading = loading,
            CheckpointImage = checkpoint, StuckNotice = stuck,
            MainCam = main, InsideCam = inside, OrbitCam = orbit,
            Coins = coins,
            Wheelie = input.WheelieButton!,
            ItemSound = item,
        };
        return bike;
    }

    /// <summary>The riding display; returns its coin text.</summary>
    static UiText Hud(SceneObject hud, GameManager gm, RiderInput input, string title, bool stunt)
    {
        // The top-row buttons cannot take focus, so keyboard or pad focus does not land on them
        // during a ride. Each of the next two is tied to this one, which is why its object is
        // kept.
        var pause = ClearOfBanner.On(UiKit.Button(hud, "PauseButton", "", Anchor.TopLeft, 24, 20, 72, 72, gm.Pause, ButtonStyle.Ghost, icon: "pause", action: Controls.Pause, focusable: false).Object);
        // The row steps down together, so the buttons stay in one line under a banner.
        ClearOfBanner.On(UiKit.Button(hud, "CameraButton", "View", Anchor.TopLeft, 108, 20, 130, 72, gm.ChangeCam, ButtonStyle.Ghost, fontSize: 28, action: Controls.Camera, focusable: false).Object, pause);
        // The row keeps gaps of 12: pause ends at 24 + 72 = 96, the view button runs from 108 to
        // 238, and this one starts at 250.
        ClearOfBanner.On(UiKit.Button(hud, "ResetButton", "Unstick", Anchor.TopLeft, 250, 20, 150, 72, gm.Rotate, ButtonStyle.Ghost, fontSize: 28, action: Controls.Reposition, focusable: false).Object, pause);
        var titleChip = UiKit.Panel(hud, "LevelChip", Anchor.Top, 0, 22, 360, 56, Colour.FromHex(0x000000, 0.5f));
        titleChip.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(titleChip, "LevelTitle", title, Anchor.Center, 0, 0, 340, 50, 30, stunt ? Theme.Accent : Theme.Text);
        var coins = UiKit.CoinChip(hud);
        if (!stunt)
        {
            var found = UiKit.Panel(hud, "FoundChip", Anchor.Top, 0, 84, 300, 40, Colour.FromHex(0x000000, 0.45f));
            found.GetComponent<UiImage>()!.RaycastTarget = false;
            var foundText = UiKit.Text(found, "FoundText", "", Anchor.Center, 0, 0, 290, 36, 24, Theme.Coin);
            // The hunt is looked up once, here, so it must already be provided to the scene when
            // Furnish runs. If there is none, the chip stays with empty text.
            if (hud.Scene.Get<CoinHunt>() is { } hunt) hunt.Text = foundText;
        }

        input.LeftButton = Touch(hud, "LeftButton", "left", Anchor.BottomLeft, 30, 40, 120);
        input.RightButton = Touch(hud, "RightButton", "right", Anchor.BottomLeft, 170, 40, 120);
        // The lean pair sits 20 above the steering pair, whose top edge is at 40 + 120 = 160. Its
        // outer edges, 30 and 194 + 96 = 290, line up with those of the steering buttons.
        input.LeanBackButton = Touch(hud, "LeanBackButton", "down", Anchor.BottomLeft, 30, 180, 96, "Lean back");
        input.LeanForwardButton = Touch(hud, "LeanForwardButton", "up", Anchor.BottomLeft, 194, 180, 96, "Lean fwd");
        input.BrakeButton = Touch(hud, "BrakeButton", "", Anchor.BottomRight, 170, 40, 120, "BRAKE", Theme.Danger);
        input.ForwardButton = Touch(hud, "Forward_btn", "", Anchor.BottomRight, 30, 40, 130, "GAS", Theme.Good, height: 170);
        // Furnish reads this button back from the input for the RideScreen and asserts that it is
        // not null, so this assignment must stay unconditional. It clears the gas button, whose
        // top is at 40 + 170 = 210.
        input.WheelieButton = Touch(hud, "Wheelie_btn", "", Anchor.BottomRight, 30, 232, 130, "WHEELIE", Theme.Secondary, height: 64);
        // The text starts empty and is supplied by the function, which builds it from the action
        // map and the device it is passed. Key names are therefore not written into the hint
        // itself.
        PromptText.On(UiKit.Text(hud, "KeysHint", "", Anchor.Bottom, 0, 12, 760, 26, 18, Theme.TextDim), static (m, d) =>
            Controls.Prompt(m, Controls.Throttle, d) + " gas  " + Controls.Prompt(m, Controls.Brake, d) + " brake  " + Controls.Prompt(m, Controls.SteerLeft, d) + "/" + Controls.Prompt(m, Controls.SteerRight, d)
            + " steer  " + Controls.Prompt(m, Controls.LeanForward, d) + "/" + Controls.Prompt(m, Controls.LeanBack, d) + " lean  " + Controls.Prompt(m, Controls.Wheelie, d) + " wheelie");
        return coins;
    }

    /// <summary>A round-cornered riding button that reports being held.</summary>
    internal static TouchButton Touch(SceneObject parent, string name, string icon, Anchor anchor, float x, float y, float size, string? label = null,
        Colour? colour = null, float height = 0)
    {
        // A height left at 0 means a square button.
        float h = height > 0 ? height : size;
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, x, y, size, h));
        // The radius is capped at half the height, so a button lower than 56 gets fully rounded
        // ends: a height of 40 would give 20 instead of 28.
        o.AddComponent<UiImage>(i => { i.CornerRadius = Math.Min(28, h / 2); i.Outline = Colour.FromHex(0xFFFFFF, 0.35f); });
        var tint = colour ?? Colour.FromHex(0x1E2636);
        // The three states share one tint and differ only in opacity, so the course shows through
        // until the button is held.
        o.AddComponent<UiButton>(b => { b.Normal = tint.WithAlpha(0.55f); b.Hover = tint.WithAlpha(0.7f); b.Pressed = tint.WithAlpha(0.95f); b.Focusable = false; });
        // An icon alone is centred at half the button's height, 60 on a 120 button. With a label
        // it moves to the top and shrinks to 45%, 43.2 on a 96 button, to leave room for the
        // words.
        if (icon.Length > 0) UiKit.Icon(o, "Icon", icon, label == null ? Anchor.Center : Anchor.Top, 0, label == null ? 0 : 8, h * (label == null ? 0.5f : 0.45f), Theme.Text);
        if (label != null)
        {
            // Labels longer than six characters drop to the smaller size to fit the width: "BRAKE"
            // gets 28, "WHEELIE" and "Lean back" get 20.
            var t = UiKit.Text(o, "Label", label, icon.Length > 0 ? Anchor.Bottom : Anchor.Center, 0, icon.Length > 0 ? 6 : 0, size - 8, 30, label.Length > 6 ? 20 : 28, Theme.Text);
            t.Shadow = true;
        }
        return o.AddComponent<TouchButton>();
    }

    /// <summary>The veiled panel a card of <see cref="Card"/> sits in.</summary>
    internal static SceneObject PanelOf(SceneObject card) =>
        card.Transform.Parent?.Object ?? throw new InvalidOperationException("the card \"" + card.Name + "\" has no panel round it");

    /// <summary>A dimmed full-screen panel with a card in the middle; returns the card.</summary>
    internal static SceneObject Card(SceneObject canvas, ModalTarget target, string name, string heading, string note, Colour? band = null)
    {
        // The whole panel starts inactive and the modal sits on it, so showing or hiding this one
        // object brings the veil, the card and the blocking with it.
        var panel = UiKit.Fill(canvas, name, Colour.FromHex(0x05070B, 0.6f), active: false);
        panel.AddComponent<Modal>(m => { m.Blocks = target; m.HidesTarget = true; });
        var card = UiKit.Panel(panel, name + "Card", Anchor.Center, 0, 0, 560, 440, Theme.Panel);
        // The band colours both the outline and the heading; without one, both use the accent
        // colour.
        card.GetComponent<UiImage>()!.Outline = (band ?? Theme.Accent).WithAlpha(0.8f);
        UiKit.Text(card, name + "Heading", heading, Anchor.Top, 0, 34, 520, 66, 52, band ?? Theme.Accent);
        UiKit.Text(card, name + "Note", note, Anchor.Top, 0, 108, 520, 40, 28, Theme.TextDim);
        return card;
    }

    /// <summary>The controls, shown once: the first ride of a new player waits until it is read.</summary>
    static void ControlsCard(SceneObject canvas, ModalTarget target)
    {
        var panel = UiKit.Fill(canvas, "ControlsPanel", Colour.FromHex(0x05070B, 0.55f), active: false);
        // Unlike the panels made by Card, this one does not ask for the target to be hidden, only
        // blocked.
        panel.AddComponent<Modal>(m => m.Blocks = target);
        var card = UiKit.Panel(panel, "ControlsCardBody", Anchor.Center, 0, 0, 760, 520, Theme.Panel);
        card.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.8f);
        UiKit.Text(card, "ControlsTitle", "How to ride", Anchor.Top, 0, 26, 700, 60, 48, Theme.Accent);
        // Each row names the current binding: the keys, or the pad's glyphs while a pad is in use.
        Func<ActionMap, InputDevice, string>[] rows =
        {
            static (m, d) => Controls.PromptWithSecond(m, Controls.Throttle, d) + "  /  GAS button",
            static (m, d) => Controls.PromptWithSecond(m, Controls.Brake, d) + "  /  BRAKE",
            static (m, d) => Controls.PromptWithSecond(m, Controls.SteerLeft, d) + ",  " + Controls.PromptWithSecond(m, Controls.SteerRight, d),
            static (m, d) => Controls.PromptWithSecond(m, Controls.LeanForward, d) + ",  " + Controls.PromptWithSecond(m, Controls.LeanBack, d) + "  /  lean buttons",
            static (m, d) => Controls.PromptWithSecond(m, Controls.Wheelie, d) + "  /  WHEELIE",
            static (m, d) => Controls.Prompt(m, Controls.Pause, d) + "  pause     " + Controls.Prompt(m, Controls.Camera, d) + "  view     " + Controls.Prompt(m, Controls.Reposition, d) + "  unstick",
        };
        // Paired with the rows by index, so the two arrays must keep the same length. The last
        // entry is empty because that row spells out its own meanings beside the keys.
        string[] does = { "throttle", "brake, reverse when stopped", "steer", "lean forward, back: flips in the air", "wheelie", "" };
        for (int i = 0; i < rows.Length; i++)
        {
            // Six rows run from 100 to 350, and the last ends at 390. The button's top edge is at
            // 520 - 30 - 76 = 414, so a seventh row, ending at 440, would run into it.
            float y = 100 + i * 50;
            PromptText.On(UiKit.Text(card, "ControlKeys" + i, "", Anchor.TopLeft, 36, y, 430, 40, 22, Theme.Text, TextAlign.Left), rows[i]);
            UiKit.Text(card, "ControlDoes" + i, does[i], Anchor.TopRight, 36, y, 260, 40, 22, Theme.TextDim, TextAlign.Right);
        }
        // The card's keeper stays switched on while the card itself is hidden.
        var keeper = canvas.Scene.CreateObject("ControlsCard").AddComponent<ControlsCard>(c => c.Panel = panel);
        UiKit.Button(card, "RideButton", "Let's ride", Anchor.Bottom, 0, 30, 340, 76, keeper.Dismiss, icon: "play", fontSize: 34, shortcut: Key.Enter);
    }
}

/// <summary>
/// The controls card of a player's first ride: it holds the game still until it is dismissed, and
/// is not shown again once read.
/// </summary>
public sealed class ControlsCard : Component
{
    public const string SeenKey = Keys.ControlsCardSeen;
    public SceneObject? Panel;

    /// <summary>A player who has never seen the card gets it on the first frame.</summary>
    protected override void OnFirstFrame()
    {
        // A missing value reads as 0, which counts as not seen; anything else leaves the panel
        // hidden and time running.
        if (Store.GetInt(SeenKey, 0) != 0) return;
        Panel?.SetActive(true);
        // A scale of 0 stops scaled time, and in this class only Dismiss starts it again, so the
        // button must be able to work while time stands still.
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Called by the card's button. The card is marked as read here and not when it appears, so a
    /// player who leaves without dismissing it is shown it again next time.
    /// </summary>
    public void Dismiss()
    {
        Store.SetInt(SeenKey, 1);
        Panel?.SetActive(false);
        // Sets normal speed outright and does not restore an earlier scale, so any other time
        // scale in force at that moment is overwritten.
        Time.TimeScale = 1f;
    }
}
