/*
 * Checks the generated sounds and textures of the game by their samples and pixels, and the click
 * that buttons make. The two bank classes each fill one static bank and feed its names to their
 * theories, so an entry added to the lists is tested without a new test. The click test opens a
 * real screen and swaps the audio backend for HeardSounds, which notes the clips played.
 */
using Dustline.Game.Content;
using Dustline.Game.Shell;
using Dustline.Platform.Audio;
using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Game.Tests;

public class GameSoundTests
{
    /// <summary>
    /// Static because Names runs before a test instance exists and needs the filled bank.
    /// </summary>
    static readonly SoundBank Bank = Sounds.Describe(new SoundBank());

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var r in Bank.Recipes) d.Add(r.Name);
        return d;
    }

    [Theory, MemberData(nameof(Names))]
    public void Each_sound_is_audible_within_range_and_as_long_as_it_says(string name)
    {
        var s = Bank.Synthesise(name)!;
        // The cast drops the fraction: at a rate of 22050, a sound of 0.1255 s would have 2767
        // samples, not 2767.275.
        Assert.Equal((int)(Bank.Length(name) * SoundBank.SampleRate), s.Length);
        float peak = 0; double energy = 0;
        foreach (var v in s) { Assert.False(float.IsNaN(v)); peak = MathF.Max(peak, MathF.Abs(v)); energy += v * v; }
        Assert.InRange(peak, 0.5f, 1f);
        // The root mean square catches what the peak misses. A single sample of 1 among 10,000
        // zeros has a fine peak but a mean of only 0.01, and fails.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.02, name + " is nearly silent");
        Assert.Equal(Bank.Length(name), Bank.Clip(name).Length);
    }

    [Theory, MemberData(nameof(Names))]
    public void Sounds_start_and_end_quietly_or_loop_without_a_jump(string name)
    {
        var s = Bank.Synthesise(name)!;
        float first = s[0], last = s[^1];
        if (Bank.IsLoopable(name))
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
        foreach (var n in new[] { "engine", "click", "coin", "hit", "crash" }) Assert.True(Bank.Exists(n), n);
        Assert.True(Bank.IsLoopable("engine"));
        // An unknown name gives null and does not throw.
        Assert.Null(Bank.Synthesise("kazoo"));
    }
}

