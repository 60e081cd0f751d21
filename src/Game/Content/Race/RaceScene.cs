using Dustline.Game.Ads;
using System.Numerics;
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
/// Builds "GamePlay Desert": the twenty race tracks (the one "levels" names is raced), the grid of
/// the player and the computer riders, the race with its finish line, and the race HUD and panels.
/// </summary>
public static class RaceScene
{
    /// <summary>Grid slots: two abreast, rows this far apart, the first row this far behind the line.</summary>
    const float FirstRow = 8f, RowGap = 7f, SlotOffset = 2.4f;

    /// <summary>How loud another rider's bike is beside the camera, against the player's own.</summary>
    const float OpponentLoudness = 0.6f;

    public static void Build(Scene scene) => Build(scene, riders: 0);

    /// <summary>The race with a field of <paramref name="riders"/> bikes (0: the track's own field and the player).</summary>
    public static void Build(Scene scene, int riders)
    {
        var store = scene.World.Store;
        var gm = scene.CreateObject("RaceGameManager").AddComponent<RaceGameManager>();
        int index = RaceGameManager.LevelToRace(store.GetInt(Keys.Levels, 0), RaceTracks.Count);
        var track = RaceTracks.All[index];
        var (trackColour, sand) = RaceTracks.Ground(index);
        GameManager.ApplySky(scene.Look, RaceTracks.Sky(index));
        scene.Look.FogStart = 180f;
        scene.Look.FogEnd = 900f;
        Content.RideScenes.Floor(scene, sand, 1600f, Vector3.Zero);

        RaceLine? line = null;
        for (int i = 0; i < RaceTracks.Count; i++)
        {
            var root = scene.CreateObject("RaceLevel" + (i + 1), active: false);
            var t = RaceTracks.All[i];
            var l = new RaceLine(t.Loop(), t.Width, checkpoints: 6);
            if (i == index) line = l;
            Dress(root, l, RaceTracks.Ground(i).Track, i);
            gm.levels.Add(root);
        }

        var director = scene.CreateObject("Race").AddComponent<RaceDirector>(d => { d.Line = line; d.Laps = track.Laps; });
        var finish = FinishLine(scene, line!);
        director.Finish = finish;

        // The grid: opponents in front, the player in the last slot.
        int bikeIndex = store.GetInt(Keys.SelectedBike, 0);
        if (riders <= 0) riders = track.Opponents + 1;
        for (int k = 0; k < riders; k++)
        {
            float s = -FirstRow - RowGap * (k / 2);
            var at = line!.At(s, out var heading) + line.Across(s) * (k % 2 == 0 ? -SlotOffset : SlotOffset);
            var facing = RaceLine.Facing(heading);
            bool player = k == riders - 1;
            var bike = MotorbikeBuilder.Build(scene, bikeIndex, at, facing, player ? bikeIndex : (bikeIndex + 1 + k) % BikeCatalogue.Count);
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
                gm.players.Add(o);
            }
            else Repaint(bike, (bikeIndex + 1 + k) % BikeCatalogue.Count);
            director.Add(rider);
        }
        var playerBike = gm.players[0].GetComponent<Motorbike>()!;
        Furnish(scene, gm, director, finish, playerBike, track.Name, index);
    }

    /// <summary>An opponent's bike wears another bike's paint and suit.</summary>
    static void Repaint(Motorbike bike, int look)
    {
        var paint = BikeCatalogue.BikeMaterial(look);
        foreach (var part in bike.BikeParts) MotorbikeBuilder.Paint(part, paint);
        if (bike.Rider?.Child("Torso") is { } suit) MotorbikeBuilder.Paint(suit, BikeCatalogue.RiderMaterial(look));
    }

    /// <summary>The packed-dirt ribbon of the track, its edge posts and the start gantry.</summary>
    static void Dress(SceneObject root, RaceLine line, Colour dirt, int level)
    {
        var surface = root.AddChild("Track");
        surface.AddComponent<MeshRenderer>(m => { m.Mesh = Ribbon(line, line.Width, 0.03f); m.Material = new Material(dirt) { Name = "Track" }; m.CastShadows = false; });
        var kerbA = Colour.FromHex(0xE8E2D4);
        var kerbB = level % 2 == 0 ? Colour.FromHex(0xC0392B) : Colour.FromHex(0x2E86C1);
        int posts = (int)(line.Length / 14f);
        for (int i = 0; i < posts; i++)
        {
            float s = i * line.Length / posts;
            var p = line.At(s);
            var across = line.Across(s);
            float side = line.Width * 0.5f + 0.8f;
            var colour = i % 2 == 0 ? kerbA : kerbB;
            Models.Part(root, "PostL" + i, Mesh.Box, p - across * side + new Vector3(0, 0.45f, 0), new Vector3(0.35f, 0.9f, 0.35f), colour);
            Models.Part(root, "PostR" + i, Mesh.Box, p + across * side + new Vector3(0, 0.45f, 0), new Vector3(0.35f, 0.9f, 0.35f), colour);
        }
        // The start and finish line and its gantry.
        var start = line.At(0f, out var heading);
        var yaw = RaceLine.Facing(heading);
        var gantry = root.AddChild("StartGantry");
        gantry.Transform.LocalPosition = start;
        gantry.Transform.LocalRotation = yaw;
        float w = line.Width;
        for (int i = 0; i < 8; i++)
            Models.Part(gantry, "Check" + i, Mesh.Box, new Vector3(-w / 2 + w / 16 + i * w / 8, 0.05f, 0), new Vector3(w / 8, 0.04f, 1.2f), i % 2 == 0 ? Colour.White : Colour.Black);
        Models.Part(gantry, "PillarL", Mesh.Box, new Vector3(-w / 2 - 1.2f, 3f, 0), new Vector3(0.6f, 6f, 0.6f), Colour.FromHex(0x3A3F4A));
        Models.Part(gantry, "PillarR", Mesh.Box, new Vector3(w / 2 + 1.2f, 3f, 0), new Vector3(0.6f, 6f, 0.6f), Colour.FromHex(0x3A3F4A));
        Models.Part(gantry, "Banner", Mesh.Box, new Vector3(0, 6.2f, 0), new Vector3(w + 3f, 1.2f, 0.4f), Theme.Accent);
        Scenery(root, line, level);
    }

    /// <summary>Rocks, cacti and mesas round the loop, placed by a fixed pattern clear of the track.</summary>
    static void Scenery(SceneObject root, RaceLine line, int level)
    {
        var rock = Colour.FromHex(0xA8643A);
        var cactus = Colour.FromHex(0x3E7A3A);
        int n = 36;
        for (int i = 0; i < n; i++)
        {
            float s = (i + 0.5f) * line.Length / n;
            var p = line.At(s);
            var across = line.Across(s);
            float side = (i + level) % 2 == 0 ? 1f : -1f;
            // Outside the loop (its right, as the line runs anticlockwise... either way well clear).
            float away = line.Width * 0.5f + 10f + (i * 37 % 7) * 4f;
            var at = p + across * side * away;
            if (!Clear(line, at, line.Width * 0.5f + 6f)) continue;
            if (i % 3 == 0)
            {
                float h = 2.2f + (i % 3) * 0.8f;
                var c = Models.Part(root, "Cactus" + i, Mesh.Cylinder, at + new Vector3(0, h / 2, 0), new Vector3(0.45f, h, 0.45f), cactus);
                Models.Part(c, "Arm", Mesh.Cylinder, new Vector3(0.9f, 0.05f, 0), new Vector3(0.7f, 0.22f, 0.7f), cactus);
            }
            else Models.Part(root, "Rock" + i, Mesh.Sphere, at + new Vector3(0, 0.3f, 0), new Vector3(1.6f + i % 3, 1.1f, 1.4f), Colour.FromHex(0x8C7B68));
        }
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10 + level;
            float d = 380f + (i * 53 % 5) * 40f;
            float h = 24 + (i * 7 % 5) * 10, w = 50 + (i * 13 % 4) * 20;
            Models.Part(root, "Mesa" + i, Mesh.Box, new Vector3(MathF.Cos(a) * d, h / 2, MathF.Sin(a) * d), new Vector3(w, h, w * 0.7f), i % 2 == 0 ? rock : Colour.Lerp(rock, Colour.Black, 0.2f));
        }
    }

    static bool Clear(RaceLine line, Vector3 p, float distance)
    {
        float d2 = distance * distance;
        for (int i = 0; i < line.Count; i += 3)
        {
            var q = line[i];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < d2) return false;
        }
        return true;
    }

    /// <summary>A flat strip of <paramref name="width"/> along the closed line, just above the sand.</summary>
    public static Mesh Ribbon(RaceLine line, float width, float height)
    {
        int n = line.Count;
        var v = new Vector3[n * 2];
        var nr = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var idx = new List<int>(n * 6);
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = line[i - 1]; var b = line[i + 1];
            var t = Vector3.Normalize(b - a);
            var across = new Vector3(t.Z, 0f, -t.X);
            var p = line[i] + new Vector3(0, height, 0);
            v[i * 2] = p - across * (width / 2);
            v[i * 2 + 1] = p + across * (width / 2);
            nr[i * 2] = nr[i * 2 + 1] = new Vector3(0, 1, 0);
            if (i > 0) along += Vector3.Distance(line[i - 1], line[i]);
            uv[i * 2] = new Vector2(0, along / width);
            uv[i * 2 + 1] = new Vector2(1, along / width);
        }
        for (int i = 0; i < n; i++)
        {
            int a0 = i * 2, b0 = a0 + 1, a1 = (i + 1) % n * 2, b1 = a1 + 1;
            AddFacingUp(idx, v, a0, a1, b1);
            AddFacingUp(idx, v, a0, b1, b0);
        }
        return Mesh.Custom(v, nr, uv, idx.ToArray());
    }

    /// <summary>A triangle wound clockwise seen from above (the game's front faces).</summary>
    static void AddFacingUp(List<int> idx, Vector3[] v, int a, int b, int c)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        idx.Add(a);
        if (cross.Y > 0) { idx.Add(c); idx.Add(b); } else { idx.Add(b); idx.Add(c); }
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
    static void Furnish(Scene scene, RaceGameManager gm, RaceDirector director, LevelsController finish, Motorbike bike, string title, int index)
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
        gm.sound = sounds;
        gm.Winsound = scene.CreateObject("Winsound", active: false);
        gm.Winsound.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Win); a.PlayOnEnable = true; a.Volume = 0.8f; });
        gm.Uisound = scene.CreateObject("Uisound", active: false);
        gm.Uisound.AddComponent<AudioSource>(a => { a.Clip = bank.Clip(Sounds.Click); a.PlayOnEnable = true; a.Volume = 0.7f; });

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
        gm.cutscene = Models.Camera(scene, start, start, 55f, "CutScene");
        gm.cutscene.GetComponent<Camera>()!.Depth = 10f;
        gm.cutscene.AddComponent<OrbitCamera>(c => { c.Target = root; c.Radius = 6f; c.DegreesPerSecond = 30f; });
        gm.cutscene.AddComponent<WinnerOrbit>();
        gm.cutscene.SetActive(false);

        var canvas = UiKit.Canvas(scene);
        AdContent.GameplayAds(canvas);
        var (hud, target) = ScreenKit.Controls(canvas, "Hud");
        var input = root.AddComponent<RiderInput>(r => { r.Bike = bike; r.Autopilot = root.GetComponent<ComputerRider>(); });
        root.AddComponent<CountdownHold>(h => h.Input = input);
        Speedometer.Add(hud, bike);

        gm.PauseBtn = UiKit.Button(hud, "PauseButton", "", Anchor.TopLeft, 24, 20, 72, 72, gm.PausePanel, ButtonStyle.Ghost, icon: "pause", action: Controls.Pause, focusable: false).Object;
        var pauseClear = ClearOfBanner.On(gm.PauseBtn);
        ClearOfBanner.On(UiKit.Button(hud, "ResetButton", "Unstick", Anchor.TopLeft, 108, 20, 150, 72, director.PutPlayerBack, ButtonStyle.Ghost, fontSize: 28, action: Controls.Reposition, focusable: false).Object, pauseClear);
        var chip = UiKit.Panel(hud, "LevelChip", Anchor.Top, 0, 22, 420, 56, Colour.FromHex(0x000000, 0.5f));
        chip.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(chip, "LevelTitle", "Race " + (index + 1) + "  -  " + title, Anchor.Center, 0, 0, 400, 50, 28, Theme.Text);
        gm.Coins = UiKit.CoinChip(hud);

        // The standings: place, rider and how far behind the leader, live.
        var standing = UiKit.Panel(hud, "Standingpanel", Anchor.TopRight, 20, 100, 300, 40 + 34 * director.Riders.Count, Colour.FromHex(0x000000, 0.5f));
        standing.GetComponent<UiImage>()!.RaycastTarget = false;
        // The standings and the position chip sit under the coin chip and the buttons: they step down with them.
        ClearOfBanner.On(standing, gm.Coins.Object.GetComponentInParent<ClearOfBanner>());
        UiKit.Text(standing, "StandingTitle", "STANDINGS", Anchor.Top, 0, 6, 280, 28, 20, Theme.TextDim);
        int n = director.Riders.Count;
        var names = new UiText[n]; var gaps = new UiText[n];
        for (int i = 0; i < n; i++)
        {
            UiKit.Text(standing, "StandingPlace" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.TopLeft, 12, 36 + 34 * i, 30, 30, 22, Theme.TextDim, TextAlign.Left);
            names[i] = UiKit.Text(standing, "StandingName" + (i + 1), "", Anchor.TopLeft, 46, 36 + 34 * i, 150, 30, 22, Theme.Text, TextAlign.Left);
            gaps[i] = UiKit.Text(standing, "StandingGap" + (i + 1), "", Anchor.TopRight, 12, 36 + 34 * i, 100, 30, 22, Theme.TextDim, TextAlign.Right);
        }
        director.StandingNames = names;
        director.StandingGaps = gaps;
        gm.Standingpanel = standing;
        var pos = UiKit.Panel(hud, "PositionChip", Anchor.TopLeft, 24, 106, 160, 72, Colour.FromHex(0x000000, 0.5f));
        pos.GetComponent<UiImage>()!.RaycastTarget = false;
        ClearOfBanner.On(pos, pauseClear);
        UiKit.Text(pos, "PositionLabel", "POS", Anchor.Left, 12, 0, 60, 40, 22, Theme.TextDim, TextAlign.Left);
        director.PositionText = UiKit.Text(pos, "PositionText", "", Anchor.Center, 14, 0, 60, 60, 48, Theme.Accent);
        UiKit.Text(pos, "PositionOf", "/" + n, Anchor.Right, 10, 6, 50, 40, 24, Theme.TextDim, TextAlign.Right);
        director.CountdownText = UiKit.Text(canvas, "Countdown", "3", Anchor.Center, 0, -80, 400, 200, 160, Theme.Accent);
        director.CountdownText.Shadow = true;

        var mobile = hud.AddChild("MobilePanel");
        mobile.AddComponent<UiRect>(r => r.Stretch());
        input.Left_btn = RideKit.Touch(mobile, "LeftButton", "left", Anchor.BottomLeft, 30, 40, 120);
        input.Right_btn = RideKit.Touch(mobile, "RightButton", "right", Anchor.BottomLeft, 170, 40, 120);
        input.Brake_btn = RideKit.Touch(mobile, "BrakeButton", "", Anchor.BottomRight, 170, 40, 120, "BRAKE", Theme.Danger);
        input.Forward_btn = RideKit.Touch(mobile, "Forward_btn", "", Anchor.BottomRight, 30, 40, 130, "GAS", Theme.Good, height: 170);
        gm.MobilePanel = mobile;

        var ui = scene.CreateObject("RaceInterface").AddComponent<RaceInterface>();

        var pauseCard = RideKit.Card(canvas, target, "PausePanel", "Paused", "The pack waits for you.");
        AdContent.Mrec(pauseCard);
        UiKit.Button(pauseCard, "ResumeButton", "Resume", Anchor.Bottom, 0, 140, 420, 76, gm.resumeBtn, icon: "play", fontSize: 34, shortcut: Key.Escape, action: Controls.Pause).PreferFocus = true;
        SettingsPanel.OpenButton(pauseCard, SettingsPanel.AddTo(scene), Anchor.TopRight, 18, 18);
        UiKit.Button(pauseCard, "PauseRestartButton", "Restart", Anchor.Bottom, -108, 40, 204, 70, () => { gm.restartBtn(); ui.restart(); }, ButtonStyle.Secondary, icon: "restart", fontSize: 28);
        UiKit.Button(pauseCard, "PauseHomeButton", "Home", Anchor.Bottom, 108, 40, 204, 70, gm.home, ButtonStyle.Ghost, icon: "home", fontSize: 28);
        gm.pause = gm.pausePanel = pauseCard.Transform.Parent!.Object;

        var fail = RideKit.Card(canvas, target, "FailPanel", "Off the podium", "+" + LevelsController.Reward + " coins for the ride. Top three wins.", Theme.Danger);
        AdContent.Mrec(fail);
        UiKit.Button(fail, "FailRestartButton", "Race again", Anchor.Bottom, 0, 140, 420, 76, () => { gm.restartBtn(); ui.restart(); }, icon: "restart", fontSize: 34, shortcut: Key.Enter);
        UiKit.Button(fail, "FailHomeButton", "Home", Anchor.Bottom, 0, 40, 420, 70, gm.home, ButtonStyle.Ghost, icon: "home", fontSize: 28);
        finish.failpanel = fail.Transform.Parent!.Object;
        // A lost race puts the riding buttons away.
        finish.hideColliderfail = gm.MobilePanel;
        gm.levelFail = finish.failpanel;

        var complete = RideKit.Card(canvas, target, "LevelCompletePanel", "You made the podium!", "+" + LevelsController.Reward + " coins", Theme.Good);
        AdContent.Mrec(complete);
        finish.bikeScrore = UiKit.Text(complete, "BikeScore", "", Anchor.Top, 0, 160, 400, 50, 40, Theme.Coin);
        UiKit.Button(complete, "NextButton", "Next race", Anchor.Bottom, 0, 140, 420, 76, gm.NextLevel, icon: "next", fontSize: 34, shortcut: Key.Enter);
        UiKit.Button(complete, "CompleteRestartButton", "Race again", Anchor.Bottom, -108, 40, 204, 70, () => { gm.restartBtn(); ui.restart(); }, ButtonStyle.Secondary, icon: "restart", fontSize: 26);
        UiKit.Button(complete, "CompleteHomeButton", "Home", Anchor.Bottom, 108, 40, 204, 70, gm.home, ButtonStyle.Ghost, icon: "home", fontSize: 28);
        gm.lvlcmoltpanel = complete.Transform.Parent!.Object;

        // After the last race there is no next one: home only.
        var final = RideKit.Card(canvas, target, "FinalCompletePanel", "Desert champion!", "You have won all twenty races.", Theme.Coin);
        UiKit.Icon(final, "Trophy", "trophy", Anchor.Center, 0, 10, 90, Theme.Coin);
        UiKit.Button(final, "FinalHomeButton", "Home", Anchor.Bottom, 0, 40, 420, 76, gm.home, icon: "home", fontSize: 34, shortcut: Key.Enter);
        gm.FinalCompletePanel = final.Transform.Parent!.Object;

        // The results stand beside the complete or fail card, above its veil, so every time can be read.
        var results = UiKit.Panel(canvas, "RaceResults", Anchor.Left, 30, 0, 310, 80 + 40 * n, Theme.Panel, active: false);
        results.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(results, "ResultsTitle", "RACE RESULTS", Anchor.Top, 0, 16, 290, 44, 32, Theme.Accent);
        var rn = new UiText[n]; var rt = new UiText[n];
        for (int i = 0; i < n; i++)
        {
            rn[i] = UiKit.Text(results, "ResultName" + (i + 1), "", Anchor.TopLeft, 18, 70 + 40 * i, 170, 36, 26, Theme.Text, TextAlign.Left);
            rt[i] = UiKit.Text(results, "ResultTime" + (i + 1), "", Anchor.TopRight, 18, 70 + 40 * i, 110, 36, 26, Theme.TextDim, TextAlign.Right);
        }
        ui.ResultsPanel = results;
        ui.ResultNames = rn;
        ui.ResultTimes = rt;

        gm.emoji = UiKit.Panel(canvas, "Emoji", Anchor.Top, 0, 150, 90, 90, Theme.Coin.WithAlpha(0.9f), active: false);
        var loading = ScreenKit.Loading(canvas, target, "Heading back");
        gm.loading = loading;
        ui.LoadingPanel = ScreenKit.Loading(canvas, target, "Back to the grid");
        ui.LoadingPanel.Name = "RaceLoading";
        AdContent.MrecsWhileLoading(loading);
        AdContent.MrecsWhileLoading(ui.LoadingPanel);
        var fade = UiKit.Fill(canvas, "Fade", new Colour(0, 0, 0, 0), active: false);
        ui.FadeImage = fade.GetComponent<UiImage>();
        ui.FadeImage!.RaycastTarget = false;
    }
}

