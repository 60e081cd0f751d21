/*
 * Tests the bike choice screen in a headless game: paging through the bikes, prices, buying,
 * choosing and leaving. OpenPlayer opens the Player scene with a set-up action that fills the
 * store, ShowBike pages to the bike under test, and the test then clicks, presses keys or calls
 * the screen directly. Results are read from the active objects and from the store keys Coins,
 * UnlockBikes and SelectedBike. UnlockBikes holds the highest open bike index, so one number
 * covers all the bikes below it. Timed effects are checked by running game time to just before and
 * just after the expected moment.
 */
using Dustline.Game.Ads;
using Dustline.Game.Content;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Xunit;

namespace Dustline.Game.Tests;

public class BikeSelectTests
{
    static TestGame OpenPlayer(Action<TestGame>? set = null) => ScreenTestKit.Open(SceneNames.Player, set);

    static PlayerSelect Screen(TestGame game) => game.World.FindObjectOfType<PlayerSelect>()!;

    /// <summary>
    /// Clicks NextButton index times, so it counts from the bike on show and not from the start of
    /// the list. The screen must be on bike 0 when this is called; from bike 1, ShowBike(game, 2)
    /// would land on 3 and fail the assertion.
    /// </summary>
    static void ShowBike(TestGame game, int index)
    {
        for (int i = 0; i < index; i++) game.Click("NextButton");
        game.Host.Step();
        Assert.Equal(index, Screen(game).CurrentBike);
    }

    static int Price(int index) => BikeCatalogue.All[index].Price;

    /// <summary>
    /// Guards the rules that the other tests lean on: bike 0 is free, and each later bike costs
    /// more than the one before it.
    /// </summary>
    [Fact]
    public void The_list_has_at_least_six_bikes_with_their_own_looks_stats_and_rising_prices()
    {
        var bikes = BikeCatalogue.All;
        Assert.True(bikes.Length >= 6);
        Assert.Equal(bikes.Length, bikes.Select(b => b.Body).Distinct().Count());
        Assert.Equal(bikes.Length, bikes.Select(b => b.Name).Distinct().Count());
        // The three stats are compared as one tuple, so two bikes may share single values: (5, 6,
        // 7) and (5, 6, 8) pass, while two equal triples fail.
        Assert.Equal(bikes.Length, bikes.Select(b => (b.Acceleration, b.Handle, b.Grip)).Distinct().Count());
        Assert.Equal(0, bikes[0].Price);
        // The comparison is strict, so two neighbours at the same price fail. With bike 0 at zero,
        // every later price is therefore above zero.
        for (int i = 1; i < bikes.Length; i++) Assert.True(bikes[i].Price > bikes[i - 1].Price, "price of bike " + i);
        // If the smallest and the largest of the three stats both lie in 0 to StatMax, the middle
        // one does too, so these two lines cover all three.
        Assert.All(bikes, b => Assert.InRange(Math.Min(b.Acceleration, Math.Min(b.Handle, b.Grip)), 0, BikeCatalogue.StatMax));
        Assert.All(bikes, b => Assert.InRange(Math.Max(b.Acceleration, Math.Max(b.Handle, b.Grip)), 0, BikeCatalogue.StatMax));
    }

    [Fact]
    public void On_a_first_start_bike_zero_can_be_ridden_and_every_other_bike_shows_its_price()
    {
        var game = OpenPlayer();
        Assert.True(game.Active("SelectButton"));
        Assert.False(game.Active("Buy"));
        for (int i = 1; i < BikeCatalogue.Count; i++)
        {
            game.Click("NextButton");
            game.Host.Step();
            Assert.False(game.Active("SelectButton"));
            Assert.True(game.Active("Buy"));
            Assert.True(game.Active("PriceTag"));
            Assert.True(game.Active("LockedBadge"));
            Assert.Equal("Bike Price : " + Price(i), game.Text("PriceTag"));
            Assert.Equal(BikeCatalogue.All[i].Name, game.Text("BikeName"));
        }
        // Paging past locked bikes with no coins must not raise the notice; it belongs to a
        // refused purchase.
        Assert.False(game.Active("NotEnoughCoins"));
    }

