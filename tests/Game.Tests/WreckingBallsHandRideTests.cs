using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Xunit;
using Xunit.Abstractions;

namespace Dustline.Game.Tests;

/// <summary>Wrecking Balls asks for timing: riding flat out meets a ball, stopping short and going as it swings away gets by.</summary>
public class WreckingBallsHandRideTests(ITestOutputHelper output)
{
    const int Level = 5;
    const float Ledge = 70f, LedgeSpeed = 10f;
    /// <summary>A ball this far off the middle (its edge half a metre clear of the bike) and still swinging out is going away.</summary>
    const float Clear = 2.3f;

    /// <summary>Rides from <paramref name="idle"/> s after the level opens; true if it got past the last ball without a crash.</summary>
    static (bool Passed, double Seconds, string Crashes) Ride(double idle, bool watch)
    {
        var game = StuntKit.OpenForRide(Level);
        var bike = game.Bike();
        var balls = game.ActiveLevel().Transform.Children.Where(c => c.Object.Name.StartsWith("Pendulum")).Select(c => c.Object.Child("Ball")!.Transform).ToList();
        Assert.Equal(3, balls.Count);
        float last = balls.Max(b => b.Position.Z), pastLast = last + 6f;
        var crashes = new List<string>();
        bike.OnCrash += () => crashes.Add($"z {bike.Transform.Position.Z:F0}");
        var wasOut = new float[balls.Count];
        var clock = game.World.Time;
        double start = clock.Time;
        var ride = game.RideByHand((bike, input) =>
        {
            float z = bike.Transform.Position.Z, v = bike.Speed;
            bool go = clock.Time - start >= idle, brake = false, coast = false;
            // The red bars: hold about 10 m/s over the ledge.
            if (z > Ledge - 30f && z < Ledge + 2f) { coast = v > LedgeSpeed - 2f; brake = bike.Grounded && v > LedgeSpeed + 1f; }
            for (int i = 0; i < balls.Count; i++)
            {
                var ball = balls[i].Position;
                float off = MathF.Abs(ball.X - bike.Transform.Position.X);
                bool away = off > Clear && off > wasOut[i];
                wasOut[i] = off;
                // Stop short of its swing until it swings away (in time to stop from this speed).
                if (watch && !away && z > ball.Z - 7f - v * v / 8f && z < ball.Z - 3.5f) { coast = true; brake = v > 0.5f; }
            }
            input.SetKey(Key.Up, go && !coast);
            input.SetKey(Key.Down, go && brake);
        }, (int)((idle + 40) * 60), until: bike => bike.Transform.Position.Z >= pastLast);
        return (bike.Transform.Position.Z >= pastLast && ride.Crashes == 0, ride.Seconds - idle, string.Join(", ", crashes));
    }

    /// <summary>Start moments half a second apart over a whole swing of the balls (7.4 s).</summary>
    static readonly double[] Idles = Enumerable.Range(0, 15).Select(i => i * 0.5).ToArray();

    [Fact]
    public void Flat_out_meets_a_ball_from_nearly_every_start_moment()
    {
        int clean = 0;
        foreach (var idle in Idles)
        {
            var r = Ride(idle, watch: false);
            output.WriteLine($"flat out after {idle} s: past the balls {r.Passed}, crashes [{r.Crashes}]");
            if (r.Passed) clean++;
        }
        Assert.True(clean <= 1, clean + " of " + Idles.Length + " flat-out rides got past all three balls");
    }

    [Fact]
    public void Waiting_for_a_ball_to_swing_away_gets_past_all_three()
    {
        foreach (var idle in Idles)
        {
            var r = Ride(idle, watch: true);
            output.WriteLine($"watching after {idle} s: past the balls {r.Passed} in {r.Seconds:F2} s, crashes [{r.Crashes}]");
            Assert.True(r.Passed, $"after {idle} s: crashes [{r.Crashes}], {r.Seconds:F2} s");
        }
    }
}
