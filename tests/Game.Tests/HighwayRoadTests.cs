/*
 * Checks the moving road: its change from desert to river, its speed-up, the scenery beside it,
 * the hills on the horizon and the tyres of traffic cars. The road tests open a run and either
 * wait for a state with RunUntil or add a second transition component with entries of their own.
 * The hill and tyre tests compare shared meshes by their corners and triangle counts, then check
 * that the objects in the scene use that one mesh.
 */
using System.Numerics;
using Dustline.Game.Content.Highway;
using Dustline.Game.Highway;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

public class HighwayRoadTests
{
    [Fact]
    public void A_river_comes_in_two_phases_and_the_mask_water_and_textures_follow_it()
    {
        var game = HighwayKit.OpenRun();
        var road = game.Transitions();
        var scroll = game.Road();
        // An index of -1 means that no entry has started yet; it becomes 0 when the first one
        // does.
        Assert.Equal(-1, road.TransitionIndex);
        Assert.Equal(RoadsideTemplates.DesertMask, road.CurrentEnvironmentMask);
        // Kept so that the end of the first phase can be shown to have removed this piece.
        var start = road.CurrentRoadObject!;
        Assert.True(game.Host.RunUntil(() => road.InTransition, 60 * 30));
        Assert.Equal(0, road.TransitionIndex);
        Assert.Equal(RoadsideTemplates.RiverMask, road.CurrentEnvironmentMask);
        Assert.True(road.TransitionStart);
        Assert.Equal(RoadPieces.RiverStart + "(Clone)", road.NewRoadObject!.Name);
        game.Host.Step();
        Assert.True(game.Active("water"));

        // While pieces slide, the road texture stands still and the river keeps flowing.
        var roadMat = scroll.Materials.First(m => m.Name == "road");
        var waterMat = scroll.Materials.First(m => m.Name == ScrollTexture.WaterScrolling);
        // The offsets are compared over five frames in the middle of a slide, and the road's is
        // compared again once the transition is over, when it must have moved on.
        float r0 = roadMat.TextureOffset.X, w0 = waterMat.TextureOffset.X;
        game.Host.Step(5);
        Assert.Equal(r0, roadMat.TextureOffset.X);
        Assert.NotEqual(w0, waterMat.TextureOffset.X);

        // TransitionStart covers only the first phase. When it drops, the river's opening piece is
        // in place and the plain river road is already the next piece to slide in; InTransition
        // lasts until that one has arrived too.
        Assert.True(game.Host.RunUntil(() => !road.TransitionStart, 60 * 20));
        Assert.True(start.IsDestroyed || game.World.Find(start.Name) == null);
        Assert.Equal(RoadPieces.RiverStart + "(Clone)", road.CurrentRoadObject!.Name);
        Assert.Equal(RoadTransitions.InPlaceX, road.CurrentRoadObject.Transform.Position.X);
        Assert.Equal(RoadPieces.RiverRoad + "(Clone)", road.NewRoadObject!.Name);

        Assert.True(game.Host.RunUntil(() => !road.InTransition, 60 * 20));
        Assert.Equal(RoadPieces.RiverRoad + "(Clone)", road.CurrentRoadObject!.Name);
        Assert.Equal(RoadTransitions.InPlaceX, road.CurrentRoadObject.Transform.Position.X);
        Assert.True(road.RiverPresent);
        game.Host.Step(2);
        Assert.Single(HighwayKit.All<RoadTransitions>(game));
        Assert.NotEqual(r0, roadMat.TextureOffset.X);
    }

    static RoadTransitions Extra(TestGame game, SceneObject? start, params RoadTransition[] entries)
    {
        var host = game.World.ActiveScene.CreateObject("extra road");
        // The fields are filled in the AddComponent callback. The start mask of 7 differs from the
        // 9 used in the entries, so a test can tell whether an entry was applied.
        return host.AddComponent<RoadTransitions>(r => { r.StartRoadObject = start; r.TransitionList.AddRange(entries); r.StartEnvironmentMask = 7; });
    }

