/*
 * Pins down how UiText moves between a string and a character buffer, by taking one component
 * through alternating Text and SetChars calls.
 */
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Platform.Tests;

public class UiTextTests
{
    /// <summary>
    /// The scene callback assigns text and has run once Start returns, so the component must not be
    /// used before that.
    /// </summary>
    static UiText NewText()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
        UiText? text = null;
        world.Scenes.Register("Ui", s => text = s.CreateObject("label").AddComponent<UiText>());
        world.Start();
        return text!;
    }

    [Fact]
    public void Characters_set_without_a_string_read_back_as_one_string_per_change_and_a_string_set_later_wins()
    {
        var t = NewText();
        t.Text = "start";
        Assert.False(t.HoldsChars);
        Assert.Equal("start", t.Chars.ToString());

        t.SetChars("12.34 KM");
        Assert.True(t.HoldsChars);
        Assert.Equal("12.34 KM", t.Chars.ToString());
        var first = t.Text;
        Assert.Equal("12.34 KM", first);
        // The string made from the characters is kept between reads, and setting equal characters
        // must not replace it.
        Assert.Same(first, t.Text);
        t.SetChars("12.34 KM");
        Assert.Same(first, t.Text);

        // Longer than the buffer it had: the buffer grows, nothing is cut.
        var longer = new string('9', 80);
        t.SetChars(longer);
        Assert.Equal(longer, t.Text);
        t.SetChars("1");
        Assert.Equal("1", t.Text);
        Assert.Equal("1", t.Chars.ToString());

        t.Text = "GO!";
        Assert.False(t.HoldsChars);
        Assert.Equal("GO!", t.Chars.ToString());
        // Equal content still switches the source: HoldsChars turns true.
        t.SetChars("GO!");
        Assert.True(t.HoldsChars);
        Assert.Equal("GO!", t.Text);
    }
}
