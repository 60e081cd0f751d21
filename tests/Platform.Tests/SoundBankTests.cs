/*
 * Checks sample synthesis from named recipes. Each test builds a bank of three recipes, a quiet
 * one-shot sine, a loop and smoothed noise, then inspects the returned samples for length, peak,
 * end values and repeatability.
 */
using Dustline.Platform.Audio;
using Xunit;

namespace Dustline.Platform.Tests;

public class SoundBankTests
{
    static SoundBank Bank() => new SoundBank()
        .Add(new SoundRecipe("tone", 0.5f, static (float t, float k, ref SoundNoise n) => MathF.Sin(MathF.Tau * 440f * t) * 0.2f))
        .Add(new SoundRecipe("hum", 1f, static (float t, float k, ref SoundNoise n) => MathF.Sin(MathF.Tau * 50f * t + 1f), Loops: true))
        .Add(new SoundRecipe("hiss", 0.3f, static (float t, float k, ref SoundNoise n) => n.Next(), Smoothing: 4));

    [Theory]
    [InlineData("tone")]
    [InlineData("hum")]
    [InlineData("hiss")]
    public void A_recipe_is_made_as_long_as_it_says_and_peaks_at_nine_tenths(string name)
    {
        var bank = Bank();
        var s = bank.Synthesise(name)!;
        Assert.Equal((int)(bank.Length(name) * SoundBank.SampleRate), s.Length);
        float peak = 0;
        foreach (var v in s) { Assert.False(float.IsNaN(v)); peak = MathF.Max(peak, MathF.Abs(v)); }
        // The tone's generator reaches only 0.2, so passing needs a gain of about 4.5; the
        // comparison rounds to three decimals.
        Assert.Equal(0.9f, peak, 3);
        Assert.Equal(bank.Length(name), bank.Clip(name).Length);
    }

    [Fact]
    public void One_shots_fade_at_both_ends_loops_keep_their_ends_and_noise_repeats()
    {
        var bank = Bank();
        var tone = bank.Synthesise("tone")!;
        Assert.Equal(0f, tone[0]);
        Assert.Equal(0f, tone[^1]);
        var hum = bank.Synthesise("hum")!;
        // The hum starts at phase 1, so its first sample is sin(1), about 0.84, or 0.76 once
        // scaled to the 0.9 peak; a fade-in would pull it towards zero.
        Assert.True(MathF.Abs(hum[0]) > 0.5f, "a loop must not fade in");
        Assert.True(bank.IsLoopable("hum"));
        Assert.False(bank.IsLoopable("tone"));
        // The second bank is new, so the noise must not depend on earlier calls; arrays compare
        // element by element.
        Assert.Equal(bank.Synthesise("hiss"), Bank().Synthesise("hiss"));
    }

    [Fact]
    public void Unknown_names_have_no_samples_and_a_name_is_described_once()
    {
        var bank = Bank();
        Assert.Null(bank.Synthesise("kazoo"));
        Assert.False(bank.Exists("kazoo"));
        Assert.Equal(0f, bank.Length("kazoo"));
        Assert.Throws<ArgumentException>(() => bank.Add(new SoundRecipe("tone", 1f, static (float t, float k, ref SoundNoise n) => 0f)));
    }
}
