using System.Numerics;
using Dustline.Desktop.Ui;
using Raylib_cs;
using Xunit;

namespace Dustline.Desktop.Tests;

/// <summary>
/// Texts held back while shapes are drawn: a shape that could cover a held text has it drawn
/// first, so the order of paint on every pixel stays what it was; held texts keep their order.
/// </summary>
public sealed class TextQueueTests
{
    static TextQueue HoldOne(out Rectangle bounds)
    {
        var q = new TextQueue();
        // A 20-pixel label measured 100 x 24 at (200, 100).
        bounds = TextQueue.BoundsOf(new Vector2(200, 100), new Vector2(100, 24), 20);
        q.Add("Watch", "Watch", new Vector2(200, 100), 20, Color.White, bounds);
        return q;
    }

    [Theory]
    [InlineData(0, 0, 1280, 720, true)]      // a dim over the whole window
    [InlineData(250, 110, 10, 10, true)]     // a dot inside the label
    [InlineData(180, 90, 30, 30, true)]      // a corner over the first letter
    [InlineData(298, 100, 20, 24, true)]     // just past the measured end: glyph padding reaches there
    [InlineData(200, 140, 100, 40, false)]   // the bar below it
    [InlineData(320, 100, 60, 24, false)]    // the next button to the right
    [InlineData(0, 0, 150, 720, false)]      // a side panel
    public void AShapeThatCouldCoverAHeldTextIsSeen(float x, float y, float w, float h, bool covers)
    {
        var q = HoldOne(out _);
        Assert.Equal(covers, q.Overlaps(new Rectangle(x, y, w, h)));
    }

    [Fact]
    public void BoundsHoldTheMeasuredBoxAndTheGlyphsPadding()
    {
        var b = TextQueue.BoundsOf(new Vector2(200, 100), new Vector2(100, 24), 20);
        Assert.True(b.X < 200 - 4 && b.Y < 100 - 4);
        Assert.True(b.X + b.Width > 300 + 4 && b.Y + b.Height > 124 + 4);
    }

    [Fact]
    public void HeldCharactersAreCopiedAndKeepTheirOrder()
    {
        var q = new TextQueue();
        var readout = "0:10.04".ToCharArray();
        var r = new Rectangle(0, 0, 10, 10);
        q.Add(null, readout, Vector2.Zero, 20, Color.White, r);
        q.Add("Time", "Time", Vector2.One, 20, Color.White, r);
        // The readout's own buffer is reused for the next value before the held texts are drawn.
        "0:11.00".CopyTo(readout);
        q.Add(null, readout, new Vector2(2, 2), 20, Color.White, r);
        for (int i = 0; i < 200; i++) q.Add(null, "x".AsSpan(), Vector2.Zero, 20, Color.White, r); // past the first buffers
        Assert.Equal(203, q.Count);
        Assert.Equal("0:10.04", q.Chars(q[0]).ToString());
        Assert.Equal("Time", q.Chars(q[1]).ToString());
        Assert.Equal("0:11.00", q.Chars(q[2]).ToString());
        Assert.Equal(new Vector2(2, 2), q[2].At);
        q.Clear();
        Assert.Equal(0, q.Count);
        Assert.False(q.Overlaps(new Rectangle(0, 0, 1280, 720)));
    }
}
