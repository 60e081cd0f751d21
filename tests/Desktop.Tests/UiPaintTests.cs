using Dustline.Desktop.Ui;
using Xunit;

namespace Dustline.Desktop.Tests;

/// <summary>
/// The UI paints runs of shapes flat and switches back to reading textures before any text or
/// picture, only where the kind of drawing changes.
/// </summary>
public sealed class UiPaintTests
{
    sealed class Log
    {
        public readonly List<string> Calls = new();
        public bool Builds = true;
        public int Loads;
        public UiPaint Paint() => new(() => { Loads++; return Builds; }, () => Calls.Add("flat"), () => Calls.Add("texels"));
    }

    // s = shapes, t = text or picture; what the driver is told, in order.
    [Theory]
    [InlineData("ssst", "flat,texels")]
    [InlineData("tst", "flat,texels")]
    [InlineData("ststs", "flat,texels,flat,texels,flat,texels")]
    [InlineData("ttt", "")]
    [InlineData("sss", "flat,texels")]
    [InlineData("", "")]
    public void SwitchesOnlyWhereTheKindChanges(string frame, string expected)
    {
        var log = new Log();
        var paint = log.Paint();
        paint.Begin(true);
        foreach (char k in frame)
        {
            if (k == 's') paint.Shapes();
            else
            {
                paint.Texels();
                Assert.False(paint.Flat); // text and pictures always read their texture
            }
        }
        paint.End();
        Assert.False(paint.Flat); // what draws after the UI gets the default shader back
        Assert.Equal(expected, string.Join(",", log.Calls));
        Assert.Equal(log.Calls.Count, paint.Switches);
    }

    [Fact]
    public void TheOldWayAndAShaderThatWouldNotBuildNeverSwitch()
    {
        var off = new Log();
        var paint = off.Paint();
        paint.Begin(false);
        paint.Shapes(); paint.Texels(); paint.Shapes();
        paint.End();
        Assert.Empty(off.Calls);

        var broken = new Log { Builds = false };
        paint = broken.Paint();
        for (int frame = 0; frame < 3; frame++)
        {
            paint.Begin(true);
            paint.Shapes();
            paint.End();
        }
        Assert.Empty(broken.Calls);
        Assert.Equal(1, broken.Loads); // tried once, not every frame
    }

    [Fact]
    public void EachFrameCountsItsOwnSwitches()
    {
        var log = new Log();
        var paint = log.Paint();
        paint.Begin(true);
        paint.Shapes(); paint.Texels(); paint.Shapes();
        paint.End();
        Assert.Equal(4, paint.Switches);
        paint.Begin(true);
        paint.Shapes();
        paint.End();
        Assert.Equal(2, paint.Switches);
    }
}
