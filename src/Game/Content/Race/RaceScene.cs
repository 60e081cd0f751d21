using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Audio;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content.Race;

/// <summary>
/// Builds "GamePlay Desert": the race track that "levels" names (that one alone), the grid of
/// the player and the computer riders, the race with its finish line, and the race HUD and panels.
/// </summary>
public static class RaceScene
{
    /// <summary>Grid slots: two abreast, rows this far apart, the first row this far behind the line.</summary>
    const float FirstRow = 8f, RowGap = 7f, SlotOffset = 2.4f;

    /// <summary>Checkpoints round each lap, the start line the first.</summary>
    public const int Checkpoints = 6;

    /// <summary>How loud another rider's bike is beside the camera, against the player's own.</summary>
    const float OpponentLoudness = 0.6f;

    public static void Build(Scene scene) => Build(scene, riders: 0);

    /// <summary>The race with a field of <paramref name="riders"/> bikes (0: the track's own field and the player).</summary>
    public static void Build(Scene scene, int riders)
    {
        var store = scene.World.Store;
        // The race's own context: its parts reach one another through it, never through the process.
        var session = new RaceSession();
        scene.Provide(session);
        var gm = scene.CreateObject("RaceGameManager").AddComponent<RaceGameManager>();
        session.Controller = gm;
        int index = RaceGameManager.LevelToRace(store.GetInt(Keys.Levels, 0), RaceTracks.Count);
        var track = RaceTracks.All[index];
        var (trackColour, sand) = RaceTracks.Ground(index);
        GameManager.ApplySky(scene.Look, RaceTracks.Sky(index));
        scene.Look.FogStart = 180f;
        scene.Look.FogEnd = 900f;
        // Only the raced track is built; the manager switches it on at the start.
        var line = new RaceLine(track.Loop(), track.Width, checkpoints: Checkpoints, bank: track.Bank);
        Desert(scene, sand, 1600f, TrackBuilder.FirmGround(line));
        var root = scene.CreateObject("RaceLevel" + (index + 1), active: false);
        var built = TrackBuilder.Build(root, line, track, index);
        gm.TrackCount = RaceTracks.Count;

        var director = scene.CreateObject("Race").AddComponent<RaceDirector>(d => { d.Line = line; d.Laps = track.Laps; d.GateBanners = built.GateBanners; });
        var finish = FinishLine(scene, line);
        director.Finish = finish;
        session.Director = director;
        session.FinishLine = finish;

        // The grid: opponents in front, the player in the last slot.
        int bikeIndex = store.GetInt(Keys.SelectedBike, 0);
        if (riders <= 0) riders = track.Opponents + 1;
        for (int k = 0; k < riders; k++)
        {
            float s = -FirstRow - RowGap * (k / 2);
            line.At(s, out var heading);
            var at = line.SurfaceAt(s, k % 2 == 0 ? -SlotOffset : SlotOffset);
            var facing = RaceLine.Facing(heading);
            bool player = k == riders - 1;
            var bike = MotorbikeBuilder.Build(scene, bikeIndex, at, facing, looksLike: player ? bikeIndex : (bikeIndex + 1 + k) % BikeCatalogue.Count);
            var o = bike.Object;
            o.Name = player ? "PlayerBike" : "Opponent" + (k + 1);
            o.Tag = player ? CourseTags.Player : CourseTags.Opponent;
            var rider = o.AddComponent<RaceRider>(r => { r.Bike = bike; r.IsPlayer = player; r.RiderName = player ? "You" : RaceTracks.Names[k % RaceTracks.Names.Length]; });
            var ai = o.AddComponent<ComputerRider>(c =>
            {
                c.Bike = bike; c.Rider = rider;
                c.Pace = player ? 1f : RaceTracks.Pace(index, k);
                c.Lane = (k % 2 == 0 ? -1f : 1f) * 1.5f;
            });
            if (player)
            {
                ai.Enabled = false;
                gm.Players.Add(o);
            }
            else Repaint(bike, (bikeIndex + 1 + k) % BikeCatalogue.Count);
            director.Add(rider);
        }
        var playerBike = gm.Players[0].GetComponent<Motorbike>()!;
        Furnish(scene, session, gm, director, root, playerBike, track.Name, index);
    }

