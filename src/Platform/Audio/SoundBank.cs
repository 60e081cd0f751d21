namespace Dustline.Platform.Audio;

/// <summary>
/// The sounds the desktop synthesises at start-up, by name: game code plays them as
/// <c>new SoundClip("coin")</c> or <see cref="Clip"/>. "engine" loops seamlessly and is meant to
/// be played with <see cref="AudioSource.Loop"/> and a pitch that follows the throttle.
/// </summary>
public static class SoundBank
{
    public const string Engine = "engine", Click = "click", Coin = "coin", Hit = "hit", Crash = "crash", Win = "win", Lose = "lose", Whoosh = "whoosh", Tyre = "tyre";

    public static readonly string[] Names = { Engine, Click, Coin, Hit, Crash, Win, Lose, Whoosh, Tyre };

    public const int SampleRate = 44100;

    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    public static bool IsLoopable(string name) => name == Engine || name == Tyre;

    /// <summary>Length in seconds of a named sound.</summary>
    public static float Length(string name) => name switch
    {
        Engine => 1f, Click => 0.06f, Coin => 0.4f, Hit => 0.25f, Crash => 1.1f, Win => 0.9f, Lose => 0.9f, Whoosh => 0.5f, Tyre => 1f,
        _ => 0f,
    };

    public static SoundClip Clip(string name) => new(name, Length(name));

    /// <summary>Mono samples in -1..1 at <see cref="SampleRate"/>, or null for an unknown name.</summary>
    public static float[]? Synthesise(string name)
    {
        if (!Exists(name)) return null;
        int n = (int)(Length(name) * SampleRate);
        var s = new float[n];
        var rng = new Noise(0x5EED + name.Length * 977 + name[0]);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = i / (float)n; // 0..1 through the sound
            s[i] = name switch
            {
                // Whole-hertz partials over exactly one second, so the end meets the start.
                Engine => EngineAt(t),
                Click => MathF.Sin(MathF.Tau * 1900f * t) * MathF.Exp(-t * 90f) * 0.7f + rng.Next() * 0.15f * MathF.Exp(-t * 200f),
                Coin => Chime(t, t < 0.08f ? 988f : 1319f, t < 0.08f ? t : t - 0.08f) * 0.55f,
                Hit => (MathF.Sin(MathF.Tau * 95f * t) * 0.8f + rng.Next() * 0.4f) * MathF.Exp(-t * 18f),
                Crash => rng.Next() * MathF.Exp(-t * 3.5f) * 0.7f + MathF.Sin(MathF.Tau * 60f * t) * MathF.Exp(-t * 6f) * 0.5f
                    + MathF.Sin(MathF.Tau * 1730f * t) * MathF.Exp(-t * 9f) * 0.12f,
                Win => Chime(t % 0.22f, Notes(t, 523.25f, 659.25f, 783.99f, 1046.5f), t % 0.22f) * 0.5f,
                Lose => Chime(t % 0.3f, Notes(t * 0.733f, 392f, 349.23f, 293.66f, 261.63f), t % 0.3f) * 0.5f,
                Whoosh => rng.Next() * MathF.Sin(k * MathF.PI) * 0.5f,
                Tyre => TyreAt(t),
                _ => 0f,
            };
            if (!IsLoopable(name)) s[i] *= Fade(i, n);
        }
        if (name == Whoosh) Smooth(s, 6);
        if (name == Crash) Smooth(s, 2);
        Normalise(s, 0.9f);
        return s;
    }

    static float EngineAt(float t)
    {
        // A two-stroke thrum: a 55 Hz stack of harmonics, pulsing 27 times a second.
        float v = 0;
        for (int h = 1; h <= 9; h++) v += MathF.Sin(MathF.Tau * 55f * h * t + h * 0.7f) / h;
        float pulse = 0.65f + 0.35f * MathF.Sin(MathF.Tau * 27f * t);
        return v * pulse * 0.5f;
    }

    static float TyreAt(float t)
    {
        // Knobbly tyres on dirt: a band of whole-hertz partials (so the second loops) at scattered phases.
        float v = 0;
        for (int f = 70; f <= 420; f += 7)
            v += MathF.Sin(MathF.Tau * f * t + f * 2.3999f) * (70f / f);
        return v * 0.2f;
    }

    static float Chime(float local, float freq, float since) =>
        (MathF.Sin(MathF.Tau * freq * local) + 0.3f * MathF.Sin(MathF.Tau * freq * 2f * local)) * MathF.Exp(-since * 9f);

    static float Notes(float t, float a, float b, float c, float d) => (int)(t / 0.22f) switch { 0 => a, 1 => b, 2 => c, _ => d };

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

    struct Noise
    {
        uint _state;
        public Noise(int seed) { _state = (uint)seed | 1u; }
        public float Next()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return (_state & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
