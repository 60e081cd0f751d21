using System.Numerics;
using Dustline.Platform.Render;

namespace Dustline.Game.Content.Race;

/// <summary>
/// One race track, drawn from a handful of numbers: a loop round a centre whose radius swells and
/// narrows with two waves (so it has its own bends and straights), stretched along one axis and
/// turned on the map. The start line lies where that shape runs nearly straight, and the grid and
/// the first metres past the line are laid dead straight. Width, laps, field size and the opponents' pace go with it. The later tracks
/// also climb: <see cref="Hills"/> rises of up to <see cref="Rise"/> metres with dips between
/// (the start straight stays flat for the grid), and bends banked by <see cref="Bank"/>.
/// </summary>
public sealed record RaceTrack(string Name, float Radius, float Stretch, int Wave1, float Amp1, float Phase1,
    int Wave2, float Amp2, float Phase2, float Width, int Laps, int Opponents, float Turn,
    float Rise = 0f, int Hills = 0, float Bank = 0f, float Straight = 0f)
{
    /// <summary>Loop angle either side of the start line that stays flat: the grid behind it, the finishers' row beyond.</summary>
    const float FlatStart = 0.7f;

    /// <summary>Metres of straight behind the start line: the whole grid of the biggest field stands on it.</summary>
    public const float StraightBehind = 45f;
    /// <summary>Metres of straight past the start line: the field gets going before the first bend.</summary>
    public const float StraightAhead = 55f;
    /// <summary>Metres either end of the start straight over which the track eases back into its own shape.</summary>
    public const float StraightEase = 70f;

    /// <summary>The loop's points, one every few degrees, running anticlockwise seen from above from the start line.</summary>
    public List<Vector3> Loop(int points = 240)
    {
        var list = new List<Vector3>(points);
        float c = MathF.Cos(Turn), s = MathF.Sin(Turn);
        var flat = Straight > 0f ? null : StartStraight(points, StartAngle);
        for (int i = 0; i < points; i++)
        {
            float t = i * MathF.Tau / points;
            var q = flat?[i] ?? Stadium(t);
            list.Add(new Vector3(q.X * c - q.Y * s, Height(t), q.X * s + q.Y * c));
        }
        return list;
    }

    /// <summary>A place on the track's own shape (before it is turned on the map), <paramref name="t"/> round its centre.</summary>
    Vector2 Shape(float t)
    {
        float r = Radius * (1f + Amp1 * MathF.Cos(Wave1 * t + Phase1) + Amp2 * MathF.Cos(Wave2 * t + Phase2));
        return new Vector2(r * MathF.Cos(t) * Stretch, r * MathF.Sin(t));
    }

    /// <summary>Where round its shape the start line lies: the stretch the grid and the first metres fit most nearly straight.</summary>
    public float StartAngle
    {
        get
        {
            const int n = 720;
            var p = new Vector2[n];
            for (int i = 0; i < n; i++) p[i] = Shape(i * MathF.Tau / n);
            var along = Along(p);
            float best = 0f, least = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float off = Deviation(p, along, i);
                if (off < least) { least = off; best = i * MathF.Tau / n; }
            }
            return best;
        }
    }

    /// <summary>
    /// The shape read from <see cref="StartAngle"/>, with the start straight laid in: the points from
    /// <see cref="StraightBehind"/> before the line to <see cref="StraightAhead"/> past it are drawn
    /// onto the chord between those two places, and the track eases back into its own shape over
    /// <see cref="StraightEase"/> either side. Only a metre or two moves: the start lies where the
    /// shape is nearly straight already.
    /// </summary>
    Vector2[] StartStraight(int points, float start)
    {
        var p = new Vector2[points];
        for (int i = 0; i < points; i++) p[i] = Shape(start + i * MathF.Tau / points);
        var along = Along(p);
        float length = along[points];
        var (a, across) = Chord(p, along, 0);
        var laid = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float d = along[i] > length / 2f ? along[i] - length : along[i];
            float beyond = d < 0f ? -d - StraightBehind : d - StraightAhead;
            float k = Math.Clamp(1f - beyond / StraightEase, 0f, 1f);
            float w = k * k * (3f - 2f * k);
            laid[i] = p[i] - across * (Vector2.Dot(p[i] - a, across) * w);
        }
        return laid;
    }

    /// <summary>Metres along a closed run of points to each of them (one more entry: the whole length).</summary>
    static float[] Along(Vector2[] p)
    {
        var along = new float[p.Length + 1];
        for (int i = 0; i < p.Length; i++) along[i + 1] = along[i] + Vector2.Distance(p[i], p[(i + 1) % p.Length]);
        return along;
    }

    /// <summary>The point <paramref name="metres"/> along a closed run of points from point <paramref name="from"/> (negative: before it).</summary>
    static Vector2 Walk(Vector2[] p, float[] along, int from, float metres)
    {
        int n = p.Length;
        float length = along[n];
        float target = ((along[from] + metres) % length + length) % length;
        int i = Math.Clamp(Array.BinarySearch(along, target) is var j && j < 0 ? ~j - 1 : j, 0, n - 1);
        float seg = along[i + 1] - along[i];
        float k = seg > 1e-5f ? (target - along[i]) / seg : 0f;
        return Vector2.Lerp(p[i], p[(i + 1) % n], k);
    }

    /// <summary>The start straight's chord about point <paramref name="from"/>: a point on it and the unit normal across it.</summary>
    static (Vector2 A, Vector2 Across) Chord(Vector2[] p, float[] along, int from)
    {
        var a = Walk(p, along, from, -StraightBehind);
        var b = Walk(p, along, from, StraightAhead);
        var dir = Vector2.Normalize(b - a);
        return (a, new Vector2(-dir.Y, dir.X));
    }

    /// <summary>How far the shape strays from the start straight's chord about point <paramref name="from"/>, the ease either side counting less.</summary>
    static float Deviation(Vector2[] p, float[] along, int from)
    {
        var (a, across) = Chord(p, along, from);
        float most = 0f;
        for (float d = -StraightBehind - StraightEase; d <= StraightAhead + StraightEase; d += 2f)
        {
            float beyond = d < 0f ? -d - StraightBehind : d - StraightAhead;
            float k = Math.Clamp(1f - beyond / StraightEase, 0f, 1f);
            // The eased stretch may stray more: what it strays is spread over its length.
            float weight = 0.25f + 0.75f * k * k * (3f - 2f * k);
            most = MathF.Max(most, MathF.Abs(Vector2.Dot(Walk(p, along, from, d) - a, across)) * weight);
        }
        return most;
    }

    /// <summary>
    /// A place on a stadium oval, <paramref name="t"/> of a full turn round it by length: two straights
    /// of twice <see cref="Straight"/> joined by half circles of <see cref="Radius"/>. The start line lies
    /// on the middle of a straight, so the grid stands on the straight behind it.
    /// </summary>
    Vector2 Stadium(float t)
    {
        float half = MathF.PI * Radius, perimeter = 4f * Straight + 2f * half;
        float d = t / MathF.Tau * perimeter;
        // Along the first straight (towards -x), round the far end, back along the other straight, round the near end.
        if (d < Straight) return new(-d, Radius);
        d -= Straight;
        if (d < half) { float a = MathF.PI / 2f + d / Radius; return new(-Straight + Radius * MathF.Cos(a), Radius * MathF.Sin(a)); }
        d -= half;
        if (d < 2f * Straight) return new(-Straight + d, -Radius);
        d -= 2f * Straight;
        if (d < half) { float a = -MathF.PI / 2f + d / Radius; return new(Straight + Radius * MathF.Cos(a), Radius * MathF.Sin(a)); }
        d -= half;
        return new(Straight - d, Radius);
    }

    /// <summary>
    /// Height of the track at loop angle <paramref name="t"/>: <see cref="Hills"/> whole waves between
    /// the flat either side of the start, each rising smoothly from the ground to <see cref="Rise"/>
    /// and down again into the dip before the next.
    /// </summary>
    public float Height(float t)
    {
        if (Rise <= 0f || Hills <= 0) return 0f;
        float u = (t - FlatStart) / (MathF.Tau - 2f * FlatStart);
        if (u <= 0f || u >= 1f) return 0f;
        return Rise * 0.5f * (1f - MathF.Cos(MathF.Tau * Hills * u));
    }

    /// <summary>True for a track with rises or banked bends.</summary>
    public bool Elevated => Rise > 0f || Bank > 0f;
}

