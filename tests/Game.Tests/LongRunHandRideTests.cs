using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Xunit;
using Xunit.Abstractions;

namespace Dustline.Game.Tests;

/// <summary>
/// Night Shift and Gauntlet ridden whole on the keys a player uses once the earlier levels have taught them:
/// throttle; wait while a bridge, a ball or the car is in the way; brake to about 10 m/s at the red bars before
/// the ledge; wheelie over the logs; hold lean back from the flip kicker; in the air a tap of lean back when the
/// nose drops; steer back towards the middle on the flat. Only the throttle over the climb out of the drop.
/// </summary>
public class LongRunHandRideTests(ITestOutputHelper output)
{
    /// <summary>What a level asks of the player, and where (metres along the course).</summary>
    sealed record Asks(float[] Bridges, float[] Balls, float Car, float[] Logs, float Ledge, float FlipLip, float[] Jumps);

    static readonly Asks NightShift = new([50f, 70f], [151f, 177f], float.NaN, [], 232f, float.NaN, [298f]);
    static readonly Asks Gauntlet = new([50f], [91f], 154f, [264f, 289f], 326f, 396.3f, [397f, 496f]);

    [Theory]
    [InlineData(8, 45.0)]
    [InlineData(9, 55.0)]
    public void A_players_keys_finish_the_level(int level, double withinSeconds)
    {
        var game = StuntKit.OpenForRide(level);
        var player = new Player(game, level == 8 ? NightShift : Gauntlet);
        var crashes = new List<string>();
        var bike = game.Bike();
        bike.OnCrash += () => crashes.Add("z " + bike.Transform.Position.Z.ToString("F0"));
        float climbNose = 0f;
        var ride = game.RideByHand((b, input) =>
        {
            player.Keys(b, input);
            float z = b.Transform.Position.Z;
            if (z > player.Asks.Ledge + 20f && z < player.Asks.Ledge + 55f && b.Grounded) climbNose = MathF.Max(climbNose, b.NoseUp());
        }, maxFrames: (int)(withinSeconds * 60), stopAtCrash: false);
        output.WriteLine("level " + (level + 1) + ": finished " + ride.Finished + " in " + ride.Seconds.ToString("F2") + " s, crashes [" + string.Join(", ", crashes) + "], most nose up out of the drop " + climbNose.ToString("F0"));
        Assert.True(ride.Finished, "level " + (level + 1) + " not finished in " + withinSeconds + " s; bike at " + bike.Transform.Position);
        Assert.False(ride.Failed, "fell on the way");
        Assert.True(crashes.Count <= 1, "crashes at " + string.Join(", ", crashes));
        // Out of the drop on full throttle the front may lift over the top, but it comes down again: no standing
        // wheelie (on a crest with the old loop-out catch the bike rode on at 55-69 degrees).
        Assert.InRange(climbNose, 10f, 40f);
        Assert.Equal(3, game.World.FindObjectOfType<StuntRun>()!.EarnedStars);
    }

    /// <summary>
    /// The autopilot is a careful rider: it waits well clear of every mover. It finishes, but three stars are the
    /// clean ride's above, which does not hang back.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    public void A_ride_that_hangs_back_at_every_mover_earns_fewer_than_three_stars(int level)
    {
        var game = StuntKit.OpenForRide(level);
        Assert.Null(Autopilot.Switch(game.World, true));
        var ride = game.RideByHand((_, _) => { }, maxFrames: 60 * 90, stopAtCrash: false);
        var run = game.World.FindObjectOfType<StuntRun>()!;
        output.WriteLine("level " + (level + 1) + ", the autopilot: finished " + ride.Finished + " in " + ride.Seconds.ToString("F2") + " s, " + run.EarnedStars + " stars");
        Assert.True(ride.Finished);
        Assert.InRange(run.EarnedStars, 1, 2);
    }

    sealed class Player(TestGame game, Asks asks)
    {
        public Asks Asks => asks;
        double _tapUntil = -1, _seenNoseDown = -1, _armedAt;

