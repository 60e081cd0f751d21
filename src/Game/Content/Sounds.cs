using Dustline.Platform.Audio;

namespace Dustline.Game.Content;

/// <summary>
/// The game's sounds, synthesised at start-up. "engine" and "tyre" loop seamlessly and are played
/// with a pitch that follows the ride; the others are one-shots.
/// </summary>
public static class Sounds
{
    public const string Engine = "engine", Click = "click", Coin = "coin", Hit = "hit", Crash = "crash", Win = "win", Lose = "lose", Whoosh = "whoosh", Tyre = "tyre";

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
        .Add(new SoundRecipe(Tyre, 1f, static (float t, float k, ref SoundNoise n) => TyreAt(t), Loops: true));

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
