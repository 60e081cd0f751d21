using System.Numerics;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// The one physics question the traffic asks: does a ray from a point, in a direction, up to a
/// length, hit any solid collider other than the asking car's own? A ray that starts inside the
/// car's own box must not see that box.
/// </summary>
public static class RoadRays
{
    public static bool Hits(Scene scene, Vector3 origin, Vector3 direction, float length, SceneObject self)
    {
        if (length <= 0 || direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        var colliders = scene.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || IsPartOf(c.Object, self)) continue;
            var (min, max) = c.Bounds;
            if (RayBox(origin, direction, min, max, out float t) && t <= length) return true;
        }
        return false;
    }

    static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object == root) return true;
        return false;
    }

    static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tmin = 0f, tmax = float.MaxValue;
        t = 0;
        if (!Slab(o.X, d.X, min.X, max.X, ref tmin, ref tmax)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tmin, ref tmax)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref tmin, ref tmax)) return false;
        t = tmin;
        return true;
    }

    static bool Slab(float o, float d, float lo, float hi, ref float tmin, ref float tmax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }
}
