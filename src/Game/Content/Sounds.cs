using Dustline.Platform.Audio;

namespace Dustline.Game.Content;

/// <summary>
/// The game's sounds, synthesised at start-up. "engine" and "tyre" loop seamlessly and are played
/// with a pitch that follows the ride; the others are one-shots.
/// </summary>
public static class Sounds
{
    public const string Engine = "engine", Click = "click", Coin = "coin", Hit = "hit", Crash = "crash", Win = "win", Lose = "lose", Whoosh = "whoosh", Tyre = "tyre", MenuMusic = "menu music";

    /// <summary>Fills a world's sound bank with every sound of the game.</summary>
    public static SoundBank Describe(SoundBank bank) => bank
        // Whole-hertz partials over exactly one second, so the end meets the start.
        .Add(new SoundRecipe(Engine, 1f, static (float t, float k, ref SoundNoise n) => EngineAt(t), Loops: true))
        .Add(new SoundRecipe(Click, 0.06f, static (float t, float k, ref SoundNoise n) =>
            MathF.Sin(MathF.Tau * 1900f * t) * MathF.Exp(-t * 90f) * 0.7f + n.Next() * 0.15f * MathF.Exp(-t * 200f)))
        .Add(new SoundRecipe(Coin, 0.4f, static (float t, float k, ref SoundNoise n) =>
            SoundBank.Chime(t, t < 0.08f ? 988f : 1319f, t < 0.08f ? t : t - 0.08f) * 0.55f))
        .Add(new SoundRecipe(Hit, 0.25f, static (float t, float k, ref SoundNoise n) =>
            (MathF.Sin(MathF.Tau * 95f * t) * 0.8f + n.Next() * 0.4f) * MathF.Exp(-t * 18f)))
        .Add(new SoundRecipe(Crash, 1.1f, static (float t, float k, ref SoundNoise n) =>
            n.Next() * MathF.Exp(-t * 3.5f) * 0.7f + MathF.Sin(MathF.Tau * 60f * t) * MathF.Exp(-t * 6f) * 0.5f
            + MathF.Sin(MathF.Tau * 1730f * t) * MathF.Exp(-t * 9f) * 0.12f, Smoothing: 2))
        .Add(new SoundRecipe(Win, 0.9f, static (float t, float k, ref SoundNoise n) =>
            SoundBank.Chime(t % 0.22f, Notes(t, 523.25f, 659.25f, 783.99f, 1046.5f), t % 0.22f) * 0.5f))
        .Add(new SoundRecipe(Lose, 0.9f, static (float t, float k, ref SoundNoise n) =>
            SoundBank.Chime(t % 0.3f, Notes(t * 0.733f, 392f, 349.23f, 293.66f, 261.63f), t % 0.3f) * 0.5f))
        .Add(new SoundRecipe(Whoosh, 0.5f, static (float t, float k, ref SoundNoise n) => n.Next() * MathF.Sin(k * MathF.PI) * 0.5f, Smoothing: 6))
        .Add(new SoundRecipe(Tyre, 1f, static (float t, float k, ref SoundNoise n) => TyreAt(t), Loops: true))
        .Add(new SoundRecipe(MenuMusic, MusicLoop, static (float t, float k, ref SoundNoise n) => MusicAt(t), Loops: true));

    // The menus' music: four warm chords, two seconds each, in whole hertz so the eight seconds loop.
    const float MusicLoop = 8f;
    static readonly int[][] Chords = { new[] { 110, 220, 262, 330 }, new[] { 87, 175, 220, 262 }, new[] { 65, 196, 262, 330 }, new[] { 98, 196, 247, 294 } };

    static float MusicAt(float t)
    {
        float v = 0;
        for (int c = 0; c < Chords.Length; c++)
        {
            // Each chord swells in and out over four seconds around its own two; neighbours overlap by half, so the sum stays level.
            float centre = c * 2f + 1f;
            float d = t - centre;
            if (d > MusicLoop / 2) d -= MusicLoop;
            if (d < -MusicLoop / 2) d += MusicLoop;
            if (MathF.Abs(d) >= 2f) continue;
            float w = MathF.Cos(d * MathF.PI / 4f);
            w *= w;
            var notes = Chords[c];
            float chord = 0;
            for (int i = 0; i < notes.Length; i++)
                chord += (MathF.Sin(MathF.Tau * notes[i] * t) + 0.3f * MathF.Sin(MathF.Tau * notes[i] * 2 * t)) * (i == 0 ? 0.9f : 0.5f);
            v += chord * w;
        }
        return v * 0.22f;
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

    static float Notes(float t, float a, float b, float c, float d) => (int)(t / 0.22f) switch { 0 => a, 1 => b, 2 => c, _ => d };
}
