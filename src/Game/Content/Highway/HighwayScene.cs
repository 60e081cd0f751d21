/*
 * Builds the day and night highway runs in code, along with their screens and a few small
 * per-frame components. Build takes a HighwayLook, provides a new HighwayRun through the scene and
 * fills in its manager, road, transitions, pool and spawner as each is made. That order matters:
 * the manager must be set before the road and the vehicle exist, and its Hud comes last because it
 * gathers parts from BuildUi, the camera and the road. BuildUi and BuildOptions wire buttons
 * straight to manager methods. During play, RunOpening waits for the countdown, then draws on the
 * same pool as the traffic.
 */
using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using ObjectPool = Dustline.Game.Highway.ObjectPool;

namespace Dustline.Game.Content.Highway;

/// <summary>How one run scene looks and drives: its light, its palette and its traffic.</summary>
public sealed record HighwayLook(string Scene, SkyMaterial Sky, Colour Sun, Colour Ambient, Colour Fog, float FogEnd, Colour Sand, Colour Grass,
    bool LeftSameDirection, bool RightSameDirection, bool Night);

/// <summary>
/// The two highway run scenes: a day run with oncoming traffic on the left carriageway and a
/// night run on a one-way motorway. The player stays near the origin; everything streams towards +x.
/// </summary>
public static class HighwayScene
{
    /// <summary>
    /// The three closing flags are LeftSameDirection, RightSameDirection and Night. Here the left
    /// carriageway is false, so its traffic comes towards the player, while the right one travels
    /// the player's way.
    /// </summary>
    public static readonly HighwayLook Day = new(SceneNames.HighwayDay, SkyMaterial.Day, new Colour(1f, 0.96f, 0.88f), new Colour(0.42f, 0.43f, 0.48f),
        Colour.FromHex(0xCFE3F0), 520, Colour.FromHex(0xD8B77A), Colour.FromHex(0x7FA65A), false, true, false);

    /// <summary>
    /// Both direction flags are true, which makes the road one-way. Fog ends at 380 instead of the
    /// day's 520, so the night run is seen over a shorter distance.
    /// </summary>
    public static readonly HighwayLook Night = new(SceneNames.HighwayNight, SkyMaterial.Night, new Colour(0.45f, 0.5f, 0.72f), new Colour(0.22f, 0.23f, 0.32f),
        Colour.FromHex(0x141B30), 380, Colour.FromHex(0x8A7658), Colour.FromHex(0x3E5A3A), true, true, true);

    // The numbers of the run, in one place.
    public const float StartSpeed = 7f;
    /// <summary>
    /// Distances from the centre line along z. Build uses each with both signs, which gives four
    /// lanes at z = -6, -2, 2 and 6.
    /// </summary>
    public const float LaneNear = 2f, LaneFar = 6f;
    /// <summary>
    /// Negative x is ahead of the player, because the world streams towards +x. Traffic starts
    /// about 243 units from the camera (13.5 + 230), which lies between the fog's start at 80 and
    /// its end in either look.
    /// </summary>
    public const float TrafficStartX = -230f;
    public const float ScenerySpawnX = -250f;
    /// <summary>
    /// The camera stands on the centre line, on the +x side of the origin, and looks towards -x.
    /// The aim point is 37.5 units ahead and 4.1 lower, a downward tilt of about 6 degrees.
    /// </summary>
    public static readonly Vector3 CameraAt = new(13.5f, 4.3f, 0);
    public static readonly Vector3 CameraLooks = new(-24, 0.2f, 0);

    public static void BuildDay(Scene scene) => Build(scene, Day);
    public static void BuildNight(Scene scene) => Build(scene, Night);