/// <summary>
/// The twenty race levels, easiest first; entry i is race level index i. Pace rises with the index:
/// the fastest opponent of race 1 rides at 60% of what its bike and the line allow, that of race 20
/// at 92%, and each further opponent 3% slower than the one before. Nobody is slowed or sped up
/// to keep the pack together: a rider who gets away stays away.
/// </summary>
public static class RaceTracks
{
    public static readonly RaceTrack[] All =
    {
        //   name               radius stretch w1 amp1 ph1   w2 amp2 ph2  width laps opp turn (rise hills bank)
        // A stadium oval: the start line on the middle of a straight, the grid on the straight behind it.
        new("Dune Oval",          55f, 1.0f,  2, 0.00f, 0f,  3, 0.00f, 0f,  16f, 1, 5, 0.0f, Straight: 60f),
        new("Sandy Bean",         75f, 1.2f,  2, 0.18f, 0f,  3, 0.05f, 1f,  15f, 1, 5, 0.6f),
        new("Cactus Triangle",    80f, 1.0f,  3, 0.14f, 0.5f, 2, 0.04f, 0f, 15f, 1, 5, 1.2f),
        new("Mesa Kidney",        78f, 1.3f,  2, 0.22f, 1.0f, 3, 0.06f, 2f, 14f, 1, 5, 2.0f),
        new("Red Rock Square",    85f, 1.0f,  4, 0.08f, 0.3f, 2, 0.05f, 1f, 14f, 1, 5, 0.4f),
        new("Dry Creek",          80f, 1.6f,  3, 0.10f, 2.0f, 2, 0.12f, 0.4f, 14f, 1, 6, 3.0f),
        new("Scorpion Bend",      84f, 1.1f,  3, 0.16f, 1.4f, 5, 0.04f, 0f, 13f, 1, 6, 1.7f),
        new("Sunbaked Loop",      90f, 1.4f,  2, 0.12f, 2.5f, 4, 0.06f, 1.2f, 13f, 1, 6, 2.6f),
        new("Coyote Run",         82f, 1.2f,  4, 0.10f, 0.8f, 3, 0.08f, 2.2f, 13f, 1, 6, 4.0f),
        new("Tumbleweed Twist",   88f, 1.0f,  5, 0.06f, 0.2f, 2, 0.16f, 1.0f, 13f, 1, 6, 5.0f),
        new("Canyon Rim",         92f, 1.5f,  3, 0.14f, 0.0f, 4, 0.05f, 0.7f, 12f, 1, 7, 0.9f, 3.0f, 2, 7f),
        new("Salt Flat Sprint",   95f, 1.9f,  2, 0.08f, 1.6f, 3, 0.06f, 0.3f, 12f, 1, 7, 2.3f, 3.5f, 2, 7f),
        new("Rattlesnake",        86f, 1.1f,  5, 0.07f, 1.1f, 3, 0.10f, 2.8f, 12f, 1, 7, 3.6f, 3.0f, 3, 8f),
        new("Oasis Circuit",      94f, 1.3f,  4, 0.11f, 2.2f, 2, 0.12f, 1.9f, 12f, 1, 7, 4.4f, 4.0f, 3, 8f),
        new("Vulture Ridge",      90f, 1.2f,  3, 0.18f, 0.6f, 5, 0.04f, 1.5f, 12f, 1, 7, 5.5f, 4.5f, 3, 8f),
        new("Dust Devil",         96f, 1.0f,  6, 0.05f, 0.4f, 2, 0.14f, 0.8f, 12f, 1, 8, 1.1f, 4.0f, 3, 9f),
        new("Sunset Sweepers",    98f, 1.4f,  4, 0.10f, 1.8f, 3, 0.10f, 0.1f, 11f, 1, 8, 2.9f, 5.0f, 3, 9f),
        new("Moonrise Mesa",     100f, 1.2f,  5, 0.07f, 2.6f, 2, 0.16f, 2.4f, 11f, 1, 8, 3.3f, 5.0f, 4, 9f),
        new("Starlit Dunes",     102f, 1.5f,  3, 0.16f, 1.3f, 6, 0.03f, 0.5f, 11f, 1, 8, 4.8f, 5.5f, 3, 10f),
        new("Midnight Canyon",   105f, 1.3f,  4, 0.12f, 0.9f, 5, 0.05f, 2.0f, 11f, 1, 8, 6.0f, 5.0f, 4, 10f),
    };

