/*
 * Drives the vehicle garage through its own buttons and checks the result in the panels, the texts
 * and the saved store. Each screen test opens a game with OpenGarage, whose callback prepares the
 * store or hooks the scene load, and then clicks by object name. Vehicles are addressed by their
 * index in HighwayVehicles.All, and a vehicle's name is also the store key that marks it as owned.
 * Clicks behind the start panel come after Play button and a short run of game time.
 */
using System.Numerics;
using Dustline.Game.Content.Highway;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Xunit;

namespace Dustline.Game.Tests;

public class GarageTests
{
    static TestGame OpenGarage(Action<TestGame>? set = null)
    {
        // The callback goes in with the opening call, since the garage shows the stored car and
        // price from the start and values set later would miss that. The single step then lets the
        // new scene run a frame before anything is read.
        var game = ScreenTestKit.Open(SceneNames.Garage, set);
        game.Host.Step();
        return game;
    }

    static GarageScreen Screen(TestGame game) => game.World.FindObjectOfType<GarageScreen>()!;

    static string Name(int i) => HighwayVehicles.All[i].Name;
    static int Price(int i) => HighwayVehicles.All[i].Price;

    [Fact]
    public void The_garage_holds_five_or_more_vehicles_with_the_motorcycle_first_and_free()
    {
        Assert.True(HighwayVehicles.All.Length >= 5);
        Assert.Equal("motorcycle", HighwayVehicles.All[0].Template);
        Assert.Equal(0, Price(0));
        // Names must differ because ownership is stored under them: two vehicles with one name
        // would be bought together.
        Assert.Equal(HighwayVehicles.All.Length, HighwayVehicles.All.Select(v => v.Name).Distinct().Count());
    }

    [Fact]
    public void The_garage_works_with_the_parts_its_builder_made_even_renamed()
    {
        // The renaming happens as the scene reports itself loaded, so a screen that looked its
        // parts up by name afterwards would not find them. The asserts go through Parts, which
        // must still lead to the renamed objects.
        var game = OpenGarage(g => g.World.SceneLoaded += s =>
        {
            if (s.Name != SceneNames.Garage) return;
            s.FindAny("car name")!.Name = "plate";
            s.FindAny("Right")!.Name = "next arrow";
        });
        var parts = Screen(game).Parts!;
        Assert.Equal("plate", parts.CarName.Name);
        Assert.Equal(Name(0), parts.CarName.GetComponentInChildren<Platform.Ui.UiText>(includeInactive: true)!.Text);
        Assert.True(parts.RightButton.ActiveSelf);
        Assert.False(parts.LeftButton.ActiveSelf);
    }

