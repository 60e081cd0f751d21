using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// Owns the run's speed, <see cref="ScrollSpeed"/>: it accelerates up to the vehicle's top speed
/// and slides the road surface textures so the tarmac seems to flow past.
/// </summary>
public sealed class ScrollTexture : Component
{
    public const string WaterScrolling = "water scrolling";

    public float ScrollSpeed = 8f;
    public Material[] Materials = Array.Empty<Material>();
    public Material[] Water = Array.Empty<Material>();
    public Manager? Manager;
    public RoadTransitions? RoadTransitionsScript;

    protected override void OnFirstFrame()
    {
        RoadTransitionsScript = GetComponent<RoadTransitions>();
        Manager = HighwayRun.Of(Scene).Manager;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (Manager != null && ScrollSpeed < Manager.CarHighSpeed) ScrollSpeed += 2 * dt;
        bool transition = RoadTransitionsScript != null && RoadTransitionsScript.InTransition;
        for (int i = 0; i < Materials.Length; i++)
        {
            var m = Materials[i];
            if (!transition || m.Name == WaterScrolling)
                // Kept within one tile: the texture repeats, and a bounded offset keeps its precision.
                m.TextureOffset.X = Wrap(m.TextureOffset.X + dt * ScrollSpeed);
        }
        float ripple = Wrap((float)(Time.Time * 0.2));
        for (int i = 0; i < Water.Length; i++) Water[i].TextureOffset.Y = ripple;
    }

    static float Wrap(float v) => v - MathF.Floor(v);
}
