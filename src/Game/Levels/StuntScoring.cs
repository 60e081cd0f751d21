using System.Globalization;

namespace Dustline.Game.Levels;

/// <summary>
/// A stunt level's star times, in seconds of riding: finishing earns one star, finishing within
/// <see cref="TwoStars"/> two, within <see cref="ThreeStars"/> three.
/// </summary>
public readonly record struct StarTimes(float TwoStars, float ThreeStars);

/// <summary>The rules of a timed stunt ride: stars for a time, what counts as a better time, and how times read.</summary>
public static class StuntScoring
{
    /// <summary>Stars for a finish in <paramref name="seconds"/>: 1 to 3; 0 for no finish (a time of 0 or less).</summary>
    public static int Stars(float seconds, StarTimes times)
    {
        if (!(seconds > 0f)) return 0;
        if (seconds <= times.ThreeStars) return 3;
        if (seconds <= times.TwoStars) return 2;
        return 1;
    }

    /// <summary>A new time is kept only when it beats the stored one; a stored 0 means none yet.</summary>
    public static bool IsBetter(float seconds, float stored) => seconds > 0f && (stored <= 0f || seconds < stored);

    /// <summary>Writes a time as "m:ss.hh" into <paramref name="into"/>; returns how many characters.</summary>
    public static int Format(float seconds, Span<char> into)
    {
        int hundredths = (int)MathF.Floor(MathF.Max(seconds, 0f) * 100f + 1e-3f);
        int minutes = Math.Min(hundredths / 6000, 999);
        int rest = hundredths - minutes * 6000;
        if (minutes == 999) rest = Math.Min(rest, 5999);
        int s = rest / 100, h = rest % 100;
        minutes.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        into[n++] = ':';
        into[n++] = (char)('0' + s / 10);
        into[n++] = (char)('0' + s % 10);
        into[n++] = '.';
        into[n++] = (char)('0' + h / 10);
        into[n++] = (char)('0' + h % 10);
        return n;
    }

    /// <summary>A time as text ("1:04.25"), for panels that are filled once.</summary>
    public static string Format(float seconds)
    {
        Span<char> buffer = stackalloc char[16];
        return new string(buffer[..Format(seconds, buffer)]);
    }
}
