using System.Numerics;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Content;

/// <summary>
/// What a ridden bike throws up: dust from the rear wheel, a spray of sand on landing, sparks and
/// debris in a crash, exhaust smoke, a burst of gold when a coin is taken, and tyre tracks (dark
/// skid marks while a tyre slides) laid on the ground behind it. Every effect is a fixed pool made
/// when the bike is built; nothing is made or dropped while it rides.
/// </summary>
public sealed class RideEffects : Component
{
    public Motorbike? Bike;
    public Particles? Dust, Sand, Sparks, Debris, Exhaust, Gold;
    public SceneObject? DustPoint, ExhaustPoint;

    /// <summary>How many track marks lie on the ground at most; the oldest is taken up again.</summary>
    public const int TrackCount = 160;
    const float TrackSpacing = 0.32f;

    SceneObject[] _tracks = Array.Empty<SceneObject>();
    MeshRenderer[] _trackRenderers = Array.Empty<MeshRenderer>();
    int _nextTrack;
    Vector3 _lastTrack;
    bool _hadTrack;
    int _coins = -1;

    /// <summary>Puts the effects on a bike built by <see cref="MotorbikeBuilder"/>.</summary>
    public static RideEffects AddTo(Motorbike bike, SceneObject model)
    {
        var root = bike.Object;
        var fx = root.AddComponent<RideEffects>(e => e.Bike = bike);
        var bead = MeshKit.Bead;
        var dustAt = root.AddChild("DustPoint");
        dustAt.Transform.LocalPosition = new Vector3(0, 0.15f, -0.85f);
        fx.DustPoint = dustAt;
        fx.Dust = dustAt.AddComponent<Particles>(p =>
        {
            // Many small, uneven, faint puffs that overlap into a plume (few big equal ones read as a row of balls).
            p.Mesh = bead; p.MaxParticles = 56; p.Rate = 46f; p.Lifetime = 1.2f; p.Velocity = new Vector3(0, 1.0f, -1.4f);
            p.Spread = new Vector3(1.3f, 0.5f, 0.8f); p.StartSize = 0.18f; p.EndSize = 1.25f; p.Gravity = new Vector3(0, -0.25f, 0);
            p.SizeJitter = 0.45f; p.Scatter = new Vector3(0.22f, 0.04f, 0.22f);
            p.StartColour = new Colour(0.80f, 0.68f, 0.50f, 0.45f); p.EndColour = new Colour(0.86f, 0.78f, 0.64f, 0f);
        });
        fx.Sand = dustAt.AddComponent<Particles>(p =>
        {
            p.Mesh = bead; p.MaxParticles = 30; p.Burst = 26; p.Lifetime = 0.9f; p.Velocity = new Vector3(0, 2.4f, 0);
            p.Spread = new Vector3(2.6f, 1.2f, 2.6f); p.StartSize = 0.18f; p.EndSize = 0.75f; p.Gravity = new Vector3(0, -6f, 0);
            p.SizeJitter = 0.5f; p.Scatter = new Vector3(0.35f, 0.05f, 0.35f);
            p.StartColour = new Colour(0.76f, 0.62f, 0.42f, 0.8f); p.EndColour = new Colour(0.84f, 0.74f, 0.58f, 0f);
        });
        var centre = root.AddChild("CrashPoint");
        centre.Transform.LocalPosition = new Vector3(0, 0.5f, 0.1f);
        fx.Sparks = centre.AddComponent<Particles>(p =>
        {
            p.Mesh = Mesh.Box; p.MaxParticles = 30; p.Burst = 28; p.Lifetime = 0.55f; p.Velocity = new Vector3(0, 2.5f, 1.5f);
            p.Spread = new Vector3(4f, 2.5f, 4f); p.StartSize = 0.07f; p.EndSize = 0.02f; p.Gravity = new Vector3(0, -9f, 0); p.SizeJitter = 0.5f;
            p.StartColour = new Colour(1f, 0.85f, 0.35f, 1f); p.EndColour = new Colour(1f, 0.35f, 0.05f, 0.2f);
        });
        fx.Debris = centre.AddComponent<Particles>(p =>
        {
            p.Mesh = Mesh.Box; p.MaxParticles = 14; p.Burst = 12; p.Lifetime = 1.4f; p.Velocity = new Vector3(0, 3.5f, 1f);
            p.Spread = new Vector3(2.5f, 1.5f, 2.5f); p.StartSize = 0.12f; p.EndSize = 0.1f; p.Gravity = new Vector3(0, -9.81f, 0); p.SizeJitter = 0.6f;
            p.StartColour = new Colour(0.25f, 0.22f, 0.2f, 1f); p.EndColour = new Colour(0.3f, 0.27f, 0.24f, 0.3f);
        });
        // The model faces +X and is turned a quarter round on the root: its tip sits at the root's -Z.
        var tip = model.Child("ExhaustTip");
        var exhaustAt = root.AddChild("ExhaustPoint");
        if (tip != null)
        {
            var t = tip.Transform.LocalPosition;
            exhaustAt.Transform.LocalPosition = new Vector3(-t.Z, t.Y, t.X);
        }
        fx.ExhaustPoint = exhaustAt;
        fx.Exhaust = exhaustAt.AddComponent<Particles>(p =>
        {
            p.Mesh = bead; p.MaxParticles = 16; p.Rate = 10f; p.Lifetime = 0.7f; p.Velocity = new Vector3(0, 0.5f, -0.8f);
            p.Spread = new Vector3(0.15f, 0.15f, 0.15f); p.StartSize = 0.08f; p.EndSize = 0.45f; p.SizeJitter = 0.35f;
            p.StartColour = new Colour(0.45f, 0.45f, 0.48f, 0.42f); p.EndColour = new Colour(0.7f, 0.7f, 0.72f, 0f);
        });
        var coinAt = root.AddChild("CoinPoint");
        coinAt.Transform.LocalPosition = new Vector3(0, 1.3f, 0.3f);
        fx.Gold = coinAt.AddComponent<Particles>(p =>
        {
            p.Mesh = Mesh.Box; p.MaxParticles = 20; p.Burst = 16; p.Lifetime = 0.6f; p.Velocity = new Vector3(0, 2.5f, 0);
            p.Spread = new Vector3(2.2f, 1.5f, 2.2f); p.StartSize = 0.12f; p.EndSize = 0.04f; p.Gravity = new Vector3(0, -5f, 0); p.SizeJitter = 0.4f;
            p.StartColour = new Colour(1f, 0.86f, 0.2f, 1f); p.EndColour = new Colour(1f, 0.95f, 0.6f, 0f);
        });
        return fx;
    }

