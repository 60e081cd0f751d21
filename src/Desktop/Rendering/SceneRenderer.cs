using System.Numerics;
using System.Runtime.CompilerServices;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Raylib_cs;
using PCamera = Dustline.Platform.Render.Camera;
using PMesh = Dustline.Platform.Render.Mesh;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a world: the sky of the active scene, then every active mesh renderer of
/// the active and persistent scenes seen by the deepest enabled camera, culled against its view and
/// draw distance and grouped so that each mesh and texture takes one instanced draw.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const float ShadowDistance = 70f, BehindAll = 1e6f;

    readonly TextureBank _textures;
    readonly GpuMesh[] _builtins = new GpuMesh[4];
    // The built-in shapes as generated triangles with their coarse shadow copies (the sphere and the cylinder).
    readonly PMesh?[] _builtinCasters = new PMesh?[4];
    readonly Dictionary<PMesh, CustomMesh> _custom = new(ReferenceEqualityComparer.Instance);
    readonly List<PMesh> _staleMeshes = new();
    readonly Dictionary<BatchKey, Batch> _lookup = new();
    readonly List<Batch> _batches = new();
    // Batches let go of, kept for the next new key: a scrolling road makes a new key every frame.
    readonly Stack<Batch> _spareBatches = new();
    const int SpareBatches = 256, BatchIdleFrames = 30;
    readonly Dictionary<GpuMesh, Batch> _shadowLookup = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GpuMesh, Batch> _shadowLookupBothSides = new(ReferenceEqualityComparer.Instance);
    readonly List<Batch> _shadowBatches = new();
    Batch[] _order = new Batch[64];
    long[] _orderKeys = new long[64];
    readonly HashSet<PMesh> _brokenMeshes = new(ReferenceEqualityComparer.Instance);
    readonly Action<string>? _log;
    int _frame;
    float _lastPlaneHeight, _pixelsPerUnit = 600f;
    Vector3 _sun = new(0, -1, 0), _forward = Vector3.UnitZ;

    /// <summary>A detailed untextured mesh smaller than this on screen (radius, pixels) is drawn from its coarse copy.</summary>
    const float FarCopyPixels = 5f;

    Shader _lit, _seeThrough, _sky, _shadow;
    LitLocations _litLoc, _seeLoc;
    int _uvLoc;
    int _skyForward, _skyRight, _skyUp, _skyTan, _skyTop, _skyHorizon, _skyBottom, _skySun, _skySunColour;
    int _shMvp, _shSun, _shPlane, _shColour, _shCamera, _shDistance;

    /// <summary>Generated meshes on the graphics card, and draw batches kept, now.</summary>
    public int MeshCount => _custom.Count;

    /// <summary>Generated meshes on the graphics card that are closed (drawn without their back faces).</summary>
    public int ClosedMeshCount
    {
        get
        {
            int n = 0;
            foreach (var c in _custom.Values) if (c.Gpu.Closed) n++;
            return n;
        }
    }
    public int BatchCount => _batches.Count + _shadowBatches.Count;

    /// <summary>Parts the frame-rate benchmark leaves out, to tell what each one costs.</summary>
    public FrameParts LeaveOut { get; set; }

    /// <summary>Hands the opaque pass to the driver as soon as it is sent (set by the frame pipeline).</summary>
    public bool Flushes { get; set; }

    /// <summary>
    /// Window rectangles the UI will cover with opaque panels this frame: written into the depth
    /// buffer at the near end before the scene, so a software renderer's early depth test skips
    /// shading the scene there (the panel hides it anyway). Filled by the frame pipeline.
    /// </summary>
    public List<Rectangle> Covered { get; } = new();

    /// <summary>Instances drawn and draw calls made in the last frame.</summary>
    public int LastInstances { get; private set; }
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles sent to the driver in the last frame: surfaces, and shadows.</summary>
    public int LastTriangles { get; private set; }
    public int LastShadowTriangles { get; private set; }

    /// <summary>The camera of the last drawn frame, for what is drawn over it (the physics debug view).</summary>
    public Matrix4x4 LastViewProjection { get; private set; }
    public bool LastHadCamera { get; private set; }

    public SceneRenderer(ProceduralTextures textures, Action<string>? log = null)
    {
        _log = log;
        GlExtras.Load();
        _textures = new TextureBank(textures, log);
        _builtins[(int)MeshShape.Box] = new GpuMesh(Shapes.Build(MeshShape.Box));
        _builtins[(int)MeshShape.Cylinder] = new GpuMesh(Shapes.Build(MeshShape.Cylinder));
        _builtins[(int)MeshShape.Sphere] = new GpuMesh(Shapes.Build(MeshShape.Sphere));
        _builtins[(int)MeshShape.Plane] = new GpuMesh(Shapes.Build(MeshShape.Plane));
        _builtinCasters[(int)MeshShape.Sphere] = Shapes.WithCoarseShadows(MeshShape.Sphere);
        _builtinCasters[(int)MeshShape.Cylinder] = Shapes.WithCoarseShadows(MeshShape.Cylinder);

        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litLoc = new LitLocations(_lit);
        // Raylib's own instanced draw (5.5) looks the per-instance transform attribute up in the model slot.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _seeThrough = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.SeeThroughFragment);
        _seeLoc = new LitLocations(_seeThrough);

        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyForward = Raylib.GetShaderLocation(_sky, "camForward");
        _skyRight = Raylib.GetShaderLocation(_sky, "camRight");
        _skyUp = Raylib.GetShaderLocation(_sky, "camUp");
        _skyTan = Raylib.GetShaderLocation(_sky, "tanHalf");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyBottom = Raylib.GetShaderLocation(_sky, "skyBottom");
        _skySun = Raylib.GetShaderLocation(_sky, "sunDirection");
        _skySunColour = Raylib.GetShaderLocation(_sky, "sunColour");

        _shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shMvp = Raylib.GetShaderLocation(_shadow, "mvp");
        _shSun = Raylib.GetShaderLocation(_shadow, "sunDirection");
        _shPlane = Raylib.GetShaderLocation(_shadow, "planeHeight");
        _shColour = Raylib.GetShaderLocation(_shadow, "shadowColour");
        _shCamera = Raylib.GetShaderLocation(_shadow, "cameraPosition");
        _shDistance = Raylib.GetShaderLocation(_shadow, "shadowDistance");
    }

    /// <summary>What the graphics driver calls itself (a software renderer says so), or "" (needs an open window).</summary>
    public static string GpuName()
    {
        GlExtras.Load();
        return GlExtras.RendererName();
    }

    /// <summary>The lit surface shader, for drawing outside the scene graph with the same light.</summary>
    public Shader LitShader => _lit;

    public TextureBank Textures => _textures;

    /// <summary>The camera that draws: the enabled one with the highest depth.</summary>
    public PCamera? FindCamera(World world)
    {
        var cameras = world.Cameras;
        PCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c != null && (best == null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }

    /// <summary>Clears the window and draws the sky and every visible mesh of the world.</summary>
    public void Draw(World world, int width, int height)
    {
        _frame++;
        LastInstances = 0;
        LastDrawCalls = 0;
        LastTriangles = 0;
        LastShadowTriangles = 0;
        var look = world.ActiveScene.Look;
        var camera = FindCamera(world);
        LastHadCamera = camera != null;
        if (camera == null)
        {
            // Screens without a camera still get their scene's sky, top to bottom: opaque, so
            // nothing is blended over the whole window.
            Clear(look.Sky.Horizon);
            int half = height / 2;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, width, half, ToColor(look.Sky.Top), ToColor(look.Sky.Horizon));
            Raylib.DrawRectangleGradientV(0, half, width, height - half, ToColor(look.Sky.Horizon), ToColor(look.Sky.Bottom));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }

        float aspect = width / (float)Math.Max(1, height);
        float far = MathF.Min(camera.Far, world.Graphics.DrawDistance);
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = Projection.View(position, rotation);
        var proj = Projection.Perspective(camera.FieldOfView, aspect, camera.Near, far);
        var viewProj = view * proj;
        LastViewProjection = viewProj;

        bool sky = camera.ClearColour == null;
        Clear(camera.ClearColour ?? look.Sky.Horizon);

        // Pixels a unit of size covers one unit away: a mesh's size on screen is its radius times this over its distance.
        _pixelsPerUnit = proj.M22 * height * 0.5f;
        _sun = SafeSun(look.SunDirection);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float planeHeight = Collect(world, viewProj, position, far, world.Graphics.Shadows, out bool hasPlane);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (Covered.Count > 0) WriteCovered();
        Rlgl.EnableShader(_lit.Id);
        StartLit(_litLoc, viewProj, look, position, far, camera.Far);

        // Opaque first (nearest first, the ground last), then shadows over the ground, then the sky where nothing was drawn (at the
        // far plane, so the depth test skips every covered pixel before its shader runs), then
        // see-through surfaces without depth writes.
        DrawOpaque();
        if (Flushes) GlExtras.Flush();
        if (hasPlane && _shadowBatches.Count > 0 && (LeaveOut & FrameParts.Shadows) == 0) DrawShadows(viewProj, look, position, planeHeight);
        if (sky && (LeaveOut & FrameParts.Sky) == 0) DrawSky(look, rotation, camera.FieldOfView, aspect, width, height);
        bool anyTransparent = false;
        foreach (var b in _batches) anyTransparent |= b.Transparent && b.Count > 0;
        if (anyTransparent && (LeaveOut & FrameParts.SeeThrough) == 0)
        {
            Rlgl.EnableShader(_seeThrough.Id);
            StartLit(_seeLoc, viewProj, look, position, far, camera.Far);
            Rlgl.DisableDepthMask();
            foreach (var b in _batches) if (b.Transparent && b.Count > 0) DrawBatch(b);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if ((_frame & 255) == 0) PruneCustomMeshes();
        if ((_frame & 15) == 0) PruneIdleBatches();
    }

    /// <summary>
    /// Lets go of batches nobody drew for half a second: a scrolling texture offset makes a new
    /// tiling key every frame, and without this the lookup would grow for as long as the road
    /// scrolls. Their arrays are kept for the next new key, so a scrolling road allocates nothing.
    /// </summary>
    void PruneIdleBatches()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (_frame - b.LastUsed <= BatchIdleFrames) continue;
            _lookup.Remove(b.Key);
            _batches.RemoveAt(i);
            if (_spareBatches.Count < SpareBatches) _spareBatches.Push(b);
        }
    }

    Batch NewBatch(in BatchKey key)
    {
        if (_spareBatches.TryPop(out var b)) { b.Reset(key); return b; }
        return new Batch(key.Mesh, key.Texture, key.Uv, key.TwoSided, key.Transparent);
    }

    /// <summary>Sets everything a lit shader needs for the frame (it must be enabled); its batches then set their own tiling.</summary>
    void StartLit(in LitLocations loc, Matrix4x4 viewProj, SceneLook look, Vector3 cameraPosition, float far, float cameraFar)
    {
        Rlgl.SetUniformMatrix(loc.Mvp, Matrix4x4.Transpose(viewProj));
        ApplyLook(loc, look, cameraPosition, far, cameraFar);
        SetVec4(loc.ColDiffuse, Vector4.One);
        int zero = 0;
        Rlgl.SetUniform(loc.Texture, &zero, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        _uvLoc = loc.UvTransform;
    }

    /// <summary>Sets the sun, ambient light and fog of a look on the lit shader (it must be enabled).</summary>
    public void ApplyLook(SceneLook look, Vector3 cameraPosition, float far, float cameraFar) => ApplyLook(_litLoc, look, cameraPosition, far, cameraFar);

    void ApplyLook(in LitLocations loc, SceneLook look, Vector3 cameraPosition, float far, float cameraFar)
    {
        SetVec3(loc.SunDirection, SafeSun(look.SunDirection));
        SetVec3(loc.SunColour, Rgb(look.SunColour));
        SetVec3(loc.Ambient, Rgb(look.Ambient));
        SetVec3(loc.CameraPosition, cameraPosition);
        Vector3 fog;
        Vector3 fogColour = Rgb(look.FogColour);
        if (look.Fog)
        {
            float end = MathF.Min(look.FogEnd, far);
            fog = new Vector3(MathF.Min(look.FogStart, end * 0.7f), end, 1f);
        }
        else if (far < cameraFar)
        {
            // A short draw distance fades into the horizon instead of cutting off.
            fog = new Vector3(far * 0.75f, far, 1f);
            fogColour = Rgb(look.Sky.Horizon);
        }
        else fog = new Vector3(0, 1, 0);
        SetVec3(loc.FogRange, fog);
        SetVec3(loc.FogColour, fogColour);
        SetVec4(loc.UvTransform, new Vector4(1, 1, 0, 0));
    }

    float Collect(World world, Matrix4x4 viewProj, Vector3 eye, float far, bool shadows, out bool hasPlane)
    {
        foreach (var b in _batches) { b.Count = 0; b.Near = float.MaxValue; }
        foreach (var b in _shadowBatches) b.Count = 0;
        var renderers = world.Renderers;
        var frustum = new Frustum(viewProj);
        float bestPlaneArea = 0, planeHeight = 0;
        hasPlane = false;
        Batch? last = null;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || r.Mesh == null || r.Material == null) continue;
            var mesh = r.Mesh;
            var gpu = Resolve(mesh);
            if (gpu == null) continue;
            var m = r.Transform.WorldMatrix;
            var centre = Vector3.Transform(gpu.BoundsCentre, m);
            float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
            float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
            float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
            float radius = gpu.BoundsRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
            bool isPlane = r.Mesh.Shape == MeshShape.Plane;
            if (isPlane && shadows)
            {
                float area = sx * sz;
                if (area > bestPlaneArea) { bestPlaneArea = area; planeHeight = m.M42; hasPlane = true; }
            }
            if (radius <= 0f || !frustum.Intersects(centre, radius)) continue;
            float distance = Vector3.Distance(eye, centre);
            // A mesh with a lighter distant copy is drawn from it while it is small on screen (the copy keeps its outline).
            if (mesh.Distant != null && (LeaveOut & FrameParts.DistantCopies) == 0)
            {
                var pick = mesh.ForScreenRadius(radius * _pixelsPerUnit / MathF.Max(distance, 1e-3f));
                if (pick != mesh && Resolve(pick) is { } distant) { mesh = pick; gpu = distant; }
            }

            var mat = r.Material;
            bool transparent = mat.Colour.A < 0.999f;
            var source = gpu;
            // A detailed mesh a few pixels across shows nothing of its detail: its coarse copy has the same outline.
            if (mat.Texture == null && !transparent && (LeaveOut & FrameParts.FarCopies) == 0 && gpu.DrawCount >= 3 * ShadowShape.MinTriangles
                && radius * _pixelsPerUnit < FarCopyPixels * distance)
                gpu = gpu.ShadowMesh;
            // A generated mesh is drawn from both sides unless it is closed; a see-through one too, so its
            // far side still shows through its near side, unless it is an unlit puff drawn as one layer.
            bool generated = mesh.Shape == MeshShape.Custom, mirrored = m.GetDeterminant() < 0;
            bool unlitPuff = mat.Unlit && (LeaveOut & FrameParts.OneLayer) == 0;
            bool twoSided = SeeThrough.TwoSided(generated, gpu.Closed, transparent, unlitPuff, mirrored, gpu != source);
            var colour = mat.Colour;
            bool puff = gpu == source && SeeThrough.OneLayer(generated, gpu.Closed, transparent, unlitPuff, mirrored);
            if (puff) colour = colour with { A = SeeThrough.TwoLayers(colour.A) };
            var uv = new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y);
            string? tex = mat.Texture;
            var key = new BatchKey(gpu, tex, uv, twoSided, transparent);
            // Neighbours in the scene usually share a batch: try the last one before hashing.
            var batch = last;
            if (batch == null || !batch.Matches(key))
            {
                if (!_lookup.TryGetValue(key, out batch))
                {
                    batch = NewBatch(key);
                    _lookup[key] = batch;
                    _batches.Add(batch);
                }
                last = batch;
            }
            if (batch.Count == 0) batch.Owner = r.Object;
            batch.Add(m, colour, mat.Emission, !mat.Unlit, puff);
            batch.LastUsed = _frame;
            // How near the batch comes to the eye; what surrounds the eye goes after everything, the largest last.
            float gap = distance - radius;
            float near = gap > 0f ? gap : BehindAll + radius;
            if (near < batch.Near) batch.Near = near;

            if (shadows && r.CastShadows && !isPlane && !transparent && distance < ShadowDistance + radius
                && Top(mesh.Shape, m, centre.Y + radius) > _lastPlaneHeight + 0.12f)
            {
                // A closed surface's shadow is all covered by its faces towards the sun, and those
                // land on the ground wound as front faces: the others can be skipped (mirrored ones keep both).
                // A detailed caster's shadow is drawn from a coarse copy (the same outline to within a few centimetres).
                var shadowMesh = (LeaveOut & FrameParts.ShadowCopies) != 0 ? source : source.ShadowMesh;
                bool shadowBothSides = shadowMesh != source || (mesh.Shape == MeshShape.Custom && !source.Closed) || mirrored;
                // A caster far enough off (a rod, a limb, a ball) is cast from a copy with fewer sides, judged by how
                // thick it is on screen.
                var caster = r.Mesh.Shape == MeshShape.Custom ? r.Mesh : _builtinCasters[(int)r.Mesh.Shape];
                if (caster != null && caster.CoarseShadows.Count > 0 && (LeaveOut & FrameParts.ThinShadows) == 0)
                {
                    var pick = ShadowShape.ForCaster(caster, m, centre, radius, eye, _forward, _sun, _lastPlaneHeight, _pixelsPerUnit);
                    if (pick != caster && Resolve(pick) is { } thin)
                    {
                        shadowMesh = thin;
                        shadowBothSides = !thin.Closed || mirrored;
                    }
                }
                var lookup = shadowBothSides ? _shadowLookupBothSides : _shadowLookup;
                if (!lookup.TryGetValue(shadowMesh, out var sb))
                {
                    sb = new Batch(shadowMesh, null, Vector4.Zero, shadowBothSides, false);
                    lookup[shadowMesh] = sb;
                    _shadowBatches.Add(sb);
                }
                if (sb.Count == 0) sb.Owner = r.Object;
                sb.Add(m, Colour.Black, Colour.Black, false);
            }
        }
        _lastPlaneHeight = planeHeight;
        return planeHeight;
    }

    /// <summary>Highest world Y of a built-in shape; things lying flat on the ground cast no shadow worth drawing.</summary>
    static float Top(MeshShape shape, in Matrix4x4 m, float sphereTop) => shape == MeshShape.Custom
        ? sphereTop
        : m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));

    GpuMesh? Resolve(PMesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom) return _builtins[(int)mesh.Shape];
        if (_custom.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Gpu.Version != mesh.Version)
            {
                ForgetShadows(entry.Gpu);
                try { entry.Gpu.Upload(mesh); }
                catch (Exception e) { Broken(mesh, e); return null; }
            }
            return entry.Gpu;
        }
        if (mesh.Vertices.Length == 0 || _brokenMeshes.Contains(mesh)) return null;
        try
        {
            var gpu = new GpuMesh(mesh);
            _custom[mesh] = new CustomMesh(gpu) { LastUsed = _frame };
            return gpu;
        }
        catch (Exception e) { Broken(mesh, e); return null; }
    }

    void Broken(PMesh mesh, Exception e)
    {
        if (_brokenMeshes.Add(mesh)) _log?.Invoke("mesh could not be drawn: " + e.Message);
        if (_custom.Remove(mesh, out var entry)) Forget(entry.Gpu);
    }

    /// <summary>Frees generated meshes nobody has drawn for a while.</summary>
    void PruneCustomMeshes()
    {
        _staleMeshes.Clear();
        foreach (var kv in _custom) if (_frame - kv.Value.LastUsed > 600) _staleMeshes.Add(kv.Key);
        foreach (var m in _staleMeshes)
        {
            if (_custom.Remove(m, out var entry)) Forget(entry.Gpu);
        }
    }

    void Forget(GpuMesh gpu)
    {
        // Spare batches must not keep a freed mesh alive.
        ForgetBatches(gpu);
        ForgetShadows(gpu);
        gpu.Dispose();
    }

    /// <summary>Lets go of the shadow batches of a mesh, and every batch of its coarse copy (before that copy is freed).</summary>
    void ForgetShadows(GpuMesh gpu)
    {
        for (int i = 0; i < 2; i++)
        {
            var key = i == 0 ? gpu : gpu.ShadowCopy;
            if (key == null) continue;
            if (_shadowLookup.Remove(key, out var sb)) _shadowBatches.Remove(sb);
            if (_shadowLookupBothSides.Remove(key, out var sb2)) _shadowBatches.Remove(sb2);
        }
        if (gpu.ShadowCopy is { } copy) ForgetBatches(copy);
    }

    /// <summary>Drops the draw batches of a mesh, kept and spare, so none outlives it.</summary>
    void ForgetBatches(GpuMesh gpu)
    {
        if (_spareBatches.Count > 0)
        {
            var keep = _spareBatches.ToArray();
            _spareBatches.Clear();
            foreach (var b in keep) if (b.Mesh != gpu) _spareBatches.Push(b);
        }
        for (int i = _batches.Count - 1; i >= 0; i--)
            if (_batches[i].Mesh == gpu) { _lookup.Remove(_batches[i].Key); _batches.RemoveAt(i); }
    }

    void DrawBatch(Batch b)
    {
        if (b.TwoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        uint texId = _textures.TryGet(b.Texture, out var tex) ? tex.Id : Rlgl.GetTextureIdDefault();
        Rlgl.EnableTexture(texId);
        SetVec4(_uvLoc, b.Uv);
        b.Mesh.DrawInstances(b.Data, b.Count);
        LastInstances += b.Count;
        LastTriangles += b.Count * b.Mesh.DrawCount / 3;
        LastDrawCalls++;
    }

    /// <summary>
    /// Opaque batches nearest first, and whatever surrounds the eye (the ground) last: the depth
    /// test then turns away hidden pixels before their shader runs, which a software renderer
    /// pays for pixel by pixel.
    /// </summary>
    void DrawOpaque()
    {
        int n = 0;
        foreach (var b in _batches)
        {
            if (b.Transparent || b.Count == 0) continue;
            if (n == _order.Length) { Array.Resize(ref _order, n * 2); Array.Resize(ref _orderKeys, n * 2); }
            _order[n] = b;
            // Nearness first, then the scene's own order, so batches that tie keep their places
            // from frame to frame (surfaces on one plane must not swap which one shows).
            _orderKeys[n] = ((long)BitConverter.SingleToInt32Bits(MathF.Max(b.Near, 0f)) << 24) | (uint)n;
            n++;
        }
        Array.Sort(_orderKeys, _order, 0, n);
        for (int i = 0; i < n; i++) DrawBatch(_order[i]);
        Array.Clear(_order, 0, n);
    }

    /// <summary>
    /// For the frame-rate benchmark: the driver finishes what came before the shadow pass and then the pass
    /// itself, so <see cref="LastShadowMs"/> is the pass's own time (slower frames; off in the game).
    /// </summary>
    public bool TimeShadows { get; set; }

    /// <summary>The last timed shadow pass, in milliseconds (0 where none was drawn).</summary>
    public double LastShadowMs { get; private set; }

    void DrawShadows(Matrix4x4 viewProj, SceneLook look, Vector3 eye, float planeHeight)
    {
        long started = 0;
        if (TimeShadows) { Rlgl.DrawRenderBatchActive(); GlExtras.Finish(); started = System.Diagnostics.Stopwatch.GetTimestamp(); }
        DrawShadowBatches(viewProj, look, eye, planeHeight);
        if (TimeShadows) { GlExtras.Finish(); LastShadowMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds; }
    }

    void DrawShadowBatches(Matrix4x4 viewProj, SceneLook look, Vector3 eye, float planeHeight)
    {
        Rlgl.EnableShader(_shadow.Id);
        Rlgl.SetUniformMatrix(_shMvp, Matrix4x4.Transpose(viewProj));
        SetVec3(_shSun, SafeSun(look.SunDirection));
        float h = planeHeight;
        Rlgl.SetUniform(_shPlane, &h, (int)ShaderUniformDataType.Float, 1);
        // Darker under a bright sun, fainter under a dim one.
        float strength = Math.Clamp((look.SunColour.R + look.SunColour.G + look.SunColour.B) / 3f, 0f, 1f) * 0.45f;
        SetVec4(_shColour, new Vector4(0.05f, 0.04f, 0.08f, strength));
        SetVec3(_shCamera, eye);
        float dist = ShadowDistance;
        Rlgl.SetUniform(_shDistance, &dist, (int)ShaderUniformDataType.Float, 1);
        // No depth writes, so the depth test runs before the shader; the stencil lets one shadow
        // darken a pixel, so two overlapping ones do not darken it twice.
        Rlgl.DisableDepthMask();
        GlExtras.OncePerPixel(true);
        foreach (var b in _shadowBatches)
        {
            if (b.Count == 0) continue;
            if (b.TwoSided || (LeaveOut & FrameParts.ShadowCopies) != 0) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            b.Mesh.DrawInstances(b.Data, b.Count);
            LastShadowTriangles += b.Count * b.Mesh.DrawCount / 3;
            LastDrawCalls++;
        }
        GlExtras.OncePerPixel(false);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The covered rectangles as near depth with colour writes off (depth test and writes must be on).</summary>
    void WriteCovered()
    {
        // Without a colour mask the quads would paint: harmless under an opaque panel, but then
        // leave it to the scene.
        if (!GlExtras.ColourWrites(false)) return;
        // The 2D view maps z to depth as its negative: just off the near end.
        const float near = -1e-4f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in Covered)
        {
            float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
            Rlgl.Vertex3f(x0, y0, near);
            Rlgl.Vertex3f(x0, y1, near);
            Rlgl.Vertex3f(x1, y1, near);
            Rlgl.Vertex3f(x1, y0, near);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        GlExtras.ColourWrites(true);
    }

    static void Clear(Colour c) => GlExtras.ClearAll(c.R, c.G, c.B, 1f);

    void DrawSky(SceneLook look, Quaternion rotation, float fov, float aspect, int width, int height)
    {
        float t = MathF.Tan(Math.Clamp(fov, 1f, 179f) * MathF.PI / 360f);
        Rlgl.DisableShader();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        SetSky(_skyForward, Vector3.Transform(Vector3.UnitZ, rotation));
        SetSky(_skyRight, Vector3.Transform(Vector3.UnitX, rotation));
        SetSky(_skyUp, Vector3.Transform(new Vector3(0, 1, 0), rotation));
        Raylib.SetShaderValue(_sky, _skyTan, new Vector2(t * aspect, t), ShaderUniformDataType.Vec2);
        SetSky(_skyTop, Rgb(look.Sky.Top));
        SetSky(_skyHorizon, Rgb(look.Sky.Horizon));
        SetSky(_skyBottom, Rgb(look.Sky.Bottom));
        SetSky(_skySun, SafeSun(look.SunDirection));
        SetSky(_skySunColour, Rgb(look.SunColour));
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    void SetSky(int loc, Vector3 v) => Raylib.SetShaderValue(_sky, loc, v, ShaderUniformDataType.Vec3);

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    static Vector3 SafeSun(Vector3 d) => d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : new Vector3(0, -1, 0);
    static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public static Color ToColor(Colour c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * alpha * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var g in _builtins) g?.Dispose();
        foreach (var c in _custom.Values) c.Gpu.Dispose();
        _custom.Clear();
        _textures.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_seeThrough);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_shadow);
    }

    /// <summary>The last frame's batches, most triangles first, one line each (for the frame-rate benchmark).</summary>
    public IEnumerable<string> DescribeBatches()
    {
        var all = new List<(int Tris, string Line)>();
        foreach (var b in _batches)
            if (b.Count > 0)
                all.Add((b.Count * b.Mesh.DrawCount / 3, (b.Count * b.Mesh.DrawCount / 3) + " tris: " + b.Owner + " x" + b.Count + " (" + (b.Texture ?? "-")
                    + (b.TwoSided ? ", two-sided" : "") + (b.Transparent ? ", see-through" : "") + ", near " + b.Near.ToString("F0") + ")"));
        foreach (var b in _shadowBatches)
            if (b.Count > 0) all.Add((b.Count * b.Mesh.DrawCount / 3, (b.Count * b.Mesh.DrawCount / 3) + " tris: shadow of " + b.Owner + " x" + b.Count));
        all.Sort((a, b) => b.Tris.CompareTo(a.Tris));
        foreach (var a in all) yield return a.Line;
    }

    // ---- the bare baseline of the frame-rate benchmark ----

    readonly List<(GpuMesh Mesh, uint Texture, Vector4 Uv, bool TwoSided, float[] Data, int Count)> _baseline = new();
    Matrix4x4 _baselineViewProj;
    Vector3 _baselineEye;
    SceneLook? _baselineLook;
    float _baselineFar;

    /// <summary>Keeps what the last frame drew (every mesh instance, no sky, shadow or UI) for <see cref="DrawBaseline"/>.</summary>
    public int KeepBaseline(World world)
    {
        _baseline.Clear();
        int triangles = 0;
        foreach (var b in _batches)
        {
            if (b.Count == 0) continue;
            uint texId = _textures.TryGet(b.Texture, out var tex) ? tex.Id : Rlgl.GetTextureIdDefault();
            _baseline.Add((b.Mesh, texId, b.Uv, b.TwoSided, b.Data[..(b.Count * GpuMesh.InstanceFloats)], b.Count));
            triangles += b.Count * b.Mesh.DrawCount / 3;
        }
        _baselineViewProj = LastViewProjection;
        var camera = FindCamera(world);
        _baselineEye = camera?.Transform.Position ?? Vector3.Zero;
        _baselineFar = camera == null ? 1000f : MathF.Min(camera.Far, world.Graphics.DrawDistance);
        _baselineLook = world.ActiveScene.Look;
        return triangles;
    }

    /// <summary>
    /// The same triangles as the kept frame in the plainest loop: one clear, the lit shader, one
    /// instanced draw a mesh; no sky, shadows, see-through pass or UI.
    /// </summary>
    public void DrawBaseline()
    {
        Raylib.ClearBackground(Color.SkyBlue);
        if (_baselineLook == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(_lit.Id);
        StartLit(_litLoc, _baselineViewProj, _baselineLook, _baselineEye, _baselineFar, _baselineFar);
        foreach (var b in _baseline)
        {
            if (b.TwoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            Rlgl.EnableTexture(b.Texture);
            SetVec4(_litLoc.UvTransform, b.Uv);
            b.Mesh.DrawInstances(b.Data, b.Count);
        }
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    readonly record struct BatchKey(GpuMesh Mesh, string? Texture, Vector4 Uv, bool TwoSided, bool Transparent);

    sealed class CustomMesh
    {
        public CustomMesh(GpuMesh gpu) { Gpu = gpu; }
        public readonly GpuMesh Gpu;
        public int LastUsed;
    }

    /// <summary>Instances that share a mesh, texture and tiling; colour and emission ride per instance.</summary>
    sealed class Batch
    {
        public Batch(GpuMesh mesh, string? texture, Vector4 uv, bool twoSided, bool transparent)
        {
            Mesh = mesh; Texture = texture; Uv = uv; TwoSided = twoSided; Transparent = transparent;
        }

        public GpuMesh Mesh { get; private set; }
        public string? Texture { get; private set; }
        public Vector4 Uv { get; private set; }
        public bool TwoSided { get; private set; }
        public bool Transparent { get; private set; }

        /// <summary>Takes a spare batch for another key; its array stays as large as it grew.</summary>
        public void Reset(in BatchKey k)
        {
            Mesh = k.Mesh; Texture = k.Texture; Uv = k.Uv; TwoSided = k.TwoSided; Transparent = k.Transparent;
            Count = 0;
        }
        public float[] Data = new float[GpuMesh.InstanceFloats * 8];
        public int Count;
        public int LastUsed;
        /// <summary>The scene object of the batch's first instance this frame, to tell batches apart when listing them.</summary>
        public object? Owner;
        /// <summary>The nearest gap between the eye and an instance this frame (see DrawOpaque).</summary>
        public float Near;

        public BatchKey Key => new(Mesh, Texture, Uv, TwoSided, Transparent);

        public bool Matches(in BatchKey k) => k.Mesh == Mesh && k.TwoSided == TwoSided && k.Transparent == Transparent
            && k.Uv == Uv && ReferenceEquals(k.Texture, Texture) | string.Equals(k.Texture, Texture);

        /// <param name="puff">A ball of dust drawn as one layer: the shader thins it towards its rim (the last float below 0).</param>
        public void Add(Matrix4x4 m, Colour colour, Colour emission, bool lit, bool puff = false)
        {
            int o = Count * GpuMesh.InstanceFloats;
            if (o + GpuMesh.InstanceFloats > Data.Length) Array.Resize(ref Data, Data.Length * 2);
            Unsafe.As<float, Matrix4x4>(ref Data[o]) = m;
            Data[o + 16] = colour.R; Data[o + 17] = colour.G; Data[o + 18] = colour.B; Data[o + 19] = colour.A;
            Data[o + 20] = emission.R; Data[o + 21] = emission.G; Data[o + 22] = emission.B; Data[o + 23] = puff ? -1f : lit ? 1f : 0f;
            Count++;
        }
    }

    readonly struct LitLocations
    {
        public readonly int Mvp, ColDiffuse, Texture, UvTransform, SunDirection, SunColour, Ambient, CameraPosition, FogColour, FogRange;

        public LitLocations(Shader s)
        {
            Mvp = Raylib.GetShaderLocation(s, "mvp");
            ColDiffuse = Raylib.GetShaderLocation(s, "colDiffuse");
            Texture = Raylib.GetShaderLocation(s, "texture0");
            UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
            SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
            SunColour = Raylib.GetShaderLocation(s, "sunColour");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            CameraPosition = Raylib.GetShaderLocation(s, "cameraPosition");
            FogColour = Raylib.GetShaderLocation(s, "fogColour");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
        }
    }
}