    [Fact]
    public void An_upper_delay_bound_is_never_waited_and_an_incomplete_entry_is_skipped_with_a_warning()
    {
        var game = HighwayKit.OpenRun();
        var start = game.World.ActiveScene.CreateObject("some road");
        // Delays are drawn with the upper bound left out, so 5 to 6 can only give 5 s. The entry
        // has no road pieces: it still advances the index and sets its mask, but no transition
        // begins.
        var r = Extra(game, start, new RoadTransition { MinDelay = 5, MaxDelay = 6, EnvironmentMask = 9 });
        game.Host.Step();
        double t0 = game.World.Time.Time;
        Assert.True(game.Host.RunUntil(() => r.TransitionIndex == 0, 60 * 10));
        Assert.InRange(game.World.Time.Time - t0, 4.95, 5.05);
        Assert.False(r.InTransition);
        Assert.Equal(9, r.CurrentEnvironmentMask);
        Assert.Contains(game.Log.Lines, l => l.Contains("element 0 of the road transitions is not complete"));
    }

    [Fact]
    public void Without_a_start_road_or_with_no_entries_the_road_never_changes()
    {
        var game = HighwayKit.OpenRun();
        var none = Extra(game, null, new RoadTransition { MinDelay = 1, MaxDelay = 2, EnvironmentMask = 9 });
        var empty = Extra(game, game.World.ActiveScene.CreateObject("some road"));
        // Four seconds is longer than the entry's largest delay, so an index still at -1 means the
        // change was refused and not merely pending.
        game.Run(4);
        Assert.Equal(-1, none.TransitionIndex);
        Assert.Equal(-1, empty.TransitionIndex);
        Assert.Equal(7, empty.CurrentEnvironmentMask);
    }

    [Fact]
    public void The_road_speeds_up_by_two_a_second_to_the_vehicles_top_speed_and_stays_there()
    {
        var game = HighwayKit.OpenRun();
        game.Quiet(); // no traffic, and no opening boost on the road
        foreach (var o in HighwayKit.All<Content.Highway.RunOpening>(game)) o.Enabled = false;
        var road = game.Road();
        float top = game.Manager().CarHighSpeed;
        float start = road.ScrollSpeed;
        game.Run(1);
        Assert.Equal(start + 2, road.ScrollSpeed, 1);
        // At two units a second the climb takes half the difference: from 20 to 40 would need 10
        // s. The extra second makes sure the top is reached, and the speed may pass it by at most
        // one frame's gain, 2 / 60 or about 0.033.
        game.Run((top - start) / 2 + 1);
        Assert.InRange(road.ScrollSpeed, top, top + 2 / 60f + 1e-3f);
        float s = road.ScrollSpeed;
        game.Run(2);
        Assert.Equal(s, road.ScrollSpeed);
    }

    [Fact]
    public void Roadside_scenery_on_the_far_side_faces_the_road_but_trees_and_cacti_keep_their_heading()
    {
        var game = HighwayKit.OpenRun();
        game.Run(1);
        game.Quiet();
        var env = HighwayKit.All<EnvironmentSpawner>(game)[0];
        env.Enabled = true;
        // Without the random spread, the scenery lands exactly on the spawn position, so its Z can
        // be compared for equality.
        env.RandomSpawnRange = 0;
        var seen = new Dictionary<string, (float Z, float Yaw)>();
        // Spawning picks varied scenery, so it is repeated until both kinds should have turned up
        // on the sides checked. Keys join the object's name with + or - for the sign of its Z, and
        // everything goes back to the pool after each pass so that the next sees only new objects.
        for (int i = 0; i < 300; i++)
        {
            env.Spawn();
            foreach (var m in HighwayKit.All<MoveObject>(game))
                if (!m.Car && m.Transform.Position.X < -150) seen[m.Object.Name + (m.Transform.Position.Z > 0 ? "+" : "-")] = (m.Transform.Position.Z, m.Transform.EulerAngles.Y);
            foreach (var m in HighwayKit.All<MoveObject>(game)) m.ObjectPool!.AddToStorage(m.Object, m.PoolId);
        }
        Assert.Equal(0f, seen["cactus(Clone)+"].Yaw, 1);
        Assert.Equal(env.SpawnPosition2.Z, seen["cactus(Clone)+"].Z);
        Assert.Equal(180f, seen["billboard(Clone)+"].Yaw, 1);
        Assert.Equal(0f, seen["billboard(Clone)-"].Yaw, 1);
    }
}