    protected override void OnCreated()
    {
        var holder = Scene.CreateObject("Tracks");
        _tracks = new SceneObject[TrackCount];
        _trackRenderers = new MeshRenderer[TrackCount];
        for (int i = 0; i < TrackCount; i++)
        {
            var o = holder.AddChild("track", active: false);
            _trackRenderers[i] = o.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Mesh.Plane; m.CastShadows = false;
                m.Material = new Material(new Colour(0.2f, 0.16f, 0.12f, 0.3f)) { Name = "Track" };
            });
            _tracks[i] = o;
        }
        if (Bike != null)
        {
            Bike.OnLand += Landed;
            Bike.OnCrash += Crashed;
        }
    }

    protected override void OnDestroyed()
    {
        if (Bike == null) return;
        Bike.OnLand -= Landed;
        Bike.OnCrash -= Crashed;
    }

    /// <summary>Under a night sky the headlight throws its beam on the ground ahead, turning with the bars.</summary>
    protected override void OnFirstFrame()
    {
        var sky = Scene.Look.Sky;
        bool night = (sky.Top.R + sky.Top.G + sky.Top.B) / 3f <= 0.15f;
        // Dust and smoke take the light of the scene: pale by day, dim under a night sky.
        float light = night ? 0.38f : 1f;
        foreach (var p in stackalloc int[] { 0, 1, 2 })
        {
            var fx = p == 0 ? Dust : p == 1 ? Sand : Exhaust;
            if (fx == null) continue;
            fx.StartColour = Dim(fx.StartColour, light);
            fx.EndColour = Dim(fx.EndColour, light);
        }
        if (!night || Bike == null) return;
        // On the ground ahead of the bike (the bike's root faces +Z, its origin on the ground): one soft
        // cone from just ahead of the front wheel, long enough to reach out past the rider's back as the
        // chase view sees it.
        Models.LightThrow(Bike.Object, "HeadlightBeam", new Vector3(0, 0.05f, 0.9f), 14f, 34f, Colour.FromHex(0xFFE7A8), 0.6f);
    }

    static Colour Dim(Colour c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    void Landed(float speedIntoGround)
    {
        if (speedIntoGround < 2.5f || Sand == null) return;
        Sand.Density = Math.Clamp(speedIntoGround / 8f, 0.3f, 1f);
        Sand.Play();
    }

    void Crashed()
    {
        Sparks?.Play();
        Debris?.Play();
        Sand?.Play();
    }

    protected override void OnFrame()
    {
        var bike = Bike;
        if (bike == null) return;
        var ride = bike.Ride;
        bool rolling = ride != null && ride.Rear.Contact && !bike.Crashed;
        float speed = MathF.Abs(bike.Speed);
        float top = bike.Tuning?.TopSpeed ?? 28f;
        if (Dust != null)
        {
            // More dust with speed, a cloud when the tyre spins or slides.
            float share = rolling ? Math.Clamp(speed / top * 1.3f + (bike.Sliding ? 0.6f : 0f) + (bike.Intent.Throttle > 0.5f && speed < 4f ? 0.5f : 0f), 0f, 1f) : 0f;
            Dust.Density = share;
            if (share > 0.05f && !Dust.IsPlaying) Dust.Play();
            else if (share <= 0.05f && Dust.IsPlaying) Dust.Stop();
            if (rolling && DustPoint != null) DustPoint.Transform.Position = ride!.Rear.Point + ride.Rear.Normal * 0.05f;
        }
        if (Exhaust != null)
        {
            float smoke = bike.Crashed ? 0f : 0.35f + 0.65f * Math.Clamp(bike.Intent.Throttle, 0f, 1f);
            Exhaust.Density = smoke;
            if (!Exhaust.IsPlaying && smoke > 0f) Exhaust.Play();
            else if (smoke <= 0f && Exhaust.IsPlaying) Exhaust.Stop();
        }
        int coins = Store.GetInt(Keys.Coins, 0);
        if (_coins >= 0 && coins > _coins && !bike.Crashed) Gold?.Play();
        _coins = coins;
        if (rolling) Track(ride!);
        else _hadTrack = false;
    }

    /// <summary>Lays the next mark behind the rear tyre once it has rolled a mark's length.</summary>
    void Track(BikeRide ride)
    {
        var at = ride.Rear.Point + ride.Rear.Normal * 0.015f;
        if (!_hadTrack) { _lastTrack = at; _hadTrack = true; return; }
        var step = at - _lastTrack;
        float len = step.Length();
        if (len < TrackSpacing) return;
        if (len > 3f) { _lastTrack = at; return; }
        var o = _tracks[_nextTrack];
        var r = _trackRenderers[_nextTrack];
        _nextTrack = (_nextTrack + 1) % _tracks.Length;
        var n = ride.Rear.Normal;
        var mid = (at + _lastTrack) * 0.5f;
        // Along the way the tyre went, flat on the ground.
        var along = step / len;
        var turn = Models.FromTo(new Vector3(0, 1, 0), n);
        var localZ = Vector3.Transform(Vector3.UnitZ, turn);
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(localZ, along), n), Vector3.Dot(localZ, along));
        o.Transform.SetLocalPose(mid, Quaternion.CreateFromAxisAngle(n, angle) * turn);
        // End to end, not overlapping: two see-through marks over each other make a dark block at every join.
        o.Transform.LocalScale = new Vector3(0.13f, 1f, len);
        float dark = Bike!.Sliding ? 0.55f : 0.22f;
        r.Material.Colour = new Colour(0.16f, 0.12f, 0.09f, dark);
        o.SetActive(true);
        _lastTrack = at;
    }
}

