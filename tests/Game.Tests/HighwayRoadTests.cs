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
        Assert.Equal(-1, road.transitionIndex);
        Assert.Equal(RoadsideTemplates.DesertMask, road.CurrentEnvironmentMask);
        var start = road.currentRoadObject!;
        Assert.True(game.Host.RunUntil(() => road.roadTransition, 60 * 30));
        Assert.Equal(0, road.transitionIndex);
        Assert.Equal(RoadsideTemplates.RiverMask, road.CurrentEnvironmentMask);
        Assert.True(road.transitionStart);
        Assert.Equal(RoadPieces.RiverStart + "(Clone)", road.newRoadObject!.Name);
        game.Host.Step();
        Assert.True(game.Active("water"));

        // While pieces slide, the road texture stands still and the river keeps flowing.
        var roadMat = scroll.materials.First(m => m.Name == "road");
        var waterMat = scroll.materials.First(m => m.Name == ScrollTexture.WaterScrolling);
        float r0 = roadMat.TextureOffset.X, w0 = waterMat.TextureOffset.X;
        game.Host.Step(5);
        Assert.Equal(r0, roadMat.TextureOffset.X);
        Assert.NotEqual(w0, waterMat.TextureOffset.X);

        Assert.True(game.Host.RunUntil(() => !road.transitionStart, 60 * 20));
        Assert.True(start.IsDestroyed || game.World.Find(start.Name) == null);
        Assert.Equal(RoadPieces.RiverStart + "(Clone)", road.currentRoadObject!.Name);
        Assert.Equal(RoadTransitions.InPlaceX, road.currentRoadObject.Transform.Position.X);
        Assert.Equal(RoadPieces.River_ + "(Clone)", road.newRoadObject!.Name);

        Assert.True(game.Host.RunUntil(() => !road.roadTransition, 60 * 20));
        Assert.Equal(RoadPieces.River_ + "(Clone)", road.currentRoadObject!.Name);
        Assert.Equal(RoadTransitions.InPlaceX, road.currentRoadObject.Transform.Position.X);
        Assert.True(road.RiverPresent);
        game.Host.Step(2);
        Assert.Single(HighwayKit.All<RoadTransitions>(game));
        Assert.NotEqual(r0, roadMat.TextureOffset.X);
    }

    static RoadTransitions Extra(TestGame game, SceneObject? start, params RoadTransition[] entries)
    {
        var host = game.World.ActiveScene.CreateObject("extra road");
        return host.AddComponent<RoadTransitions>(r => { r.startRoadObject = start; r.roadTransitions.AddRange(entries); r.startEnvironmentMask = 7; });
    }

    [Fact]
    public void An_upper_delay_bound_is_never_waited_and_an_incomplete_entry_is_skipped_with_a_warning()
    {
        var game = HighwayKit.OpenRun();
        var start = game.World.ActiveScene.CreateObject("some road");
        var r = Extra(game, start, new RoadTransition { minDelay = 5, maxDelay = 6, environmentMask = 9 });
        game.Host.Step();
        double t0 = game.World.Time.Time;
        Assert.True(game.Host.RunUntil(() => r.transitionIndex == 0, 60 * 10));
        Assert.InRange(game.World.Time.Time - t0, 4.95, 5.05);
        Assert.False(r.roadTransition);
        Assert.Equal(9, r.CurrentEnvironmentMask);
        Assert.Contains(game.Log.Lines, l => l.Contains("element 0 of the road transitions is not complete"));
    }

    [Fact]
    public void Without_a_start_road_or_with_no_entries_the_road_never_changes()
    {
        var game = HighwayKit.OpenRun();
        var none = Extra(game, null, new RoadTransition { minDelay = 1, maxDelay = 2, environmentMask = 9 });
        var empty = Extra(game, game.World.ActiveScene.CreateObject("some road"));
        game.Run(4);
        Assert.Equal(-1, none.transitionIndex);
        Assert.Equal(-1, empty.transitionIndex);
        Assert.Equal(7, empty.CurrentEnvironmentMask);
    }

    [Fact]
    public void The_road_speeds_up_by_two_a_second_to_the_vehicles_top_speed_and_stays_there()
    {
        var game = HighwayKit.OpenRun();
        game.Quiet(); // no traffic, and no opening boost on the road
        foreach (var o in HighwayKit.All<Content.Highway.RunOpening>(game)) o.Enabled = false;
        var road = game.Road();
        float top = game.Manager().carHighSpeed;
        float start = road.scrollSpeed;
        game.Run(1);
        Assert.Equal(start + 2, road.scrollSpeed, 1);
        game.Run((top - start) / 2 + 1);
        Assert.InRange(road.scrollSpeed, top, top + 2 / 60f + 1e-3f);
        float s = road.scrollSpeed;
        game.Run(2);
        Assert.Equal(s, road.scrollSpeed);
    }

    [Fact]
    public void Roadside_scenery_on_the_far_side_faces_the_road_but_trees_and_cacti_keep_their_heading()
    {
        var game = HighwayKit.OpenRun();
        game.Run(1);
        game.Quiet();
        var env = HighwayKit.All<EnvironmentSpawner>(game)[0];
        env.Enabled = true;
        env.randomSpawnRange = 0;
        var seen = new Dictionary<string, (float Z, float Yaw)>();
        for (int i = 0; i < 300; i++)
        {
            env.Spawn();
            foreach (var m in HighwayKit.All<MoveObject>(game))
                if (!m.car && m.Transform.Position.X < -150) seen[m.Object.Name + (m.Transform.Position.Z > 0 ? "+" : "-")] = (m.Transform.Position.Z, m.Transform.EulerAngles.Y);
            foreach (var m in HighwayKit.All<MoveObject>(game)) m.objectPool!.addToStorage(m.Object, m.poolID);
        }
        Assert.Equal(0f, seen["cactus(Clone)+"].Yaw, 1);
        Assert.Equal(env.spawnPos2.Z, seen["cactus(Clone)+"].Z);
        Assert.Equal(180f, seen["billboard(Clone)+"].Yaw, 1);
        Assert.Equal(0f, seen["billboard(Clone)-"].Yaw, 1);
    }
}