    /// <summary>An opponent's bike wears another bike's paint and suit.</summary>
    static void Repaint(Motorbike bike, int look)
    {
        var paint = BikeCatalogue.BikeMaterial(look);
        foreach (var part in bike.BikeParts) MotorbikeBuilder.Paint(part, paint);
        if (bike.Rider?.Child("Torso") is { } suit) MotorbikeBuilder.Paint(suit, BikeCatalogue.RiderMaterial(look));
    }

    /// <summary>The desert round the track: loose sand that drags at the tyres, as far as the eye sees.</summary>
    static void Desert(Scene scene, Colour colour, float size, Func<Vector3, bool> firm)
    {
        var g = scene.CreateObject("Ground");
        g.Transform.LocalScale = new Vector3(size, 1, size);
        g.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Plane; m.Material = new Material(colour) { Name = "Ground" }; m.CastShadows = false; });
        var solid = scene.CreateObject("GroundSolid");
        solid.Transform.Position = new Vector3(0, -1f, 0);
        solid.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 2f, size));
        solid.AddComponent<GroundSurface>(g => { GroundSurface.Sand(g); g.FirmAt = firm; });
    }

    /// <summary>The finish line: a trigger across the track at the start line.</summary>
    static LevelsController FinishLine(Scene scene, RaceLine line)
    {
        var o = scene.CreateObject("FinishLine");
        var at = line.At(0f, out var heading);
        o.Transform.Position = at + new Vector3(0, 1.5f, 0);
        o.Transform.Rotation = RaceLine.Facing(heading);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(line.Width + 4f, 3f, 4f); c.IsTrigger = true; });
        return o.AddComponent<LevelsController>();
    }

    /// <summary>Cameras, sounds, the HUD with its touch buttons and standings, and every panel of the race.</summary>
    static void Furnish(Scene scene, RaceSession session, RaceGameManager gm, RaceDirector director, SceneObject track, Motorbike bike, string title, int index)
    {
        var bank = scene.World.Audio.Sounds;
        var root = bike.Object;
        var start = root.Transform.Position;

        var sounds = root.AddChild("Sounds");
        var engine = sounds.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Engine); a.Loop = true; a.Volume = 0.3f; });
        var tyres = sounds.AddChild("Tyres").AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Tyre); a.Loop = true; a.Volume = 0f; });
        var thump = sounds.AddChild("Thump").AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Hit); a.Volume = 0.7f; });
        var crash = sounds.AddChild("CrashSound").AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Crash); a.Volume = 0.9f; });
        sounds.AddComponent<RideSounds>(r => { r.Bike = bike; r.Engine = engine; r.Tyres = tyres; r.Thump = thump; r.Crash = crash; });
        var winSound = scene.CreateObject("Winsound", active: false);
        winSound.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Win); a.PlayOnEnable = true; a.Volume = 0.8f; });
        var uiSound = scene.CreateObject("Uisound", active: false);
        uiSound.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Click); a.PlayOnEnable = true; a.Volume = 0.7f; });

        Dressing.Clouds(scene, 14, Colour.White);
        var main = Models.Camera(scene, start + new Vector3(0, 2.6f, -6.5f), start, 62f, "MainCam");
        main.AddComponent<ChaseCamera>(c => c.Target = root);
        main.AddComponent<SpeedStreaks>(s => s.Bike = bike);
        var others = new List<Motorbike>();
        foreach (var r in director.Riders) if (!r.IsPlayer && r.Bike != null) others.Add(r.Bike);
        main.AddComponent<ClearView>(c => { c.Bikes = others.ToArray(); c.Target = root; });
        // The other engines are heard from the camera: loud alongside, gone across the desert.
        foreach (var other in others)
        {
            var voice = other.Object.AddChild("Sounds");
            var note = voice.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Engine); a.Loop = true; a.Volume = 0f; });
            var bang = voice.AddChild("CrashSound").AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Crash); a.Volume = 0f; });
            var bike2 = other;
            voice.AddComponent<RideSounds>(r => { r.Bike = bike2; r.Engine = note; r.Crash = bang; r.Listener = main.Transform; r.Loudness = OpponentLoudness; });
        }
        var cutScene = Models.Camera(scene, start, start, 55f, "CutScene");
        cutScene.GetComponent<Camera>()!.Depth = 10f;
        cutScene.AddComponent<WinnerView>(c => c.Target = root);
        cutScene.SetActive(false);
        // The field rides on past the victory view: the same rule keeps it clear.
        var clear = main.GetComponent<ClearView>()!;
        clear.Finish = cutScene;
        clear.Bikes = director.Riders.Where(r => r.Bike != null).Select(r => r.Bike!).ToArray();

        var canvas = UiKit.Canvas(scene);
        AdContent.GameplayAds(canvas);
        var (hud, target) = ScreenKit.Controls(canvas, "Hud");
        var input = root.AddComponent<RiderInput>(r => { r.Bike = bike; r.Autopilot = root.GetComponent<ComputerRider>(); });
        root.AddComponent<CountdownHold>(h => h.Input = input);
        Speedometer.Add(hud, bike);

        var pauseButton = UiKit.Button(hud, "PauseButton", "", Anchor.TopLeft, 24, 20, 72, 72, gm.PausePanel, ButtonStyle.Ghost, icon: "pause", action: Controls.Pause, focusable: false).Object;
        var pauseClear = ClearOfBanner.On(pauseButton);
        ClearOfBanner.On(UiKit.Button(hud, "ResetButton", "Unstick", Anchor.TopLeft, 108, 20, 150, 72, director.PutPlayerBack, ButtonStyle.Ghost, fontSize: 28, action: Controls.Reposition, focusable: false).Object, pauseClear);
        var chip = UiKit.Panel(hud, "LevelChip", Anchor.Top, 0, 22, 420, 56, Colour.FromHex(0x000000, 0.5f));
        chip.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(chip, "LevelTitle", "Race " + (index + 1) + "  -  " + title, Anchor.Center, 0, 0, 400, 50, 28, Theme.Text);
        var coins = UiKit.CoinChip(hud);

        // The standings: place, rider and how far behind the leader, live.
        var standing = UiKit.Panel(hud, "Standingpanel", Anchor.TopRight, 20, 100, 300, 40 + 34 * director.Riders.Count, Colour.FromHex(0x000000, 0.5f));
        standing.GetComponent<UiImage>()!.RaycastTarget = false;
        // The standings and the position chip sit under the coin chip and the buttons: they step down with them.
        ClearOfBanner.On(standing, coins.Object.GetComponentInParent<ClearOfBanner>());
        UiKit.Text(standing, "StandingTitle", "STANDINGS", Anchor.Top, 0, 6, 280, 28, 20, Theme.TextDim);
        int n = director.Riders.Count;
        var names = new UiText[n]; var gaps = new UiText[n];
        for (int i = 0; i < n; i++)
        {
            UiKit.Text(standing, "StandingPlace" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.TopLeft, 12, 36 + 34 * i, 30, 30, 22, Theme.TextDim, TextAlign.Left);
            names[i] = UiKit.Text(standing, "StandingName" + (i + 1), "", Anchor.TopLeft, 46, 36 + 34 * i, 150, 30, 22, Theme.Text, TextAlign.Left);
            gaps[i] = UiKit.Text(standing, "StandingGap" + (i + 1), "", Anchor.TopRight, 12, 36 + 34 * i, 100, 30, 22, Theme.TextDim, TextAlign.Right);
        }
        var pos = UiKit.Panel(hud, "PositionChip", Anchor.TopLeft, 24, 106, 160, 72, Colour.FromHex(0x000000, 0.5f));
        pos.GetComponent<UiImage>()!.RaycastTarget = false;
        ClearOfBanner.On(pos, pauseClear);
        UiKit.Text(pos, "PositionLabel", "POS", Anchor.Left, 12, 0, 60, 40, 22, Theme.TextDim, TextAlign.Left);
        var position = UiKit.Text(pos, "PositionText", "", Anchor.Center, 14, 0, 60, 60, 48, Theme.Accent);
        UiKit.Text(pos, "PositionOf", "/" + n, Anchor.Right, 10, 6, 50, 40, 24, Theme.TextDim, TextAlign.Right);
        var countdown = UiKit.Text(canvas, "Countdown", "3", Anchor.Center, 0, -80, 400, 200, 160, Theme.Accent);
        countdown.Shadow = true;
        // The checkpoint notice: between the position chip and the standings, under the title.
        var notice = UiKit.Panel(hud, "CheckpointChip", Anchor.Top, 0, 92, 560, 84, Colour.FromHex(0x000000, 0.55f), active: false);
        notice.GetComponent<UiImage>()!.RaycastTarget = false;
        var noticeText = UiKit.Text(notice, "CheckpointNotice", "", Anchor.Top, 0, 6, 540, 44, 32, Theme.Good);
        var noticeHint = UiKit.Text(notice, "CheckpointHint", "Unstick takes you back to it", Anchor.Top, 0, 48, 540, 28, 20, Theme.TextDim);
        director.Hud = new RaceHud
        {
            Countdown = countdown, Position = position,
            StandingNames = names, StandingGaps = gaps,
            CheckpointChip = ScreenParts.Part<UiRect>(notice), CheckpointText = noticeText, CheckpointHint = noticeHint,
        };

        var mobile = hud.AddChild("MobilePanel");
        mobile.AddComponent<UiRect>(r => r.Stretch());
        input.LeftButton = RideKit.Touch(mobile, "LeftButton", "left", Anchor.BottomLeft, 30, 40, 120);
        input.RightButton = RideKit.Touch(mobile, "RightButton", "right", Anchor.BottomLeft, 170, 40, 120);
        input.BrakeButton = RideKit.Touch(mobile, "BrakeButton", "", Anchor.BottomRight, 170, 40, 120, "BRAKE", Theme.Danger);
        input.ForwardButton = RideKit.Touch(mobile, "Forward_btn", "", Anchor.BottomRight, 30, 40, 130, "GAS", Theme.Good, height: 170);

        var ui = scene.CreateObject("RaceInterface").AddComponent<RaceInterface>();
        session.Screen = ui;

        var pauseCard = RideKit.Card(canvas, target, "PausePanel", "Paused", "The pack waits for you.");
        AdContent.Mrec(pauseCard);
        UiKit.Button(pauseCard, "ResumeButton", "Resume", Anchor.Bottom, 0, 140, 420, 76, gm.ResumeButton, icon: "play", fontSize: 34, shortcut: Key.Escape, action: Controls.Pause).PreferFocus = true;
        SettingsPanel.OpenButton(pauseCard, SettingsPanel.AddTo(scene), Anchor.TopRight, 18, 18);
        UiKit.Button(pauseCard, "PauseRestartButton", "Restart", Anchor.Bottom, -108, 40, 204, 70, () => { gm.RestartButton(); ui.Restart(); }, ButtonStyle.Secondary, icon: "restart", fontSize: 28);
        UiKit.Button(pauseCard, "PauseHomeButton", "Home", Anchor.Bottom, 108, 40, 204, 70, gm.Home, ButtonStyle.Ghost, icon: "home", fontSize: 28);

        var fail = RideKit.Card(canvas, target, "FailPanel", "Off the podium", "+" + LevelsController.Reward + " coins for the ride. Top three wins.", Theme.Danger);
        AdContent.Mrec(fail);
        UiKit.Button(fail, "FailRestartButton", "Race again", Anchor.Bottom, 0, 140, 420, 76, () => { gm.RestartButton(); ui.Restart(); }, icon: "restart", fontSize: 34, shortcut: Key.Enter);
        UiKit.Button(fail, "FailHomeButton", "Home", Anchor.Bottom, 0, 40, 420, 70, gm.Home, ButtonStyle.Ghost, icon: "home", fontSize: 28);

        var complete = RideKit.Card(canvas, target, "LevelCompletePanel", "You made the podium!", "+" + LevelsController.Reward + " coins", Theme.Good);
        AdContent.Mrec(complete);
        var bikeScore = UiKit.Text(complete, "BikeScore", "", Anchor.Top, 0, 160, 400, 50, 40, Theme.Coin);
        UiKit.Button(complete, "NextButton", "Next race", Anchor.Bottom, 0, 140, 420, 76, gm.NextLevel, icon: "next", fontSize: 34, shortcut: Key.Enter);
        UiKit.Button(complete, "CompleteRestartButton", "Race again", Anchor.Bottom, -108, 40, 204, 70, () => { gm.RestartButton(); ui.Restart(); }, ButtonStyle.Secondary, icon: "restart", fontSize: 26);
        UiKit.Button(complete, "CompleteHomeButton", "Home", Anchor.Bottom, 108, 40, 204, 70, gm.Home, ButtonStyle.Ghost, icon: "home", fontSize: 28);

        // After the last race there is no next one: home only.
        var final = RideKit.Card(canvas, target, "FinalCompletePanel", "Desert champion!", "You have won all twenty races.", Theme.Coin);
        UiKit.Icon(final, "Trophy", "trophy", Anchor.Center, 0, 10, 90, Theme.Coin);
        UiKit.Button(final, "FinalHomeButton", "Home", Anchor.Bottom, 0, 40, 420, 76, gm.Home, icon: "home", fontSize: 34, shortcut: Key.Enter);

        // The results stand beside the complete or fail card, above its veil, so every time can be read.
        // Each row: place and rider, finish time, gap to the winner (or the lap a rider still out is on);
        // a little below the middle, clear of the position chip even with nine rows.
        var results = UiKit.Panel(canvas, "RaceResults", Anchor.Left, 20, 40, 330, 100 + 36 * n, Theme.Panel, active: false);
        results.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(results, "ResultsTitle", "RACE RESULTS", Anchor.Top, 0, 12, 310, 40, 30, Theme.Accent);
        UiKit.Text(results, "ResultsTimeHead", "TIME", Anchor.TopRight, 104, 56, 96, 24, 18, Theme.TextDim, TextAlign.Right);
        UiKit.Text(results, "ResultsGapHead", "GAP", Anchor.TopRight, 12, 56, 86, 24, 18, Theme.TextDim, TextAlign.Right);
        var rn = new UiText[n]; var rt = new UiText[n]; var rg = new UiText[n];
        for (int i = 0; i < n; i++)
        {
            rn[i] = UiKit.Text(results, "ResultName" + (i + 1), "", Anchor.TopLeft, 14, 84 + 36 * i, 130, 32, 22, Theme.Text, TextAlign.Left);
            rt[i] = UiKit.Text(results, "ResultTime" + (i + 1), "", Anchor.TopRight, 104, 84 + 36 * i, 96, 32, 22, Theme.Text, TextAlign.Right);
            rg[i] = UiKit.Text(results, "ResultGap" + (i + 1), "", Anchor.TopRight, 12, 84 + 36 * i, 86, 32, 22, Theme.TextDim, TextAlign.Right);
        }

        var emoji = UiKit.Panel(canvas, "Emoji", Anchor.Top, 0, 150, 90, 90, Theme.Coin.WithAlpha(0.9f), active: false);
        var loading = ScreenKit.Loading(canvas, target, "Heading back");
        var raceLoading = ScreenKit.Loading(canvas, target, "Back to the grid");
        raceLoading.Name = "RaceLoading";
        AdContent.MrecsWhileLoading(loading);
        AdContent.MrecsWhileLoading(raceLoading);
        var fade = ScreenParts.Part<UiImage>(UiKit.Fill(canvas, "Fade", new Colour(0, 0, 0, 0), active: false));
        fade.RaycastTarget = false;

        session.Display = new RaceDisplay
        {
            Track = track,
            PauseButton = pauseButton, Standings = standing, RidingButtons = mobile, Coins = coins, Emoji = emoji,
            PausePanel = RideKit.PanelOf(pauseCard), FailPanel = RideKit.PanelOf(fail),
            CompletePanel = RideKit.PanelOf(complete), FinalCompletePanel = RideKit.PanelOf(final),
            BikeScore = bikeScore,
            HomeLoading = loading, RaceLoading = raceLoading,
            Results = results, ResultNames = rn, ResultTimes = rt, ResultGaps = rg,
            Fade = fade,
            Sound = sounds, WinSound = winSound, UiSound = uiSound,
            CutScene = cutScene,
        };
    }
}