/// <summary>
/// Checks the hill mesh against the sphere shape it is cut from, using the hills of an opened run.
/// </summary>
public class HighwayHorizonTests
{
    [Fact]
    public void The_far_hills_are_closed_domes_with_half_a_spheres_triangles_and_the_spheres_outline()
    {
        var game = HighwayKit.OpenRun();
        var hills = new List<Dustline.Platform.Render.MeshRenderer>();
        for (int i = 0; i < game.World.Renderers.Count; i++)
            if (game.World.Renderers[i] is { } r && r.Object.Name.StartsWith("hill ")) hills.Add(r);
        Assert.Equal(12, hills.Count);
        var mesh = hills[0].Mesh!;
        Assert.All(hills, h => Assert.Same(mesh, h.Mesh)); // one mesh: one draw for all twelve
        var sphere = Dustline.Platform.Render.Shapes.Build(Dustline.Platform.Render.MeshShape.Sphere);
        // Closed and wound outwards, so the renderer draws only its front faces.
        Assert.True(Dustline.Platform.Render.ClosedSurface.IsClosedOutward(mesh.Vertices, mesh.Indices));
        // Integer form of "under 60 percent": half the sphere's triangles plus some for closing
        // the base. A sphere of 1000 indices would allow fewer than 600.
        Assert.True(mesh.Indices.Length * 10 < sphere.Indices.Length * 6, $"{mesh.Indices.Length / 3} triangles");
        // Above its middle it is the sphere: every corner of the sphere's top half is a corner of the dome.
        foreach (var v in sphere.Vertices.Where(v => v.Y >= 0f))
            Assert.Contains(mesh.Vertices, d => Vector3.Distance(d, v) < 1e-4f);
        Assert.All(mesh.Vertices, d => Assert.True(d.Y >= -1e-5f));
    }
}

/// <summary>
/// Compares the tyre mesh of traffic cars with the bike's tyre, then waits for real traffic to show
/// that its wheels use it.
/// </summary>
public class TrafficTyreTests
{
    [Fact]
    public void A_cars_tyre_is_the_bikes_tyre_turned_the_same_way_without_its_knobs()
    {
        var road = TrafficTemplates.RoadTyre;
        var dirt = Dustline.Game.Content.MeshKit.Tyre;
        Assert.True(road.Indices.Length * 10 < dirt.Indices.Length * 6, $"{road.Indices.Length / 3} of {dirt.Indices.Length / 3} triangles");
        // Every corner lies on the bike tyre's own surface of revolution: the same outline, minus the knobs.
        Assert.All(road.Vertices, v => Assert.Contains(dirt.Vertices, d => Vector3.Distance(d, v) < 1e-4f));
        // Open at the rim like the bike's, so the renderer draws both from the same sides.
        Assert.Equal(Dustline.Platform.Render.ClosedSurface.IsClosedOutward(dirt.Vertices, dirt.Indices),
            Dustline.Platform.Render.ClosedSurface.IsClosedOutward(road.Vertices, road.Indices));
        var game = HighwayKit.OpenRun();
        var wheels = new List<Dustline.Platform.Render.MeshRenderer>();
        // Clears and refills the list on each call, so after RunUntil succeeds it holds the wheels
        // of that frame only. A traffic wheel is recognised by a "tyre" object whose parent is
        // named "wheel".
        bool TrafficWheels()
        {
            wheels.Clear();
            for (int i = 0; i < game.World.Renderers.Count; i++)
                if (game.World.Renderers[i] is { } r && r.Object.Name == "tyre" && r.Object.Transform.Parent?.Object.Name == "wheel") wheels.Add(r);
            return wheels.Count > 0;
        }
        Assert.True(game.Host.RunUntil(TrafficWheels, 60 * 20), "no traffic came");
        Assert.All(wheels, w => Assert.Same(road, w.Mesh));
    }
}
