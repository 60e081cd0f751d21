using Dustline.Platform.Render;
using static Dustline.Platform.Render.ProceduralTextures;

namespace Dustline.Game.Content.Highway;

/// <summary>The highway's own texture: a four-lane road running along U.</summary>
public static class HighwayTextures
{
    public const string Highway = "highway";

    /// <summary>Edge lines, dashed lane lines at a quarter and three quarters across, and a double yellow centre line.</summary>
    public static ProceduralTextures Describe(ProceduralTextures textures) => textures.Add(Highway, static (x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        float grain = 0.24f + 0.05f * Fbm(x, y, 4, 7);
        bool edge = v is > 0.02f and < 0.04f || v is > 0.96f and < 0.98f;
        bool centre = MathF.Abs(v - 0.5f) is > 0.006f and < 0.018f;
        bool dash = (MathF.Abs(v - 0.25f) < 0.009f || MathF.Abs(v - 0.75f) < 0.009f) && u < 0.5f;
        if (centre) return (0.95f, 0.78f, 0.2f);
        if (edge || dash) return (0.93f, 0.92f, 0.86f);
        return (grain, grain, grain * 1.06f);
    });
}
