/*
 * Checks the traffic and the object pool behind it, on a highway run whose own spawning is mostly
 * silenced. Tests take cars and scenery from the pool or have the spawner make them, place them by
 * hand, step the host and read their state back. Cars ahead have a smaller X than the vehicle,
 * lanes differ in Z, and negative Z is the oncoming side in the default scene. Placing an object
 * comes before the step that lets it act, and a stored object may return as the very same
 * instance, so state left over from an earlier trip matters throughout.
 */
using System.Numerics;
using Dustline.Game.Content.Highway;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Xunit;
using ObjectPool = Dustline.Game.Highway.ObjectPool;

namespace Dustline.Game.Tests;

public class HighwayTrafficTests
{
    /// <summary>
    /// Lets the run play for a second before silencing it, then steps once more, so that a test
    /// starts from a settled road with only the objects it adds.
    /// </summary>
    static TestGame Quiet(string scene = SceneNames.HighwayDay)
    {
        var game = HighwayKit.OpenRun(scene);
        game.Run(1);
        game.Quiet();
        game.Host.Step();
        return game;
    }

    [Fact]
    public void Pool_ids_name_the_list_and_the_entry_and_stored_objects_go_back_to_their_own_entry()
    {
        var game = Quiet();
        var pool = game.Pool();
        var car = pool.GetObject(pool.Cars, 3, false);
        var scenery = pool.GetObject(pool.RoadSideObjects, 5, false);
        var bridge = pool.GetObject(pool.RoadSideObjects, 0, true);
        // The first digit names the list, 1 for cars and 0 for roadside objects, and the rest is
        // the entry: "13" is car entry 3.
        Assert.Equal("13", car.GetComponent<MoveObject>()!.PoolId);
        Assert.Equal("05", scenery.GetComponent<MoveObject>()!.PoolId);
        Assert.Equal(ObjectPool.BridgeId, bridge.GetComponent<MoveObject>()!.PoolId);
        Assert.Same(pool, car.GetComponent<MoveObject>()!.ObjectPool);
        Assert.Same(pool.Transform, car.Transform.Parent);

        // Read while the objects are out, so each return must raise its own count by exactly one.
        int cars3 = pool.Cars[3].IdleCount, side5 = pool.RoadSideObjects[5].IdleCount;
        // Moved off the origin first; otherwise the zero position checked at the end would prove
        // nothing.
        car.Transform.Position = new Vector3(-40, 0, 2);
        pool.AddToStorage(car, "13");
        pool.AddToStorage(scenery, "05");
        // The bridge was drawn with entry 0 of the roadside list, yet its id sends it to a storage
        // of its own.
        pool.AddToStorage(bridge, "bridge");
        Assert.Equal(cars3 + 1, pool.Cars[3].IdleCount);
        Assert.Equal(side5 + 1, pool.RoadSideObjects[5].IdleCount);
        Assert.Equal(1, pool.BridgeStorage!.IdleCount);
        Assert.False(car.ActiveSelf);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }

    [Fact]
    public void A_reused_instance_is_the_one_stored_earliest_and_comes_back_at_the_origin_on_a_new_trip()
    {
        var game = Quiet();
        var pool = game.Pool();
        int entry = pool.Entry("bus");
        var a = pool.GetObject(pool.Cars, entry, false);
        var b = pool.GetObject(pool.Cars, entry, false);
        // Taken after both buses exist; an unchanged figure later shows that reuse built nothing
        // new.
        int made = ObjectPool.MadeOf(pool.Cars[entry]);
        game.Host.Step();
        // A value far outside the normal range, so a factor left over from the old trip would be
        // caught.
        a.GetComponent<MoveObject>()!.RandomSpeed = 99;
        pool.AddToStorage(a, "1" + entry);
        pool.AddToStorage(b, "1" + entry);
        // Storage works first in, first out: a went in before b, so a comes out first.
        var first = pool.GetObject(pool.Cars, entry, false);
        var second = pool.GetObject(pool.Cars, entry, false);
        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.Equal(made, ObjectPool.MadeOf(pool.Cars[entry]));
        Assert.True(first.ActiveSelf);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        // The trip starts again: a fresh drift factor in [2.5, 3].
        Assert.InRange(first.GetComponent<MoveObject>()!.RandomSpeed, 2.5f, 3f);
    }

