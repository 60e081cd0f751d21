using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content.Stunt;

/// <summary>
/// The timed side of a stunt level: the ride's clock and trick score on the HUD, the trick pop-ups,
/// the results on the complete panels, and the see-through ghost of the best ride.
/// </summary>
public static class RideScore
{
    /// <summary>The ghost's look: pale blue glass, lit a little from within so it reads against the sky.</summary>
    public static readonly Colour GhostColour = Colour.FromHex(0xA8E0FF, 0.55f);

    /// <summary>Made before the bikes, so its physics step runs ahead of theirs.</summary>
    public static StuntRun Begin(Scene scene) => scene.CreateObject("StuntRun").AddComponent<StuntRun>();

    /// <summary>Fills the ride in once the level, the player's bike and its panels are built.</summary>
    public static void Finish(Scene scene, StuntRun run, GameManager gm, Motorbike bike, int level, Course course)
    {
        var store = scene.World.Store;
        int bikeIndex = Math.Clamp(store.GetInt(Keys.SelectedBike, 0), 0, BikeCatalogue.Count - 1);
        var root = course.Root;
        run.Manager = gm;
        run.Player = bike;
        run.Sensor = bike.Object.AddComponent<TrickSensor>(s => s.Bike = bike);
        run.Finish = root.Child("Finish")?.GetComponent<StuntFinish>();
        run.Level = level;
        run.Stars = StuntStars.For(level);
        run.BikeIndex = bikeIndex;
        run.Layout = LevelLayout.Hash(root, course.Start, BikeTuning.For(bikeIndex));

        var screen = gm.Screen;
        Hud(screen.Hud, run);
        // The checkpoint banner steps down below the timer.
        ScreenParts.Part<UiRect>(screen.CheckpointImage).Place(Anchor.Top, 0, 142, 420, 70);
        run.Results = new[]
        {
            Results(screen.CompletePanel, "CompletePanelCard", "Complete", trophy: false),
            Results(screen.FinalCompletePanel, "FinalCompletePanelCard", "Final", trophy: true),
        };

        if (store.GetInt(Keys.GhostOff, 0) != 0) return;
        // A ghost is kept only beside a stored best (the wipe-all clears the bests and so the ghosts).
        if (store.GetFloat(Keys.StuntBest(level), 0f) <= 0f) return;
        var ghost = GhostBank.Of(scene.World).Load(level, b => LevelLayout.Hash(root, course.Start, BikeTuning.For(b)));
        if (ghost == null) return;
        run.Ghost = ghost;
        run.GhostBike = GhostBike(scene, ghost.Bike, course.Start, Quaternion.Identity);
    }

    /// <summary>A bike that rides on layers of its own, wears glass, makes no sound and never counts as the player.</summary>
    public static Motorbike GhostBike(Scene scene, int bikeIndex, Vector3 start, Quaternion facing)
    {
        var bike = MotorbikeBuilder.Build(scene, Math.Clamp(bikeIndex, 0, BikeCatalogue.Count - 1), start, facing, ghost: true);
        bike.Object.Tag = GhostTag;
        // It is put back on its ride by the key poses, never by its own crash timer.
        bike.ResetDelay = float.PositiveInfinity;
        var glass = new Material(GhostColour) { Name = "Ghost", Emission = Colour.FromHex(0x3A7AAA) };
        var renderers = new List<MeshRenderer>();
        bike.Object.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) { r.Material = glass; r.CastShadows = false; }
        return bike;
    }

    /// <summary>The ghost's tag: no trigger of a course answers to it.</summary>
    public const string GhostTag = "Ghost";

    static void Hud(SceneObject hud, StuntRun run)
    {
        var chip = UiKit.Panel(hud, "TimerChip", Anchor.Top, 0, 84, 360, 46, Colour.FromHex(0x000000, 0.5f));
        chip.GetComponent<UiImage>()!.RaycastTarget = false;
        chip.GetComponent<UiImage>()!.CornerRadius = 23;
        run.TimeText = UiKit.Text(chip, "TimerText", "0:00.00", Anchor.Left, 18, 0, 150, 44, 32, Theme.Text, TextAlign.Left);
        run.TricksText = UiKit.Text(chip, "TrickScoreText", "Tricks 0", Anchor.Right, 18, 0, 180, 44, 24, Theme.Coin, TextAlign.Right);

        var popups = UiKit.Layer(hud, "TrickPopups");
        var slots = new UiText[4];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = UiKit.Text(popups, "TrickPopup" + i, "", Anchor.Top, 0, 230 + i * 52, 760, 50, 40, Theme.Coin);
            slots[i].Shadow = true;
        }
        run.Popups = popups.AddComponent<TrickPopups>(p => { p.Slots = slots; p.Top = 230f; });
    }

    /// <summary>The stars, the time, the best and the tricks on a complete card, which grows to hold them.</summary>
    static RideResultsView Results(SceneObject? panel, string cardName, string prefix, bool trophy)
    {
        var view = new RideResultsView();
        var card = panel?.Child(cardName);
        if (card == null) return view;
        var rect = card.GetComponent<UiRect>()!;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, 560f);
        if (trophy && card.Child("Trophy")?.GetComponent<UiRect>() is { } t) t.Place(Anchor.Top, 0, 350, 64, 64);
        view.Stars = new UiImage[3];
        for (int i = 0; i < 3; i++)
            view.Stars[i] = UiKit.Icon(card, prefix + "Star" + i, "star", Anchor.Top, (i - 1) * 76, 150, 62, StuntRun.StarOff);
        view.Time = UiKit.Text(card, prefix + "TimeText", "", Anchor.Top, 0, 222, 520, 40, 34, Theme.Text);
        view.Best = UiKit.Text(card, prefix + "BestText", "", Anchor.Top, 0, 264, 520, 32, 26, Theme.TextDim);
        view.Tricks = UiKit.Text(card, prefix + "TricksText", "", Anchor.Top, 0, 300, 520, 32, 26, Theme.Coin);
        return view;
    }
}

/// <summary>The star times of the ten stunt levels, each taken from its own builder; entry i is level index i.</summary>
public static class StuntStars
{
    public static readonly StarTimes[] All =
    {
        Level01FirstRide.Stars, Level02DropIn.Stars, Level03FlatLanding.Stars, Level04LogHop.Stars, Level05FlipBar.Stars,
        Level06WreckingBalls.Stars, Level07Crossing.Stars, Level08CanyonGaps.Stars, Level09NightShift.Stars, Level10Gauntlet.Stars,
    };

    /// <summary>A level past the table (none today) gets times no ride reaches but a finish still earns its star.</summary>
    public static StarTimes For(int level) => (uint)level < (uint)All.Length ? All[level] : new StarTimes(0f, 0f);
}
