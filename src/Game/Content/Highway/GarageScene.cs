/*
 * Builds the car garage scene in code in a single pass: first the lit showroom and turntable, then
 * the GarageScreen component with its list of cars, then the canvas whose buttons call that
 * component. The order matters, because the buttons bind to the GarageScreen instance as they are
 * made, while the panels and labels it works on exist only afterwards and are handed to it at the
 * end through GarageParts. Canvas children are stacked in creation order, with two explicit moves
 * where that order would be wrong. The table of run scenes drives the location cards, one card per
 * entry.
 */
using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Audio;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content.Highway;

/// <summary>
/// The car garage: a showroom turntable ("Platform"), the browsing arrows, the lock and price,
/// the buy confirmation and the location panel that opens a run scene.
/// </summary>
public static class GarageScene
{
    /// <summary>The run scenes behind the location buttons.</summary>
    public static readonly (string Button, string Scene, string Label, string Note)[] Locations =
    {
        ("Location day", SceneNames.HighwayDay, "Desert Day", "Ride the left side for x2 coins"),
        ("Location night", SceneNames.HighwayNight, "Neon Night", "A one-way motorway at night"),
    };

    /// <summary>
    /// Expects a scene with nothing of the garage in it yet: each call creates its objects anew and
    /// looks for no existing ones. It returns nothing, so what later code needs must be reachable
    /// from the components wired here.
    /// </summary>
    public static void Build(Scene scene)
    {
        scene.Look.Sky = SkyMaterial.Dusk;
        scene.Look.FogColour = Colour.FromHex(0x3A2E3A);
        // Straight ahead, the back wall is about 22 units from the camera (z from -8.4 to 14),
        // nearer than the fog's start at 30, so the car and the wall behind it stay unfogged.
        scene.Look.FogStart = 30;
        scene.Look.FogEnd = 120;
        scene.Look.Ambient = new Colour(0.45f, 0.42f, 0.5f);
        var floor = scene.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(120, 1, 120);
        floor.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Plane; m.Material = new Material(Colour.FromHex(0x2A2D36)) { Name = "garage floor", Texture = "checker", TextureScale = new Vector2(30, 30) }; });
        var room = scene.CreateObject("Showroom walls");
        Models.Part(room, "back wall", Mesh.Box, new(0, 6, 14), new(60, 12, 0.5f), Colour.FromHex(0x3A3F4A));
        // The wall's front face is at z = 14 - 0.25 = 13.75, and the stripe reaches forward to
        // 13.7 - 0.1 = 13.6. It therefore stands 0.15 proud of the wall; set flush, the two faces
        // would flicker against each other.
        Models.Part(room, "stripe", Mesh.Box, new(0, 3, 13.7f), new(60, 0.4f, 0.2f), Theme.Accent).GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0x6A4A05);
        for (int i = 0; i < 5; i++)
            Models.Part(room, "ceiling light " + i, Mesh.Box, new(-16 + i * 8, 9, 4), new(4, 0.2f, 1.2f), Colour.White).GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0xC0C0C0);

        var stand = scene.CreateObject("Stand");
        Models.Part(stand, "stand rim", Mesh.Cylinder, new(0, 0.06f, 0), new(7.4f, 0.12f, 7.4f), Theme.Accent);
        Models.Part(stand, "stand top", Mesh.Cylinder, new(0, 0.1f, 0), new(7.0f, 0.16f, 7.0f), Colour.FromHex(0x1E2230));
        var platform = scene.CreateObject("Platform");
        // Matches the top face of the stand: centre 0.1 plus half of its 0.16 height gives 0.18.
        // Change the stand's height and this has to follow, or the car floats or sinks.
        platform.Transform.Position = new Vector3(0, 0.18f, 0);
        platform.Transform.LocalEulerAngles = new Vector3(0, 140, 0);
        // The reference is kept because the turntable needs the garage, which is created further
        // down; the link is made once both exist.
        var turntable = platform.AddComponent<CarTurntable>(r => r.Sensitivity = 0.35f);
        Models.Camera(scene, new Vector3(0, 3.0f, -8.4f), new Vector3(0, 0.9f, 0), fov: 50);

        var host = scene.CreateObject("garage");
        host.AddComponent<AudioSource>(a => a.Clip = new SoundClip(Sounds.Click));
        // Same clip as the source above on the same object, so only the higher pitch and lower
        // volume set this one apart.
        host.AddComponent<AudioSource>(a => { a.Clip = new SoundClip(Sounds.Click); a.Pitch = 1.4f; a.Volume = 0.7f; });
        var templates = HighwayVehicles.Templates();
        var g = host.AddComponent<GarageScreen>(c =>
        {
            // Templates and All are read by the same index, so Templates() must return its entries
            // in the order of All and at least as many; otherwise a car would get another's name
            // and price, or the loop would run past the end.
            for (int i = 0; i < HighwayVehicles.All.Length; i++)
                c.Cars.Add(new Car { CarTemplate = templates[i], CarName = HighwayVehicles.All[i].Name, CarPrice = HighwayVehicles.All[i].Price });
        });
        turntable.Garage = g;

        var canvas = UiKit.Canvas(scene);
        UiKit.Text(canvas, "Garage title", "Car Garage", Anchor.Top, 0, 22, 700, 64, 52, Theme.Accent);
        var chip = UiKit.Panel(canvas, "coin chip", Anchor.TopRight, 24, 20, 230, 60, Colour.FromHex(0x000000, 0.55f));
        ClearOfBanner.On(chip);
        // Half the chip's height of 60, which makes its ends full half circles.
        chip.GetComponent<UiImage>()!.CornerRadius = 30;
        UiKit.Icon(chip, "coin icon", "coin", Anchor.Left, 10, 0, 44, Theme.Coin);
        var coins = UiKit.Text(chip, "coins", "0", Anchor.Right, 18, 0, 160, 56, 32, Theme.Coin, TextAlign.Right).Object;
        var carName = UiKit.Text(canvas, "car name", "", Anchor.Top, 0, 92, 700, 56, 44, Theme.Text).Object;

        // In the bottom corner: at the side it ran under the left arrow.
        var stats = UiKit.Panel(canvas, "Speed panel", Anchor.BottomLeft, 24, 36, 300, 110, Theme.Panel);
        UiKit.Text(stats, "Speed label", "Top speed", Anchor.TopLeft, 24, 14, 252, 34, 26, Theme.TextDim, TextAlign.Left);
        var speed = stats.AddChild("Speed slider");
        speed.AddComponent<UiRect>(r => r.Place(Anchor.TopLeft, 24, 58, 252, 22));
        // A read-out rather than a control: Interactable is off, so the player can't drag it. The
        // slider goes straight to the garage here and is not part of GarageParts.
        g.SpeedSlider = speed.AddComponent<UiSlider>(s => { s.Min = 0; s.Max = 25; s.Interactable = false; s.Track = Colour.FromHex(0x0B0F17); });

        var left = UiKit.Button(canvas, "Left", "", Anchor.Center, -330, 0, 90, 90, () => g.ChangeSelected(-1), ButtonStyle.Ghost, icon: "left", shortcut: Key.Left).Object;
        var right = UiKit.Button(canvas, "Right", "", Anchor.Center, 330, 0, 90, 90, () => g.ChangeSelected(1), ButtonStyle.Ghost, icon: "right", shortcut: Key.Right).Object;

        UiKit.Button(canvas, "Race button", "Choose location", Anchor.Bottom, 0, 36, 420, 90, g.Race, icon: "play", fontSize: 34, shortcut: Key.Enter);
        // Sits just above the race button, whose top edge is at 36 + 90 = 126, leaving a gap of
        // 14.
        var locked = UiKit.Panel(canvas, "locked car panel", Anchor.Bottom, 0, 140, 560, 110, Colour.FromHex(0x0B0F17, 0.92f));
        locked.GetComponent<UiImage>()!.Outline = Theme.Coin.WithAlpha(0.7f);
        UiKit.Icon(locked, "lock icon", "lock", Anchor.Left, 24, 0, 54, Theme.Text);
        UiKit.Icon(locked, "price coin", "coin", Anchor.Left, 96, 0, 44, Theme.Coin);
        var price = UiKit.Text(locked, "car price", "0", Anchor.Left, 150, 0, 160, 60, 40, Theme.Coin, TextAlign.Left).Object;
        // This button calls BuyCar, while the yes button on the confirmation card calls Buy. They
        // are separate steps, so keep them apart when rewiring.
        UiKit.Button(locked, "Buy button", "Buy", Anchor.Right, 16, 0, 200, 80, g.BuyCar, icon: "cart", fontSize: 34, shortcut: Key.Enter);

        var warn = UiKit.Fill(canvas, "Buy warning", Colour.FromHex(0x05070B, 0.7f));
        var card = UiKit.Panel(warn, "Buy card", Anchor.Center, 0, 0, 600, 280, Theme.Panel);
        card.GetComponent<UiImage>()!.Outline = Theme.Coin.WithAlpha(0.7f);
        UiKit.Text(card, "Buy question", "Buy this car?", Anchor.Top, 0, 34, 540, 60, 46, Theme.Text);
        UiKit.Text(card, "Buy note", "The price comes off your highway coins.", Anchor.Top, 0, 100, 540, 36, 24, Theme.TextDim);
        UiKit.Button(card, "Buy yes", "Buy", Anchor.Bottom, -140, 30, 240, 76, g.Buy, icon: "cart", fontSize: 32, shortcut: Key.Enter);
        UiKit.Button(card, "Buy no", "Cancel", Anchor.Bottom, 140, 30, 240, 76, g.Cancel, ButtonStyle.Secondary, fontSize: 32, shortcut: Key.Escape);

        // A solid card over a dark veil: the garage's own title and buttons must not show through.
        var locations = UiKit.Fill(canvas, "location panel", Colour.FromHex(0x05070B, 0.88f));
        var choice = UiKit.Panel(locations, "Location card", Anchor.Center, 0, 0, 800, 580, Theme.Panel);
        choice.GetComponent<UiImage>()!.Outline = Theme.Accent.WithAlpha(0.6f);
        UiKit.Text(choice, "Location title", "Where to ride?", Anchor.Top, 0, 24, 760, 64, 52, Theme.Accent);
        for (int i = 0; i < Locations.Length; i++)
        {
            // Copied into locals inside the loop so that each card's click handler keeps its own
            // target. A handler that read Locations[i] instead would share the one loop variable,
            // which equals Locations.Length once the loop ends, and would fail when clicked.
            var (button, target, title, note) = Locations[i];
            // Centres fall at -175 and 175, so two cards 320 wide leave 30 between them. The
            // spacing fits exactly two entries: a third would be centred at 525, outside the
            // 800-wide panel, and would repeat the second one's colour and icon.
            ScreenKit.Card(choice, button, title, note, i == 0 ? Theme.Accent : Theme.Secondary, i == 0 ? "star" : "trophy",
                Anchor.Center, (i - 0.5f) * 350, -10, 320, 300, () => g.OpenScene(target));
        }
        UiKit.Button(choice, "Location back", "Back", Anchor.Bottom, 0, 28, 260, 70, g.Back, ButtonStyle.Secondary, icon: "back", shortcut: Key.Escape);

        var label = canvas.AddChild("New car label");
        label.AddComponent<UiRect>(r => r.Place(Anchor.Center, 0, -120, 800, 80));
        // The label is 800 wide across the middle of the screen, so it must let clicks through to
        // whatever lies beneath it.
        label.AddComponent<UiGroup>(gr => gr.BlocksPointer = false);
        label.AddComponent<UiText>(t => { t.Text = ""; t.FontSize = 54; t.Colour = Theme.Good; });

        // The notice rises under the panels, not over them.
        label.Transform.SetSiblingIndex(warn.Transform.SiblingIndex);
        // An opaque backdrop in the colour the dim made of the garage: nothing behind it needs drawing.
        var start = UiKit.Fill(canvas, "Start panel", Colour.FromHex(0x11141C));
        start.AddComponent<UiGroup>();
        var content = UiKit.Layer(start, "start panel content");
        UiKit.Text(content, "Start title", "HIGHWAY GARAGE", Anchor.Center, 0, -150, 1000, 110, 96, Theme.Accent);
        UiKit.Text(content, "Start subtitle", "Pick a ride, weave through traffic, bank your coins", Anchor.Center, 0, -70, 1000, 44, 30, Theme.Text);
        UiKit.Button(content, "Play button", "Open the garage", Anchor.Center, 0, 40, 440, 96, g.Play, icon: "play", fontSize: 36, shortcut: Key.Enter);
        var loading = UiKit.LoadingPanel(canvas, "Loading", "Back to the modes");
        // Leaving for the modes goes through this link and not through the garage component. The
        // loading panel is made first because the link holds a reference to it.
        var modes = scene.CreateObject("Modes").AddComponent<SceneLink>(l => { l.Target = SceneNames.Mode; l.Loading = loading; });
        // Modes and Quit are each 210 wide at -115 and 115, so together they span -220 to 220, the
        // same 440 as the play button above.
        UiKit.Button(content, "Modes button", "Modes", Anchor.Center, -115, 150, 210, 70, modes.Open, ButtonStyle.Ghost, icon: "back", fontSize: 28, shortcut: Key.Escape);
        UiKit.Button(content, "Quit button", "Quit", Anchor.Center, 115, 150, 210, 70, g.Quit, ButtonStyle.Danger, icon: "exit", fontSize: 28);

        var wipe = UiKit.Fill(canvas, "screen transition", Theme.Backdrop);
        // The wipe covers the whole canvas and lies above the panels, so it has to start
        // transparent and let clicks through, or it would hide the garage and swallow its input.
        wipe.AddComponent<UiGroup>(gr => { gr.Alpha = 0; gr.BlocksPointer = false; });
        var wiper = wipe.AddComponent<ScreenWipe>();
        UiKit.Text(wipe, "wipe text", "Starting engine...", Anchor.Center, 0, 0, 800, 70, 50, Theme.Accent);
        // Moves the loading panel from below the wipe to the very top. This has to stay after the
        // last child is added to the canvas, since anything added later would be stacked above it.
        loading.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);

        // What the garage works with, handed over as made.
        g.Parts = new GarageParts
        {
            StartPanel = start, StartPanelContent = content, CarLock = locked, CarPrice = price, BuyWarning = warn, LocationPanel = locations,
            CoinsLabel = coins, CarName = carName, NewCarLabel = label, LeftButton = left, RightButton = right, ScreenTransition = wiper, Platform = platform,
        };
    }
}