/// <summary>Thin streaks rushing past the view at speed: a fixed ring of them in front of the camera.</summary>
public sealed class SpeedStreaks : Component
{
    public Motorbike? Bike;
    const int Count = 18;
    readonly SceneObject[] _streaks = new SceneObject[Count];
    readonly MeshRenderer[] _renderers = new MeshRenderer[Count];
    readonly Vector3[] _at = new Vector3[Count];

    protected override void OnCreated()
    {
        for (int i = 0; i < Count; i++)
        {
            var o = Object.AddChild("streak", active: false);
            _renderers[i] = o.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Mesh.Box; m.CastShadows = false;
                m.Material = new Material(new Colour(1f, 1f, 1f, 0f)) { Unlit = true, Name = "Streak" };
            });
            _streaks[i] = o;
            _at[i] = Place(i, Random.Range(2f, 16f));
        }
    }

    Vector3 Place(int i, float z)
    {
        float a = Random.Range(0f, MathF.Tau);
        float r = Random.Range(1.3f, 3.2f);
        return new Vector3(MathF.Cos(a) * r * 1.6f, MathF.Sin(a) * r, z);
    }

    protected override void OnFrame()
    {
        float share = 0f;
        if (Bike != null && Bike.Enabled && !Bike.Crashed)
        {
            float top = Bike.Tuning?.TopSpeed ?? 28f;
            share = Math.Clamp((MathF.Abs(Bike.Speed) - 0.55f * top) / (0.4f * top), 0f, 1f);
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < Count; i++)
        {
            var o = _streaks[i];
            if (share <= 0f) { if (o.ActiveSelf) o.SetActive(false); continue; }
            if (!o.ActiveSelf) o.SetActive(true);
            var p = _at[i];
            p.Z -= (20f + 30f * share) * dt;
            if (p.Z < -0.5f) p = Place(i, 16f);
            _at[i] = p;
            o.Transform.SetLocalPose(p, Quaternion.Identity);
            o.Transform.LocalScale = new Vector3(0.012f, 0.012f, 1.2f + 2f * share);
            _renderers[i].Material.Colour = new Colour(1f, 1f, 1f, 0.28f * share * Math.Clamp(p.Z / 4f, 0f, 1f));
        }
    }
}

