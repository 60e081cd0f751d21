namespace Dustline.Platform.Runtime;

/// <summary>
/// The one seeded random source of a world: a run is reproducible from its seed.
/// Integer draws exclude the upper bound (equal bounds give that value); float draws include both.
/// </summary>
public sealed class GameRandom
{
    Random _rng;

    public GameRandom(int seed) { Seed = seed; _rng = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both bounds included; bounds may come in either order.</summary>
    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        // Draw on 2^24 + 1 evenly spaced points so both ends can come up.
        const int steps = 1 << 24;
        float t = _rng.Next(0, steps + 1) / (float)steps;
        float v = min + (max - min) * t;
        return v > max ? max : v;
    }

    /// <summary>A float in [0, 1], both included.</summary>
    public float Value => Range(0f, 1f);
}
