using System.Numerics;
using Dustline.Game.Content.Race;
using Dustline.Game.Levels;
using Dustline.Game.Vehicles;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The race tracks ride fair: checkpoints in order, sand that slows, rises with colliders that match, results with times.</summary>
public sealed class RaceTrackTests(Xunit.Abstractions.ITestOutputHelper output)
{
    readonly Xunit.Abstractions.ITestOutputHelper _output = output;

    /// <summary>Hands the player's bike to the test: the keys no longer write its intent.</summary>
    static Motorbike TakeBike(TestGame game)
    {
        var bike = game.PlayerRider().Bike!;
        bike.GetComponent<RiderInput>()!.Enabled = false;
        return bike;
    }

    /// <summary>Bars turned towards a point on the ground at a steady 12 m/s (slow enough to turn onto the cut), one frame.</summary>
    static void RideTowards(TestGame game, Motorbike bike, Vector3 target)
    {
        float speed = bike.Speed;
        var pos = bike.Transform.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, bike.Transform.Rotation);
        var to = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        float angle = MathF.Atan2(fwd.Z * to.X - fwd.X * to.Z, fwd.X * to.X + fwd.Z * to.Z);
        bike.Intent = new BikeIntent { Throttle = speed < 12f ? 1f : 0f, Brake = speed > 13f ? 0.4f : 0f, Steer = Math.Clamp(angle * 2f, -1f, 1f) };
        game.Host.Step();
    }

    [Fact]
    public void The_first_race_starts_on_a_straight_and_the_field_stays_on_the_track_off_the_grid()
    {
        var game = RaceKit.OpenRace(0);
        var race = game.Race();
        var line = race.Line!;
        // From behind the back of the grid to 50 m past the line the track runs straight (it used to start on the apex of a 47 m bend).
        float tightest = float.MaxValue;
        for (float s = -40f; s < 50f; s += 5f)
        {
            line.At(s, out var a);
            line.At(s + 5f, out var b);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
            if (turn > 1e-5f) tightest = MathF.Min(tightest, 5f / turn);
        }
        _output.WriteLine("tightest radius from the grid on: " + (tightest == float.MaxValue ? "none, straight" : tightest.ToString("F0") + " m"));
        Assert.True(tightest > 300f, "the start bends at a radius of " + tightest.ToString("F0") + " m");

        // Off the grid, a new player holding the throttle and nothing else, and the field round them: every bike stays on the track.
        game.World.Input.SetKey(Platform.Input.Key.Up, true);
        Assert.True(game.RunUntil(() => !race.Holding, 10));
        float widest = 0f, player = 0f;
        for (int i = 0; i < 60 * 5; i++)
        {
            game.Host.Step();
            foreach (var r in race.Riders) widest = MathF.Max(widest, MathF.Abs(r.Offset));
            player = MathF.Max(player, MathF.Abs(game.PlayerRider().Offset));
        }
        game.World.Input.SetKey(Platform.Input.Key.Up, false);
        _output.WriteLine("widest off the line in the first 5 s: " + widest.ToString("F1") + " m (the player " + player.ToString("F1") + " m), " + game.PlayerRider().Progress.ToString("F0") + " m ridden");
        Assert.True(widest < line.Width / 2f, "a bike was " + widest.ToString("F1") + " m off the line (the track is " + line.Width + " m wide)");
    }

    public static IEnumerable<object[]> EveryStart()
    {
        for (int level = 0; level < RaceTracks.Count; level++)
        {
            yield return new object[] { level, false };
            yield return new object[] { level, true };
        }
    }

    /// <summary>
    /// A new player off the grid of every race: throttle held from the countdown, either alone or with
    /// the arrow keys tapped towards a point 15 m up the line (the steering a keyboard player gives).
    /// For the first seconds the bike, and the whole field round it, stay on the track: the grid and
    /// the first metres past the line run straight.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryStart))]
    public void Off_the_grid_a_new_player_stays_on_the_track(int level, bool steers)
    {
        var game = RaceKit.OpenRace(level);
        var race = game.Race();
        var line = race.Line!;
        var rider = game.PlayerRider();
        var input = game.World.Input;
        // The grid and the first 45 m past the line lie on a straight (the track eases back into its bends after it).
        float tightest = float.MaxValue;
        for (float s = -RaceTrack.StraightBehind; s < RaceTrack.StraightAhead - 10f; s += 5f)
        {
            line.At(s, out var a);
            line.At(s + 5f, out var b);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a with { Y = 0f }), Vector3.Normalize(b with { Y = 0f })), -1f, 1f));
            if (turn > 1e-5f) tightest = MathF.Min(tightest, 5f / turn);
        }
        Assert.True(tightest > 300f, $"race {level + 1}: the start bends at a radius of {tightest:F0} m");
        input.SetKey(Platform.Input.Key.Up, true);
        Assert.True(game.RunUntil(() => !race.Holding, 10));
        float widest = 0f, field = 0f;
        int keyed = 0;
        const float Seconds = 6f;
        for (int i = 0; i < 60 * Seconds; i++)
        {
            if (steers)
            {
                var bike = rider.Bike!;
                var pos = bike.Transform.Position;
                var fwd = Vector3.Transform(Vector3.UnitZ, bike.Transform.Rotation);
                var to = line.At(rider.Progress + 15f) - pos;
                float angle = MathF.Atan2(fwd.Z * to.X - fwd.X * to.Z, fwd.X * to.X + fwd.Z * to.Z);
                input.SetKey(Platform.Input.Key.Right, angle > 0.05f);
                input.SetKey(Platform.Input.Key.Left, angle < -0.05f);
                if (MathF.Abs(angle) > 0.05f) keyed++;
            }
            game.Host.Step();
            widest = MathF.Max(widest, MathF.Abs(rider.Offset));
            foreach (var r in race.Riders) field = MathF.Max(field, MathF.Abs(r.Offset));
        }
        _output.WriteLine($"race {level + 1} {(steers ? "steered" : "throttle")}: widest {widest:F1} m of half-width {line.Width / 2f:F1} m, {rider.Progress:F0} m ridden in {Seconds} s, keys held {keyed / 60f:F1} s, the field's widest {field:F1} m; track {line.Length:F0} m, start straight's tightest radius {(tightest == float.MaxValue ? "none" : tightest.ToString("F0") + " m")}");
        Assert.True(widest < line.Width / 2f, $"race {level + 1}: the player was {widest:F1} m off the line (the track is {line.Width} m wide)");
        Assert.True(field < line.Width / 2f, $"race {level + 1}: a computer rider was {field:F1} m off the line (the track is {line.Width} m wide)");
    }

    /// <summary>
    /// The field's pace against a rider who follows the line less boldly than the autopilot (its pace
    /// the share of what the bike and the line allow): the first race is won at 0.8 but not given to a
    /// rider slower than the field; the last asks for more than 0.8 to reach the podium.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f, 1, 1)]
    [InlineData(0, 0.5f, 2, 6)]
    [InlineData(19, 0.8f, 4, 9)]
    public void A_modest_rider_wins_the_first_race_and_not_the_last(int level, float pace, int best, int worst)
    {
        var game = RaceKit.OpenRace(level);
        game.Autopilot(true);
        var rider = game.PlayerRider();
        rider.GetComponent<ComputerRider>()!.Pace = pace;
        Assert.True(game.RunUntil(() => rider.Finished, 150), $"race {level + 1} at pace {pace}: not in");
        _output.WriteLine($"race {level + 1} at pace {pace}: place {rider.Place} in {rider.FinishTime:F2} s, winner {game.Race().InPlace(1)!.FinishTime:F2} s");
        Assert.InRange(rider.Place, best, worst);
    }

    [Fact]
    public void Cutting_across_the_inside_of_the_oval_misses_a_checkpoint_so_the_lap_does_not_count_and_gains_nothing()
    {
        // The honest ride: the autopilot all the way round.
        var honest = RaceKit.OpenRace(0);
        honest.Autopilot(true);
        Assert.True(honest.RunUntil(() => honest.PlayerRider().Finished, 120));
        float honestTime = honest.PlayerRider().FinishTime;

        var game = RaceKit.OpenRace(0);
        var race = game.Race();
        var line = race.Line!;
        var player = game.PlayerRider();
        game.Autopilot(true);
        Assert.True(game.RunUntil(() => player.Progress > line.Length * 0.36f, 60));
        Assert.Equal(3, player.NextCheckpoint);

        // Across the inside of the oval: into the infield well inside checkpoint 3, then back onto the track past it.
        game.Autopilot(false);
        var bike = TakeBike(game);
        float gate = line.Checkpoints[3];
        var infield = line.At(gate) - line.Across(gate) * 28f;
        for (int i = 0; i < 60 * 20 && Vector3.Distance(bike.Transform.Position, infield) > 8f; i++) RideTowards(game, bike, infield);
        var across = line.At(line.Length * 0.64f);
        for (int i = 0; i < 60 * 20 && Vector3.Distance(bike.Transform.Position, across) > 8f; i++) RideTowards(game, bike, across);
        Assert.True(Vector3.Distance(bike.Transform.Position, across) <= 8f, "the cut did not reach the far side");
        Assert.Equal(3, player.MissedGate);
        Assert.Equal(3, player.NextCheckpoint);
        Assert.True(player.Missed >= 1);
        Assert.Contains("Missed checkpoint 3", game.Text("CheckpointNotice"));
        Assert.True(game.World.FindAny("CheckpointChip")!.ActiveSelf);
        Assert.True(game.World.FindAny("CheckpointHint")!.ActiveSelf);
        Assert.Equal(Content.Theme.Danger, race.GateBanners[2].Material!.Colour);

        // On along the track and over the line: the lap is not counted, and the standings count the rider at the checkpoint it missed.
        game.Autopilot(true);
        Assert.True(game.RunUntil(() => player.Progress > line.Length + 20f, 60), "the player did not ride on over the line");
        Assert.False(player.Finished);
        Assert.Equal(line.Checkpoints[3], player.Distance, 0.01f);

        // Unstick takes the rider back before the missed checkpoint; riding through it counts from there on.
        game.Autopilot(false);
        game.Press(Platform.Input.Key.Backspace);
        game.Run(0.2);
        Assert.InRange(player.Progress, line.Checkpoints[3] - 25f, line.Checkpoints[3]);
        Assert.InRange(MathF.Abs(player.Offset), 0f, line.Width / 2);
        game.Autopilot(true);
        Assert.True(game.RunUntil(() => player.NextCheckpoint == 4, 20), "the missed checkpoint was not ridden through");
        Assert.Equal(-1, player.MissedGate);
        Assert.Equal("Checkpoint 3 / 5", game.Text("CheckpointNotice"));
        Assert.False(game.World.FindAny("CheckpointHint")!.ActiveSelf);
        Assert.Equal(Content.Theme.Accent, race.GateBanners[3].Material!.Colour);
        Assert.True(game.RunUntil(() => player.Finished, 120), "the race could not be finished the honest way");
        _output.WriteLine("honest " + honestTime + " s, with the cut " + player.FinishTime + " s");
        Assert.True(player.FinishTime > honestTime, "the cut gained time");
    }

    [Fact]
    public void A_computer_rider_pushed_past_a_checkpoint_off_the_track_is_put_back_before_it_and_rides_through()
    {
        var game = RaceKit.OpenRace(0);
        var race = game.Race();
        var line = race.Line!;
        game.Run(4);
        RaceRider rider = null!;
        foreach (var r in race.Riders) if (!r.IsPlayer) { rider = r; break; }
        // Thrown far into the infield just past checkpoint 1.
        float s = line.Checkpoints[1] + 8f;
        line.At(s, out var heading);
        rider.Bike!.PlaceAt(line.At(s) - line.Across(s) * 30f, RaceLine.Facing(heading));
        game.Run(0.5);
        Assert.Equal(1, rider.Missed);
        Assert.Equal(1, rider.MissedGate);
        Assert.InRange(rider.Progress, line.Checkpoints[1] - 25f, line.Checkpoints[1]);
        Assert.InRange(MathF.Abs(rider.Offset), 0f, line.Width / 2);
        Assert.True(game.RunUntil(() => rider.NextCheckpoint == 2, 10), "it did not ride through checkpoint 1");
        Assert.Equal(-1, rider.MissedGate);
        Assert.True(game.RunUntil(() => rider.Finished, 90));
        Assert.Equal(1, rider.Missed);
    }

    [Fact]
    public void Checkpoints_count_one_after_another_and_the_players_next_gate_is_lit()
    {
        var game = RaceKit.OpenRace(12);
        var race = game.Race();
        var player = game.PlayerRider();
        game.Autopilot(true);
        var seen = new List<int> { player.NextCheckpoint };
        var lit = new List<int>();
        var banners = race.GateBanners;
        Assert.Equal(RaceScene.Checkpoints - 1, banners.Length);
        for (int i = 0; i < 60 * 150 && !player.Finished; i++)
        {
            game.Host.Step();
            if (player.NextCheckpoint != seen[^1]) seen.Add(player.NextCheckpoint);
            int on = -1;
            for (int g = 0; g < banners.Length; g++) if (banners[g].Material!.Colour == Content.Theme.Accent) { Assert.Equal(-1, on); on = g + 1; }
            if (lit.Count == 0 || lit[^1] != on) lit.Add(on);
        }
        Assert.True(player.Finished);
        // 1, 2, ... in order, none skipped, none missed; the gate lit is always the next one.
        for (int k = 0; k < seen.Count; k++) Assert.Equal(k + 1, seen[k]);
        Assert.Equal(race.CheckpointCount, seen[^1]);
        Assert.Equal(0, player.Missed);
        Assert.Equal(new List<int> { 1, 2, 3, 4, 5, -1 }, lit);
    }

    [Fact]
    public void Sand_off_the_track_slows_the_bike_under_the_same_throttle()
    {
        float Ride(bool onTrack)
        {
            var game = RaceKit.OpenRace(0);
            var race = game.Race();
            var line = race.Line!;
            var bike = TakeBike(game);
            game.Run(3.1);
            // A quiet stretch of the oval's long side, well ahead of the pack, or the open sand in the middle of the oval.
            float s = line.Length * 0.25f - 20f;
            var at = onTrack ? line.At(s, out var heading) : new Vector3(0f, 0f, 0f);
            if (!onTrack) heading = new Vector3(1f, 0f, 0f);
            else line.At(s, out heading);
            bike.PlaceAt(at + new Vector3(0, 0.05f, 0), RaceLine.Facing(heading));
            for (int i = 0; i < 60 * 3; i++)
            {
                bike.Intent = new BikeIntent { Throttle = 1f };
                game.Host.Step();
            }
            Assert.Equal(onTrack, bike.Surface == null);
            return bike.Speed;
        }
        float track = Ride(true), sand = Ride(false);
        _output.WriteLine("after 3 s of full throttle: track " + track + " m/s, sand " + sand + " m/s");
        Assert.True(track > 12f, "track " + track);
        Assert.True(sand < track * 0.75f, "sand " + sand + " against track " + track);
        Assert.True(sand > 4f, "sand " + sand + ": a bike on sand still rides");
    }

    public static IEnumerable<object[]> LaterRaces()
    {
        for (int i = 10; i < RaceTracks.Count; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(LaterRaces))]
    public void The_later_tracks_rise_dip_and_bank_and_their_ground_is_where_it_is_drawn(int level)
    {
        var game = RaceKit.OpenRace(level);
        game.Run(0.1);
        var line = game.Race().Line!;
        float low = float.MaxValue, high = float.MinValue, bank = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            low = MathF.Min(low, line[i].Y);
            high = MathF.Max(high, line[i].Y);
            bank = MathF.Max(bank, MathF.Abs(line.SlopeAt(i)));
        }
        Assert.True(high - low > 2.5f, "rises only " + (high - low) + " m");
        Assert.True(bank > 0.05f, "banked only " + bank);
        // Across the track and its kerbs, the ground a wheel finds is the surface the line says.
        var physics = game.World.ActiveScene.Physics;
        for (float s = 0.37f; s < line.Length; s += 23f)
            // (A ray is cast a little off the seams between the collider's lanes of triangles, which a wheel's round sweep never falls through.)
            foreach (float off in new[] { -line.Width * 0.5f - 0.93f, -3.07f, 0.11f, 3.13f, line.Width * 0.5f + 0.91f })
            {
                var p = line.SurfaceAt(s, off);
                Assert.True(physics.Raycast(p + new Vector3(0, 5f, 0), new Vector3(0, -1, 0), 10f, out var hit, ~(Platform.Physics.CollisionLayers.Mask(MotorbikeBuilder.BikeLayer) | Platform.Physics.CollisionLayers.Mask(MotorbikeBuilder.ThrownRiderLayer) | Platform.Physics.CollisionLayers.Mask(MotorbikeBuilder.EmptySeatLayer))), "no ground at " + s + ", " + off);
                Assert.True(hit.Point.Y - p.Y is > -0.05f and < 0.1f && hit.Collider.GetComponent<GroundSurface>() == null,
                    "at " + s + " m, " + off + " m across: ground at " + hit.Point.Y + " on " + hit.Collider.Object.Name + ", the track at " + p.Y);
            }
    }

    [Fact]
    public void The_results_show_each_finish_time_and_the_gap_to_the_winner_and_the_lap_of_riders_still_out()
    {
        var game = RaceKit.OpenRace(1);
        var race = game.Race();
        var player = game.PlayerRider();
        game.Autopilot(true);
        Assert.True(game.RunUntil(() => player.Finished, 150));
        Assert.True(player.Place <= 3);
        game.Run(0.1);
        bool sawOut = false;
        for (int place = 1; place <= race.Riders.Count; place++)
        {
            var r = race.InPlace(place)!;
            if (r.Finished) continue;
            sawOut = true;
            Assert.Equal("Lap 1/1", game.Text("ResultTime" + place));
            Assert.Matches(@"^\+\d+ m$", game.Text("ResultGap" + place));
        }
        Assert.True(sawOut || race.FinishedCount == race.Riders.Count);
        Assert.True(game.RunUntil(() => race.FinishedCount == race.Riders.Count, 120));
        game.Run(1.5);
        var winner = race.InPlace(1)!;
        Assert.Equal("", game.Text("ResultGap1"));
        for (int place = 1; place <= race.Riders.Count; place++)
        {
            var r = race.InPlace(place)!;
            Assert.Contains(r.RiderName, game.Text("ResultName" + place));
            Assert.Equal(RaceInterface.TimeText(r.FinishTime), game.Text("ResultTime" + place));
            if (place > 1)
            {
                Assert.True(r.FinishTime >= race.InPlace(place - 1)!.FinishTime);
                Assert.Equal(RaceInterface.GapText(r.FinishTime - winner.FinishTime), game.Text("ResultGap" + place));
            }
        }
    }

    [Theory]
    [InlineData(0.5f, "+0.50")]
    [InlineData(12.346f, "+12.35")]
    [InlineData(75.5f, "+1:15.50")]
    public void A_gap_reads_in_seconds_and_past_a_minute_in_minutes(float seconds, string text) =>
        Assert.Equal(text, RaceInterface.GapText(seconds));
}
