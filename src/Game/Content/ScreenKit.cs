using System.Numerics;
using Dustline.Game.Ads;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>
/// A screen's own controls: while any panel with a <see cref="Modal"/> is up (the exit question,
/// the loading panel), they take neither the pointer nor their keyboard shortcuts.
/// </summary>
public sealed class ModalTarget : Component
{
    public UiGroup? Group;
    int _blockers, _hiders;

    public bool Blocked => _blockers > 0;
    /// <summary>A panel that covers play (pause, complete, fail) is up: the riding controls are put away.</summary>
    public bool Hidden => _hiders > 0;

    internal void Block(bool hide)
    {
        _blockers++;
        if (hide) _hiders++;
        Apply();
    }

    internal void Release(bool hide)
    {
        if (_blockers > 0) _blockers--;
        if (hide && _hiders > 0) _hiders--;
        Apply();
    }

    void Apply()
    {
        if (Group == null) return;
        Group.Interactable = _blockers == 0;
        Group.Alpha = _hiders > 0 ? 0f : 1f;
    }
}

/// <summary>
/// Put on a panel that, while shown, sits in front of the screen's controls; one that covers play
/// (<see cref="HidesTarget"/>) puts them away too, so nothing of the riding HUD shows through it.
/// </summary>
public sealed class Modal : Component
{
    public ModalTarget? Blocks;
    public bool HidesTarget;
    bool _blocking, _hiding;

    protected override void OnEnabled()
    {
        _blocking = true;
        _hiding = HidesTarget;
        Blocks?.Block(_hiding);
    }

    protected override void OnDisabled()
    {
        if (!_blocking) return;
        _blocking = false;
        Blocks?.Release(_hiding);
    }
}

/// <summary>Builders shared by the menu, mode, bike and level screens.</summary>
public static class ScreenKit
{
    /// <summary>The layer that holds a screen's controls; returns it with its modal target.</summary>
    public static (SceneObject Layer, ModalTarget Target) Controls(SceneObject canvas, string name = "Controls")
    {
        var layer = UiKit.Layer(canvas, name);
        var group = layer.AddComponent<UiGroup>();
        var target = layer.AddComponent<ModalTarget>(t => t.Group = group);
        return (layer, target);
    }

    /// <summary>A loading panel in front of everything, which also holds the screen's keys while it shows.</summary>
    public static SceneObject Loading(SceneObject canvas, ModalTarget target, string subtitle)
    {
        var panel = UiKit.LoadingPanel(canvas, "Loading", subtitle);
        panel.AddComponent<Modal>(m => m.Blocks = target);
        return panel;
    }

    /// <summary>The menus' music, on the music channel (its own volume on the settings screen).</summary>
    public static void Music(Scene scene)
    {
        var o = scene.CreateObject("Music");
        o.AddComponent<Platform.Audio.AudioSource>(a =>
        {
            a.Clip = scene.World.Audio.Sounds.Clip(Sounds.MenuMusic);
            a.Loop = true;
            a.Volume = 0.35f;
            a.Channel = Platform.Audio.SoundChannel.Music;
            a.PlayOnEnable = true;
        });
    }

    /// <summary>The screen's title, top centre, with an optional line under it.</summary>
    public static UiText Title(SceneObject parent, string text, string? subtitle = null)
    {
        var t = UiKit.Text(parent, "Title", text, Anchor.Top, 0, 22, 760, 70, 56, Theme.Accent);
        // Small enough to stay clear of the coin chip at the top right in a 4:3 window too.
        if (subtitle != null) UiKit.Text(parent, "Subtitle", subtitle, Anchor.Top, 0, 92, 760, 34, 24, Theme.TextDim);
        return t;
    }

    /// <summary>The back button of a screen, top left; Escape presses it.</summary>
    public static UiButton BackButton(SceneObject parent, Action onClick)
    {
        var b = UiKit.Button(parent, "BackButton", "Back", Anchor.TopLeft, 24, 22, 170, 62, onClick, ButtonStyle.Ghost, icon: "back", fontSize: 28, shortcut: Key.Escape);
        ClearOfBanner.On(b.Object);
        return b;
    }