/// <summary>The speedometer of the riding HUD: the speed in km/h and a bar that fills to the bike's top speed.</summary>
public sealed class Speedometer : Component
{
    public Motorbike? Bike;
    public UiText? Readout;
    public UiImage? Bar;
    static readonly string[] Numbers = MakeNumbers();
    int _shown = -1;

    static string[] MakeNumbers()
    {
        var list = new string[301];
        for (int i = 0; i < list.Length; i++) list[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return list;
    }

    protected override void OnFrame()
    {
        if (Bike == null) return;
        // A bike held at the finish (its ride switched off) stands still, whatever its last step read.
        float kmh = Bike.Enabled ? MathF.Abs(Bike.Speed) * 3.6f : 0f;
        int k = Math.Clamp((int)MathF.Round(kmh), 0, Numbers.Length - 1);
        if (k != _shown && Readout != null) { Readout.Text = Numbers[k]; _shown = k; }
        if (Bar != null)
        {
            float top = (Bike.Tuning?.TopSpeed ?? 28f) * 3.6f;
            Bar.FillAmount = Math.Clamp(kmh / top, 0f, 1f);
            // Amber near the top.
            Bar.Colour = Bar.FillAmount > 0.85f ? Theme.Danger : Theme.Accent;
        }
    }

    /// <summary>A speedometer at the bottom of a HUD for a bike.</summary>
    public static Speedometer Add(SceneObject hud, Motorbike bike)
    {
        var panel = UiKit.Panel(hud, "Speedometer", Anchor.Bottom, 0, 40, 230, 92, Colour.FromHex(0x000000, 0.5f));
        panel.GetComponent<UiImage>()!.RaycastTarget = false;
        var readout = UiKit.Text(panel, "SpeedText", "0", Anchor.TopLeft, 14, 4, 130, 60, 50, Theme.Text, TextAlign.Right);
        UiKit.Text(panel, "SpeedUnit", "km/h", Anchor.TopLeft, 150, 24, 70, 36, 24, Theme.TextDim, TextAlign.Left);
        var track = UiKit.Panel(panel, "SpeedTrack", Anchor.Bottom, 0, 12, 200, 12, Colour.FromHex(0xFFFFFF, 0.18f));
        track.GetComponent<UiImage>()!.RaycastTarget = false;
        var fill = UiKit.Panel(track, "SpeedBar", Anchor.Left, 0, 0, 200, 12, Theme.Accent);
        var bar = fill.GetComponent<UiImage>()!;
        bar.RaycastTarget = false;
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.CornerRadius = 6f;
        return panel.AddComponent<Speedometer>(s => { s.Bike = bike; s.Readout = readout; s.Bar = bar; });
    }
}
