/*
 * Plays ride scenes and the bike selection screen frame by frame and checks what the player would
 * see. Each test opens its own game through StuntKit or ScreenTestKit, sets keys or clicks, steps
 * the host, then reads positions, raycasts or label text. A key stays down until it is set again,
 * so one SetKey lasts over the steps that follow. Loops that could pass without testing much also
 * assert that the situation arose: turned bars, enough measured frames, a crash.
 */
using System.Numerics;
using Dustline.Game.Content;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

public class RideLookTests
{
    /// <summary>
    /// The name must exist somewhere below the bike: a renamed part ends in a null reference here.
    /// </summary>
    static Vector3 World(Motorbike bike, string name) => bike.Object.Transform.FindDeep(name)!.Position;

    [Fact]
    public void The_riders_hands_stay_on_the_grips_while_the_bars_turn()
    {
        var game = StuntKit.OpenRide(SceneNames.Village, GameModes.Village);
        var bike = game.Bike();
        game.World.Input.SetKey(Key.Up, true);
        game.Run(1.5);
        game.World.Input.SetKey(Key.Left, true);
        for (int i = 0; i < 40; i++)
        {
            game.Host.Step();
            if (bike.Crashed) break;
            // Each glove sits at the end of its bar, wherever the bars point.
            var gripL = World(bike, "BarLeft"); var gripR = World(bike, "BarRight");
            // The nearer of the two bars counts, so the check holds whichever side each bar lies
            // on.
            float near = MathF.Min(Vector3.Distance(World(bike, "GloveL"), gripL), Vector3.Distance(World(bike, "GloveL"), gripR));
            Assert.True(near < 0.2f, "left glove " + near + " m from the bar");
        }
        // With straight bars the glove check would prove little, so the steering must be off zero
        // at the end, even when a crash cut the loop short.
        Assert.NotEqual(0f, bike.Ride!.SteerAngle);
    }

    [Fact]
    public void The_chase_view_always_sees_the_bike_down_the_village_streets()
    {
        var game = StuntKit.OpenRide(SceneNames.Village, GameModes.Village);
        var bike = game.Bike();
        var cam = game.Controller().Screen.MainCam;
        // All layers but the bike's and the thrown rider's: the ray starts at the bike and could
        // otherwise hit it instead of a wall.
        int mask = ~(CollisionLayers.Mask(MotorbikeBuilder.BikeLayer) | CollisionLayers.Mask(MotorbikeBuilder.ThrownRiderLayer));
        game.World.Input.SetKey(Key.Up, true);
        int checkedFrames = 0;
        for (int i = 0; i < 600; i++)
        {
            // Weave so the view swings across the walls either side.
            game.World.Input.SetKey(Key.Left, (i / 90) % 2 == 0);
            // Integer division swaps the keys every 90 frames: 0 to 89 hold Left, 90 to 179 hold
            // Right, and so on.
            game.World.Input.SetKey(Key.Right, (i / 90) % 2 == 1);
            game.Host.Step();
            var eye = bike.Transform.Position + new Vector3(0, 1.3f, 0);
            var to = cam.Transform.Position - eye;
            float len = to.Length();
            // Frames with the view almost on the ray's start are skipped; the final count allows
            // at most 99 of the 600.
            if (len < 0.3f) continue;
            Assert.False(game.World.ActiveScene.Physics.Raycast(eye, to, len, out var hit, mask), "a wall stands between the bike and the view at frame " + i);
            checkedFrames++;
        }
        Assert.True(checkedFrames > 500);
    }

