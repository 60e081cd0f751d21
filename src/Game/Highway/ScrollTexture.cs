using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// Owns the run's speed, <see cref="scrollSpeed"/>: it accelerates up to the vehicle's top speed
/// and slides the road surface textures so the tarmac seems to flow past.
/// </summary>
public sealed class ScrollTexture : Component
{
    public const string WaterScrolling = "water scrolling";

    public float scrollSpeed = 8f;
    public Material[] materials = Array.Empty<Material>();
    public Material[] water = Array.Empty<Material>();
    public Manager? manager;
    public RoadTransitions? roadTransitionsScript;

    protected override void OnFirstFrame()
    {
        roadTransitionsScript = GetComponent<RoadTransitions>();
        manager = HighwayRun.Of(Scene).Manager;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (manager != null && scrollSpeed < manager.carHighSpeed) scrollSpeed += 2 * dt;
        bool transition = roadTransitionsScript != null && roadTransitionsScript.roadTransition;
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (!transition || m.Name == WaterScrolling)
                // Kept within one tile: the texture repeats, and a bounded offset keeps its precision.
                m.TextureOffset.X = Wrap(m.TextureOffset.X + dt * scrollSpeed);
        }
        float ripple = Wrap((float)(Time.Time * 0.2));
        for (int i = 0; i < water.Length; i++) water[i].TextureOffset.Y = ripple;
    }

    static float Wrap(float v) => v - MathF.Floor(v);
}
