using System.Diagnostics;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Raylib_cs;
using PCamera = Dustline.Platform.Render.Camera;

namespace Dustline.Bench;

/// <summary>
/// Frames per second of N lit boxes drawn through the scene renderer (the world's frame, the
/// scene walk, culling, batching and the instanced draws) against a bare Raylib loop drawing the
/// same boxes with the same shader in one instanced call, in one window with vsync off. Blocks of
/// frames alternate between the two so a busy machine slows both alike.
/// Options: --frames N (per block), --blocks N, --pictures DIR (saves what each loop drew),
/// --detail (milliseconds of our world frame and renderer walk).
/// </summary>
public static class RenderBench
{
    static readonly int[] Sizes = { 500, 5000 };

    public static int Run(string[] args)
    {
        int frames = 100, blocks = 3;
        string? pictures = null;
        bool detail = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--blocks" && i + 1 < args.Length) blocks = int.Parse(args[++i]);
            else if (args[i] == "--pictures" && i + 1 < args.Length) pictures = args[++i];
            else if (args[i] == "--detail") detail = true;
        }
        if (pictures != null) Directory.CreateDirectory(pictures);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vsync, no multisampling: both loops draw the same pixels
        Raylib.InitWindow(1280, 720, "Dustline render bench");
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer(new ProceduralTextures());
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = renderer.LitShader;
        int code = 0;

        foreach (int n in Sizes)
        {
            var world = BuildWorld(n);
            world.Start();
            var camera = renderer.FindCamera(world)!;
            var transforms = new Matrix4x4[n];
            int k = 0;
            foreach (var r in AllRenderers(world)) transforms[k++] = Matrix4x4.Transpose(r.Transform.WorldMatrix);
            var look = world.ActiveScene.Look;
            var rayCam = new Camera3D
            {
                Position = camera.Transform.Position, Target = camera.Transform.Position + camera.Transform.Forward,
                Up = new Vector3(0, 1, 0), FovY = camera.FieldOfView, Projection = CameraProjection.Perspective,
            };
            unsafe { material.Maps[0].Color = SceneRenderer.ToColor(BoxColour); }

            void Ours()
            {
                world.Frame(1.0 / 60.0);
                renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            void Bare()
            {
                Raylib.ClearBackground(SceneRenderer.ToColor(ClearColour));
                Raylib.BeginMode3D(rayCam);
                Rlgl.EnableShader(renderer.LitShader.Id);
                renderer.ApplyLook(look, rayCam.Position, camera.Far, camera.Far);
                Raylib.DrawMeshInstanced(cube, material, transforms, n);
                Raylib.EndMode3D();
            }

            double warm = Warmup.Run(() => { Frame(Ours); Frame(Bare); }); // shaders, buffers, JIT
            if (pictures != null)
            {
                Picture(Ours, Path.Combine(pictures, "ours-" + n + ".png"));
                Picture(Bare, Path.Combine(pictures, "bare-" + n + ".png"));
            }
            if (renderer.LastInstances != n)
            {
                Console.Error.WriteLine("render bench: the renderer drew " + renderer.LastInstances + " of " + n + " boxes");
                code = 1;
            }
            double oursTime = 0, bareTime = 0;
            long oursBytes = 0;
            for (int b = 0; b < blocks; b++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                oursTime += Time(Ours, frames);
                oursBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                bareTime += Time(Bare, frames);
            }
            double oursFps = blocks * frames / oursTime, bareFps = blocks * frames / bareTime;
            if (detail)
            {
                // Where our frame goes on the CPU: the world's frame and the renderer's walk, before the card draws.
                var sw = new Stopwatch(); double w = 0, d = 0;
                for (int i = 0; i < frames; i++)
                {
                    Raylib.BeginDrawing();
                    sw.Restart(); world.Frame(1.0 / 60.0); w += sw.Elapsed.TotalMilliseconds;
                    sw.Restart(); renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); d += sw.Elapsed.TotalMilliseconds;
                    Raylib.EndDrawing();
                }
                Console.WriteLine("render-ms-world-" + n + ": " + (w / frames).ToString("F3"));
                Console.WriteLine("render-ms-renderer-cpu-" + n + ": " + (d / frames).ToString("F3"));
            }
            Console.WriteLine("render-fps-ours-" + n + ": " + oursFps.ToString("F1"));
            Console.WriteLine("render-fps-bare-" + n + ": " + bareFps.ToString("F1"));
            Console.WriteLine("render-ratio-" + n + ": " + (oursFps / bareFps).ToString("F3"));
            Console.WriteLine("alloc-bytes-per-frame-" + n + ": " + oursBytes / (blocks * frames));
            Warmup.Print("warmup-seconds-" + n, warm);
        }

        Raylib.UnloadMesh(cube);
        renderer.Dispose();
        Raylib.CloseWindow();
        return code;
    }

    static readonly Colour BoxColour = Colour.FromHex(0xC8743A), ClearColour = Colour.FromHex(0x9CC3E6);

    static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
    }

    static double Time(Action draw, int frames)
    {
        long t0 = Stopwatch.GetTimestamp(); // no Stopwatch object: the block's bytes are the frames' own
        for (int i = 0; i < frames; i++) Frame(draw);
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    static void Picture(Action draw, string path)
    {
        // Read the back buffer before it is shown.
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    static IEnumerable<MeshRenderer> AllRenderers(World world)
    {
        var list = new List<MeshRenderer>();
        world.FindObjectsOfType(list);
        return list;
    }

    /// <summary>N boxes on a square grid below a camera that sees them all.</summary>
    static World BuildWorld(int n)
    {
        var world = new World(new WorldOptions { Seed = 3, Log = new GameLog { Out = null } });
        world.Graphics.QualityLevel = 1; // no shadows: the bare loop draws none
        world.Scenes.Register("Boxes", scene =>
        {
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            float spacing = 2.2f;
            for (int i = 0; i < n; i++)
            {
                var o = scene.CreateObject("Box" + i);
                float x = (i % side - side / 2f) * spacing, z = (i / side) * spacing;
                o.Transform.LocalPosition = new Vector3(x, 0.5f, z);
                o.Transform.LocalEulerAngles = new Vector3(0, i * 17 % 90, 0);
                o.Transform.LocalScale = new Vector3(1.2f, 1f + (i % 3) * 0.4f, 1.2f);
                o.AddComponent<MeshRenderer>(m => { m.Mesh = Dustline.Platform.Render.Mesh.Box; m.Material = new Dustline.Platform.Render.Material(BoxColour); m.CastShadows = false; });
            }
            float depth = side * spacing;
            var cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0, depth * 0.55f + 6, -depth * 0.35f - 4);
            var dir = Vector3.Normalize(new Vector3(0, 0, depth * 0.5f) - cam.Transform.Position);
            cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Z), -MathF.Asin(dir.Y), 0);
            cam.AddComponent<PCamera>(c => { c.FieldOfView = 60; c.ClearColour = ClearColour; c.Far = 1000; });
            scene.Look.Fog = false;
        });
        return world;
    }
}
