using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Game.Shell;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>Builders of the splash, the opening cut scene and the screens still under construction.</summary>
public static class ShellScenes
{
    public static void BuildSplash(Scene scene)
    {
        // The run-long services live here and carry themselves across every load.
        AdContent.BuildService(scene);
        foreach (var hook in scene.World.Get<FirstSceneHooks>()?.Hooks ?? new()) hook(scene);

        scene.Look.Sky = SkyMaterial.Dusk;
        scene.Look.FogColour = Colour.FromHex(0x8E6A5C);
        Ground(scene, Theme.Sand);
        // No cactus straight behind the bike on show (the camera looks down +Z at it).
        Backdrop(scene, Colour.FromHex(0x9A5A3C), p => MathF.Abs(p.X) < 7f);
        var stand = scene.CreateObject("Showroom");
        stand.Transform.Position = new Vector3(0, 0, 0);
        stand.AddComponent<Models.Spinner>(s => s.DegreesPerSecond = 24);
        Models.Bike(stand, "Bike", Colour.FromHex(0xE0521B), Colour.FromHex(0xF2A516));
        Models.Part(stand, "Plinth", Mesh.Cylinder, new(0, -0.02f, 0), new(3.4f, 0.1f, 3.4f), Colour.FromHex(0x2C3850));
        Models.Camera(scene, new Vector3(0.5f, 2.0f, -5.2f), new Vector3(0, 1.0f, 0));

        var canvas = UiKit.Canvas(scene);
        UiKit.Text(canvas, "Title", "DUSTLINE", Anchor.Top, 0, 60, 1000, 140, 120, Theme.Accent);
        UiKit.Text(canvas, "Tagline", "Stunts  -  Races  -  Free ride  -  Highway", Anchor.Top, 0, 190, 1000, 44, 30, Theme.Text);
        var status = UiKit.Text(canvas, "LoadingText", "", Anchor.Bottom, 0, 60, 900, 50, 34, Theme.Text);
        scene.CreateObject("Splash").AddComponent<Splash>(s => s.LoadingText = status);
    }

    public static void BuildCutScene(Scene scene)
    {
        scene.Look.Sky = SkyMaterial.Day;
        Ground(scene, Theme.Sand);
        // The paved road, turned so the texture's run (its v) goes along x: edge lines and a dashed centre line.
        var road = Models.Part(scene.CreateObject("Track"), "Road", Mesh.Plane, new(20, 0.02f, 0), new(6, 1, 120), Colour.White, new(0, 90, 0));
        var roadLook = road.GetComponent<MeshRenderer>()!;
        roadLook.Material.Texture = Textures.Road;
        roadLook.Material.TextureScale = new Vector2(1, 20);
        roadLook.CastShadows = false;
        for (int i = 0; i < 12; i++)
            Models.Part(road.Transform.Parent!.Object, "Cone" + i, Mesh.Cylinder, new(-20 + i * 8, 0.4f, 3.6f), new(0.4f, 0.8f, 0.4f), Colour.FromHex(0xFF6A00));
        Models.Part(scene.CreateObject("Ramp"), "RampBody", Mesh.Box, new(18, 0.6f, 0), new(6, 0.3f, 5), Colour.FromHex(0x8A6A43), new(0, 0, 12));
        Backdrop(scene, Colour.FromHex(0xB0683F));

        var rider = scene.CreateObject("RiderRig");
        Models.Bike(rider, "Bike", Colour.FromHex(0x1F7AE0), Colour.FromHex(0xF2A516));
        scene.CreateObject("Dust").AddComponent<DustTrail>(d => d.Rider = rider);
        var cam = Models.Camera(scene, new Vector3(-14, 3, -9), new Vector3(-10, 1, 0));

        var canvas = UiKit.Canvas(scene);
        UiKit.Text(canvas, "Caption", "Somewhere past the last paved road...", Anchor.Bottom, 0, 120, 1100, 50, 36, Theme.Text);
        var loading = UiKit.LoadingPanel(canvas, "Loading", "Heading to the menu");
        var end = scene.CreateObject("End", active: false);
        end.AddComponent<End>(e => e.Loading = loading);
        var skipHost = scene.CreateObject("Skip");
        var skip = skipHost.AddComponent<Skip>(s => s.Loading = loading);
        ClearOfBanner.On(UiKit.Button(canvas, "SkipButton", "Skip", Anchor.TopRight, 30, 30, 170, 64, skip.SkipScene, ButtonStyle.Ghost, icon: "play", shortcut: Platform.Input.Key.Escape).Object);
        // The loading panel sits above the skip button.
        loading.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        scene.CreateObject("Director").AddComponent<CutSceneDirector>(d => { d.Rider = rider; d.Camera = cam; d.EndObject = end; });
    }

