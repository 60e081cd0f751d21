/*
 * Checks two steps with separate inputs. Collect builds a one-panel scene, runs a frame and passes
 * its draw list to UiRenderer.CollectCovered, so those tests compare the hidden rectangles with
 * numbers worked out by hand. The last theory skips the UI: it feeds hand-written boxes to
 * Smoothing.Uncovered and checks the result pixel by pixel on a small window.
 */
using Dustline.Desktop.Rendering;
using Dustline.Desktop.Ui;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Raylib_cs;
using Xunit;

namespace Dustline.Desktop.Tests;

/// <summary>
/// Which parts of the window opaque UI panels hide (the scene is not shaded there, nor filtered at
/// the top level), and the rest of the window the edge filter still has to cover.
/// </summary>
public sealed class CoveredScreenTests
{
    /// <summary>One panel at (100, 100), 200 x 100 reference pixels, on a window of the given width (16:9).</summary>
    static List<Rectangle> Collect(Action<SceneObject, UiImage> make, int windowWidth = 1280, float inset = 0, float groupAlpha = 1f)
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null, ErrorOut = null } });
        world.Input.ScreenWidth = windowWidth;
        // Multiplies before dividing, as this is integer arithmetic: 1280 gives 720 and 640 gives
        // 360, while 9 / 16 on its own would be 0.
        world.Input.ScreenHeight = windowWidth * 9 / 16;
        world.Scenes.Register("Ui", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>(r => r.Stretch());
            var group = canvas.AddChild("Group");
            group.AddComponent<UiRect>(r => r.Stretch());
            group.AddComponent<UiGroup>(g => g.Alpha = groupAlpha);
            var panel = group.AddChild("Panel");
            panel.AddComponent<UiRect>(r => r.Place(Anchor.TopLeft, 100, 100, 200, 100));
            // The case gets the panel as well as its image, so it can add components beside the
            // image, as the button row does.
            make(panel, panel.AddComponent<UiImage>());
        });
        world.LoadScene("Ui");
        world.Frame(1f / 60f);
        var covered = new List<Rectangle>();
        UiRenderer.CollectCovered(world.Ui.BuildDrawList(), world.Ui.Scale, covered, inset);
        return covered;
    }

    /// <summary>
    /// Given without an alpha it counts as opaque, as the first test shows. A see-through row using
    /// it must therefore owe its empty result to something else.
    /// </summary>
    static readonly Colour Solid = Colour.FromHex(0x524536);

    [Fact]
    public void An_opaque_panel_hides_its_inside_a_pixel_in_from_each_edge_and_more_where_the_filter_reads_neighbours()
    {
        Assert.Equal(new[] { new Rectangle(101, 101, 198, 98) }, Collect((_, i) => { i.Colour = Solid; i.CornerRadius = 0; }));
        // The inset adds to the one-pixel margin: 3 off each side turns 100..300 by 100..200 into
        // 103..297 by 103..197.
        Assert.Equal(new[] { new Rectangle(103, 103, 194, 94) }, Collect((_, i) => { i.Colour = Solid; i.CornerRadius = 0; }, inset: 2));
        // Half the window: half the pixels, still whole ones.
        Assert.Equal(new[] { new Rectangle(51, 51, 98, 48) }, Collect((_, i) => { i.Colour = Solid; i.CornerRadius = 0; }, windowWidth: 640));
    }

    [Fact]
    public void A_rounded_panel_hides_its_inner_cross_and_none_of_its_corners()
    {
        var cross = Collect((_, i) => { i.Colour = Solid; i.CornerRadius = 10; });
        // Each arm gives up radius plus one, 11 pixels, at both ends of one axis and a single
        // pixel on the other. The comparison is ordered, so the tall arm must come first.
        Assert.Equal(new[] { new Rectangle(111, 101, 178, 98), new Rectangle(101, 111, 198, 78) }, cross);
    }

    /// <summary>
    /// The last value is the group's alpha; only the fading row lowers it.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, UiImage>, float> SeeThrough => new()
    {
        { "half see-through plate", (_, i) => i.Colour = Colour.FromHex(0x000000, 0.5f), 1f },
        { "opaque panel in a group fading out", (_, i) => i.Colour = Solid, 0.9f },
        { "an icon (its shape is not its box)", (_, i) => { i.Colour = Solid; i.Icon = "coin"; }, 1f },
        { "a named picture (may hold see-through pixels)", (_, i) => { i.Colour = Solid; i.Texture = "promo"; }, 1f },
        { "a bar filled part way", (_, i) => { i.Colour = Solid; i.Fill = FillMethod.Horizontal; i.FillAmount = 0.5f; }, 1f },
        { "switched off", (_, i) => { i.Colour = Solid; i.Enabled = false; }, 1f },
        { "a button tinted see-through", (o, i) => { i.Colour = Solid; o.AddComponent<UiButton>(b => { b.Interactable = false; b.Disabled = Colour.FromHex(0xFFFFFF, 0.5f); }); }, 1f },
    };

    [Theory]
    [MemberData(nameof(SeeThrough))]
    public void What_shows_the_scene_through_it_hides_nothing(string what, Action<SceneObject, UiImage> make, float groupAlpha)
    {
        Assert.True(Collect(make, groupAlpha: groupAlpha).Count == 0, what);
    }

    /// <summary>
    /// Four numbers a box: x, y, width, height. The boxes in the last row have no width or no
    /// height, so they hide no pixel and the whole window must stay open.
    /// </summary>
    public static TheoryData<string, float[]> Windows => new()
    {
        { "nothing covered", Array.Empty<float>() },
        { "one panel inside", new float[] { 10, 5, 20, 10 } },
        { "the whole window", new float[] { 0, 0, 64, 40 } },
        { "past every edge", new float[] { -5, -5, 80, 60 } },
        { "on the edges", new float[] { 0, 0, 10, 40, 54, 0, 10, 40 } },
        { "overlapping", new float[] { 5, 5, 30, 20, 20, 10, 30, 25 } },
        { "side by side, touching", new float[] { 5, 5, 10, 10, 15, 5, 10, 10 } },
        { "a row with gaps and one taller", new float[] { 2, 10, 8, 8, 14, 6, 8, 20, 30, 10, 8, 8, 50, 0, 14, 3 } },
        { "one inside another", new float[] { 10, 10, 40, 20, 20, 15, 5, 5 } },
        { "empty and inside-out ones", new float[] { 10, 10, 0, 20, 30, 10, 10, 0 } },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_filter_covers_every_pixel_outside_the_panels_once_and_none_inside(string what, float[] boxes)
    {
        const int w = 64, h = 40;
        var covered = new List<Rectangle>();
        for (int i = 0; i < boxes.Length; i += 4) covered.Add(new Rectangle(boxes[i], boxes[i + 1], boxes[i + 2], boxes[i + 3]));
        var open = new List<Rectangle>();
        Smoothing.Uncovered(covered, w, h, open, new List<float>());
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Tests pixel centres: box edges here are whole numbers, so a centre never falls
                // on one.
                float px = x + 0.5f, py = y + 0.5f;
                bool hidden = covered.Exists(c => Inside(c, px, py));
                int times = open.Count(o => Inside(o, px, py));
                Assert.True(times == (hidden ? 0 : 1), what + ": pixel " + x + "," + y + " filtered " + times + " times, hidden " + hidden);
            }
        // The loop samples only centres within the window, so it would miss an empty rectangle or
        // one reaching past an edge.
        Assert.All(open, o => Assert.True(o.Width > 0 && o.Height > 0 && o.X >= 0 && o.Y >= 0 && o.X + o.Width <= w && o.Y + o.Height <= h, what));
    }

    /// <summary>
    /// Right and bottom edges are excluded, so boxes meeting at x = 15 don't both claim a point
    /// there.
    /// </summary>
    static bool Inside(Rectangle r, float x, float y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
}