    [Fact]
    public void Two_cars_in_a_row_never_take_the_same_lane_and_oncoming_lanes_face_the_other_way()
    {
        var game = Quiet();
        var spawner = game.Spawner();
        Assert.False(spawner.LeftSameDirection);
        Assert.True(spawner.RightSameDirection);
        var lanes = new List<Vector3>();
        bool reusedBeforeLast = false;
        for (int i = 0; i < 200; i++)
        {
            spawner.SpawnNewCar();
            var pos = spawner.LastSpawnPosition;
            if (lanes.Count > 0) Assert.NotEqual(lanes[^1], pos);
            // Coming back to the lane before last is allowed. Without this check, a spawner that
            // merely cycled through the lanes would pass too.
            if (lanes.Count > 1 && lanes[^2] == pos) reusedBeforeLast = true;
            lanes.Add(pos);
        }
        Assert.True(reusedBeforeLast);
        foreach (var m in HighwayKit.All<MoveObject>(game))
        {
            // Looks just at cars still at least 100 ahead, and leaves out moving objects that are
            // not cars.
            if (!m.Car || m.Transform.Position.X > -100) continue;
            bool oncoming = m.Transform.Position.Z < 0;
            Assert.Equal(!oncoming, m.SameDirection);
            // Turned about the vertical: its own right points back up the road for oncoming cars.
            Assert.Equal(oncoming ? -1f : 1f, m.Transform.Right.X, 3);
        }
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 3)]
    public void A_wave_never_reaches_its_maximum_and_equal_bounds_give_exactly_that_many(int min, int max)
    {
        var game = HighwayKit.OpenRun();
        var spawner = game.Spawner();
        spawner.Waves.MinPerWave = min;
        spawner.Waves.MaxPerWave = max;
        // Short equal waits fit many waves into the forty seconds, so each possible size has a
        // chance to turn up.
        spawner.Waves.MinWaveWait = spawner.Waves.MaxWaveWait = 0.2f;
        var seen = new HashSet<int>();
        for (int i = 0; i < 60 * 40; i++)
        {
            game.Host.Step();
            // Zero is a reading with no wave size set, not a wave, so it is left out.
            if (spawner.CarsPerWave > 0) seen.Add(spawner.CarsPerWave);
        }
        // The upper bound is exclusive: 2 and 5 give {2, 3, 4}. Equal bounds would give an empty
        // range, so the count is raised to 1 and 3 and 3 give {3}.
        var expected = Enumerable.Range(min, Math.Max(1, max - min)).ToHashSet();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_interval_between_cars_of_a_wave_shrinks_with_the_road_speed()
    {
        var game = HighwayKit.OpenRun();
        var spawner = game.Spawner();
        var road = game.Road();
        for (int i = 0; i < 60 * 30; i++)
        {
            float before = spawner.CarSpawnWait;
            game.Host.Step();
            // The wait is a draw between the two bounds times 10 over the road speed, so at speed
            // 20 a draw of 1 becomes 0.5. It is judged only in the step that changed it, because
            // the road speed can move on afterwards while the wait stands.
            if (spawner.CarSpawnWait != before)
                Assert.InRange(spawner.CarSpawnWait * road.ScrollSpeed / 10f, spawner.Waves.MinSpawnWait - 1e-3f, spawner.Waves.MaxSpawnWait + 1e-3f);
        }
    }

    /// <summary>
    /// An int shift in C# uses only the low five bits of its count, so 1 &lt;&lt; 32 equals 1
    /// &lt;&lt; 0. Entry 32 is therefore drawn whenever entry 0 is, and a mask of 1 yields both.
    /// </summary>
    [Fact]
    public void With_thirty_three_roadside_entries_entry_thirty_two_shares_bit_zero_of_the_mask()
    {
        var game = Quiet();
        var pool = game.Pool();
        var transitions = game.Transitions();
        var stub = new Template("stub", _ => { });
        pool.RoadSideObjects = Enumerable.Range(0, 33).Select(_ => new PoolEntry(stub)).ToList();
        transitions.TransitionIndex = -1;
        transitions.StartEnvironmentMask = 1;
        var drawn = new HashSet<int>();
        for (int i = 0; i < 200; i++) drawn.Add(pool.NewRandomIndex());
        Assert.Equal(new HashSet<int> { 0, 32 }, drawn);
        // With no bit set no entry qualifies: the index is -1, and the pool hands out null instead
        // of failing.
        transitions.StartEnvironmentMask = 0;
        Assert.Equal(-1, pool.NewRandomIndex());
        Assert.Null(pool.PoolObject(pool.RoadSideObjects, false));
    }

    [Fact]
    public void An_object_past_x_fifteen_goes_back_to_its_pool_in_the_same_frame_but_far_scenery_stays_without_a_river()
    {
        var game = Quiet();
        var pool = game.Pool();
        var near = pool.GetObject(pool.RoadSideObjects, 0, false);
        var far = pool.GetObject(pool.RoadSideObjects, 1, false);
        game.Host.Step();
        // Just short of the limit, so a single frame of road movement carries it past 15. The step
        // must both move it and store it.
        near.Transform.Position = new Vector3(14.99f, 0, 20);
        far.Transform.Position = new Vector3(-200, 0, 20);
        int idle = pool.RoadSideObjects[0].IdleCount;
        game.Host.Step();
        Assert.False(near.ActiveSelf);
        Assert.Equal(idle + 1, pool.RoadSideObjects[0].IdleCount);
        Assert.True(far.ActiveSelf);
    }

    /// <summary>
    /// Direction 1 leads to larger Z and 0 to smaller. With lanes 4 apart, a move from -2 would end
    /// at 2, across the centre line, while one from -5 ends at -1, still on its own side. When both
    /// sides run the same way, the line no longer matters.
    /// </summary>
    [Theory]
    [InlineData(false, -2f, 1, false)]
    [InlineData(false, -5f, 1, true)]
    [InlineData(false, 2f, 0, false)]
    [InlineData(false, 5f, 0, true)]
    [InlineData(true, -2f, 1, true)]
    [InlineData(true, 2f, 0, true)]
    public void A_lane_change_never_crosses_the_centre_line_between_opposite_carriageways(bool sameDirections, float z, int direction, bool allowed)
    {
        var game = Quiet();
        var spawner = game.Spawner();
        spawner.LeftSameDirection = sameDirections ? true : false;
        spawner.RightSameDirection = true;
        var pool = game.Pool();
        var car = game.PlaceCar(new Vector3(-100, 0, z), pool.Entry("sedan"));
        car.CarSpawner = spawner;
        game.Host.Step();
        Assert.Equal(allowed, car.CanSwitchLine(direction));
    }

    [Fact]
    public void A_car_beside_the_one_that_wants_to_change_lane_blocks_it()
    {
        var game = Quiet();
        var pool = game.Pool();
        var car = game.PlaceCar(new Vector3(-100, 0, 2), pool.Entry("sedan"));
        car.CarSpawner = game.Spawner();
        game.Host.Step();
        // Shows that the lane is free beforehand, so the refusal below can only come from the van,
        // 2 ahead in the target lane.
        Assert.True(car.CanSwitchLine(1));
        game.PlaceCar(new Vector3(-102, 0, 6), pool.Entry("van"));
        game.Host.Step(2);
        Assert.False(car.CanSwitchLine(1));
    }

    [Fact]
    public void A_lane_change_blinks_the_indicator_and_stops_on_the_next_lane()
    {
        var game = Quiet();
        var pool = game.Pool();
        var car = game.PlaceCar(new Vector3(-180, 0, 2), pool.Entry("sedan"));
        game.Host.Step();
        car.StopAllRoutines(); // no lane change of its own choosing
        car.NextPosition = 6;
        car.SwitchLineCoroutine = car.StartRoutine(car.SwitchLine(true));
        // Holds before any step, since a started routine runs at once up to its first wait. A
        // speed other than zero marks a change in progress, and the loop below relies on that.
        Assert.Equal(2, car.MoveSpeed);
        bool blinked = false;
        for (int i = 0; i < 60 * 3 && car.MoveSpeed != 0; i++)
        {
            game.Host.Step();
            // The indicator goes on and off, so it is sampled every frame and one lit frame is
            // enough.
            blinked |= car.LightRight!.ActiveSelf;
        }
        Assert.True(blinked);
        Assert.Equal(0, car.MoveSpeed);
        // The car stops on the first frame at or past the lane, so a small overshoot is allowed.
        Assert.InRange(car.Transform.Position.Z, 6f, 6.1f);
        Assert.False(car.LightRight!.ActiveSelf);
        Assert.False(car.SwitchLineCoroutine!.IsRunning);
    }

    [Fact]
    public void A_car_going_round_the_pool_again_and_again_still_changes_lane_on_later_trips_and_finishes_each_change()
    {
        var game = Quiet();
        var pool = game.Pool();
        int entry = pool.Entry("sedan");
        MoveObject? car = null;
        int changes = 0;
        for (int trip = 0; trip < 40; trip++)
        {
            var o = pool.GetObject(pool.Cars, entry, false);
            o.Transform.Position = new Vector3(-400, 0, 2);
            o.Transform.LocalRotation = Quaternion.Identity;
            var move = o.GetComponent<MoveObject>()!;
            // Each trip ends by storing the car, so the next request must return it. Leftovers of
            // a finished lane change would then show up on a later trip.
            Assert.True(car == null || ReferenceEquals(car, move), "one sedan goes round");
            car = move;
            move.SameDirection = true;
            ObjectPool.Settle(o);
            bool changed = false;
            for (int i = 0; i < 60 * 4; i++)
            {
                game.Host.Step();
                // Remembers that a change began, then leaves once the speed is back at zero. A
                // trip without a change uses up its four seconds.
                if (move.MoveSpeed != 0) changed = true;
                else if (changed) break;
            }
            if (changed)
            {
                changes++;
                Assert.Equal(0, move.MoveSpeed);
                Assert.InRange(move.Transform.Position.Z, 6f, 6.1f);
                Assert.False(move.LightRight!.ActiveSelf || move.LightLeft!.ActiveSelf);
            }
            pool.AddToStorage(o, move.PoolId);
            game.Host.Step();
        }
        // Whether a trip brings a change is left to chance. At least two prove that it still
        // happens after reuse, and at most 30 of 40 that it is not forced.
        Assert.InRange(changes, 2, 30);
    }

    [Fact]
    public void A_car_that_closes_on_another_falls_back_faster()
    {
        var game = Quiet();
        var pool = game.Pool();
        var behind = game.PlaceCar(new Vector3(-100, 0, 2), pool.Entry("sedan"));
        var free = game.PlaceCar(new Vector3(-100, 0, -6), pool.Entry("taxi"));
        // Ten ahead of the sedan in the same lane; the taxi has its lane to itself and serves as
        // the control.
        game.PlaceCar(new Vector3(-110, 0, 2), pool.Entry("van"));
        game.Host.Step();
        float b0 = behind.RandomSpeed, f0 = free.RandomSpeed;
        game.Host.Step(30);
        Assert.True(behind.RandomSpeed > b0 + 0.3f);
        // Exact equality: with nobody ahead the factor is not touched at all.
        Assert.Equal(f0, free.RandomSpeed);
    }

    [Fact]
    public void An_oncoming_car_keeps_its_lane()
    {
        var game = Quiet();
        var car = game.PlaceCar(new Vector3(-400, 0, -2), game.Pool().Entry("sedan"));
        car.SameDirection = false;
        car.Transform.Rotate(new Vector3(0, 180, 0));
        // The lane-change routine is started by hand, so the car stays put because of its
        // direction and not because nothing asked it to move.
        car.StartRoutine(car.OtherLine());
        game.Run(1.5);
        Assert.Equal(0, car.MoveSpeed);
        Assert.Equal(-2f, car.Transform.Position.Z, 3);
        Assert.False(car.LightLeft!.ActiveSelf || car.LightRight!.ActiveSelf);
    }
}
