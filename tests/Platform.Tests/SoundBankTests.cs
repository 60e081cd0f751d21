using Dustline.Platform.Audio;
using Xunit;

namespace Dustline.Platform.Tests;

public class SoundBankTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.Names) d.Add(n);
        return d;
    }

    [Theory, MemberData(nameof(Names))]
    public void Each_sound_is_audible_within_range_and_as_long_as_it_says(string name)
    {
        var s = SoundBank.Synthesise(name)!;
        Assert.Equal((int)(SoundBank.Length(name) * SoundBank.SampleRate), s.Length);
        float peak = 0; double energy = 0;
        foreach (var v in s) { Assert.False(float.IsNaN(v)); peak = MathF.Max(peak, MathF.Abs(v)); energy += v * v; }
        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(Math.Sqrt(energy / s.Length) > 0.02, name + " is nearly silent");
        Assert.Equal(SoundBank.Length(name), SoundBank.Clip(name).Length);
    }

    [Theory, MemberData(nameof(Names))]
    public void Sounds_start_and_end_quietly_or_loop_without_a_jump(string name)
    {
        var s = SoundBank.Synthesise(name)!;
        float first = s[0], last = s[^1];
        if (SoundBank.IsLoopable(name))
        {
            // The step from the last sample back to the first is like any step inside the loop.
            float worst = 0;
            for (int i = 1; i < s.Length; i++) worst = MathF.Max(worst, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(first - last) <= worst, $"loop seam {MathF.Abs(first - last)} > {worst}");
        }
        else
        {
            Assert.True(MathF.Abs(first) < 0.02f && MathF.Abs(last) < 0.02f, "a one-shot that starts or stops loud clicks");
        }
    }

    [Fact]
    public void The_bank_holds_the_sounds_game_code_names()
    {
        foreach (var n in new[] { "engine", "click", "coin", "hit", "crash" }) Assert.True(SoundBank.Exists(n), n);
        Assert.True(SoundBank.IsLoopable("engine"));
        Assert.Null(SoundBank.Synthesise("kazoo"));
    }
}
