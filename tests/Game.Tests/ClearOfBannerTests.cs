/*
 * Checks that controls in the top corners make room for banners there and return to their places
 * afterwards. OpenLive builds the game on a scene with the scripted ad network. A test then notes
 * each control's rectangle with RectOf, brings a banner or the strip, and compares the new
 * rectangle with the noted one. The home rectangle has to be read before any banner shows, because
 * the expected offsets are counted from it.
 */
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Controls in a top corner step down below a banner showing there, and back when it goes.</summary>
public class ClearOfBannerTests
{
    /// <summary>
    /// Building the draw list first forces a layout pass, so the rectangle belongs to the current
    /// state and not to an earlier frame. An object without a UiRect fails the test here.
    /// </summary>
    static Rect RectOf(TestGame game, string name)
    {
        game.World.Ui.BuildDrawList(); // lay out as the window draws it this frame
        return game.Obj(name).GetComponent<UiRect>()!.Rect;
    }

    /// <summary>The drawn frame of the network's banner view at a position (frames follow the views in order).</summary>
    static string FrameAt(TestGame game, BannerPosition at)
    {
        // A view's index in the network's list is also the number in its frame's name, so the view
        // at index 1 is drawn by "AdBanner1".
        var views = game.AdNetwork.Banners;
        for (int i = 0; i < views.Count; i++) if (views[i].Position == at) return "AdBanner" + i;
        throw new Xunit.Sdk.XunitException("no banner view at " + at);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: a control
    /// at Y 60 is clear of a banner whose Bottom is 60.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    /// <summary>The real ad service over the scripted network, on a screen, before any banner has come.</summary>
    static TestGame OpenLive(string scene, Action<TestGame>? set = null)
    {
        var game = AdKit.Live();
        // Runs before the scene loads, so that stored values are in place when the scene's code
        // reads them.
        set?.Invoke(game);
        game.World.LoadScene(scene);
        game.Host.Step(2);
        Assert.Equal(scene, game.Scene);
        return game;
    }

    [Theory]
    [InlineData(SceneNames.Menu, "CoinChip", true)]
    [InlineData(SceneNames.Mode, "BackButton", false)]
    [InlineData(SceneNames.Player, "BackButton", false)]
    [InlineData(SceneNames.Level, "BackButton", false)]
    public void A_top_corner_control_steps_below_a_shown_banner_and_back_when_it_hides(string scene, string control, bool right)
    {
        var game = OpenLive(scene);
        var home = RectOf(game, control);

        // Both small banners were asked for as the screen opened; they load and show 4 s later.
        Assert.Equal(2, game.AdFill.CountPending(AdFormat.Banner));
        while (game.AdFill.Has(AdFormat.Banner)) game.AdFill.Fill(AdFormat.Banner);
        // Five seconds leave a margin over the 4 s wait before the banners show.
        game.Run(5);
        var banner = FrameAt(game, right ? BannerPosition.TopRight : BannerPosition.TopLeft);
        Assert.True(game.Active(banner));
        var b = RectOf(game, banner);
        Assert.Equal(right, b.X > 600);
        // Without this overlap the control would have no reason to move, and the checks below
        // would prove nothing.
        Assert.True(Overlap(home, b), "the banner covers where the control was built");

        var moved = RectOf(game, control);
        Assert.False(Overlap(moved, b));
        Assert.Equal(b.Bottom + ClearOfBanner.Gap, moved.Y, 2);
        Assert.Equal(home.X, moved.X, 2);
        Assert.Equal(home.W, moved.W, 2);

        var ads = game.Ads();
        // HideSmallBanner takes down the top-right banner, HideSmallBannerTwo the top-left one.
        if (right) ads.HideSmallBanner(); else ads.HideSmallBannerTwo();
        game.Host.Step(2);
        Assert.False(game.Active(banner));
        Assert.Equal(home, RectOf(game, control));
    }

    [Fact]
    public void The_coin_chip_also_steps_below_the_cross_promotion_strip_standing_in_for_a_missing_banner()
    {
        var game = OpenLive(SceneNames.Menu);
        var home = RectOf(game, "CoinChip");
        var ads = game.Ads();
        // The waiting request is left unfilled on purpose, since a loaded banner would be shown
        // instead of the strip.
        ads.ShowSmallBanner(); // not loaded yet: our own strip takes its place
        game.Host.Step();
        Assert.True(game.Active("CPSmallBanner0"));
        var strip = RectOf(game, "CPSmallBanner0");
        Assert.True(Overlap(home, strip));
        var moved = RectOf(game, "CoinChip");
        Assert.False(Overlap(moved, strip));
        Assert.True(moved.Y >= strip.Bottom);

        ads.HideSmallBanner();
        game.Host.Step();
        Assert.Equal(home, RectOf(game, "CoinChip"));
    }

    [Fact]
    public void A_banner_that_does_not_reach_a_control_leaves_it_in_place()
    {
        var game = OpenLive(SceneNames.Menu);
        var back = RectOf(game, "CoinChip");
        var ads = game.Ads();
        while (game.AdFill.Has(AdFormat.Banner)) game.AdFill.Fill(AdFormat.Banner);
        game.Host.Step(2);
        // Two frames are far short of the 4 s delay, so the left banner is shown by an explicit
        // call.
        ads.HideSmallBanner(); // only the top-left banner stays
        ads.ShowSmallBannerTwo();
        game.Host.Step(2);
        Assert.True(game.Active(FrameAt(game, BannerPosition.TopLeft)));
        Assert.False(game.Active(FrameAt(game, BannerPosition.TopRight)));
        Assert.Equal(back, RectOf(game, "CoinChip"));
    }

    [Fact]
    public void In_a_race_the_chips_under_the_top_controls_step_down_with_them()
    {
        var game = OpenLive(SceneNames.Race, g => { g.Store.SetInt(Keys.Mode, GameModes.Race); g.Store.SetInt(Keys.Levels, 0); });
        string[] names = { "PauseButton", "ResetButton", "PositionChip", "CoinChip", "Standingpanel" };
        // Index order matters from here on: 0 to 2 are the left column, 3 and 4 the right one, and
        // steps below follows the same order.
        var home = names.Select(n => RectOf(game, n)).ToArray();
        game.Run(1);
        while (game.AdFill.Has(AdFormat.Banner)) game.AdFill.Fill(AdFormat.Banner);
        game.Run(5);
        var left = RectOf(game, FrameAt(game, BannerPosition.TopLeft));
        var right = RectOf(game, FrameAt(game, BannerPosition.TopRight));
        Assert.True(game.Active(FrameAt(game, BannerPosition.TopLeft)) && game.Active(FrameAt(game, BannerPosition.TopRight)));
        var now = names.Select(n => RectOf(game, n)).ToArray();

        // The topmost control of a column sets the step for the whole column. If a banner ends at
        // 90, the gap is 8 and the pause button starts at 20, the step is 78, and the reset button
        // and position chip must move by 78 too.
        float leftStep = left.Bottom + ClearOfBanner.Gap - home[0].Y, rightStep = right.Bottom + ClearOfBanner.Gap - home[3].Y;
        // A step of zero or less would mean the banner does not reach the column.
        Assert.True(leftStep > 0 && rightStep > 0);
        float[] steps = { leftStep, leftStep, leftStep, rightStep, rightStep };
        for (int i = 0; i < names.Length; i++) Assert.Equal(home[i].Y + steps[i], now[i].Y, 2);
        Assert.False(Overlap(now[0], left));
        Assert.False(Overlap(now[1], left));
        Assert.False(Overlap(now[3], right));
        Assert.False(Overlap(now[0], now[2])); // pause button and position chip still apart
        Assert.False(Overlap(now[3], now[4])); // coin chip and standings still apart
    }
}
