using System.Numerics;

namespace Dustline.Game.Levels;

/// <summary>
/// A line to ride: a closed race track (the racing line as a smooth loop of points about a metre
/// apart, wrapping round; distance 0 is the start and finish line) or an open course from its start
/// to its end. It knows its width, the checkpoints along it, the speed each bend allows and any
/// stretch the course asks to be ridden slower.
/// </summary>
public sealed class RaceLine
{
    readonly Vector3[] _points;
    readonly float[] _along;
    readonly float[] _bendSpeed;
    readonly float[] _limit;
    readonly float[] _slope;

    /// <summary>The steepest a bend is banked: rise per metre across.</summary>
    public const float MostBank = 0.16f;
    /// <summary>Metres either side of the start line that lie level; the bank comes in over as many again.</summary>
    public const float LevelStart = 80f;
    /// <summary>How far past the track's edge the bank runs before it meets the ground (the kerbs).</summary>
    public const float BankedEdge = 1.5f;

    /// <summary>Sideways pull a bend is taken at, m/s^2: within what the bikes can turn, with room to spare.</summary>
    public const float CorneringPull = 5.2f;

    public RaceLine(IReadOnlyList<Vector3> loop, float width, int checkpoints, float spacing = 1.5f, bool closed = true, float bank = 0f)
    {
        Width = width;
        Closed = closed;
        _points = Resample(loop, spacing, closed);
        int n = _points.Length;
        _slope = new float[n];
        if (bank > 0f) Bank(bank);
        _along = new float[n + 1];
        for (int i = 0; i < n; i++) _along[i + 1] = _along[i] + (closed || i < n - 1 ? Vector3.Distance(_points[i], _points[(i + 1) % n]) : 0f);
        Length = closed ? _along[n] : _along[n - 1];
        _limit = new float[n];
        Array.Fill(_limit, float.MaxValue);
        _bendSpeed = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = Curvature(i, 6);
            _bendSpeed[i] = k > 1e-4f ? MathF.Sqrt(CorneringPull / k) : 999f;
            // Over a crest the bike grows light: less grip for the bend, and too fast it takes off.
            if (bank > 0f && Crest(i, 6) is var crest && crest > 1e-4f)
            {
                float bend = MathF.Sqrt(CorneringPull / (k + CorneringPull * crest / 9.81f));
                float lift = MathF.Sqrt(CrestLoad * 9.81f / crest);
                _bendSpeed[i] = MathF.Min(bend, lift);
            }
        }
        Checkpoints = new float[Math.Max(1, checkpoints)];
        for (int i = 0; i < Checkpoints.Length; i++) Checkpoints[i] = Length * i / Checkpoints.Length;
    }

    /// <summary>
    /// Banks the bends: the outside of each bend rises by <paramref name="gain"/> times its curvature
    /// per metre across (a tighter bend leans more, up to <see cref="MostBank"/>), eased in and out
    /// along the line, and the line lifts so the low inside edge stays just above the ground.
    /// </summary>
    void Bank(float gain)
    {
        int n = _points.Length;
        var raw = new float[n];
        float spacing = n > 1 ? Vector3.Distance(_points[0], _points[1]) : 1f;
        for (int i = 0; i < n; i++)
        {
            // Level round the start line, where the grid waits and the finishers stand.
            float fromStart = MathF.Min(i, n - i) * spacing;
            float k = Math.Clamp((fromStart - LevelStart) / LevelStart, 0f, 1f);
            raw[i] = Math.Clamp(gain * SignedCurvature(i, 6), -MostBank, MostBank) * k * k * (3f - 2f * k);
        }
        // Two passes of a moving average over about 15 m each way: no step in the bank anywhere.
        const int span = 10;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float sum = 0f;
                for (int d = -span; d <= span; d++) sum += raw[Wrap(i + d)];
                _slope[i] = sum / (2 * span + 1);
            }
            Array.Copy(_slope, raw, n);
        }
        for (int i = 0; i < n; i++) _points[i].Y += (Width * 0.5f + BankedEdge) * MathF.Abs(_slope[i]);
    }

    /// <summary>Turn of the line per metre about a point, positive when it turns left (its outside on the right).</summary>
    float SignedCurvature(int i, int span)
    {
        var a = this[i - span]; var b = this[i]; var c = this[i + span];
        var ab = b - a; var bc = c - b; var ac = c - a;
        float cross = ab.X * bc.Z - ab.Z * bc.X;
        float den = ab.Length() * bc.Length() * ac.Length();
        return den > 1e-6f ? 2f * cross / den : 0f;
    }

    /// <summary>Share of its weight a bike may lose over a crest before it is taken slower.</summary>
    public const float CrestLoad = 0.5f;

    /// <summary>How sharply the line tops out over a point, per metre (0 in a dip or on the flat).</summary>
    float Crest(int i, int span)
    {
        var a = this[i - span]; var b = this[i]; var c = this[i + span];
        float da = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        float dc = MathF.Sqrt((c.X - b.X) * (c.X - b.X) + (c.Z - b.Z) * (c.Z - b.Z));
        if (da < 1e-3f || dc < 1e-3f) return 0f;
        // Change of gradient over the distance: positive where the line goes over the top.
        float k = ((b.Y - a.Y) / da - (c.Y - b.Y) / dc) / (0.5f * (da + dc));
        return MathF.Max(0f, k);
    }

    /// <summary>Rise of the track per metre to the right of the line at a point (0 on a flat track).</summary>
    public float SlopeAt(int i) => _slope[Wrap(i)];

    /// <summary>Rise of the track per metre to the right of the line at a distance.</summary>
    public float Slope(float s)
    {
        s = Wrap(s);
        int i = Segment(s);
        int j = Closed ? (i + 1) % _points.Length : Math.Min(i + 1, _points.Length - 1);
        float len = _along[i + 1] - _along[i];
        float k = len > 1e-5f ? Math.Clamp((s - _along[i]) / len, 0f, 1f) : 0f;
        return _slope[i] + (_slope[j] - _slope[i]) * k;
    }

    /// <summary>The point on the track's surface <paramref name="offset"/> metres right of the line at a distance (banks and rises included).</summary>
    public Vector3 SurfaceAt(float s, float offset) => At(s) + Across(s) * offset + new Vector3(0f, offset * Slope(s), 0f);

    public float Width { get; }
    /// <summary>A loop that wraps round; an open line holds at its ends instead.</summary>
    public bool Closed { get; }
    public float Length { get; }
    public int Count => _points.Length;
    /// <summary>Distances along the line of the checkpoints; the first is the start line.</summary>
    public float[] Checkpoints { get; }
    public Vector3 this[int i] => _points[Wrap(i)];

    public int Wrap(int i)
    {
        int n = _points.Length;
        if (!Closed) return Math.Clamp(i, 0, n - 1);
        i %= n;
        return i < 0 ? i + n : i;
    }

    public float Wrap(float s)
    {
        if (!Closed) return Math.Clamp(s, 0f, Length);
        s %= Length;
        return s < 0 ? s + Length : s;
    }

    int Next(int i) => Closed ? (i + 1) % _points.Length : Math.Min(i + 1, _points.Length - 1);

    /// <summary>Asks for a stretch to be ridden at no more than <paramref name="speed"/> m/s (a course's timing: wait for a bridge, let a car pass).</summary>
    public RaceLine Limit(float from, float to, float speed)
    {
        for (int i = 0; i < _points.Length; i++)
            if (_along[i] >= from && _along[i] <= to) _limit[i] = MathF.Min(_limit[i], speed);
        return this;
    }

    /// <summary>The most the course allows at this distance (no limit: the largest float).</summary>
    public float SpeedLimit(float s) => _limit[Segment(Wrap(s))];

    /// <summary>Point and heading of the line at a distance (wrapped).</summary>
    public Vector3 At(float s, out Vector3 heading)
    {
        s = Wrap(s);
        int i = Segment(s);
        if (!Closed && i >= _points.Length - 1) i = _points.Length - 2;
        var a = _points[i];
        var b = _points[i + 1 < _points.Length ? i + 1 : 0];
        float len = _along[i + 1] - _along[i];
        float k = len > 1e-5f ? Math.Clamp((s - _along[i]) / len, 0f, 1f) : 0f;
        heading = Vector3.Normalize(b - a);
        return Vector3.Lerp(a, b, k);
    }

    public Vector3 At(float s) => At(s, out _);

    /// <summary>The rotation that faces +Z along a direction across the ground.</summary>
    public static Quaternion Facing(Vector3 heading) =>
        Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.Atan2(heading.X, heading.Z));

    /// <summary>The flat direction to the right of the line at a distance.</summary>
    public Vector3 Across(float s)
    {
        At(s, out var h);
        return Vector3.Normalize(new Vector3(h.Z, 0f, -h.X));
    }

    /// <summary>The fastest a bend at this distance is taken.</summary>
    public float BendSpeed(float s) => _bendSpeed[Segment(Wrap(s))];

    /// <summary>Segment index holding a distance in [0, Length).</summary>
    public int Segment(float s)
    {
        int lo = 0, hi = _points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_along[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// Where a position lies along the line: searches the segments near <paramref name="hint"/> (a
    /// rider moves a few metres a step), so a bend that passes close to another never swaps them.
    /// Returns the distance along the line; <paramref name="offset"/> is how far right of it.
    /// </summary>
    public float Locate(Vector3 p, ref int hint, out float offset, int window = 24)
    {
        int n = _points.Length;
        float best = float.MaxValue, bestS = 0f, bestOff = 0f;
        int bestI = hint;
        for (int d = -window; d <= window; d++)
        {
            int i = hint + d;
            if (!Closed && (i < 0 || i >= n - 1)) continue;
            i = Wrap(i);
            var a = _points[i];
            var b = _points[Next(i)];
            var ab = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            var ap = new Vector3(p.X - a.X, 0f, p.Z - a.Z);
            float len2 = ab.LengthSquared();
            float k = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            var q = ap - ab * k;
            float dist = q.LengthSquared();
            if (dist < best)
            {
                best = dist;
                bestI = i;
                bestS = _along[i] + (_along[i + 1] - _along[i]) * k;
                float len = MathF.Sqrt(len2);
                bestOff = len > 1e-5f ? (ab.Z * ap.X - ab.X * ap.Z) / len : 0f;
            }
        }
        hint = bestI;
        offset = bestOff;
        return bestS;
    }

    /// <summary>
    /// How far a position lies from the line across the ground, found without a hint: the nearest of
    /// every fourth point first, then the segments round it.
    /// </summary>
    public float DistanceFrom(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _points.Length; i += 4)
        {
            float dx = _points[i].X - p.X, dz = _points[i].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = i; }
        }
        Locate(p, ref best, out float offset, window: 6);
        return MathF.Abs(offset);
    }

    /// <summary>Finds the nearest segment over the whole loop, for a first fix or after a reset.</summary>
    public int Nearest(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _points.Length; i++)
        {
            float dx = _points[i].X - p.X, dz = _points[i].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Turn of the line per metre about a point, over +-<paramref name="span"/> points.</summary>
    float Curvature(int i, int span)
    {
        var a = this[i - span]; var b = this[i]; var c = this[i + span];
        var ab = b - a; var bc = c - b; var ac = c - a;
        float cross = MathF.Abs(ab.X * bc.Z - ab.Z * bc.X);
        float den = ab.Length() * bc.Length() * ac.Length();
        return den > 1e-6f ? 2f * cross / den : 0f;
    }

    static Vector3[] Resample(IReadOnlyList<Vector3> loop, float spacing, bool closed)
    {
        int n = loop.Count;
        float total = 0f;
        int spans = closed ? n : n - 1;
        for (int i = 0; i < spans; i++) total += Vector3.Distance(loop[i], loop[(i + 1) % n]);
        int count = Math.Max(8, (int)(total / spacing));
        // An open line keeps both its ends.
        var result = new Vector3[closed ? count : count + 1];
        float step = total / count;
        int seg = 0;
        float segStart = 0f;
        for (int k = 0; k < result.Length; k++)
        {
            float s = k * step;
            while (true)
            {
                float len = Vector3.Distance(loop[seg], loop[(seg + 1) % n]);
                if (s <= segStart + len || seg >= spans - 1)
                {
                    float t = len > 1e-6f ? (s - segStart) / len : 0f;
                    result[k] = Vector3.Lerp(loop[seg], loop[(seg + 1) % n], Math.Clamp(t, 0f, 1f));
                    break;
                }
                segStart += len;
                seg++;
            }
        }
        return result;
    }
}