    /// <summary>A screen whose content comes later: its name and a way back to the menu.</summary>
    public static Action<Scene> UnderConstruction(string name) => scene =>
    {
        scene.Look.Sky = SkyMaterial.Day;
        Ground(scene, Theme.Sand);
        Backdrop(scene, Colour.FromHex(0xB0683F));
        var stand = scene.CreateObject("Showroom");
        stand.AddComponent<Models.Spinner>();
        Models.Bike(stand, "Bike", Colour.FromHex(0x6A6F7A), Colour.FromHex(0xF2A516));
        // The bike stands above the card, not behind it.
        Models.Camera(scene, new Vector3(0.5f, 1.5f, -6.5f), new Vector3(0, -0.3f, 0));
        var canvas = UiKit.Canvas(scene);
        var card = UiKit.Panel(canvas, "Card", Anchor.Bottom, 0, 40, 700, 230, Theme.Panel);
        UiKit.Text(card, "SceneName", name, Anchor.Top, 0, 24, 640, 70, 56, Theme.Accent);
        UiKit.Text(card, "Note", "This place is still being built.", Anchor.Top, 0, 96, 640, 40, 28, Theme.TextDim);
        UiKit.Button(card, "MenuButton", "Back to Menu", Anchor.Bottom, 0, 24, 320, 70, () => scene.World.LoadScene(SceneNames.Menu),
            icon: "back", shortcut: Platform.Input.Key.Escape);
    };

    /// <summary>
    /// Far mesas, cacti and rocks, so the desert has a horizon; placed by a fixed pattern.
    /// <paramref name="noCactusIn"/>, when given, says where a cactus would stand in the way.
    /// </summary>
    public static SceneObject Backdrop(Scene scene, Colour rock, Func<Vector3, bool>? noCactusIn = null)
    {
        var root = scene.CreateObject("Scenery");
        var shade = Colour.Lerp(rock, Colour.Black, 0.18f);
        for (int i = 0; i < 9; i++)
        {
            float x = -150 + i * 38 + (i % 3) * 9, z = 95 + (i * 37 % 5) * 14;
            float w = 22 + (i * 13 % 4) * 9, h = 14 + (i * 7 % 5) * 5, d = 18 + (i % 2) * 10;
            Models.Part(root, "Mesa" + i, Mesh.Box, new(x, h / 2, z), new(w, h, d), i % 2 == 0 ? rock : shade);
            Models.Part(root, "MesaCap" + i, Mesh.Box, new(x, h + 0.6f, z), new(w + 3, 1.2f, d + 3), Colour.Lerp(rock, Colour.White, 0.12f));
        }
        var cactus = Colour.FromHex(0x3E7A3A);
        for (int i = 0; i < 10; i++)
        {
            float x = -40 + i * 13 + (i % 3) * 4, z = 14 + (i * 7 % 4) * 7;
            float h = 2.2f + (i % 3) * 0.8f;
            Models.Part(root, "Rock" + i, Mesh.Sphere, new(x + 5, 0.2f, z - 3 + (i % 2) * 9), new(1.6f + (i % 3) * 0.6f, 0.9f, 1.3f), Colour.FromHex(0x8C7B68));
            if (noCactusIn != null && noCactusIn(new Vector3(x, 0, z))) continue;
            var c = Models.Part(root, "Cactus" + i, Mesh.Cylinder, new(x, h / 2, z), new(0.45f, h, 0.45f), cactus);
            Models.Part(c, "Arm", Mesh.Cylinder, new(i % 2 == 0 ? 0.9f : -0.9f, 0.05f, 0), new(0.7f, 0.22f, 0.7f), cactus);
        }
        return root;
    }