    public static int Count => All.Length;

    /// <summary>Pace of the fastest opponent of a race level.</summary>
    public static float LeadPace(int level) => 0.6f + 0.32f * Math.Clamp(level, 0, Count - 1) / (Count - 1f);

    /// <summary>Pace of the k-th opponent (0 the fastest) of a race level.</summary>
    public static float Pace(int level, int opponent) => LeadPace(level) - 0.03f * opponent;

    /// <summary>The desert's light through the twenty races: noon first, dusk halfway, night last.</summary>
    public static SkyMaterial Sky(int level)
    {
        float k = Math.Clamp(level, 0, Count - 1) / (Count - 1f);
        var noon = SkyMaterial.Day; var dusk = SkyMaterial.Dusk; var night = SkyMaterial.Night;
        var (a, b, t) = k < 0.5f ? (noon, dusk, k * 2f) : (dusk, night, (k - 0.5f) * 2f);
        return new SkyMaterial("Race" + (level + 1), Colour.Lerp(a.Top, b.Top, t), Colour.Lerp(a.Horizon, b.Horizon, t), Colour.Lerp(a.Bottom, b.Bottom, t));
    }

    /// <summary>The colour of the packed dirt of the track and of the sand round it, darkening towards night.</summary>
    public static (Colour Track, Colour Sand) Ground(int level)
    {
        float k = Math.Clamp(level, 0, Count - 1) / (Count - 1f);
        var track = Colour.Lerp(Colour.FromHex(0x9A6B43), Colour.FromHex(0x4A3A2E), k);
        var sand = Colour.Lerp(Theme.Sand, Colour.FromHex(0x5E5040), k);
        return (track, sand);
    }

    /// <summary>The opponents' names, in grid order.</summary>
    public static readonly string[] Names = { "Rosa", "Diego", "Kai", "Mara", "Jonas", "Ayla", "Tomas", "Nina", "Omar", "Lena", "Ravi" };
}
