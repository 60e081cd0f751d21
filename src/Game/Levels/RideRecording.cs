using System.Globalization;
using Dustline.Platform.Input;

namespace Dustline.Game.Levels;

/// <summary>
/// A recorded ride: which keys go down and come up when, in game seconds from the start of the
/// ride. Written as "0 +Up; 4.5 +W; 5.1 -W" (a time, then keys to press with + and release with -).
/// Replayed on the fixed step it rides the same way every time.
/// </summary>
public sealed class RideRecording
{
    public readonly record struct Change(float At, Key Key, bool Down);

    readonly List<Change> _changes = new();
    int _next;

    public IReadOnlyList<Change> Changes => _changes;

    public static RideRecording Parse(string text)
    {
        var ride = new RideRecording();
        float last = 0f;
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || at < last)
                throw new FormatException("a ride step is a rising time and keys: " + raw);
            last = at;
            for (int i = 1; i < parts.Length; i++)
            {
                var p = parts[i];
                if (p.Length < 2 || (p[0] != '+' && p[0] != '-') || !Enum.TryParse<Key>(p.AsSpan(1), true, out var key) || key == Key.None)
                    throw new FormatException("a ride key is +KEY or -KEY: " + p);
                ride._changes.Add(new Change(at, key, p[0] == '+'));
            }
        }
        return ride;
    }

    /// <summary>Sets the keys whose time has come; call before each frame with the ride's game time.</summary>
    public void Apply(InputState input, double rideTime)
    {
        while (_next < _changes.Count && _changes[_next].At <= rideTime + 1e-6)
        {
            var c = _changes[_next++];
            input.SetKey(c.Key, c.Down);
        }
    }

    public bool Done => _next >= _changes.Count;

    public void Rewind() => _next = 0;
}