    /// <summary>
    /// Expects a scene that has not been built yet: it creates objects and never looks for existing
    /// ones. The day and night versions share every step, and differences come from the look, so a
    /// change here affects both runs.
    /// </summary>
    public static void Build(Scene scene, HighwayLook look)
    {
        // The run's own state, handed to the manager, the vehicle and the road through the scene.
        var run = new HighwayRun();
        // Provided before any component is added, so that whatever asks the scene for the run
        // finds this instance. Its properties are still unset at this point and are assigned below
        // as the parts come into being.
        scene.Provide(run);
        scene.Look.Sky = look.Sky;
        scene.Look.SunColour = look.Sun;
        scene.Look.Ambient = look.Ambient;
        scene.Look.FogColour = look.Fog;
        scene.Look.FogStart = 80;
        scene.Look.FogEnd = look.FogEnd;
        // Normalised because the three numbers only give a direction: their length is about 1.17,
        // and the result is roughly (0.43, -0.85, 0.30). The negative y makes the light fall
        // downwards.
        scene.Look.SunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.35f));

        var pieces = new RoadPieces(look.Sand, look.Grass, look.Night ? Colour.FromHex(0x8A8F9A) : Colour.FromHex(0xC8CCD4));
        var start = pieces.StartPiece(scene);
        // Starts inactive because the run opens on a stretch with the desert mask. The object is
        // handed to RoadTransitions further down, together with the names of the road parts that
        // have water.
        var water = scene.CreateObject("water", active: false);
        water.Transform.Position = new Vector3(-400, RoadPieces.WaterLevel, 0);
        water.Transform.LocalScale = new Vector3(900, 1, 900);
        water.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        water.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane; r.Material = pieces.River; r.CastShadows = false; });
        Horizon(scene, look);

        // Manager first: the vehicle and the road read it when they are created.
        var canvas = UiKit.Canvas(scene);
        AdContent.GameplayAds(canvas);
        var manager = scene.CreateObject("Manager").AddComponent<Manager>();
        // Set before BuildUi and the road, and the same manager is passed to BuildUi because the
        // buttons bind to its methods as they are created.
        run.Manager = manager;
        var ui = BuildUi(scene, canvas, manager);

        var roadManager = scene.CreateObject(CarControls.RoadManager);
        roadManager.Transform.Position = new Vector3(RoadTransitions.InPlaceX - RoadPieces.Length, 0, 0);
        var road = roadManager.AddComponent<ScrollTexture>(s => { s.ScrollSpeed = StartSpeed; s.Materials = pieces.Scrolling; s.Water = pieces.Water; });
        var riverBoats = RoadsideTemplates.RiverBoatModels();
        // The two layouts describe the ends of a piece, and neighbours have to agree where they
        // meet. Followed in order, the ends go plain to bridge, bridge to bridge, bridge to lake,
        // lake to lake and lake to plain, so no join shows a step. A new piece needs an end that
        // matches the one before it.
        var plain = pieces.Piece(RoadPieces.Plain, RoadPieces.Layout.Plain, RoadPieces.Layout.Plain);
        var riverStart = pieces.Piece(RoadPieces.RiverStart, RoadPieces.Layout.Plain, RoadPieces.Layout.Bridge);
        var river = pieces.Piece(RoadPieces.RiverRoad, RoadPieces.Layout.Bridge, RoadPieces.Layout.Bridge, riverBoats);
        var riverEnd = pieces.Piece(RoadPieces.RiverEnd, RoadPieces.Layout.Bridge, RoadPieces.Layout.Lake);
        var lake = pieces.Piece(RoadPieces.LakeRoad, RoadPieces.Layout.Lake, RoadPieces.Layout.Lake);
        var lakeEnd = pieces.Piece(RoadPieces.LakeEnd, RoadPieces.Layout.Lake, RoadPieces.Layout.Plain);
        run.Road = road;
        run.Transitions = roadManager.AddComponent<RoadTransitions>(r =>
        {
            // The start piece was created in the scene itself, while the other pieces are made
            // without one and are only referred to by the transitions.
            r.StartRoadObject = start;
            r.Water = water;
            r.RoadPartsWithWater = RoadPieces.WithWater;
            r.StartEnvironmentMask = RoadsideTemplates.DesertMask;
            // Three laps of plain, river, lake and back to plain give nine transitions. Every lap
            // ends on the plain piece, which is what lets the next one begin with riverStart
            // again. The same piece objects are listed in each lap, so changing one changes all
            // three.
            for (int lap = 0; lap < 3; lap++)
            {
                // A transition names a joining piece, the piece that follows it and the scenery
                // mask for that new stretch. Mask and new road must be changed together, or river
                // scenery would be asked for beside a lake. The delays of one lap add up to
                // between 52 and 72.
                r.TransitionList.Add(new RoadTransition { MinDelay = 18, MaxDelay = 24, TransitionRoadObject = riverStart, NewRoadObject = river, EnvironmentMask = RoadsideTemplates.RiverMask });
                r.TransitionList.Add(new RoadTransition { MinDelay = 14, MaxDelay = 20, TransitionRoadObject = riverEnd, NewRoadObject = lake, EnvironmentMask = RoadsideTemplates.LakeMask });
                r.TransitionList.Add(new RoadTransition { MinDelay = 20, MaxDelay = 28, TransitionRoadObject = lakeEnd, NewRoadObject = plain, EnvironmentMask = RoadsideTemplates.DesertMask });
            }
        });

        var gold = new Material(Theme.Coin) { Name = "coin gold", Emission = Colour.FromHex(0x6A4A00) };
        var sparkle = TrafficTemplates.CoinSparkle(gold);
        var poolHost = scene.CreateObject("Object pool");
        var pool = poolHost.AddComponent<ObjectPool>(p =>
        {
            // The template set depends on the night flag. The masks used by the transitions come
            // from the same RoadsideTemplates class, so templates and masks need to stay in step
            // there.
            p.RoadSideObjects = RoadsideTemplates.All(look.Night);
            foreach (var car in TrafficTemplates.Cars) p.Cars.Add(new PoolEntry(TrafficTemplates.Car(car)));
            // Common cars come twice as often; pickups and coin rows take their share.
            p.Cars.Add(new PoolEntry(TrafficTemplates.Car(TrafficTemplates.Cars[0])));
            // Picked by index, so reordering TrafficTemplates.Cars changes which models are
            // doubled, and the list must hold at least three. With five models, for example, the
            // pool would have 5 + 2 cars, 3 coin rows, a boost and a magnet: 12 entries, a quarter
            // of them coin rows.
            p.Cars.Add(new PoolEntry(TrafficTemplates.Car(TrafficTemplates.Cars[2])));
            var row = TrafficTemplates.CoinRow(gold, sparkle);
            p.Cars.Add(new PoolEntry(row));
            p.Cars.Add(new PoolEntry(row));
            p.Cars.Add(new PoolEntry(row));
            p.Cars.Add(new PoolEntry(TrafficTemplates.Boost()));
            p.Cars.Add(new PoolEntry(TrafficTemplates.Magnet()));
            p.Bridge = RoadsideTemplates.Bridge();
        });

        // The run, the car spawner and the environment spawner all hold this one pool. RunOpening
        // reaches it through the run, so leaving out this assignment would silently drop the
        // opening boost and coins.
        run.Pool = pool;
        run.Spawner = scene.CreateObject("Car spawner").AddComponent<CarSpawner>(c =>
        {
            c.LeftSameDirection = look.LeftSameDirection;
            c.RightSameDirection = look.RightSameDirection;
            // Positions 1 and 2 are the lanes on the negative z side, 3 and 4 those on the
            // positive side, numbered in order across the road. They share one x, so a car's lane
            // is set by z alone.
            c.CarSpawnPosition1 = new Vector3(TrafficStartX, 0, -LaneFar);
            c.CarSpawnPosition2 = new Vector3(TrafficStartX, 0, -LaneNear);
            c.CarSpawnPosition3 = new Vector3(TrafficStartX, 0, LaneNear);
            c.CarSpawnPosition4 = new Vector3(TrafficStartX, 0, LaneFar);
            c.ObjectPool = pool;
            // Busy enough that a few cars are always in sight, with gaps to weave through: a wave's
            // cars never share a lane one after the other.
            c.Waves = new WaveTiming(minPerWave: 4, maxPerWave: 8, minSpawnWait: 0.35f, maxSpawnWait: 0.8f, minWaveWait: 0.6f, maxWaveWait: 1.4f);
        });
        scene.CreateObject("Environment spawner").AddComponent<EnvironmentSpawner>(e =>
        {
            // The two sides of the road, well outside the outer lanes at 6. The x lies 20 units
            // further out than the traffic's start.
            e.SpawnPosition1 = new Vector3(ScenerySpawnX, 0, -18);
            e.SpawnPosition2 = new Vector3(ScenerySpawnX, 0, 18);
            e.RandomSpawnRange = 8;
            // Dense enough that the roadside streams past: the sense of speed comes from it.
            e.Waves = new WaveTiming(minPerWave: 6, maxPerWave: 16, minSpawnWait: 0.12f, maxSpawnWait: 0.28f, minWaveWait: 0.2f, maxWaveWait: 0.6f);
            e.ObjectPool = pool;
            e.BoatName = RoadsideTemplates.BoatName;
        });

        var cam = Models.Camera(scene, CameraAt, CameraLooks, fov: 58);
        var camera = cam.GetComponent<Camera>()!;
        camera.Far = 900;
        // LookTo repeats the aim given to Models.Camera, so the move ends on the normal view. It
        // begins at a point just 4.5 units ahead and 3.3 below the camera, a tilt of about 36
        // degrees, and rises from the road to the horizon. A different resting view should be set
        // in CameraLooks, which feeds both.
        cam.AddComponent<CameraIntro>(c => { c.LookFrom = new Vector3(9, 1, 0); c.LookTo = CameraLooks; c.Seconds = 3.6f; });

        scene.CreateObject("AddCar").AddComponent<AddCar>(a => a.DrivableCars = HighwayVehicles.Templates(look.Night));
        scene.CreateObject("Run opening").AddComponent<RunOpening>();

        // What the manager works with, handed over as made: a part missing here fails the build.
        manager.Hud = new HighwayHud
        {
            GameUI = ui.GameUI, DistanceText = ui.DistanceText, RunButtons = ui.RunButtons,
            GameOverPanel = ui.GameOverPanel, GameOverDistance = ui.GameOverDistance, GameOverButtons = ui.GameOverButtons,
            CoinText = ui.CoinText, BonusText = ui.BonusText, BestDistanceLabel = ui.BestDistanceLabel,
            CountDownText = ui.CountDownText, BestDistanceText = ui.BestDistanceText,
            OptionsPanel = ui.Options.Panel, TiltIcon = ui.Options.TiltIcon, TouchIcon = ui.Options.TouchIcon, QualityDropdown = ui.Options.Quality,
            AdOption = ui.AdOption, AdTimer = HighwayHud.Part<UiImage>(ui.AdTimer),
            ScreenTransition = ui.ScreenTransition, DamageWarning = ui.DamageWarning, BoostVignette = ui.BoostVignette, BoostFlash = ui.BoostFlash,
            MainCamera = camera, Road = road,
        };
    }

    /// <summary>The run's screen parts as <see cref="BuildUi"/> made them.</summary>
    sealed record UiParts(SceneObject GameUI, SceneObject DistanceText, SceneObject GameOverPanel, SceneObject GameOverDistance, SceneObject GameOverButtons,
        SceneObject CoinText, SceneObject BonusText, SceneObject BestDistanceLabel, SceneObject CountDownText, SceneObject BestDistanceText,
        OptionsParts Options, SceneObject AdOption, SceneObject AdTimer, SceneObject ScreenTransition, SceneObject DamageWarning, SceneObject BoostVignette, SceneObject BoostFlash,
        SceneObject RunButtons);

    /// <summary>
    /// Volume is kept apart from the others on its way out: BuildUi gives the slider to the manager
    /// directly, while the panel, icons and dropdown go into the Hud.
    /// </summary>
    sealed record OptionsParts(SceneObject Panel, SceneObject TiltIcon, SceneObject TouchIcon, UiDropdown Quality, UiSlider Volume);

    /// <summary>Far hills that never move: they sit beyond the fog line and give the sky a floor.</summary>
    static void Horizon(Scene scene, HighwayLook look)
    {
        var far = scene.CreateObject("Horizon");
        // Darkens the sand colour towards black, by a quarter in the day and by 0.55 at night, so
        // the hills follow the palette of the look.
        var hill = Colour.Lerp(look.Sand, Colour.Black, look.Night ? 0.55f : 0.25f);
        for (int i = 0; i < 12; i++)
        {
            // Even numbers go to the negative z side and odd ones to the positive, while x
            // advances by 70 from -900 to -130. Each side therefore has six hills, 140 units
            // apart.
            float side = i % 2 == 0 ? -1 : 1;
            float x = -900 + i * 70;
            // The remainders vary distance and height without a random source, so the skyline is
            // the same in every run. For i = 3, 111 % 90 = 21 puts the hill at z = 351, and 69 %
            // 60 = 9 makes its height scale 99. The dome is half a unit high, so that hill rises
            // 49.5 above its base at -10.
            Models.Part(far, "hill " + i, HillMesh, new(x, -10, side * (330 + (i * 37 % 90))), new(260, 90 + (i * 23 % 60), 160), hill).GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>
    /// A hill: the top half of the built-in sphere (the same rings, so the same outline), closed by a
    /// flat floor at its middle, which lies below the ground line. Half a sphere's triangles, twelve times a frame.
    /// </summary>
    static readonly Mesh HillMesh = Dome(24, 8);

    /// <summary>
    /// Makes a dome of radius 0.5 around the origin from rings of vertices, then adds a separate
    /// floor. With 24 slices and 8 stacks there are 225 dome vertices and 26 for the floor, forming
    /// 360 + 24 triangles.
    /// </summary>
    static Mesh Dome(int slices, int stacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Takes the corners in either order: the sign of the cross product against outward shows
        // which way they wind, and b and c are swapped when it is the wrong way. Only the rough
        // direction of outward matters, but the vertices must already be in v.
        void Tri(int a, int b, int c, Vector3 outward)
        {
            // Front faces wind clockwise seen from outside.
            if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) > 0) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        // Each ring repeats its first position at i = slices, because the texture coordinate must
        // be 1 there and 0 at the start. The vertical coordinate is divided by twice the stacks,
        // so it stops at 0.5 and the dome uses the half of the texture that the top of a full
        // sphere would.
        for (int j = 0; j <= stacks; j++)
        {
            float phi = j * MathF.PI * 0.5f / stacks; // 0 at the top, a quarter turn at the middle
            for (int i = 0; i <= slices; i++)
            {
                float theta = i * MathF.Tau / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(d * 0.5f); n.Add(d); uv.Add(new Vector2(i / (float)slices, j / (float)(2 * stacks)));
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                // a is a corner on the upper ring and c the one below it. With 25 vertices to a
                // ring, j = 1 and i = 0 give a = 25 and c = 50, so the cell is split into (25, 26,
                // 51) and (25, 51, 50).
                int a = j * row + i, c = a + row;
                // The sum of the four corners points away from the middle because the dome is
                // centred on the origin. The floor can't use this trick, as its points lie level
                // with the origin, so it passes down instead.
                var outward = Vector3.Normalize(v[a] + v[a + 1] + v[c] + v[c + 1]);
                // Skipped in the top ring, where a and a + 1 are both the pole and the triangle
                // would have no area.
                if (j != 0) Tri(a, a + 1, c + 1, outward);
                Tri(a, c + 1, c, outward);
            }
        var down = new Vector3(0, -1, 0);
        int centre = v.Count;
        v.Add(Vector3.Zero); n.Add(down); uv.Add(new Vector2(0.5f, 0.5f));
        // The rim is stored a second time because the floor needs normals that point down, while
        // the dome's own rim normals point sideways. Sharing vertices would smear the light across
        // the edge.
        int first = v.Count;
        for (int i = 0; i <= slices; i++)
        {
            float theta = i * MathF.Tau / slices;
            v.Add(new Vector3(MathF.Cos(theta) * 0.5f, 0, MathF.Sin(theta) * 0.5f)); n.Add(down); uv.Add(new Vector2(0.5f, 0.5f));
        }
        // The corners as listed wind the wrong way for a face seen from below, so Tri swaps the
        // last two here.
        for (int i = 0; i < slices; i++) Tri(centre, first + i, first + i + 1, down);
        return Mesh.Custom(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>The run's screens: the display, the countdown, the game-over panel, the options panel and the loading panel.</summary>
    static UiParts BuildUi(Scene scene, SceneObject canvas, Manager m)
    {
        // Effects behind the display.
        var vignette = UiKit.Fill(canvas, "boost vignette", new Colour(0.2f, 0.7f, 1f, 0.22f));
        // The vignette fills the canvas, so it must let the pointer through, or it would cover the
        // buttons while it is shown. The flash needs the same.
        vignette.GetComponent<UiImage>()!.RaycastTarget = false;
        vignette.GetComponent<UiImage>()!.Outline = new Colour(0.4f, 0.85f, 1f, 0.9f);
        UiKit.Text(vignette, "boost text", "BOOST!", Anchor.Top, 0, 150, 600, 70, 60, new Colour(0.75f, 0.95f, 1f)).Shadow = true;
        var flash = UiKit.Fill(canvas, "boost flash", new Colour(1, 1, 1, 0.75f));
        flash.GetComponent<UiImage>()!.RaycastTarget = false;

        var hud = UiKit.Layer(canvas, "Game UI");
        var chip = UiKit.Panel(hud, "Distance chip", Anchor.Top, 0, 18, 300, 70, Colour.FromHex(0x000000, 0.5f));
        chip.GetComponent<UiImage>()!.RaycastTarget = false;
        chip.GetComponent<UiImage>()!.CornerRadius = 35;
        var distanceText = UiKit.Text(chip, "Distance text", "0.00 KM", Anchor.Center, 0, 0, 290, 64, 46, Theme.Text).Object;
        var bonus = UiKit.Panel(hud, "Bonus chip", Anchor.TopRight, 24, 18, 200, 60, Colour.FromHex(0x000000, 0.5f));
        bonus.GetComponent<UiImage>()!.RaycastTarget = false;
        bonus.GetComponent<UiImage>()!.CornerRadius = 30;
        ClearOfBanner.On(bonus);
        UiKit.Icon(bonus, "Bonus coin", "coin", Anchor.Left, 10, 0, 40, Theme.Coin);
        var bonusText = UiKit.Text(bonus, "Bonus coins", "+0", Anchor.Right, 16, 0, 140, 56, 32, Theme.Coin, TextAlign.Right);
        // The chip's text is kept up to date by this component alone and is not part of the
        // returned UiParts.
        hud.AddComponent<BonusReadout>(b => { b.Manager = m; b.Text = bonusText; });
        var wrong = UiKit.Panel(hud, "Wrong direction label", Anchor.Top, 0, 100, 460, 54, Theme.Danger.WithAlpha(0.85f), active: false);
        wrong.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(wrong, "Wrong direction text", "WRONG WAY  x2 COINS", Anchor.Center, 0, 0, 440, 50, 30, Theme.Text);
        // The pause button has a layer of its own, returned as RunButtons, so it can be shown or
        // hidden apart from the rest of the display.
        var runButtons = UiKit.Layer(canvas, "Run buttons");
        var options = ClearOfBanner.On(UiKit.Button(runButtons, "Options button", "", Anchor.TopLeft, 24, 18, 70, 70, m.OpenOptionsPanel, ButtonStyle.Ghost, icon: "pause", action: Controls.Pause, focusable: false).Object);
        ClearOfBanner.On(UiKit.Button(hud, "Camera button", "", Anchor.TopLeft, 104, 18, 70, 70, m.ChangeCameraPosition, ButtonStyle.Ghost, icon: "camera", action: Controls.Camera, focusable: false).Object, options);
        var hint = UiKit.Text(hud, "Steer hint", "", Anchor.Bottom, 0, 26, 900, 34, 24, Theme.Text.WithAlpha(0.85f));
        hud.AddComponent<SteerHint>(h => h.Text = hint);

        var warning = UiKit.Panel(canvas, "Damage warning", Anchor.Center, 0, -150, 520, 80, Theme.Danger.WithAlpha(0.9f));
        warning.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text(warning, "Damage text", "DAMAGE!  ONE MORE HIT...", Anchor.Center, 0, 0, 500, 70, 36, Theme.Text);
        warning.AddComponent<Blinker>(b => b.Period = 0.25f);

        var countDown = canvas.AddChild("count down text");
        countDown.AddComponent<UiRect>(r => r.Place(Anchor.Center, 0, -140, 600, 200));
        countDown.AddComponent<UiGroup>(g => g.BlocksPointer = false);
        countDown.AddComponent<UiText>(t => { t.Text = "3"; t.FontSize = 150; t.Colour = Theme.Accent; });
        // A child of the countdown, so it disappears with it. It is returned as BestDistanceText,
        // whereas the "NEW BEST!" badge on the game-over card is BestDistanceLabel.
        var target = UiKit.Text(countDown, "best", "Target: 0.01 KM", Anchor.Bottom, 0, -60, 600, 50, 34, Theme.Text).Object;

        var over = UiKit.Fill(canvas, "game over panel", Colour.FromHex(0x05070B, 0.55f));
        var card = UiKit.Panel(over, "Game over card", Anchor.Center, 0, 0, 640, 520, Theme.Panel);
        AdContent.Mrec(card);
        card.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.7f);
        UiKit.Text(card, "Game over title", "CRASHED!", Anchor.Top, 0, 26, 600, 80, 70, Theme.Danger);
        UiKit.Text(card, "Distance label", "Distance", Anchor.Top, 0, 118, 600, 34, 26, Theme.TextDim);
        var overDistance = UiKit.Text(card, "Distance", "0.00 KM", Anchor.Top, 0, 150, 600, 64, 56, Theme.Text).Object;
        var best = UiKit.Panel(card, "best distance label", Anchor.Top, 220, 130, 160, 44, Theme.Good);
        UiKit.Text(best, "best text", "NEW BEST!", Anchor.Center, 0, 0, 150, 40, 26, Theme.TextDark).Shadow = false;
        var coinRow = UiKit.Panel(card, "coin row", Anchor.Top, 0, 232, 360, 76, Colour.FromHex(0x000000, 0.45f));
        coinRow.GetComponent<UiImage>()!.CornerRadius = 38;
        UiKit.Icon(coinRow, "coin icon", "coin", Anchor.Left, 14, 0, 52, Theme.Coin);
        var coinText = UiKit.Text(coinRow, "coin text", "0", Anchor.Right, 26, 0, 260, 70, 52, Theme.Coin, TextAlign.Right).Object;
        var overBonus = UiKit.Text(card, "bonus text", "+ BONUS COINS", Anchor.Top, 0, 318, 600, 40, 32, Theme.Accent).Object;
        var buttons = UiKit.Layer(card, "buttons");
        UiKit.Button(buttons, "Restart button", "Ride again", Anchor.Bottom, -150, 30, 270, 84, m.Restart, icon: "restart", fontSize: 32, shortcut: Key.Enter);
        UiKit.Button(buttons, "Leave button", "Modes", Anchor.Bottom, 150, 30, 270, 84, m.Garage, ButtonStyle.Secondary, icon: "home", fontSize: 32);
        UiKit.Button(buttons, "Game over options", "", Anchor.TopRight, 18, 18, 60, 60, m.OpenOptionsPanel, ButtonStyle.Ghost, icon: "gear");

        var optionParts = BuildOptions(canvas, m);
        // The slider's listener passes no value on, so the manager needs the slider itself to
        // learn the volume.
        m.VolumeSlider = optionParts.Volume;

        var ad = UiKit.Panel(canvas, "ad option", Anchor.Center, 0, 0, 520, 260, Theme.Panel);
        UiKit.Text(ad, "ad option text", "Keep riding?", Anchor.Top, 0, 30, 480, 60, 44, Theme.Text);
        var timer = ad.AddChild("Ad option timer");
        timer.AddComponent<UiRect>(r => r.Place(Anchor.Bottom, 0, 40, 120, 120));
        timer.AddComponent<UiImage>(i => { i.Colour = Theme.Accent; i.Fill = FillMethod.Radial; i.CornerRadius = 60; });

        var transition = UiKit.LoadingPanel(canvas, "screen transition", "Back on the road");
        // Moved to the last place among the canvas's children so that the loading panel lies over
        // every other screen.
        transition.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        return new UiParts(hud, distanceText, over, overDistance, buttons, coinText, overBonus, best, countDown, target,
            optionParts, ad, timer, transition, warning, vignette, flash, runButtons);
    }

    /// <summary>The lane keys as the notes name them ("Left/Right or A/D"), or the pad's.</summary>
    static string Lanes(ActionMap m, InputDevice d) =>
        Controls.PromptWithSecond(m, Controls.HighwayLeft, d).Replace(" or ", "/") + " and " + Controls.PromptWithSecond(m, Controls.HighwayRight, d).Replace(" or ", "/");

    /// <summary>
    /// Created after the game-over panel on the same canvas, since that panel has an options button
    /// as well and the options must appear over it. Button presses go to the manager; the check
    /// icons are returned so that the chosen steering mode can be marked.
    /// </summary>
    static OptionsParts BuildOptions(SceneObject canvas, Manager m)
    {
        var panel = UiKit.Fill(canvas, "options panel", Colour.FromHex(0x05070B, 0.6f));
        var card = UiKit.Panel(panel, "Options card", Anchor.Center, 0, 0, 860, 600, Theme.Panel);
        card.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.6f);
        UiKit.Text(card, "Options title", "Options", Anchor.Top, 0, 20, 800, 64, 52, Theme.Accent);
        // Closes on the same Pause action that opens the panel from the run, and on Escape, so one
        // key works both ways.
        UiKit.Button(card, "Close options", "", Anchor.TopRight, 18, 18, 64, 64, m.CloseOptionsPanel, ButtonStyle.Ghost, icon: "cross", shortcut: Key.Escape, action: Controls.Pause);

        UiKit.Text(card, "Steering label", "Steering", Anchor.TopLeft, 40, 100, 300, 40, 30, Theme.Text, TextAlign.Left);
        var touch = UiKit.Button(card, "Touch button", "Mouse halves", Anchor.TopLeft, 40, 146, 370, 70, m.UseTouchControls, ButtonStyle.Ghost, fontSize: 28);
        var touchIcon = UiKit.Icon(touch.Object, "touch icon", "check", Anchor.Right, 14, 0, 40, Theme.Good).Object;
        UiKit.Text(card, "Touch note", "Hold the mouse on the left or right", Anchor.TopLeft, 44, 222, 366, 28, 22, Theme.TextDim, TextAlign.Left);
        PromptText.On(UiKit.Text(card, "Touch note 2", "", Anchor.TopLeft, 44, 250, 366, 28, 22, Theme.TextDim, TextAlign.Left),
            static (m, d) => "half of the window, or " + Lanes(m, d));
        var tilt = UiKit.Button(card, "Tilt button", "Tilt (keys / stick)", Anchor.TopRight, 40, 146, 370, 70, m.UseTiltControls, ButtonStyle.Ghost, fontSize: 28);
        var tiltIcon = UiKit.Icon(tilt.Object, "tilt icon", "check", Anchor.Right, 14, 0, 40, Theme.Good).Object;
        // This line and the fixed label below it form one sentence, so their wording must change
        // together. It names the keyboard keys whatever device is in use, because the stick is
        // covered in the second half.
        PromptText.On(UiKit.Text(card, "Tilt note", "", Anchor.TopRight, 36, 222, 366, 28, 22, Theme.TextDim, TextAlign.Left),
            static (m, d) => Lanes(m, InputDevice.Keyboard) + " tilt smoothly like a");
        UiKit.Text(card, "Tilt note 2", "phone; a gamepad stick steers", Anchor.TopRight, 36, 250, 366, 28, 22, Theme.TextDim, TextAlign.Left);

        UiKit.Text(card, "Quality label", "Graphics", Anchor.TopLeft, 40, 300, 300, 40, 30, Theme.Text, TextAlign.Left);
        var drop = card.AddChild("Quality dropdown");
        drop.AddComponent<UiRect>(r => r.Place(Anchor.TopLeft, 40, 346, 700, 56));
        // The entries are in level order, so an index in this list is a quality level. Sorting or
        // filtering them would break that link.
        var dropdown = drop.AddComponent<UiDropdown>(d => d.Options = new List<string>(QualityNames));
        dropdown.AddListener(m.SetQuality);

        UiKit.Text(card, "Volume label", "Volume", Anchor.TopLeft, 40, 424, 300, 40, 30, Theme.Text, TextAlign.Left);
        var vol = card.AddChild("Volume slider");
        vol.AddComponent<UiRect>(r => r.Place(Anchor.TopLeft, 40, 470, 520, 40));
        var slider = vol.AddComponent<UiSlider>(s => { s.Min = 0; s.Max = 1; });
        slider.AddListener(_ => m.SetVolume());

        SettingsPanel.OpenButton(card, SettingsPanel.AddTo(canvas.Scene), Anchor.TopLeft, 18, 18);
        UiKit.Button(card, "Delete all button", "Erase all progress", Anchor.BottomRight, 40, 40, 250, 64, m.AskDeleteAllSettings, ButtonStyle.Danger, fontSize: 24);
        // A child of the options panel, filling it above the card, so the question covers the
        // other controls and goes away with the panel.
        var confirm = UiKit.Fill(panel, "Delete confirm", Colour.FromHex(0x05070B, 0.7f));
        var q = UiKit.Panel(confirm, "Delete card", Anchor.Center, 0, 0, 640, 300, Theme.Panel);
        q.GetComponent<UiImage>()!.Outline = Theme.Danger;
        UiKit.Text(q, "Delete question", "Erase ALL progress?", Anchor.Top, 0, 30, 600, 60, 44, Theme.Text);
        UiKit.Text(q, "Delete note", "Coins, cars, bikes and levels of every mode are lost. Only the volume stays.", Anchor.Top, 0, 96, 580, 60, 24, Theme.TextDim);
        UiKit.Button(q, "Delete yes", "Erase everything", Anchor.Bottom, -150, 30, 270, 76, m.DeleteAllSettings, ButtonStyle.Danger, fontSize: 26);
        // Takes the focus first, so a hasty confirm on the keyboard or pad keeps the progress.
        UiKit.Button(q, "Delete no", "Keep it", Anchor.Bottom, 150, 30, 270, 76, m.CancelDeleteAllSettings, ButtonStyle.Secondary, fontSize: 28).PreferFocus = true;
        m.DeleteConfirm = confirm;
        return new OptionsParts(panel, tiltIcon, touchIcon, dropdown, slider);
    }

    /// <summary>The window's quality levels as the dropdown names them, each with what it changes, read off the levels themselves.</summary>
    public static string[] QualityNames
    {
        // Builds a new array on each read, using a Graphics object of its own to step through the
        // levels. QualityLevel must be set before the other properties are read, as they describe
        // the level chosen. A level with draw distance 450, density 0.5, no shadows and no
        // antialiasing reads "longer view, no shadows, most effects" after its name.
        get
        {
            var names = new string[Graphics.LevelNames.Length];
            var g = new Graphics();
            for (int i = 0; i < names.Length; i++)
            {
                g.QualityLevel = i;
                var view = g.DrawDistance >= 900 ? "full view" : g.DrawDistance >= 450 ? "longer view" : "short view";
                var effects = g.EffectsDensity >= 1 ? "all effects" : g.EffectsDensity >= 0.5f ? "most effects" : "fewer effects";
                names[i] = Graphics.LevelNames[i] + ": " + view + (g.Shadows ? ", shadows" : ", no shadows") + (g.Antialiasing ? ", smooth edges" : "") + ", " + effects;
            }
            return names;
        }
    }
}

/// <summary>The run's bonus coins on the display, written as characters: near misses and the wrong way change them often.</summary>
public sealed class BonusReadout : Component
{
    public Manager? Manager;
    public UiText? Text;
    readonly CountText _count = new("+");

    protected override void OnFrame()
    {
        // The cast drops the fraction, so 3.9 extra coins show as +3 until the fourth is complete.
        if (Manager != null) _count.Show(Text, (int)Manager.ExtraCoins);
    }
}

/// <summary>Says how to steer in the chosen mode for the first seconds of a run.</summary>
public sealed class SteerHint : Component
{
    public UiText? Text;
    public float Seconds = 9f;
    double _start;
    const string Touch = "Hold the mouse on the left or right half to change lanes (or A/D)";
    const string Tilt = "Tilt with A/D or the arrow keys, or steer with a gamepad stick";

    /// <summary>
    /// Counts from this component's first frame rather than from zero, so time spent before the run
    /// does not shorten the hint.
    /// </summary>
    protected override void OnFirstFrame() => _start = Time.Time;

    protected override void OnFrame()
    {
        if (Text == null) return;
        // Hides the text's own object and not the one this component sits on, which is the whole
        // Game UI layer. The ActiveSelf test avoids switching it off again on every later frame.
        if (Time.Time - _start > Seconds) { if (Text.Object.ActiveSelf) Text.Object.SetActive(false); return; }
        // Read from the store on each frame, so a change made in the options panel shows while the
        // hint is still up.
        var want = Store.GetInt(Keys.TouchControls, 0) == 1 ? Tilt : Touch;
        // Both texts are constants, so comparing references is enough to tell whether the label
        // already holds the wanted one, without comparing characters.
        if (!ReferenceEquals(Text.Text, want)) Text.Text = want;
    }
}

/// <summary>Blinks its object's group of images while it is shown.</summary>
public sealed class Blinker : Component
{
    /// <summary>
    /// Length of one phase in seconds, so a full blink takes two. It is a divisor and must be above
    /// zero.
    /// </summary>
    public float Period = 0.3f;
    UiImage? _image;

    /// <summary>
    /// Looked up once, so the image has to be on the object before this component is added.
    /// </summary>
    protected override void OnCreated() => _image = GetComponent<UiImage>();

    protected override void OnFrame()
    {
        if (_image == null) return;
        // Whole periods are counted and the lowest bit picks the phase. With a period of 0.25,
        // time 0.6 gives 2, which is even and bright, and 0.8 gives 3, which is dim. The alpha set
        // by the builder is replaced; the colour stays.
        bool on = ((int)(Time.Time / Period) & 1) == 0;
        _image.Colour = _image.Colour.WithAlpha(on ? 0.95f : 0.5f);
    }
}

/// <summary>
/// The road's welcome once the countdown is over: a boost pad on the centre line and a row of
/// coins behind it, so every run starts with a taste of both.
/// </summary>
public sealed class RunOpening : Component
{
    /// <summary>
    /// Distances up the road from RoadTransitions.InPlaceX. The coins lie 110 units beyond the
    /// boost, so the player meets the boost first.
    /// </summary>
    public float BoostAhead = 150f, CoinsAhead = 260f;
    HighwayRun? _run;
    bool _done;

    protected override void OnFrame()
    {
        if (_done || (_run ??= HighwayRun.Of(Scene)).CountingDown) return;
        // Set before the pool is checked, so the opening is tried once per run even when there is
        // no pool.
        _done = true;
        // The run's own pool, as the builder handed it to the run.
        var pool = _run.Pool;
        if (pool == null) return;
        Place(pool, "boost", BoostAhead);
        Place(pool, "coins row", CoinsAhead);
    }

    /// <summary>
    /// Takes the first pool entry whose template has the given name, so the three coin row entries
    /// still yield one row. The names must match those given by TrafficTemplates; if none does,
    /// nothing is placed and no error is raised.
    /// </summary>
    static void Place(ObjectPool pool, string template, float ahead)
    {
        for (int i = 0; i < pool.Cars.Count; i++)
        {
            if (pool.Cars[i].TemplateObject?.Name != template) continue;
            var o = pool.GetObject(pool.Cars, i, false);
            // Position and rotation are set before Settle is called, so it works on the object
            // where it will stand. The rotation is reset because a pooled object may have been
            // turned in earlier use.
            o.Transform.Position = new Vector3(RoadTransitions.InPlaceX - ahead, 0, 0);
            o.Transform.LocalRotation = Quaternion.Identity;
            ObjectPool.Settle(o);
            return;
        }
    }
}