        static float Heading(Motorbike b) => Vector3.Transform(new Vector3(0, 0, 1), b.Transform.Rotation).X;

        IEnumerable<Vector3> Movers(string prefix, string? part = null)
        {
            foreach (var o in game.ActiveLevel().Transform.Children)
                if (o.Object.Name.StartsWith(prefix, StringComparison.Ordinal))
                    yield return (part == null ? o : o.Object.Child(part)!.Transform).Position;
        }

        public void Keys(Motorbike b, InputState input)
        {
            var p = b.Transform.Position;
            float z = p.Z, v = b.Speed;
            double t = game.World.Time.Time;
            bool wait = false, brake = false;
            // Brake to about 10 m/s over the red bars, and let it roll off the ledge.
            if (z > asks.Ledge - 30f && z < asks.Ledge + 2f) { wait = v > 8f; brake = b.Grounded && v > 11f; }
            // A bridge not yet in line, a ball near the middle, the car on the crossing: stop and wait.
            foreach (float gap in asks.Bridges)
                if (z > gap - 12f && z < gap - 1f && Movers("Shuttle").Any(s => MathF.Abs(s.Z - gap - 4f) < 2f && MathF.Abs(s.X) > 0.5f)) { wait = true; brake |= v > 0.5f; }
            foreach (float gantry in asks.Balls)
                if (z > gantry - 14f && z < gantry - 3f && Movers("Pendulum", "Ball").Any(ball => MathF.Abs(ball.Z - gantry) < 2f && MathF.Abs(ball.X) < 4.5f)) { wait = true; brake |= v > 2f; }
            if (!float.IsNaN(asks.Car) && z > asks.Car - 30f && z < asks.Car - 3f && Movers("Car").Any(car => MathF.Abs(car.Z - asks.Car) < 3f && car.X > -25f && car.X < 6f)) { wait = true; brake |= v > 1f; }

            bool flipping = !float.IsNaN(asks.FlipLip) && z > asks.FlipLip - 2f && z < asks.FlipLip + 40f;
            // Lean back from take-off, and let go as the bike comes round (seen at 300 degrees).
            bool lean = flipping && !b.Grounded && MathF.Abs(b.AirRotation) < 300f;
            if (!flipping)
            {
                // A nose that drops more than 20 degrees in the air: a tenth of a second of lean back, seen a little late.
                if (b.Grounded) _seenNoseDown = -1;
                else if (b.AirTime > 0.1f && b.NoseUp() < -20f && _seenNoseDown < 0 && t >= _armedAt) _seenNoseDown = t;
                if (_seenNoseDown >= 0 && t >= _seenNoseDown + 0.15 && _tapUntil < _seenNoseDown) { _tapUntil = t + 0.1; _armedAt = _tapUntil + 0.35; }
                if (t < _tapUntil) lean = true;
                else if (_tapUntil > 0 && _seenNoseDown >= 0 && _seenNoseDown < _tapUntil) _seenNoseDown = -1;
            }
            bool wheelie = asks.Logs.Any(log => (log - z) / MathF.Max(v, 1f) is > -0.3f and < 0.7f);
            // Steer a little back towards the middle, on the ground; never in the drop, nor in the run-up to a jump
            // (a bike leaned into a turn as it takes off turns its flip into a corkscrew).
            bool steer = b.Grounded && !wheelie && !(z > asks.Ledge - 5f && z < asks.Ledge + 40f) && !asks.Jumps.Any(j => z > j - 25f && z < j + 5f);
            float aim = Math.Clamp(-0.05f * p.X, -0.06f, 0.06f), heading = Heading(b);
            input.SetKey(Key.Up, !wait);
            input.SetKey(Key.Down, brake);
            input.SetKey(Key.S, lean);
            input.SetKey(Key.Space, wheelie);
            input.SetKey(Key.Left, steer && heading > aim + 0.02f);
            input.SetKey(Key.Right, steer && heading < aim - 0.02f);
        }
    }
}