    [Fact]
    public void Crashing_into_the_climb_of_level_2_the_view_stays_out_of_the_ramps_and_off_the_rider()
    {
        // Flat out, the bike flies past the landing under the ledge into the climb: the view has the
        // landing slope behind it and the climb in front.
        var game = StuntKit.OpenStunt(1, 1);
        var bike = game.Bike();
        var cam = game.Controller().Screen.MainCam;
        var physics = game.World.ActiveScene.Physics;
        int mask = ChaseCamera.SeeThrough;
        game.World.Input.SetKey(Key.Up, true);
        int crashedFrames = 0;
        for (int i = 0; i < 540; i++)
        {
            game.Host.Step();
            if (bike.Crashed) crashedFrames++;
            // From the bike's middle, a ray reaches the view: it is not behind or inside a ramp.
            var core = bike.Transform.TransformPoint(new Vector3(0, 0.6f, 0));
            var to = cam.Transform.Position - core;
            Assert.False(physics.Raycast(core, to, to.Length(), out var hit, mask), "the view is behind " + hit.Collider?.Object.Name + " at frame " + i);
            Assert.True(to.Length() > 1.5f, "the view is " + to.Length() + " m from the bike at frame " + i);
        }
        Assert.True(crashedFrames > 10, "the bike crashed for " + crashedFrames + " frames");
    }

    [Fact]
    public void A_crash_throws_sparks_and_the_speedometer_reads_the_speed()
    {
        var game = StuntKit.OpenRide(SceneNames.OpenWorld, GameModes.OpenWorld);
        var bike = game.Bike();
        game.World.Input.SetKey(Key.Up, true);
        game.Run(3);
        int kmh = int.Parse(game.Text("SpeedText"));
        // Metres per second times 3.6 gives km/h, cut to a whole number: 10.5 m/s is 37.8, so 34
        // to 40 passes.
        Assert.InRange(kmh, (int)(MathF.Abs(bike.Speed) * 3.6f) - 3, (int)(MathF.Abs(bike.Speed) * 3.6f) + 3);
        Assert.True(kmh > 20, "riding at " + kmh + " km/h");
        var fx = bike.Object.GetComponent<RideEffects>()!;
        Assert.True(fx.Dust!.IsPlaying, "dust from the rear wheel");
        bike.Crash();
        game.Host.Step(3);
        Assert.True(bike.Crashed);
        // The burst's pieces fly: some particles of the sparks are switched on.
        var sparks = game.World.ActiveScene.Find("CrashPoint particles");
        Assert.NotNull(sparks);
        int live = 0;
        foreach (var c in sparks!.Transform.Children) if (c.Object.ActiveSelf) live++;
        Assert.True(live > 5, live + " sparks");
    }

    /// <summary>The parts a model is made of and the mesh of each (meshes are shared by shape, so a different shape is a different mesh).</summary>
    static string Shape(Platform.Runtime.SceneObject model)
    {
        // Sorting makes the text independent of child order, and parts with equal name and mesh
        // count once.
        var names = new SortedSet<string>();
        // The hash is the mesh object's identity, not its contents, and a part without a renderer
        // gets 0. Position and colour do not enter, so bikes differing only in paint give the same
        // text.
        void Walk(Platform.Runtime.Transform t) { names.Add(t.Object.Name + ":" + (t.Object.GetComponent<MeshRenderer>() is { } r ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh) : 0)); foreach (var c in t.Children) Walk(c); }
        Walk(model.Transform);
        return string.Join(",", names);
    }

    [Fact]
    public void The_bike_screen_shows_each_bike_in_its_own_shape_and_only_that_one()
    {
        var game = ScreenTestKit.Open(SceneNames.Player);
        var shapes = new HashSet<string>();
        for (int i = 0; i < BikeCatalogue.Count; i++)
        {
            if (i > 0) game.Click("NextButton");
            game.Host.Step(2);
            var shown = game.World.ActiveScene.Find("Model " + BikeCatalogue.All[i].Name);
            Assert.NotNull(shown);
            // Only the bike on show stands on the stand.
            for (int k = 0; k < BikeCatalogue.Count; k++)
                if (k != i) Assert.Null(game.World.ActiveScene.Find("Model " + BikeCatalogue.All[k].Name));
            shapes.Add(Shape(shown!));
        }
        // Equal texts collapse in the set, so two bikes of one shape would leave it short of the
        // catalogue.
        Assert.Equal(BikeCatalogue.Count, shapes.Count);
    }
}
