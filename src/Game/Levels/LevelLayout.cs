using System.Numerics;
using System.Reflection;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// A fingerprint of a built level and the bike ridden on it: every object's name and pose, every
/// component's plain settings (collider sizes, mover speeds), the triangles of the decks, and the
/// bike's ride numbers. A ghost ridden on another fingerprint would ride through a different course.
/// Taken once when the scene is built, before anything has moved.
/// </summary>
public static class LevelLayout
{
    public static ulong Hash(SceneObject levelRoot, Vector3 start, BikeTuning tuning)
    {
        var h = new Fnv();
        h.Add(start);
        Walk(levelRoot, ref h);
        Fields(tuning, ref h);
        return h.Value;
    }

    static void Walk(SceneObject o, ref Fnv h)
    {
        h.Add(o.Name);
        var t = o.Transform;
        h.Add(t.Position);
        h.Add(t.Rotation);
        h.Add(t.LocalScale);
        foreach (var c in o.Components)
        {
            h.Add(c.GetType().Name);
            Fields(c, ref h);
            var mesh = c is MeshCollider mc ? mc.Mesh : null;
            if (mesh != null) foreach (var v in mesh.Vertices) h.Add(v);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Object, ref h);
    }

    // Shared by every world of the process (tests run several side by side), hence concurrent.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> Plain = new();

    static FieldInfo[] PlainFields(Type type)
    {
        var list = new List<FieldInfo>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(bool) || f.FieldType == typeof(Vector3) || f.FieldType == typeof(Quaternion))
                list.Add(f);
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list.ToArray();
    }

    /// <summary>The public numbers, flags and vectors an object of this type is set up with.</summary>
    static void Fields(object o, ref Fnv h)
    {
        var fields = Plain.GetOrAdd(o.GetType(), PlainFields);
        foreach (var f in fields)
        {
            h.Add(f.Name);
            switch (f.GetValue(o))
            {
                case float v: h.Add(v); break;
                case int v: h.Add(v); break;
                case bool v: h.Add(v ? 1 : 0); break;
                case Vector3 v: h.Add(v); break;
                case Quaternion v: h.Add(v); break;
            }
        }
    }

    /// <summary>FNV-1a over rounded numbers and ordinal strings, the same on every run and machine.</summary>
    struct Fnv
    {
        ulong _h;
        public Fnv() { _h = 14695981039346656037UL; }
        public ulong Value => _h;

        void Byte(byte b) { _h ^= b; _h *= 1099511628211UL; }

        public void Add(int v) { for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i))); }
        // Millimetres: float noise below that is no change of the course.
        public void Add(float v) => Add(float.IsFinite(v) ? (int)MathF.Round(v * 1000f) : int.MinValue);
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { if (q.W < 0) q = -q; Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        public void Add(string s) { foreach (char c in s) { Byte((byte)c); Byte((byte)(c >> 8)); } Byte(0); }
    }
}
