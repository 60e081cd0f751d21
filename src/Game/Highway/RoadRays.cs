using System.Numerics;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// The one physics question the traffic asks: does a ray from a point, in a direction, up to a
/// length, hit any solid collider other than the asking car's own? A ray that starts inside the
/// car's own box leaves it first and goes on from there.
/// </summary>
public static class RoadRays
{
    public static bool Hits(Scene scene, Vector3 origin, Vector3 direction, float length, SceneObject self)
    {
        if (length <= 0 || direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        var physics = scene.Physics;
        float travelled = 0;
        // At most a couple of the car's own boxes lie on the ray.
        for (int i = 0; i < 4 && travelled < length; i++)
        {
            if (!physics.Raycast(origin + direction * travelled, direction, length - travelled, out var hit)) return false;
            if (!IsPartOf(hit.Collider.Object, self)) return true;
            var (min, max) = hit.Collider.Bounds;
            float exit = ExitDistance(origin + direction * travelled, direction, min, max);
            travelled += MathF.Max(exit, hit.Distance) + 0.01f;
        }
        return false;
    }

    static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object == root) return true;
        return false;
    }

    /// <summary>How far along the ray it leaves the box (0 when it never was inside or ahead of it).</summary>
    static float ExitDistance(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        float t = float.MaxValue;
        Exit(o.X, d.X, min.X, max.X, ref t);
        Exit(o.Y, d.Y, min.Y, max.Y, ref t);
        Exit(o.Z, d.Z, min.Z, max.Z, ref t);
        return t == float.MaxValue ? 0 : MathF.Max(0, t);
    }

    static void Exit(float o, float d, float lo, float hi, ref float t)
    {
        if (MathF.Abs(d) < 1e-9f) return;
        float e = d > 0 ? (hi - o) / d : (lo - o) / d;
        if (e < t) t = e;
    }
}