    /// <summary>A big clickable card: a coloured band, a title and a line of description.</summary>
    public static UiButton Card(SceneObject parent, string name, string title, string description, Colour band, string icon,
        Anchor anchor, float x, float y, float w, float h, Action onClick, Key shortcut = Key.None)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.Place(anchor, x, y, w, h));
        o.AddComponent<UiImage>(i => { i.CornerRadius = 18; i.Outline = band.WithAlpha(0.9f); });
        var b = o.AddComponent<UiButton>(b =>
        {
            b.Normal = Theme.Panel; b.Hover = Theme.PanelLight; b.Pressed = Colour.FromHex(0x151C29); b.Disabled = Theme.Disabled;
            b.Shortcut = shortcut;
            b.Prompt = title;
        });
        UiKit.Clicks(b);
        b.AddListener(onClick);
        var stripe = o.AddChild("Band");
        stripe.AddComponent<UiRect>(r => { r.AnchorMin = new Vector2(0, 0); r.AnchorMax = new Vector2(1, 0); r.Pivot = new Vector2(0.5f, 0); r.SizeDelta = new Vector2(-16, Math.Min(110, h * 0.36f)); r.Position = new Vector2(0, 8); });
        stripe.AddComponent<UiImage>(i => { i.Colour = band; i.CornerRadius = 12; i.RaycastTarget = false; });
        UiKit.Icon(stripe, "CardIcon", icon, Anchor.Center, 0, 0, Math.Min(72, h * 0.24f), Theme.Text);
        var label = UiKit.Text(o, "Label", title, Anchor.Top, 0, Math.Min(110, h * 0.36f) + 20, w - 24, 48, 36, Theme.Text);
        label.Shadow = false;
        UiKit.Text(o, "Description", description, Anchor.Top, 0, Math.Min(110, h * 0.36f) + 74, w - 28, 60, 22, Theme.TextDim);
        return b;
    }

    /// <summary>A labelled stat bar (a slider the player cannot drag), 0 to <paramref name="max"/>.</summary>
    public static UiSlider StatBar(SceneObject parent, string name, string label, float y, float max)
    {
        UiKit.Text(parent, name + "Label", label, Anchor.TopLeft, 24, y, 260, 32, 24, Theme.TextDim, TextAlign.Left);
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.Place(Anchor.TopLeft, 24, y + 36, 252, 18));
        return o.AddComponent<UiSlider>(s => { s.Min = 0; s.Max = max; s.Interactable = false; s.FillColour = Theme.Accent; s.Track = Colour.FromHex(0x0B0F17); });
    }

    /// <summary>
    /// A desert to stand things in: ground, far mesas, rocks and cacti, placed by a fixed pattern.
    /// <paramref name="noCactusIn"/>, when given, says where a cactus would stand in the way (behind a
    /// model on show, as the screen's camera sees it): none is put there.
    /// </summary>
    public static void DesertBackdrop(Scene scene, Colour sand, SkyMaterial sky, Func<Vector3, bool>? noCactusIn = null)
    {
        scene.Look.Sky = sky;
        scene.Look.FogColour = sky.Horizon;
        scene.Look.FogStart = 40;
        scene.Look.FogEnd = 260;
        ShellScenes.Ground(scene, sand);
        var far = scene.CreateObject("Scenery");
        var mesa = Colour.FromHex(0xA8643A);
        var mesaCap = Colour.FromHex(0x8F5331);
        var rock = Colour.FromHex(0x8C7A62);
        var cactus = Colour.FromHex(0x4F7A3A);
        for (int i = 0; i < 9; i++)
        {
            // Golden-angle spread keeps the pattern even and the same on every run.
            float a = i * 2.39996f;
            float d = 70 + (i * 37 % 50);
            var p = new Vector3(MathF.Sin(a) * d, 0, 40 + MathF.Abs(MathF.Cos(a)) * d);
            float hgt = 8 + (i * 13 % 14);
            Models.Part(far, "Mesa" + i, Mesh.Box, p + new Vector3(0, hgt / 2, 0), new Vector3(18 + i % 4 * 6, hgt, 14), mesa, new Vector3(0, i * 23, 0));
            Models.Part(far, "MesaCap" + i, Mesh.Box, p + new Vector3(0, hgt + 0.6f, 0), new Vector3(20 + i % 4 * 6, 1.2f, 15), mesaCap, new Vector3(0, i * 23, 0));
        }
        for (int i = 0; i < 14; i++)
        {
            float a = i * 2.39996f + 0.7f;
            float d = 7 + i * 1.6f;
            var p = new Vector3(MathF.Sin(a) * d, 0, 4 + MathF.Abs(MathF.Cos(a)) * d);
            if (i % 3 == 0)
            {
                if (noCactusIn != null && noCactusIn(p)) continue;
                float h = 1.4f + i % 4 * 0.4f;
                Models.Part(far, "Cactus" + i, Mesh.Cylinder, p + new Vector3(0, h / 2, 0), new Vector3(0.35f, h, 0.35f), cactus);
                Models.Part(far, "CactusArm" + i, Mesh.Cylinder, p + new Vector3(0.28f, h * 0.6f, 0), new Vector3(0.22f, h * 0.4f, 0.22f), cactus, new Vector3(0, 0, -20));
            }
            else
            {
                float s = 0.5f + i % 5 * 0.35f;
                Models.Part(far, "Rock" + i, Mesh.Sphere, p + new Vector3(0, s * 0.3f, 0), new Vector3(s * 1.4f, s * 0.8f, s), rock);
            }
        }
    }

    /// <summary>A round showroom stand with a slow turn; returns the turning top to put a model on.</summary>
    public static SceneObject Stand(Scene scene, Vector3 at, float degreesPerSecond, float startYaw, float diameter = 3.2f)
    {
        var stand = scene.CreateObject("Stand");
        stand.Transform.Position = at;
        // A dark top over an orange band round the side.
        Models.Part(stand, "PlinthRim", Mesh.Cylinder, new(0, 0.05f, 0), new(diameter + 0.1f, 0.08f, diameter + 0.1f), Theme.Accent);
        Models.Part(stand, "Plinth", Mesh.Cylinder, new(0, 0.07f, 0), new(diameter, 0.14f, diameter), Colour.FromHex(0x2C3850));
        var top = stand.AddChild("Turntable");
        top.Transform.LocalPosition = new Vector3(0, 0.14f, 0);
        top.Transform.LocalEulerAngles = new Vector3(0, startYaw, 0);
        top.AddComponent<Models.Spinner>(s => s.DegreesPerSecond = degreesPerSecond);
        return top;
    }
}
