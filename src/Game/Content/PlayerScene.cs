/*
 * Builds the bike-selection screen in one pass: first the 3D showroom, then the PlayerSelect
 * component, then the canvas. PlayerSelect is the hub: the buttons call its methods, and the
 * showroom asks it which bike to show. The widgets start blank or with fixed captions, and those
 * that change are collected along the way and handed over at the end in a BikeSelectScreen. A new
 * changing widget therefore has to be added there too.
 */
using System.Numerics;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>Builder of the bike-selection screen: the bike on a turning stand, its stats, price, buy and select.</summary>
public static class PlayerScene
{
    public static void Build(Scene scene)
    {
        ScreenKit.DesertBackdrop(scene, Theme.Sand, SkyMaterial.Day);
        var top = ScreenKit.Stand(scene, Vector3.Zero, 20, -30, diameter: 3.0f);
        // The painted parts and the suit go to the screen object below, the models to the
        // ShowroomSwitch.
        var (_, painted, suit) = BikeCatalogue.Showroom(top, 0, out var models);
        Models.Camera(scene, new Vector3(0, 1.8f, -4.5f), new Vector3(0, 1.0f, 0));

        // Created before the widgets because the buttons bind to this instance's methods. Shown is
        // a delegate, so it reads CurrentBike when called, not once here.
        var select = scene.CreateObject("PlayerSelect").AddComponent<PlayerSelect>();
        // Each bike stands on the stand in its own shape, not only its paint.
        top.AddComponent<ShowroomSwitch>(w => { w.Models = models; w.Shown = () => select.CurrentBike; });
        var canvas = UiKit.Canvas(scene);
        var (controls, target) = ScreenKit.Controls(canvas);
        ScreenKit.Title(controls, "Choose your bike");
        ScreenKit.BackButton(controls, select.Back);
        var coins = UiKit.CoinChip(controls);
        var name = UiKit.Text(controls, "BikeName", "", Anchor.Top, 0, 96, 600, 56, 44, Theme.Text);

        var stats = UiKit.Panel(controls, "Stats", Anchor.Left, 24, 20, 300, 270, Theme.Panel);
        UiKit.Text(stats, "StatsTitle", "Stats", Anchor.TopLeft, 24, 16, 252, 36, 30, Theme.Accent, TextAlign.Left);
        var acc = ScreenKit.StatBar(stats, "AccelerationBar", "Acceleration", 62, BikeCatalogue.StatMax);
        var handle = ScreenKit.StatBar(stats, "HandlingBar", "Handling", 128, BikeCatalogue.StatMax);
        var grip = ScreenKit.StatBar(stats, "GripBar", "Grip", 194, BikeCatalogue.StatMax);

        // These arrow keys are also named in the KeysHint text below; change both together.
        UiKit.Button(controls, "PrevButton", "", Anchor.Center, -250, 0, 90, 90, select.Prev, ButtonStyle.Ghost, icon: "left", shortcut: Key.Left).Prompt = "Previous";
        UiKit.Button(controls, "NextButton", "", Anchor.Center, 250, 0, 90, 90, select.Next, ButtonStyle.Ghost, icon: "right", shortcut: Key.Right).Prompt = "Next";

        // The purchase group: the notice, the price, the locked badge and the buy button.
        var buy = UiKit.Layer(controls, "Buy");
        // Stacked upwards from the bottom edge: the button fills 40 to 132, the price 146 to 200,
        // and this notice starts at 212, hidden.
        var notice = UiKit.Panel(buy, "NotEnoughCoins", Anchor.Bottom, 0, 212, 520, 76, Theme.Danger.WithAlpha(0.95f), active: false);
        UiKit.Text(notice, "NoticeText", "Not enough coins!", Anchor.Center, 0, 0, 500, 60, 36, Theme.Text);
        var price = UiKit.Panel(buy, "PriceTag", Anchor.Bottom, 0, 146, 380, 54, Colour.FromHex(0x000000, 0.6f));
        UiKit.Icon(price, "PriceCoin", "coin", Anchor.Left, 14, 0, 36, Theme.Coin);
        var priceText = UiKit.Text(price, "PriceText", "", Anchor.Center, 16, 0, 320, 50, 30, Theme.Coin);
        // Sits just under the bike's name, which ends at 96 + 56 = 152.
        var badge = UiKit.Panel(buy, "LockedBadge", Anchor.Top, 0, 156, 200, 44, Colour.FromHex(0x000000, 0.6f));
        UiKit.Icon(badge, "LockIcon", "lock", Anchor.Left, 14, 0, 30, Theme.Text);
        UiKit.Text(badge, "LockedText", "Locked", Anchor.Center, 16, 0, 140, 40, 26, Theme.Text);
        UiKit.Button(buy, "BuyButton", "Buy", Anchor.Bottom, 0, 40, 380, 92, select.BuyBike, icon: "cart", fontSize: 40, shortcut: Key.Enter);

        // Has the same place, size and Enter key as BuyButton, so the two must not be active
        // together; the screen gets both, as Buy and Select.
        var choose = UiKit.Button(controls, "SelectButton", "Ride this bike", Anchor.Bottom, 0, 40, 380, 92, select.SelectBike, icon: "play", fontSize: 36, shortcut: Key.Enter);
        PromptText.OnMenu(UiKit.Text(controls, "KeysHint", "", Anchor.BottomLeft, 24, 18, 410, 28, 18, Theme.TextDim, TextAlign.Left), "Choose", "Back",
            static d => d == InputDevice.Gamepad ? "D-pad  Browse    " : "Left/Right  Browse    ");

        var loading = ScreenKit.Loading(canvas, target, "Fuelling up");

        // Set only after AddComponent has returned, so nothing PlayerSelect runs during that call
        // can rely on DirtBikes or Screen.
        select.DirtBikes = BikeCatalogue.DirtBikes();
        select.Screen = new BikeSelectScreen
        {
            Rider = suit, Painted = painted,
            Acceleration = acc, Handling = handle, Grip = grip,
            Buy = buy, NotEnoughCoins = notice, PriceTag = price, LockedBadge = badge, Price = priceText,
            Select = choose.Object,
            BikeName = name, Coins = coins,
            Loading = loading,
        };
    }
}