public class GameTextureTests
{
    static readonly ProceduralTextures Bank = Textures.Describe(new ProceduralTextures());

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in Textures.Tiling) d.Add(n);
        return d;
    }

    [Fact]
    public void Every_texture_but_the_beam_tiles_and_the_beam_is_a_soft_cone_clear_at_its_edges()
    {
        // Ties the hand-kept Tiling list to the bank: a texture added to the bank but not to
        // Tiling fails here, where it would otherwise escape the seam theory.
        Assert.Equal(Bank.Names.Where(n => n != Textures.Beam).OrderBy(n => n), Textures.Tiling.OrderBy(n => n));
        var px = Bank.Generate(Textures.Beam)!;
        int s = ProceduralTextures.Size;
        // Reads the alpha byte of row-major RGBA pixels. With a size of 4, pixel (1, 2) has its
        // alpha at (2 * 4 + 1) * 4 + 3 = 39.
        int A(int x, int y) => px[(y * s + x) * 4 + 3];
        for (int i = 0; i < s; i++)
        {
            Assert.Equal(0, A(i, 0)); Assert.Equal(0, A(i, s - 1));
            Assert.Equal(0, A(0, i)); Assert.Equal(0, A(s - 1, i));
        }
        // Along the middle it rises out of the lamp to one peak in the near half, then only fades.
        int peak = 0;
        // The strict comparison keeps the first of several equally bright rows.
        for (int y = 1; y < s; y++) if (A(s / 2, y) > A(s / 2, peak)) peak = y;
        Assert.InRange(peak, 2, s / 2);
        Assert.True(A(s / 2, peak) > 150, "the beam is faint at its brightest: " + A(s / 2, peak));
        for (int y = peak + 1; y < s; y++) Assert.True(A(s / 2, y) <= A(s / 2, y - 1), "the beam brightens again at row " + y);
        // Across, it fades towards the sides without a step.
        for (int x = s / 2 + 1; x < s; x++)
        {
            Assert.True(A(x, s / 3) <= A(x - 1, s / 3), "brighter towards the side at column " + x);
            // Limits the fall between neighbouring columns to under 40 alpha levels, so the side
            // fades gradually.
            Assert.True(A(x - 1, s / 3) - A(x, s / 3) < 40, "a hard edge at column " + x);
        }
        // The fan it is laid on widens away from the lamp: a cone, not a strip.
        var fan = MeshKit.GroundFan;
        // Finds the half width at one depth. The tolerance absorbs float rounding, and Max throws
        // if no vertex lies at that depth.
        float Half(float z) => fan.Vertices.Where(p => MathF.Abs(p.Z - z) < 1e-4f).Max(p => MathF.Abs(p.X));
        Assert.True(Half(1f) > 3f * Half(0f), $"near {Half(0f)}, far {Half(1f)}");
        Assert.All(fan.Normals, n => Assert.True(n.Y > 0.99f));
    }

    [Theory, MemberData(nameof(Names))]
    public void Each_texture_is_opaque_has_detail_and_tiles_without_a_seam(string name)
    {
        var px = Bank.Generate(name)!;
        int s = ProceduralTextures.Size;
        Assert.Equal(s * s * 4, px.Length);
        var distinct = new HashSet<int>();
        for (int i = 0; i < px.Length; i += 4)
        {
            Assert.Equal(255, px[i + 3]);
            // Packs the three channels into one int so that the set compares whole colours: 1, 2,
            // 3 becomes 66051.
            distinct.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        }
        Assert.True(distinct.Count > 1, name + " is one flat colour");
        // Across the wrap the step is no bigger than the largest step inside the picture.
        int Lum(int x, int y) { int i = ((y % s) * s + (x % s)) * 4; return px[i] + px[i + 1] + px[i + 2]; }
        // Lum wraps its coordinates and sums the three channels without weights. The largest
        // neighbour step is gathered over rows and columns together before it is compared.
        int inner = 0, seam = 0;
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s - 1; x++) inner = Math.Max(inner, Math.Abs(Lum(x, y) - Lum(x + 1, y)));
            seam = Math.Max(seam, Math.Abs(Lum(s - 1, y) - Lum(0, y)));
        }
        for (int x = 0; x < s; x++)
        {
            for (int y = 0; y < s - 1; y++) inner = Math.Max(inner, Math.Abs(Lum(x, y) - Lum(x, y + 1)));
            seam = Math.Max(seam, Math.Abs(Lum(x, s - 1) - Lum(x, 0)));
        }
        // A row of 10, 12, 14, 12 passes with an inner step of 2 and a seam of 2, while 10, 20,
        // 30, 40 fails with a seam of 30 against 10.
        Assert.True(seam <= inner, $"{name}: seam step {seam} > inner step {inner}");
    }

    [Fact]
    public void Unknown_names_have_no_pixels_and_generation_repeats()
    {
        Assert.Null(Bank.Generate("no-such-texture"));
        // Compares the pixels of two separate calls by content, so generation may not depend on a
        // changing random seed.
        Assert.Equal(Bank.Generate("sand"), Bank.Generate("sand"));
    }
}

/// <summary>Remembers the sounds played without a source.</summary>
sealed class HeardSounds : IAudioBackend
{
    public readonly List<string> Shots = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
    public void SetMasterVolume(float volume) { }
    public void PlayOneShot(string clip, float volume) => Shots.Add(clip);
}

public class ButtonClickSoundTests
{
    [Theory]
    [InlineData("BackButton")]   // a kit button
    [InlineData("StuntButton")]  // a card
    public void Pressing_a_button_of_the_game_clicks_audibly_once(string button)
    {
        var game = ScreenTestKit.Open(SceneNames.Mode);
        var heard = new HeardSounds();
        // Swapped in before the press, and the empty list checked first, so that a sound of the
        // opening screen is not taken for the click.
        game.World.Audio.Backend = heard;
        game.Host.Step(5);
        Assert.Empty(heard.Shots);
        game.Click(button);
        // Comparing the whole list proves both the clip and that it played once.
        Assert.Equal(new[] { Sounds.Click }, heard.Shots);
    }
}
