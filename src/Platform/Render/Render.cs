using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Platform.Render;

/// <summary>An RGBA colour with components 0..1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Colour WithAlpha(float a) => this with { A = a };

    public static Colour Lerp(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Green = new(0.2f, 0.85f, 0.3f);
}

public enum MeshShape { Box, Cylinder, Sphere, Plane, Custom }

/// <summary>
/// A mesh: one of the built-in shapes (unit size, centred) or generated triangles.
/// Generated meshes bump <see cref="Version"/> when changed so the renderer re-uploads them.
/// </summary>
public sealed class Mesh
{
    public Mesh(MeshShape shape) { Shape = shape; }

    public MeshShape Shape { get; }
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    public int[] Indices = Array.Empty<int>();
    public int Version;

    public static readonly Mesh Box = new(MeshShape.Box);
    public static readonly Mesh Cylinder = new(MeshShape.Cylinder);
    public static readonly Mesh Sphere = new(MeshShape.Sphere);
    public static readonly Mesh Plane = new(MeshShape.Plane);

    public static Mesh Custom(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices) =>
        new(MeshShape.Custom) { Vertices = vertices, Normals = normals, UVs = uvs, Indices = indices };

    /// <summary>
    /// A lighter copy with the same outline (detail too small to see taken off), drawn instead while
    /// this mesh is smaller on screen than <see cref="DistantBelowPixels"/> (its bounding radius, in pixels).
    /// </summary>
    public Mesh? Distant { get; private set; }

    public float DistantBelowPixels { get; private set; }

    /// <summary>
    /// Gives the mesh its distant copy, switched to where their outlines differ by at most
    /// <paramref name="outlinePixels"/> on screen, so the switch cannot be seen; returns the mesh.
    /// </summary>
    public Mesh WithDistant(Mesh distant, float outlinePixels = 0.5f)
    {
        if (distant == this || Shape != MeshShape.Custom || distant.Shape != MeshShape.Custom)
            throw new ArgumentException("a distant copy is another generated mesh");
        float apart = MeshOutline.Apart(Vertices, distant.Vertices);
        float radius = MeshOutline.Bounds(Vertices).Radius;
        Distant = distant;
        // The outlines lie apart/radius of the mesh's on-screen radius from each other.
        DistantBelowPixels = apart > 1e-6f ? outlinePixels * radius / apart : float.MaxValue;
        return this;
    }

    /// <summary>What to draw of this mesh when its bounding radius covers <paramref name="pixels"/> on screen.</summary>
    public Mesh ForScreenRadius(float pixels) => Distant != null && pixels < DistantBelowPixels ? Distant : this;

    readonly List<CoarseShadow> _coarseShadows = new();

    /// <summary>
    /// Lighter copies the shadow alone may be drawn from, finest first, each with how far its outline
    /// lies from this mesh's along each of the mesh's own axes (see <see cref="ShadowShape.ForShadow"/>).
    /// </summary>
    public IReadOnlyList<CoarseShadow> CoarseShadows => _coarseShadows;

    /// <summary>
    /// Adds a coarser copy for the shadow (a rod or limb with fewer sides): the renderer casts the shadow
    /// from it where its outline lies under a pixel from the true shadow's on screen. Add coarser ones
    /// after finer ones; returns the mesh.
    /// </summary>
    public Mesh WithCoarseShadow(Mesh copy)
    {
        if (copy == this || Shape != MeshShape.Custom || copy.Shape != MeshShape.Custom)
            throw new ArgumentException("a shadow copy is another generated mesh");
        int triangles = (_coarseShadows.Count > 0 ? _coarseShadows[^1].Mesh : this).Indices.Length;
        if (copy.Indices.Length >= triangles) throw new ArgumentException("each shadow copy has fewer triangles than the one before");
        _coarseShadows.Add(new CoarseShadow(copy, MeshOutline.ApartBoxes(Vertices, copy.Vertices)));
        return this;
    }
}

/// <summary>A coarse copy for a mesh's shadow and how far its outline lies from the mesh's, as boxes along the mesh's axes (see <see cref="MeshOutline.ApartBoxes"/>).</summary>
public readonly record struct CoarseShadow(Mesh Mesh, Vector3[] Apart);

