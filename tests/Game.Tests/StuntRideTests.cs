using Dustline.Game.Content.Stunt;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Every stunt level is ridden to its finish by its recorded ride, the same way every time.</summary>
public class StuntRideTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, StuntLevels.Count).Select(i => new object[] { i });

    [Theory, MemberData(nameof(Levels))]
    public void The_recorded_ride_reaches_the_finish_and_replays_identically(int level)
    {
        var first = RideOnce(level);
        Assert.True(first.Finished, "level " + (level + 1) + " not finished after " + first.Seconds.ToString("F1") + " s, bike at " + first.Position);
        Assert.False(first.Failed, "the ride fell into a die trigger on the way");
        Assert.Equal(0, first.Crashes);
        var second = RideOnce(level);
        Assert.True(second.Finished);
        Assert.Equal(first.Seconds, second.Seconds);
        Assert.Equal(first.Position, second.Position);
    }

    static (bool Finished, double Seconds, System.Numerics.Vector3 Position, bool Failed, int Crashes) RideOnce(int level)
    {
        var game = StuntKit.OpenForRide(level);
        return game.Ride(StuntKit.Recording(level), 240);
    }
}
