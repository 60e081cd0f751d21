namespace Dustline.Platform.Audio;

/// <summary>One sample of a sound being made: <paramref name="t"/> seconds in, <paramref name="k"/> 0..1 through it.</summary>
public delegate float SampleFunction(float t, float k, ref SoundNoise noise);

/// <summary>
/// How to make one sound: its name, length, whether it loops, the sample function and an optional
/// smoothing width (a moving average that softens noise). One-shots get short fades at both ends.
/// </summary>
public sealed record SoundRecipe(string Name, float Length, SampleFunction Sample, bool Loops = false, int Smoothing = 0);

/// <summary>
/// The sounds a game describes, synthesised on demand: the desktop turns every recipe into a clip
/// at start-up, game code plays them by name. A looping recipe is meant to be played with
/// <see cref="AudioSource.Loop"/>, so its samples must meet at the ends.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    readonly List<SoundRecipe> _recipes = new();

    public IReadOnlyList<SoundRecipe> Recipes => _recipes;

    public SoundBank Add(SoundRecipe recipe)
    {
        if (Find(recipe.Name) != null) throw new ArgumentException("sound described twice: " + recipe.Name);
        _recipes.Add(recipe);
        return this;
    }

    public SoundRecipe? Find(string name)
    {
        foreach (var r in _recipes) if (r.Name == name) return r;
        return null;
    }

    public bool Exists(string name) => Find(name) != null;

    public bool IsLoopable(string name) => Find(name)?.Loops ?? false;

    /// <summary>Length in seconds of a named sound (0 for an unknown one).</summary>
    public float Length(string name) => Find(name)?.Length ?? 0f;

    public SoundClip Clip(string name) => new(name, Length(name));

    /// <summary>Mono samples in -1..1 at <see cref="SampleRate"/>, peaking at 0.9, or null for an unknown name.</summary>
    public float[]? Synthesise(string name)
    {
        var r = Find(name);
        if (r == null) return null;
        int n = (int)(r.Length * SampleRate);
        var s = new float[n];
        var noise = new SoundNoise(0x5EED + name.Length * 977 + (name.Length > 0 ? name[0] : 0));
        for (int i = 0; i < n; i++)
        {
            s[i] = r.Sample(i / (float)SampleRate, i / (float)n, ref noise);
            if (!r.Loops) s[i] *= Fade(i, n);
        }
        if (r.Smoothing > 1) Smooth(s, r.Smoothing);
        Normalise(s, 0.9f);
        return s;
    }

    /// <summary>A bell-like tone with its octave, dying away from <paramref name="since"/>.</summary>
    public static float Chime(float local, float freq, float since) =>
        (MathF.Sin(MathF.Tau * freq * local) + 0.3f * MathF.Sin(MathF.Tau * freq * 2f * local)) * MathF.Exp(-since * 9f);

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    static float Fade(int i, int n)
    {
        const int edge = 64;
        if (i < edge) return i / (float)edge;
        if (n - 1 - i < edge) return (n - 1 - i) / (float)edge;
        return 1f;
    }

    static void Smooth(float[] s, int width)
    {
        float acc = 0;
        var copy = (float[])s.Clone();
        for (int i = 0; i < s.Length; i++)
        {
            acc += copy[i];
            if (i >= width) acc -= copy[i - width];
            s[i] = acc / width;
        }
    }

    static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}

/// <summary>Repeatable white noise in -1..1 for sound recipes.</summary>
public struct SoundNoise
{
    uint _state;
    public SoundNoise(int seed) { _state = (uint)seed | 1u; }

    public float Next()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state & 0xFFFF) / 32767.5f - 1f;
    }
}