    public static SceneObject Ground(Scene scene, Colour colour)
    {
        var g = scene.CreateObject("Ground");
        g.Transform.LocalScale = new Vector3(400, 1, 400);
        // The rides' sand grain and ripples, so the ground is not one flat colour.
        g.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Plane; m.Material = new Material(colour) { Name = "Ground", Texture = Textures.Sand, TextureScale = new Vector2(400f / RideScenes.SandTile, 400f / RideScenes.SandTile) }; });
        return g;
    }
}

/// <summary>Runs the opening ride: the rider crosses the track and jumps; at the end the End object switches on.</summary>
public sealed class CutSceneDirector : Component
{
    public SceneObject? Rider;
    public SceneObject? Camera;
    public SceneObject? EndObject;
    public float Duration = 9f;
    double _start;

    protected override void OnFirstFrame() => _start = Time.Time;

    protected override void OnFrame()
    {
        float t = (float)(Time.Time - _start);
        if (Rider != null)
        {
            float x = -12 + t * 6f;
            // A hop over the ramp between x = 15 and x = 27.
            float y = x is > 18 and < 30 ? MathF.Sin((x - 18) / 12f * MathF.PI) * 3.2f : 0f;
            Rider.Transform.Position = new Vector3(x, y, 0);
            Rider.Transform.LocalEulerAngles = new Vector3(0, 0, x is > 18 and < 30 ? 12f - (x - 18) * 2f : 0f);
            if (Camera != null)
            {
                var target = new Vector3(x + 2, 1 + y * 0.5f, 0);
                Camera.Transform.Position = new Vector3(x - 7, 3.2f, -9);
                Camera.Transform.Rotation = Models.LookRotation(target - Camera.Transform.Position);
            }
        }
        if (t >= Duration && EndObject != null && !EndObject.ActiveSelf) EndObject.SetActive(true);
    }
}

/// <summary>
/// The dust cloud the rear wheel kicks up: many small, uneven, faint puffs that overlap into one
/// plume (a few equal spheres in a row read as beads), emitted while the wheel is on the ground.
/// </summary>
public sealed class DustTrail : Component
{
    public SceneObject? Rider;
    /// <summary>Where the rear tyre meets the ground, from the rider rig's origin (the bike faces +x).</summary>
    public static readonly Vector3 WheelOffset = new(-0.85f, 0.1f, 0);
    Particles? _dust;

    protected override void OnCreated()
    {
        _dust = Object.AddComponent<Particles>(p =>
        {
            // Its own draws: the opening's dust leaves the game's seeded draws as they were.
            p.Draws = new GameRandom(17);
            p.Mesh = MeshKit.Bead; p.MaxParticles = 80; p.Rate = 64f; p.Lifetime = 1.25f;
            // Thrown up and back off the tyre, drifting on as it spreads.
            p.Velocity = new Vector3(-1.6f, 0.9f, 0); p.Spread = new Vector3(1.0f, 0.5f, 1.3f); p.Gravity = new Vector3(0, -0.2f, 0);
            p.StartSize = 0.22f; p.EndSize = 1.7f; p.SizeJitter = 0.45f; p.Scatter = new Vector3(0.25f, 0.05f, 0.25f);
            p.StartColour = new Colour(0.84f, 0.73f, 0.55f, 0.34f); p.EndColour = new Colour(0.9f, 0.83f, 0.7f, 0f);
        });
    }

    protected override void OnFrame()
    {
        if (Rider == null || _dust == null) return;
        var p = Rider.Transform.Position;
        Transform.Position = p + WheelOffset;
        bool onGround = p.Y < 0.05f;
        if (onGround && !_dust.IsPlaying) _dust.Play();
        else if (!onGround && _dust.IsPlaying) _dust.Stop();
    }
}

/// <summary>Extra set-up of the first scene that other subsystems add (remote configuration, ...).</summary>
public sealed class FirstSceneHooks
{
    public List<Action<Scene>> Hooks { get; } = new();
}