/// <summary>The player's keys hold still while the countdown runs.</summary>
public sealed class CountdownHold : Component
{
    public RiderInput? Input;

    protected override void OnFrame()
    {
        if (Input != null) Input.Held = RaceDirector.Instance is { } d && d.Holding;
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
    bool[] _hidden = Array.Empty<bool>();

    protected override void OnAfterFrame()
    {
        if (_hidden.Length != Bikes.Length) _hidden = new bool[Bikes.Length];
        var eye = Transform.Position;
        float near = Near;
        if (Target != null) near = MathF.Max(near, Vector3.Distance(eye, Target.Transform.Position + new Vector3(0f, 1f, 0f)) - InFront);
        for (int i = 0; i < Bikes.Length; i++)
        {
            var model = Bikes[i].Model;
            if (model == null) continue;
            var middle = Bikes[i].Transform.Position + new Vector3(0f, 1f, 0f);
            bool hide = Vector3.DistanceSquared(eye, middle) < near * near;
            if (hide == _hidden[i]) continue;
            _hidden[i] = hide;
            model.SetActive(!hide);
        }
    }
}

/// <summary>The victory camera turns round whoever won the race.</summary>
public sealed class WinnerOrbit : Component
{
    protected override void OnEnabled()
    {
        if (GetComponent<OrbitCamera>() is { } orbit && RaceDirector.Instance?.InPlace(1) is { } winner) orbit.Target = winner.Object;
    }
}
