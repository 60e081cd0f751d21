using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Platform.Render;

/// <summary>
/// A particle effect: a fixed set of small meshes, made once, that are emitted from the object,
/// drift, grow and fade. Playing and stopping only switches emission, so an effect costs no
/// allocation while it runs.
/// </summary>
public sealed class Particles : Component
{
    public int MaxParticles = 24;
    public float Rate = 30f;
    public float Lifetime = 0.8f;
    public Vector3 Velocity = new(0, 1.5f, 0);
    public Vector3 Spread = new(1, 1, 1);
    /// <summary>Pull on every particle, per second (sand and sparks fall back).</summary>
    public Vector3 Gravity;
    public float StartSize = 0.3f, EndSize = 0.9f;
    public Colour StartColour = new(1, 1, 1, 0.8f), EndColour = new(1, 1, 1, 0);
    public Mesh Mesh = Mesh.Sphere;
    public bool PlayOnStart;
    /// <summary>Emit this many at once when played, then stop (sparks).</summary>
    public int Burst;
    /// <summary>Particles stay where they were emitted (in the world) instead of following the object.</summary>
    public bool WorldSpace = true;
    /// <summary>Each particle's size is scaled by a random factor within 1 +- this (a cloud, not a row of equal balls).</summary>
    public float SizeJitter;
    /// <summary>Half size of the box the particles start in, round the object.</summary>
    public Vector3 Scatter;
    /// <summary>
    /// Where the effect's random draws come from: the world's seeded source when null. An effect that
    /// must leave the game's own draws where they were (a cut scene's, whose particle count follows
    /// the frame rate and quality) keeps its own.
    /// </summary>
    public GameRandom? Draws;

    SceneObject[] _parts = Array.Empty<SceneObject>();
    MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    Vector3[] _velocity = Array.Empty<Vector3>();
    float[] _age = Array.Empty<float>();
    float[] _size = Array.Empty<float>();
    int _next;
    float _due;
    bool _emitting;

    public bool IsPlaying => _emitting;

    /// <summary>Share of the particles used (lower graphics quality emits fewer).</summary>
    public float Density = 1f;

    protected override void OnCreated()
    {
        int n = Math.Max(1, MaxParticles);
        _parts = new SceneObject[n];
        _renderers = new MeshRenderer[n];
        _velocity = new Vector3[n];
        _age = new float[n];
        _size = new float[n];
        var holder = WorldSpace ? Scene.CreateObject(Object.Name + " particles") : Object;
        for (int i = 0; i < n; i++)
        {
            var p = WorldSpace ? holder : Object;
            var o = p.AddChild("particle", active: false);
            var r = o.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh; m.Material = new Material(StartColour) { Unlit = true }; m.CastShadows = false; });
            _parts[i] = o;
            _renderers[i] = r;
            _age[i] = float.MaxValue;
        }
        _holder = WorldSpace ? holder : null;
        if (PlayOnStart) Play();
    }

    SceneObject? _holder;

    protected override void OnDestroyed()
    {
        if (_holder != null) World.Destroy(_holder);
    }

    public void Play()
    {
        _emitting = Burst <= 0;
        _due = 0;
        if (Burst > 0) for (int i = 0, n = Math.Max(1, (int)(Burst * World.Graphics.EffectsDensity)); i < n; i++) Emit();
    }

    public void Stop() => _emitting = false;

    void Emit()
    {
        if (_parts.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % _parts.Length;
        _age[i] = 0;
        var o = _parts[i];
        var r = Draws ?? Random;
        var scatter = new Vector3(r.Range(-1f, 1f) * Scatter.X, r.Range(-1f, 1f) * Scatter.Y, r.Range(-1f, 1f) * Scatter.Z);
        o.Transform.LocalPosition = WorldSpace ? Transform.Position + scatter : scatter;
        _size[i] = 1f + r.Range(-1f, 1f) * SizeJitter;
        _velocity[i] = (WorldSpace ? Vector3.Transform(Velocity, Transform.Rotation) : Velocity)
            + new Vector3(r.Range(-1f, 1f) * Spread.X, r.Range(-1f, 1f) * Spread.Y, r.Range(-1f, 1f) * Spread.Z);
        o.Transform.LocalScale = new Vector3(StartSize * _size[i]);
        o.SetActive(true);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_emitting && Rate > 0)
        {
            _due += dt * Rate * Math.Clamp(Density * World.Graphics.EffectsDensity, 0f, 1f);
            while (_due >= 1f) { _due -= 1f; Emit(); }
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_age[i] == float.MaxValue) continue;
            _age[i] += dt;
            float k = _age[i] / Lifetime;
            var o = _parts[i];
            if (k >= 1f) { _age[i] = float.MaxValue; o.SetActive(false); continue; }
            var t = o.Transform;
            _velocity[i] += Gravity * dt;
            t.LocalPosition += _velocity[i] * dt;
            t.LocalScale = new Vector3((StartSize + (EndSize - StartSize) * k) * _size[i]);
            _renderers[i].Material.Colour = Colour.Lerp(StartColour, EndColour, k);
        }
    }
}