    [Fact]
    public void A_fresh_garage_shows_car_zero_owned_and_chosen_with_only_the_right_arrow()
    {
        var game = OpenGarage();
        // The free first car is already marked as owned in a store the test never touched, so
        // opening the garage has to write that itself.
        Assert.Equal(1, game.Store.GetInt(Name(0)));
        Assert.True(game.Active("Start panel"));
        Assert.False(game.Active("locked car panel"));
        Assert.False(game.Active("Left"));
        Assert.True(game.Active("Right"));
        Assert.Equal(Name(0), game.Text("car name"));
        Assert.Equal(Price(0).ToString(), game.Text("car price"));
        Assert.Equal("0", game.Text("coins"));
        var car = Screen(game).CurrentCar!;
        Assert.Same(game.Obj("Platform").Transform, car.Transform.Parent);
        // The car on the turntable is a full vehicle with its driving controls, which must be
        // disabled while it is on show.
        Assert.False(car.GetComponent<CarControls>()!.Enabled);
        Assert.Equal(HighwayVehicles.All[0].HighSpeed, Screen(game).SpeedSlider!.Value);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_announces_the_car()
    {
        // Holding the exact price tests the boundary: the purchase must go through at equality and
        // leave 0 coins.
        var game = OpenGarage(g => g.Store.SetInt(Keys.HighwayCoins, Price(1)));
        game.Click("Play button");
        game.Run(0.6);
        game.Click("Right");
        // Browsing alone already stores the selection, before the car is paid for. Ownership is
        // separate and is written only after Buy yes.
        Assert.Equal(1, game.Store.GetInt(Keys.SelectedCar));
        Assert.True(game.Active("locked car panel"));
        Assert.Equal(Price(1).ToString(), game.Text("car price"));
        game.Click("Buy button");
        Assert.True(game.Active("Buy warning"));
        game.Click("Buy yes");
        Assert.Equal(0, game.Store.GetInt(Keys.HighwayCoins));
        Assert.Equal(1, game.Store.GetInt(Name(1)));
        Assert.False(game.Active("locked car panel"));
        Assert.True(game.Active("New car label"));
        Assert.Equal(Name(1) + " unlocked!", game.Text("New car label"));
        // The announcement is temporary, and 2.2 seconds of game time must be enough for it to go
        // away.
        game.Run(2.2);
        Assert.False(game.Active("New car label"));
        // Browsed to again, the bought car shows no lock.
        game.Click("Left");
        game.Click("Right");
        Assert.False(game.Active("locked car panel"));
    }

    [Fact]
    public void Without_enough_coins_the_buy_button_does_nothing()
    {
        // One coin short is the nearest failing case, so this and the exact-price test together
        // pin the comparison on both sides.
        var game = OpenGarage(g => g.Store.SetInt(Keys.HighwayCoins, Price(1) - 1));
        game.Click("Play button");
        game.Run(0.6);
        game.Click("Right");
        game.Click("Buy button");
        Assert.False(game.Active("Buy warning"));
        Assert.Equal(Price(1) - 1, game.Store.GetInt(Keys.HighwayCoins));
        Assert.Equal(0, game.Store.GetInt(Name(1)));
    }

    [Fact]
    public void The_price_shown_at_start_is_the_chosen_cars_even_when_it_is_owned()
    {
        // Both keys are needed: the selection makes the garage open on car 2, and the entry under
        // its name keeps the lock panel away.
        var game = OpenGarage(g => { g.Store.SetInt(Keys.SelectedCar, 2); g.Store.SetInt(Name(2), 1); });
        Assert.Equal(Price(2).ToString(), game.Text("car price"));
        Assert.False(game.Active("locked car panel"));
        Assert.True(game.Active("Left"));
    }

    [Fact]
    public void The_last_car_hides_the_right_arrow()
    {
        var game = OpenGarage(g => g.Store.SetInt(Keys.SelectedCar, HighwayVehicles.All.Length - 1));
        Assert.True(game.Active("Left"));
        Assert.False(game.Active("Right"));
    }

    [Fact]
    public void The_turntable_ignores_the_pointer_under_the_start_panel_and_spins_by_drag_afterwards()
    {
        var game = OpenGarage();
        var table = game.Obj("Platform").Transform;
        var before = table.LocalRotation;
        // A press at 600 and a held move to 700 make a 100 pixel drag. The start panel is still
        // up, so even ten steps must leave the rotation exactly as it was, idle turning included.
        game.World.Input.SetPointer(new Vector2(600, 400), true);
        game.World.Input.SetPointer(new Vector2(700, 400), true);
        game.Host.Step(10);
        game.World.Input.SetPointer(new Vector2(700, 400), false);
        Assert.Equal(before, table.LocalRotation);
        game.Click("Play button");
        game.Run(0.6);
        // Together with the run before it this makes 1.3 seconds since the click, by which time
        // the start panel must be inactive and the table free to turn.
        game.Run(0.7);
        Assert.False(game.Active("Start panel"));
        float idle0 = table.LocalEulerAngles.Y;
        game.Host.Step();
        Assert.NotEqual(idle0, table.LocalEulerAngles.Y);
        game.World.Input.SetPointer(new Vector2(400, 400), true);
        game.Host.Step();
        // The yaw is read after the step that registers the press, so the idle turning before it
        // does not count towards the drag.
        var yaw0 = table.LocalEulerAngles.Y;
        game.World.Input.SetPointer(new Vector2(500, 400), true);
        game.Host.Step();
        float turned = Math.Abs(Platform.Runtime.Euler.ToDegrees(table.LocalRotation).Y - yaw0);
        // Angles wrap at 360, so the shorter way round is taken: from 350 to 25 the plain
        // difference is 325, which becomes 35. That matches 100 pixels at 0.35 degrees each, and
        // the direction of the turn is not checked.
        turned = Math.Min(turned, 360 - turned);
        Assert.InRange(turned, 100 * 0.35f - 1, 100 * 0.35f + 1);
        game.World.Input.SetPointer(new Vector2(500, 400), false);
    }

    [Fact]
    public void A_location_opens_its_run_scene_a_second_later_with_the_chosen_car_at_the_start_of_the_road()
    {
        var game = OpenGarage(g => { g.Store.SetInt(Keys.SelectedCar, 3); });
        game.Click("Play button");
        game.Run(0.6);
        game.Click("Race button");
        Assert.True(game.Active("location panel"));
        game.Click("Location night");
        // The clock is read straight after the click, so the wait of about one second is measured
        // from the press and not from the opening of the panel.
        double pressed = game.World.Time.Time;
        Assert.InRange(game.SecondsUntilScene(SceneNames.HighwayNight, pressed, 2), 0.95, 1.1);
        game.Host.Step(2);
        var car = game.Player()!;
        Assert.Equal(HighwayVehicles.All[3].Template + "(Clone)", car.Object.Name);
        Assert.True(car.Transform.Position.X > 9.5f);
        Assert.Equal(HighwayVehicles.All[3].HighSpeed, game.Manager().CarHighSpeed);
    }
}