/// <summary>The player's keys hold still while the countdown runs.</summary>
public sealed class CountdownHold : Component
{
    public RiderInput? Input;
    RaceSession? _session;

    protected override void OnFrame()
    {
        if (Input != null) Input.Held = (_session ??= RaceSession.Of(Scene))?.Director is { } d && d.Holding;
    }
}

/// <summary>
/// Keeps the chase view clear: another bike between the camera and the player's (riding up close
/// behind), or closer to the camera than <see cref="Near"/>, is not drawn until it has moved on, so
/// it never fills the screen.
/// </summary>
public sealed class ClearView : Component
{
    public Motorbike[] Bikes = Array.Empty<Motorbike>();
    /// <summary>The bike the camera follows.</summary>
    public SceneObject? Target;
    /// <summary>Metres from the camera to a bike's middle inside which it is never drawn.</summary>
    public float Near = 3.5f;
    /// <summary>A bike this much nearer the camera than the followed one is in the way.</summary>
    public float InFront = 2.5f;
    /// <summary>The victory camera: while it is on, the view is kept clear from there, round the bike it circles.</summary>
    public SceneObject? Finish;
    bool[] _hidden = Array.Empty<bool>();
    // The victory camera's view, looked up once for the object it belongs to (not every frame).
    SceneObject? _viewOf;
    WinnerView? _view;