/// <summary>A surface: colour, optional texture with offset and tiling, and whether light reaches it.</summary>
public sealed class Material
{
    public Material(Colour colour) { Colour = colour; }
    public string Name = "";
    public Colour Colour;
    /// <summary>A texture known to the renderer by name (procedural or loaded), or null.</summary>
    public string? Texture;
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    public bool Unlit;
    public Colour Emission = Colour.Black;
}

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh = Mesh.Box;
    public Material Material = new(Colour.White);
    public bool CastShadows = true;

    protected override void OnEnabled() => World.Renderers.Add(this);
    protected override void OnDisabled() => World.Renderers.Remove(this);
}

/// <summary>A camera; the enabled one with the highest depth draws.</summary>
public sealed class Camera : Component
{
    public float Depth;
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;
    public Colour? ClearColour;

    protected override void OnEnabled() => World.Cameras.Add(this);
    protected override void OnDisabled() => World.Cameras.Remove(this);

    /// <summary>World to camera space (x right, y up, z forward), as the window draws it.</summary>
    public Matrix4x4 View => Render.Projection.View(Transform.Position, Transform.Rotation);

    /// <summary>The projection for a window of this aspect (width over height).</summary>
    public Matrix4x4 ProjectionFor(float aspect) => Render.Projection.Perspective(FieldOfView, aspect, Near, Far);
}

/// <summary>The light, sky and fog of a scene.</summary>
public sealed class SceneLook
{
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Colour SunColour = new(1f, 0.96f, 0.88f);
    public Colour Ambient = new(0.38f, 0.40f, 0.46f);
    public SkyMaterial Sky = SkyMaterial.Day;
    public bool Fog = true;
    public Colour FogColour = new(0.75f, 0.82f, 0.9f);
    public float FogStart = 60f;
    public float FogEnd = 400f;
}

/// <summary>A sky gradient from the horizon to the top.</summary>
public sealed record SkyMaterial(string Name, Colour Top, Colour Horizon, Colour Bottom)
{
    public static readonly SkyMaterial Day = new("Day", Colour.FromHex(0x3C7FD6), Colour.FromHex(0xBFE0F5), Colour.FromHex(0xD9C9A3));
    public static readonly SkyMaterial Dusk = new("Dusk", Colour.FromHex(0x2B2A5A), Colour.FromHex(0xF29B5C), Colour.FromHex(0x5A3D3A));
    public static readonly SkyMaterial Night = new("Night", Colour.FromHex(0x070B1E), Colour.FromHex(0x1E2A4A), Colour.FromHex(0x0B0F19));
}

/// <summary>Graphics quality levels, chosen by index.</summary>
public sealed class Graphics
{
    public static readonly string[] LevelNames = { "Low", "Medium", "High" };

    int _level = 2;

    /// <summary>The textures materials can name; the game describes them, the window draws them at start-up.</summary>
    public ProceduralTextures Textures { get; } = new();

    public int QualityLevel
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, LevelNames.Length - 1);
    }

    public int LevelCount => LevelNames.Length;

    /// <summary>How far the camera draws at the current level.</summary>
    public float DrawDistance => _level switch { 0 => 220f, 1 => 450f, _ => 900f };

    /// <summary>Smooth edges (a filter pass over the 3D picture): a pass over every pixel, so only the top level has it.</summary>
    public bool Antialiasing => _level >= 2;
    public bool Shadows => _level >= 1;

    /// <summary>
    /// The level a machine starts at, from the name its graphics driver gives: a renderer that
    /// draws in software pays for every pixel of every pass, so it starts one level down.
    /// </summary>
    public static int StartingLevelFor(string rendererName)
    {
        foreach (var soft in SoftwareRenderers)
            if (rendererName.Contains(soft, StringComparison.OrdinalIgnoreCase)) return 1;
        return LevelNames.Length - 1;
    }

    static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe" };

    /// <summary>Share of particles that effects emit at the current level.</summary>
    public float EffectsDensity => _level switch { 0 => 0.35f, 1 => 0.7f, _ => 1f };
}