    [Fact]
    public void The_bike_on_show_wears_its_materials_and_sets_the_three_stat_bars()
    {
        var game = OpenPlayer();
        var screen = Screen(game);
        // Uses a bike other than the opening one, so a screen that kept showing bike 0 would fail
        // on the colour.
        ShowBike(game, 4);
        var bike = screen.DirtBikes[4];
        Assert.Equal(BikeCatalogue.All[4].Body, bike.Bikemat!.Colour);
        // Assert.All passes on an empty collection, so the list must first be shown to hold
        // something; the same goes for suit below.
        Assert.NotEmpty(screen.Screen.Painted);
        // Compares by reference: a separate material with the same colour would not pass.
        Assert.All(screen.Screen.Painted, part => Assert.Same(bike.Bikemat, part.GetComponent<MeshRenderer>()!.Material));
        var suit = new List<MeshRenderer>();
        screen.Screen.Rider.GetComponentsInChildren(suit, includeInactive: true);
        Assert.NotEmpty(suit);
        Assert.All(suit, m => Assert.Same(bike.Playermat, m.Material));
        Assert.Equal(bike.Acceleration, screen.Screen.Acceleration.Value);
        Assert.Equal(bike.Handle, screen.Screen.Handling.Value);
        Assert.Equal(bike.Grip, screen.Screen.Grip.Value);
        // The wheels are not paint.
        Assert.NotSame(bike.Bikemat, game.Obj("FrontWheel").GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// extra is added to the price of bike 2 to give the starting coins, and left is what must
    /// remain after a purchase. In the refused case left is not read; that branch checks for price
    /// - 1 itself.
    /// </summary>
    [Theory]
    [InlineData(-1, false, -1)]   // one coin short
    [InlineData(0, true, 0)]      // exactly the price is enough
    [InlineData(1, true, 1)]
    public void Buying_takes_the_price_when_the_coins_cover_it_and_otherwise_shows_the_notice_for_two_seconds(int extra, bool bought, int left)
    {
        int price = Price(2);
        var game = OpenPlayer(g => g.Store.SetInt(Keys.Coins, price + extra));
        ShowBike(game, 2);
        game.Click("BuyButton");
        if (bought)
        {
            Assert.Equal(left, game.Store.GetInt(Keys.Coins));
            Assert.Equal(2, game.Store.GetInt(Keys.UnlockBikes));
            game.Host.Step();
            Assert.True(game.Active("SelectButton"));
            Assert.False(game.Active("Buy"));
        }
        else
        {
            Assert.Equal(price - 1, game.Store.GetInt(Keys.Coins));
            Assert.Equal(0, game.Store.GetInt(Keys.UnlockBikes));
            Assert.True(game.Active("NotEnoughCoins"));
            // The two runs add up to 2.05 seconds, so the notice must still show at 1.9 and be
            // gone shortly after 2.
            game.Run(1.9);
            Assert.True(game.Active("NotEnoughCoins"));
            game.Run(0.15);
            Assert.False(game.Active("NotEnoughCoins"));
        }
    }

    /// <summary>
    /// Only the price of bike 3 is taken, not the sum for bikes 1 to 3, although all three become
    /// open.
    /// </summary>
    [Fact]
    public void Buying_bike_three_opens_bikes_one_to_three_for_the_price_of_bike_three_alone()
    {
        var game = OpenPlayer(g => g.Store.SetInt(Keys.Coins, 10_000));
        ShowBike(game, 3);
        game.Click("BuyButton");
        Assert.Equal(10_000 - Price(3), game.Store.GetInt(Keys.Coins));
        Assert.Equal(3, game.Store.GetInt(Keys.UnlockBikes));
        // Checks the bike on show first and pages back afterwards: 3, 2, 1. The third PrevButton
        // click ends on bike 0, which is where ShowBike(game, 4) has to start from.
        for (int i = 3; i >= 1; i--)
        {
            game.Host.Step();
            Assert.True(game.Active("SelectButton"), "bike " + i);
            game.Click("PrevButton");
        }
        Assert.Equal(0, Screen(game).CurrentBike);
        ShowBike(game, 4);
        // Bike 4 still offers BuyButton, which shows that the unlock stops at the bike bought.
        Assert.True(game.Active("BuyButton"));
    }

    [Fact]
    public void Buying_an_open_bike_charges_nothing_and_keeps_the_unlocks()
    {
        var game = OpenPlayer(g => { g.Store.SetInt(Keys.Coins, 10_000); g.Store.SetInt(Keys.UnlockBikes, 5); });
        ShowBike(game, 2);
        // Calls the method directly because the buy controls are hidden for an open bike. The
        // stored 5 must not drop to 2, which would lock bikes 3 to 5 again.
        Screen(game).BuyBike();
        Assert.Equal(10_000, game.Store.GetInt(Keys.Coins));
        Assert.Equal(5, game.Store.GetInt(Keys.UnlockBikes));
    }

    [Fact]
    public void A_second_buy_without_coins_while_the_notice_shows_still_hides_it_two_seconds_after_the_first()
    {
        var game = OpenPlayer();
        ShowBike(game, 1);
        game.Click("BuyButton");
        double first = game.World.Time.Time;
        game.Run(1);
        game.Click("BuyButton");
        Assert.True(game.Host.RunUntil(() => !game.Active("NotEnoughCoins"), 200));
        // Measured from the first click. Had the second click, one second later, restarted the
        // wait, the notice would go at about 3 seconds and miss this range.
        Assert.InRange(game.World.Time.Time - first, 1.95, 2.1);
        Assert.Equal(0, game.Store.GetInt(Keys.UnlockBikes));
    }

    [Fact]
    public void Paging_stops_at_both_ends_of_the_list()
    {
        var game = OpenPlayer();
        var screen = Screen(game);
        screen.Prev();
        Assert.Equal(0, screen.CurrentBike);
        // Count - 1 calls reach the last bike, so the remaining four must have no effect.
        for (int i = 0; i < BikeCatalogue.Count + 3; i++) screen.Next();
        Assert.Equal(BikeCatalogue.Count - 1, screen.CurrentBike);
        game.Press(Key.Left);
        Assert.Equal(BikeCatalogue.Count - 2, screen.CurrentBike);
        game.Press(Key.Right);
        // The first Right undoes the Left; this second one meets the end of the list and must be
        // held there.
        game.Press(Key.Right);
        Assert.Equal(BikeCatalogue.Count - 1, screen.CurrentBike);
    }

    [Fact]
    public void The_screen_always_opens_on_the_first_bike()
    {
        // Bike 4 is both stored and open, so a lock cannot be the reason the screen starts on bike
        // 0. The stored choice must also survive the opening.
        var game = OpenPlayer(g => { g.Store.SetInt(Keys.SelectedBike, 4); g.Store.SetInt(Keys.UnlockBikes, 6); });
        Assert.Equal(0, Screen(game).CurrentBike);
        Assert.Equal(BikeCatalogue.All[0].Name, game.Text("BikeName"));
        Assert.Equal(4, game.Store.GetInt(Keys.SelectedBike));
    }

    [Theory]
    [InlineData(0, SceneNames.OpenWorld)]
    [InlineData(1, SceneNames.Level)]
    [InlineData(2, SceneNames.Village)]
    [InlineData(3, SceneNames.Level)]
    [InlineData(8, SceneNames.Level)]
    public void Choosing_a_bike_stores_it_and_leads_on_by_the_mode(int mode, string scene)
    {
        // With UnlockBikes at 2, bike 2 is the last open one, so this also covers the upper edge
        // of what may be chosen.
        var game = OpenPlayer(g => { g.Store.SetInt(Keys.Mode, mode); g.Store.SetInt(Keys.UnlockBikes, 2); g.UseRecordingAds(); });
        ShowBike(game, 2);
        game.Click("SelectButton");
        double pressed = game.World.Time.Time;
        Assert.Equal(2, game.Store.GetInt(Keys.SelectedBike));
        Assert.True(game.Active("Loading"));
        Assert.Equal(1, ((RecordingAds)AdService.Of(game.World)!).Count(nameof(AdService.LoadInterstitial)));
        Assert.True(Screen(game).IsCallPending(nameof(ScreenController.NewInterstitial)));
        Assert.InRange(game.SecondsUntilScene(scene, pressed), 9.95, 10.1);
    }

    [Fact]
    public void A_locked_bike_cannot_be_chosen()
    {
        var game = OpenPlayer(g => g.Store.SetInt(Keys.SelectedBike, 0));
        ShowBike(game, 3);
        // SelectButton is hidden for a locked bike, so the method is called directly to test its
        // own check.
        Screen(game).SelectBike();
        Assert.Equal(0, game.Store.GetInt(Keys.SelectedBike));
        // Longer than the ten-second wait that follows a valid choice, so a scene change started
        // by mistake would show up here.
        game.Run(11);
        Assert.Equal(SceneNames.Player, game.Scene);
    }

    [Fact]
    public void Back_and_escape_return_to_the_mode_screen()
    {
        var game = OpenPlayer(g => g.UseRecordingAds());
        game.Press(Key.Escape);
        double pressed = game.World.Time.Time;
        Assert.True(game.Active("Loading"));
        // Leaving must ask for no interstitial, unlike choosing a bike, which loads one.
        Assert.DoesNotContain(((RecordingAds)AdService.Of(game.World)!).Calls, c => c.Contains("Interstitial"));
        Assert.InRange(game.SecondsUntilScene(SceneNames.Mode, pressed), 9.9, 10.1);
    }
}