    protected override void OnAfterFrame()
    {
        if (_hidden.Length != Bikes.Length) _hidden = new bool[Bikes.Length];
        var eye = Transform.Position;
        var target = Target;
        if (Finish != _viewOf) { _viewOf = Finish; _view = Finish?.GetComponent<WinnerView>(); }
        if (Finish is { ActiveInHierarchy: true } && _view is { Target: { } circled })
        {
            eye = Finish.Transform.Position;
            target = circled;
        }
        float near = Near;
        if (target != null) near = MathF.Max(near, Vector3.Distance(eye, target.Transform.Position + new Vector3(0f, 1f, 0f)) - InFront);
        for (int i = 0; i < Bikes.Length; i++)
        {
            var model = Bikes[i].Model;
            if (model == null) continue;
            var middle = Bikes[i].Transform.Position + new Vector3(0f, 1f, 0f);
            bool hide = Bikes[i].Object != target && Vector3.DistanceSquared(eye, middle) < near * near;
            if (hide == _hidden[i]) continue;
            _hidden[i] = hide;
            model.SetActive(!hide);
        }
    }
}

/// <summary>
/// The victory camera: it stands off the track's right edge, outside and a little behind the winner
/// parked at the head of the row of finishers, and swings slowly to and fro, the runners-up lined up
/// behind the winner. The marker poles stand beyond the rider and the gantry out of the picture: a full
/// circle round a bike parked by the poles put a pole or a pillar in front of the lens.
/// </summary>
public sealed class WinnerView : Component
{
    /// <summary>The bike looked at; the winner once the view comes on.</summary>
    public SceneObject? Target;
    public float Radius = 7f, Height = 1.8f, LookHeight = 0.9f;
    /// <summary>The swing, degrees from straight out from the track towards ahead of the bike (negative: behind it): its middle, how far either way, and a full swing's seconds.</summary>
    public float SwingMiddle = -30f, SwingWidth = 15f, SwingSeconds = 16f;
    float _clock;
    int _hint = -1;
    Camera? _camera;
    RaceRider? _winner;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnEnabled()
    {
        _winner = RaceSession.Of(Scene)?.Director?.InPlace(1);
        if (_winner != null) Target = _winner.Object;
        _clock = 0f;
        _hint = -1;
    }

