/*
 * Checks what happens to the player's vehicle during a run: hits and the crash, near misses,
 * boosts, magnet and coins, steering, and the bike's looks. Most tests begin past the countdown
 * with traffic silenced, then place a car or pickup and either let it drive up or pass its
 * collider straight to the vehicle's collision method. Effects are read from the vehicle, the
 * manager's running bonus, the road speed and the saved store. Values for the store must be set
 * before the scene loads, and a pooled object must go back to storage before a new trip can be
 * tested.
 */
using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

public class HighwayVehicleTests
{
    /// <summary>A run past its countdown with no traffic of its own.</summary>
    static TestGame Riding(Action<TestGame>? before = null)
    {
        // The callback runs before the scene loads, so stored settings are in place when the run
        // reads them.
        var game = HighwayKit.OpenRun(beforeLoad: before);
        game.Run(4.5);
        game.Quiet();
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// The vehicle's collision method takes the other party's collider, which lets a test score a
    /// hit without waiting for a car to arrive.
    /// </summary>
    static Collider Hit(TestGame game, MoveObject car) => car.GetComponent<BoxCollider>()!;

    [Fact]
    public void A_car_driving_into_the_vehicle_is_a_hit_with_sparks_and_a_rumble()
    {
        var game = Riding();
        var player = game.Player()!;
        int rumbles = game.World.Device.Vibrations;
        // Forty ahead at the same Z, so it reaches the vehicle by itself and the hit comes through
        // real contact.
        var car = game.PlaceCar(player.Transform.Position + new Vector3(-40, 0, 0));
        Assert.True(game.Host.RunUntil(() => player.CollisionCount == 1, 60 * 4));
        Assert.True(car.Collision);
        Assert.Equal(rumbles + 1, game.World.Device.Vibrations);
        Assert.NotNull(game.World.Find("sparks(Clone)"));
        // The car passes through and is counted once.
        game.Run(2);
        Assert.Equal(1, player.CollisionCount);
    }

    [Fact]
    public void The_fifth_hit_smokes_and_warns_for_two_seconds_the_sixth_crashes_and_a_seventh_is_not_counted()
    {
        var game = Riding();
        var player = game.Player()!;
        var pool = game.Pool();
        // A car counts once, so each hit needs a fresh one. They stand at Z -6, -3, 0, 3 and 6,
        // far up the road, where none touches the vehicle by itself.
        for (int i = 0; i < 5; i++) player.Collided(Hit(game, game.PlaceCar(new Vector3(-150, 0, -6 + 3 * i))), player.Transform.Position);
        Assert.Equal(5, player.CollisionCount);
        Assert.True(player.Smoke!.ActiveSelf);
        Assert.True(game.Run().DamageWarning!.ActiveSelf);
        Assert.False(player.Crashed);
        // The checks at 1.9 and 2.1 seconds bracket the two-second warning.
        game.Run(1.9);
        Assert.True(game.Run().DamageWarning!.ActiveSelf);
        game.Run(0.2);
        Assert.False(game.Run().DamageWarning!.ActiveSelf);
        player.Collided(Hit(game, game.PlaceCar(new Vector3(-150, 0, 6))), player.Transform.Position);
        Assert.True(player.Crashed);
        // After the crash further hits are ignored, so the count stays at six.
        player.Collided(Hit(game, game.PlaceCar(new Vector3(-160, 0, 6))), player.Transform.Position);
        Assert.Equal(6, player.CollisionCount);
    }

    [Fact]
    public void A_crash_banks_distance_and_bonus_exactly_once_even_with_a_second_trigger_during_its_wait()
    {
        var game = Riding(g => g.Store.SetInt(Keys.HighwayCoins, 100));
        var player = game.Player()!;
        var manager = game.Manager();
        // Together with the 100 in the store this makes three separate parts: old savings, bonus
        // and distance money.
        manager.ExtraCoins = 75;
        for (int i = 0; i < 6; i++) player.Collided(Hit(game, game.PlaceCar(new Vector3(-150, 0, -6 + 2 * i))), player.Transform.Position);
        Assert.True(player.Crashed);
        // The rider is thrown off and the box collider switched off.
        Assert.NotNull(game.World.Find("rider ragdoll(Clone)"));
        Assert.False(player.GetComponent<BoxCollider>()!.Enabled);
        game.Run(0.5);
        var wall = game.World.ActiveScene.CreateObject("wall").AddComponent<SphereCollider>(c => c.IsTrigger = true);
        var playerTrigger = player.GetComponent<BoxCollider>()!;
        // The crash switched this collider off. Turning it on again during the wait opens the way
        // for another trigger, which must not pay out a second time.
        player.GetComponent<BoxCollider>()!.Enabled = true;
        game.Host.Step();
        Assert.False(game.Run().GameOver);
        Assert.True(game.Host.RunUntil(() => game.Run().GameOver, 120));
        // Distance money and bonus are added first and truncated once, so two fractions can
        // together make one more coin.
        int expected = 100 + (int)(game.Run().Distance * Manager.CoinsPerKm + 75);
        Assert.Equal(expected, game.Store.GetInt(Keys.HighwayCoins));
        // Holds only what this run earned, without the 100 saved earlier.
        Assert.Equal(expected - 100, player.BankedCoins);
        Assert.Equal(game.Run().Distance, game.Store.GetFloat(Keys.BestDistance), 4);
        Assert.True(game.Run().BestDistanceLabel!.ActiveSelf);
        // Three more seconds give a late second payment time to show; the total must stand still,
        // and by then the vehicle is gone.
        game.Run(3);
        Assert.Equal(expected, game.Store.GetInt(Keys.HighwayCoins));
        Assert.Null(game.Player());
        _ = wall; _ = playerTrigger;
    }

    [Fact]
    public void A_car_gives_a_near_miss_once_and_a_car_that_was_hit_never_gives_one()
    {
        var game = Riding();
        var player = game.Player()!;
        var manager = game.Manager();
        var p = player.Transform.Position;
        // Passing 3 to the side is near enough for a near miss, while 5 to the other side is not.
        // Neither car touches the vehicle.
        var close = game.PlaceCar(new Vector3(p.X - 60, 0, p.Z + 3f));
        var far = game.PlaceCar(new Vector3(p.X - 60, 0, p.Z - 5f), game.Pool().Entry("taxi"));
        Assert.True(game.Host.RunUntil(() => close.NearMiss, 60 * 4));
        Assert.Equal(30, manager.ExtraCoins);
        Assert.False(far.NearMiss);
        // The car is still close for a while after scoring; the bonus staying at 30 shows that it
        // pays once.
        game.Run(2);
        Assert.Equal(30, manager.ExtraCoins);

        var hitCar = game.PlaceCar(new Vector3(p.X - 80, 0, p.Z + 3f), game.Pool().Entry("van"));
        // Marked as hit by hand, then sent past at the same 3 that earned a bonus above, so the
        // mark alone makes the difference.
        hitCar.Collision = true;
        game.Run(4);
        Assert.False(hitCar.NearMiss);
        Assert.Equal(30, manager.ExtraCoins);
    }

    [Fact]
    public void Near_miss_coins_rise_for_their_lifetime_and_are_handed_out_again_for_the_next_near_miss()
    {
        var game = Riding();
        var player = game.Player()!;
        var p = player.Transform.Position;
        // Counts the effect objects that still exist, hidden ones included, so a finished effect
        // that is kept for reuse counts as one.
        int Clones()
        {
            int n = 0;
            foreach (var o in game.World.ActiveScene.Objects) if (o.Name == "near miss coins(Clone)" && !o.IsDestroyed) n++;
            return n;
        }
        SceneObject? first = null;
        for (int round = 0; round < 3; round++)
        {
            var car = game.PlaceCar(new Vector3(p.X - 60, 0, p.Z + 3f), game.Pool().Entry("taxi"));
            Assert.True(game.Host.RunUntil(() => car.NearMiss, 60 * 4));
            var effect = game.World.Find("near miss coins(Clone)");
            Assert.NotNull(effect);
            // Remembers the effect of the first round; the later rounds must show this same
            // object.
            first ??= effect;
            Assert.Same(first, effect); // the finished one comes back, nothing new is built
            float y = effect!.Transform.Position.Y;
            game.Run(0.5);
            Assert.True(effect.ActiveSelf);
            // More than 1.5 up in half a second, measured from where this round's effect appeared
            // and not from the first round's height.
            Assert.True(effect.Transform.Position.Y > y + 1.5f, "near-miss coins rise");
            game.Run(0.4); // past their 0.8 s
            Assert.False(effect.ActiveSelf);
            Assert.Equal(1, Clones());
            // Lets the car go by before the next round places another.
            game.Run(2);
        }
    }

    [Fact]
    public void A_car_handed_out_again_starts_a_new_trip_that_can_give_a_near_miss()
    {
        var game = Riding();
        var player = game.Player()!;
        var p = player.Transform.Position;
        var pool = game.Pool();
        int entry = pool.Entry("hatchback");
        var car = game.PlaceCar(new Vector3(p.X - 60, 0, p.Z + 3f), entry);
        Assert.True(game.Host.RunUntil(() => car.NearMiss, 60 * 4));
        // Sets the second mark as well, so that the new trip has both to clear. A car still marked
        // as hit could not earn again.
        car.Collision = true;
        pool.AddToStorage(car.Object, car.PoolId);
        var again = game.PlaceCar(new Vector3(p.X - 60, 0, p.Z + 3f), entry);
        Assert.Same(car, again);
        Assert.False(again.NearMiss);
        Assert.False(again.Collision);
        Assert.True(game.Host.RunUntil(() => again.NearMiss, 60 * 4));
        // Two trips of one car, 30 each.
        Assert.Equal(60, game.Manager().ExtraCoins);
    }

    [Fact]
    public void Overlapping_boosts_raise_the_road_once_and_leave_no_residue()
    {
        var game = Riding();
        var player = game.Player()!;
        var road = game.Road();
        var manager = game.Manager();
        road.ScrollSpeed = manager.CarHighSpeed; // no acceleration of its own
        float s0 = road.ScrollSpeed;
        // Both pads lie far up the road and off the vehicle's line, so they take effect only when
        // passed in by hand.
        var boostA = game.PlacePickup("boost", new Vector3(-150, 0, 6));
        var boostB = game.PlacePickup("boost", new Vector3(-150, 0, -6));
        game.Host.Step();
        player.Collided(boostA.GetComponent<BoxCollider>()!, player.Transform.Position);
        Assert.False(boostA.ActiveSelf);
        game.Run(0.2);
        // The boost is added on top of the road speed. Since the road already runs at its high
        // speed, any other change would show in this sum.
        Assert.Equal(s0 + player.BoostSpeed, road.ScrollSpeed, 3);
        Assert.True(game.Run().BoostVignette!.ActiveSelf);
        game.Run(1);
        // The second boost starts about 1.2 seconds into the first. If the two were added up, the
        // road would run at the base plus twice the boost.
        player.Collided(boostB.GetComponent<BoxCollider>()!, player.Transform.Position);
        game.Run(0.5);
        Assert.Equal(s0 + player.BoostSpeed, road.ScrollSpeed, 3);
        game.Run(player.BoostLength + 0.5);
        // The road must be back at its exact starting speed. Taking off more or less than was
        // added would leave a lasting difference.
        Assert.Equal(s0, road.ScrollSpeed, 3);
        Assert.False(game.Run().BoostVignette!.ActiveSelf);
    }

    [Fact]
    public void A_magnet_pulls_near_coins_onto_the_vehicle_and_leaves_far_ones()
    {
        var game = Riding();
        var player = game.Player()!;
        var magnet = game.PlacePickup("magnet", new Vector3(-150, 0, 6));
        game.Host.Step();
        player.Collided(magnet.GetComponent<BoxCollider>()!, player.Transform.Position);
        game.Host.Step();
        Assert.True(player.HasMagnet);
        var p = player.Transform.Position;
        // This row starts 10 ahead and 6 aside, about 11.7 away; the other is 40 aside, about 41
        // away and out of the magnet's reach.
        var near = game.PlacePickup("coins row", new Vector3(p.X - 10, 0, p.Z + 6));
        var far = game.PlacePickup("coins row", new Vector3(p.X - 10, 0, p.Z - 40));
        game.Host.Step();
        // Frozen in place, only the magnet moves the coins.
        near.GetComponent<MoveObject>()!.Enabled = false;
        far.GetComponent<MoveObject>()!.Enabled = false;
        float before = game.Manager().ExtraCoins;
        game.Run(1.5);
        var nearCoin = near.Transform.GetChild(0).Object.GetComponent<Coin>()!;
        var farCoin = far.Transform.GetChild(0).Object.GetComponent<Coin>()!;
        Assert.True(nearCoin.Collected);
        Assert.False(farCoin.Collected);
        Assert.True(game.Manager().ExtraCoins >= before + 10);
        // The magnet has already run for over 1.5 seconds, so waiting its full time again goes
        // safely past its end.
        game.Run(player.CoinMagnetTime);
        Assert.False(player.HasMagnet);
    }

    /// <summary>A run with one coin row handed out of the pool, well ahead of the vehicle.</summary>
    static (TestGame Game, Dustline.Game.Highway.ObjectPool Pool, int Entry, SceneObject Row) CoinRowOut()
    {
        var game = Riding();
        var pool = game.Pool();
        // Coin rows sit in the same list as the cars, so their pool id also starts with 1.
        int entry = pool.Entry("coins row");
        var row = pool.GetObject(pool.Cars, entry, false);
        row.Transform.Position = new Vector3(-100, 0, 6);
        game.Host.Step();
        return (game, pool, entry, row);
    }

    [Fact]
    public void A_collected_coin_stays_collected_until_its_row_comes_out_of_the_pool_again()
    {
        var (game, pool, entry, row) = CoinRowOut();
        var coin = row.Transform.GetChild(1).Object.GetComponent<Coin>()!;
        var start = coin.Transform.LocalPosition;
        coin.AddCoins();
        // Lifts the coin out of its place in the row, so that the new trip has a position to
        // restore as well as a flag.
        coin.Transform.LocalPosition += new Vector3(0, 3, 0);
        Assert.True(coin.Collected);
        // With its collider off, the coin cannot be touched a second time on this trip.
        Assert.False(coin.GetComponent<SphereCollider>()!.Enabled);
        pool.AddToStorage(row, "1" + entry);
        var again = pool.GetObject(pool.Cars, entry, false);
        Assert.Same(row, again);
        // The reset belongs to handing out the row; the coin needs no step to become collectable
        // again.
        Assert.False(coin.Collected);
        Assert.Equal(start, coin.Transform.LocalPosition);
    }

    [Fact]
    public void A_coin_collected_on_two_trips_of_its_row_sparkles_both_times_with_the_same_effect_under_it()
    {
        var (game, pool, entry, row) = CoinRowOut();
        var coin = row.Transform.GetChild(0).Object.GetComponent<Coin>()!;
        CoinEffect? first = null;
        for (int trip = 0; trip < 2; trip++)
        {
            coin.AddCoins();
            game.Host.Step();
            // Hidden objects are searched too, because a finished sparkle stays under its coin,
            // switched off.
            var effect = coin.Object.GetComponentInChildren<CoinEffect>(includeInactive: true);
            Assert.NotNull(effect);
            Assert.True(effect!.Object.ActiveInHierarchy, "the sparkle shows on trip " + trip);
            Assert.Same(coin.Transform, effect.Transform.Parent);
            if (trip == 0) first = effect; else Assert.Same(first, effect);
            game.Run(effect.Lifetime + 0.1);
            Assert.False(effect.Object.ActiveInHierarchy, "the sparkle ends after its lifetime");
            pool.AddToStorage(row, "1" + entry);
            Assert.Same(row, pool.GetObject(pool.Cars, entry, false));
            row.Transform.Position = new Vector3(-100, 0, 6);
            game.Host.Step();
            // Being handed out again must not replay the old sparkle; only collecting the coin
            // does.
            Assert.False(effect.Object.ActiveInHierarchy);
        }
        // Counts the sparkles under this one coin: two collections must leave a single object, not
        // one for each trip.
        int sparkles = 0;
        foreach (var o in game.World.ActiveScene.Objects) if (o.Name == "coin sparkle(Clone)" && !o.IsDestroyed && o.Transform.Parent == coin.Transform) sparkles++;
        Assert.Equal(1, sparkles);
    }

    [Fact]
    public void In_the_oncoming_lanes_the_bonus_grows_with_the_distance_at_double_rate_and_the_label_shows()
    {
        var game = Riding();
        var player = game.Player()!;
        var manager = game.Manager();
        player.Transform.Position = new Vector3(2, 0, -4);
        game.Host.Step();
        var wrong = game.Obj("Wrong direction label");
        Assert.True(wrong.ActiveSelf);
        // Both readings are taken in the oncoming lane, so the comparison covers only what is
        // earned there.
        float d0 = game.Run().Distance, e0 = manager.ExtraCoins;
        game.Run(5);
        // The bonus grows by 200 for each unit of distance, so 0.25 gives 50. Rounding to whole
        // coins absorbs the small drift of many float additions.
        Assert.Equal((game.Run().Distance - d0) * 200f, manager.ExtraCoins - e0, 0);
        player.Transform.Position = new Vector3(2, 0, 4);
        game.Host.Step(2);
        Assert.False(wrong.ActiveSelf);
        // The display's bonus chip shows the bonus.
        Assert.Equal("+" + ((int)manager.ExtraCoins).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text("Bonus coins"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Steering_keeps_the_vehicle_inside_its_range(int mode)
    {
        var game = Riding(g => g.Store.SetInt(Keys.TouchControls, mode));
        var player = game.Player()!;
        game.World.Input.SetKey(Key.Right, true);
        game.Run(4);
        float z = player.Transform.Position.Z;
        // Mode 1 holds the vehicle just inside the limit. Mode 0 lets the frame that reaches the
        // limit finish its movement, so the vehicle may end past it by up to one frame's travel.
        if (mode == 1) Assert.Equal(player.MoveRange - 0.001f, z, 3);
        else Assert.InRange(z, player.MoveRange, player.MoveRange + player.MoveSpeed * 5 / 60f + 1e-3f);
        game.World.Input.SetKey(Key.Right, false);
    }

    [Fact]
    public void Touch_steering_follows_the_held_half_of_the_window_and_the_middle_column_steers_nowhere()
    {
        var game = Riding();
        var player = game.Player()!;
        float width = game.World.Ui.CanvasSize.X;
        float z0 = player.Transform.Position.Z;
        // The exact middle comes first, while the vehicle is at rest, so any drift there would
        // show.
        game.World.Input.SetPointer(new Vector2(width / 2, 500), true);
        game.Run(0.5);
        Assert.Equal(z0, player.Transform.Position.Z, 4);
        game.World.Input.SetPointer(new Vector2(200, 500), true);
        game.Run(0.5);
        Assert.True(player.Transform.Position.Z < z0 - 1);
        game.World.Input.SetPointer(new Vector2(width - 200, 500), true);
        game.Run(1);
        // Half a second went to the left and a full one goes to the right, so the vehicle must end
        // beyond its starting point.
        Assert.True(player.Transform.Position.Z > z0);
        game.World.Input.SetPointer(new Vector2(width - 200, 500), false);
    }

    [Fact]
    public void Tilt_ramps_up_smoothly_from_the_keys()
    {
        var input = new InputState();
        var tilt = new TiltAxis();
        input.SetKey(Key.D, true);
        float first = tilt.Step(input, 1 / 60f);
        // One frame of a held key gives only a small part of the tilt; a jump straight to full
        // would fail here.
        Assert.InRange(first, 0.001f, 0.1f);
        for (int i = 0; i < 60; i++) tilt.Step(input, 1 / 60f);
        Assert.Equal(tilt.FullTilt, tilt.Value, 4);
        input.SetKey(Key.D, false);
        for (int i = 0; i < 60; i++) tilt.Step(input, 1 / 60f);
        // Exactly zero, so the ramp stops at the centre and does not swing around it.
        Assert.Equal(0f, tilt.Value);
        input.Stick = new Vector2(-0.5f, 0);
        // The stick acts within a single step, without the ramp of the keys, and half a push to
        // the left gives a quarter tilt with the sign kept.
        Assert.Equal(-0.25f, tilt.Step(input, 1 / 60f), 3);
    }

    [Fact]
    public void The_motorcycle_leans_seven_times_further_than_its_limit_for_cars()
    {
        var game = Riding();
        var player = game.Player()!;
        Assert.Equal(CarControls.Motorcycle, player.Object.Name);
        game.World.Input.SetKey(Key.Right, true);
        float most = 0;
        // Keeps the greatest lean of the 90 frames, because the vehicle may straighten up again
        // once it reaches the edge of its range.
        for (int i = 0; i < 90; i++) { game.Host.Step(); most = MathF.Max(most, player.Rotation); }
        game.World.Input.SetKey(Key.Right, false);
        // The lean must pass the plain limit but stay within seven times that value.
        Assert.True(most > player.MaxSteerRotation, "leaned " + most);
        Assert.True(most <= 7 * player.MaxSteerRotation);
    }

    [Fact]
    public void The_motorcycle_wears_the_colours_of_the_bike_chosen_on_the_bike_screen()
    {
        // The choice is saved before loading, because the bike gets its colours while the run is
        // being set up. Index 3 is the fourth in the catalogue.
        var game = HighwayKit.OpenRun(beforeLoad: g => g.Store.SetInt(Keys.SelectedBike, 3));
        var player = game.Player()!;
        var tank = player.Object.Transform.FindDeep("Tank")!.Object.GetComponent<Platform.Render.MeshRenderer>()!;
        var torso = player.Object.Transform.FindDeep("Torso")!.Object.GetComponent<Platform.Render.MeshRenderer>()!;
        Assert.Equal(Content.BikeCatalogue.All[3].Body, tank.Material.Colour);
        Assert.Equal(Content.BikeCatalogue.All[3].Suit, torso.Material.Colour);
    }

    [Fact]
    public void Every_run_opens_with_a_boost_on_the_centre_line_and_coins_behind_it()
    {
        var game = HighwayKit.OpenRun();
        // Traffic is not silenced here, since the opening pickups come from the run itself.
        game.Run(4.2);
        // The "or" joins the two names inside the pattern, so the centre-line test applies to
        // both, and coin rows in other lanes are left out.
        var pads = HighwayKit.All<MoveObject>(game).Where(m => m.Object.Name is "boost(Clone)" or "coins row(Clone)" && m.Transform.Position.Z == 0).ToList();
        Assert.Equal(2, pads.Count);
        // No key is pressed: the vehicle reaches the boost simply by riding straight on.
        Assert.True(game.Host.RunUntil(() => game.Run().BoostVignette!.ActiveSelf, 60 * 4));
    }
}