    protected override void OnAfterFrame()
    {
        if (Target == null || (_camera != null && !_camera.Enabled)) return;
        _clock += Time.RealDeltaTime;
        var bike = Target.Transform.Position;
        // While the winner rolls from the line into its place, the view already stands by that place and
        // watches it come (following it, the view swept past the poles by the line).
        var p = _winner is { ParkClock: >= 0f } w && w.Object == Target ? w.ParkTo : bike;
        var forward = Vector3.Transform(new Vector3(0, 0, 1), Target.Transform.Rotation);
        var outward = new Vector3(forward.Z, 0f, -forward.X);
        if (RaceSession.Of(Scene)?.Director?.Line is { } line)
        {
            // The track's own directions where the bike stands (it may still be turning into its place).
            if (_hint < 0) _hint = line.Nearest(p);
            float s = line.Locate(p, ref _hint, out _);
            line.At(s, out forward);
            outward = line.Across(s);
        }
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        float angle = (SwingMiddle + SwingWidth * MathF.Sin(_clock * MathF.Tau / SwingSeconds)) * MathF.PI / 180f;
        var pos = p + (outward * MathF.Cos(angle) + forward * MathF.Sin(angle)) * Radius + new Vector3(0, Height, 0);
        // A bank or a wall out there: the view comes in front of it rather than through it.
        var eye = ViewClearance.Eye(Scene.Physics, Target.Transform, bike + new Vector3(0, 1.3f, 0), ChaseCamera.SeeThrough);
        pos = ViewClearance.Sweep(Scene.Physics, eye, pos, 0.25f, ChaseCamera.SeeThrough);
        Transform.Position = pos;
        Transform.Rotation = Models.LookRotation(bike + new Vector3(0, LookHeight, 0) - pos);
    }
}
