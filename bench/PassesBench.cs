using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Raylib_cs;

namespace Dustline.Bench;

/// <summary>
/// What one full-screen pass of each of the window's screen shaders costs at 1280x720 (the sky,
/// and the sky with its sun's earlier powers; the top level's edge filter; a see-through quad as
/// the UI's panels draw), against the bare baseline of a plain one-colour full-screen quad, in the
/// same window and run. Each frame draws
/// the pass --repeat times (8) over the whole window, so its cost stands out of a busy machine's
/// noise; blocks of --frames (30) alternate between the passes, --blocks (6) of each; warm-up
/// >= 2 s. Prints `pass-ms-NAME` (wall ms a pass, less the frame with no pass), `pass-cpu-ms-NAME`
/// (processor time of the whole process a pass, every driver thread) and `pass-ratio-NAME`
/// (processor time over the plain quad's).
/// </summary>
public static class PassesBench
{
    public static int Run(string[] args)
    {
        int frames = 30, blocks = 6, repeat = 8;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--blocks" && i + 1 < args.Length) blocks = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--repeat" && i + 1 < args.Length) repeat = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "Dustline screen-pass bench");
        Raylib.SetTargetFPS(0);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Console.WriteLine("gpu: " + SceneRenderer.GpuName());
        Console.WriteLine("window: " + w + "x" + h + ", passes a frame: " + repeat);

        // The sky as it was drawn before its sun's powers became squarings, for comparison.
        string powSky = Shaders.SkyFragment.Replace("c += sunColour * (s256 * s32 * s8 * s4 * 0.9 + s8 * s4 * 0.18);",
            "c += sunColour * (pow(s, 300.0) * 0.9 + pow(s, 12.0) * 0.18);");
        if (powSky == Shaders.SkyFragment) { Console.Error.WriteLine("passes: the sky's sun line was not found"); return 1; }
        var skyOld = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, powSky);
        var skyNew = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var filter = Raylib.LoadShaderFromMemory(null, Shaders.EdgeFilterFragment);

        // A picture with edges for the filter: the sky with boxes over it.
        var picture = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(120, 170, 220, 255));
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
            Raylib.DrawRectanglePro(new Rectangle(rng.Next(w), rng.Next(h), 40 + rng.Next(200), 20 + rng.Next(120)), Vector2.Zero, rng.Next(90),
                new Color((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)255));
        Raylib.EndTextureMode();

        void Sky(Shader s)
        {
            Raylib.BeginShaderMode(s);
            SetVec3(s, "camForward", Vector3.Normalize(new Vector3(0, 0.15f, 1)));
            SetVec3(s, "camRight", new Vector3(1, 0, 0));
            SetVec3(s, "camUp", Vector3.Normalize(new Vector3(0, 1, -0.15f)));
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "tanHalf"), new Vector2(0.77f, 0.43f), ShaderUniformDataType.Vec2);
            SetVec3(s, "skyTop", new Vector3(0.24f, 0.5f, 0.84f));
            SetVec3(s, "skyHorizon", new Vector3(0.75f, 0.88f, 0.96f));
            SetVec3(s, "skyBottom", new Vector3(0.85f, 0.79f, 0.64f));
            SetVec3(s, "sunDirection", Vector3.Normalize(new Vector3(-0.3f, -0.4f, -1f)));
            SetVec3(s, "sunColour", new Vector3(1f, 0.96f, 0.88f));
            for (int i = 0; i < repeat; i++) Raylib.DrawRectangle(0, 0, w, h, Color.White);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
        void Filter(Shader s)
        {
            Raylib.BeginShaderMode(s);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texel"), new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
            Rlgl.DisableColorBlend();
            for (int i = 0; i < repeat; i++)
                Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
        }
        void Plain()
        {
            Rlgl.DisableColorBlend();
            for (int i = 0; i < repeat; i++) Raylib.DrawRectangle(0, 0, w, h, new Color(90, 120, 160, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        void Blended()
        {
            for (int i = 0; i < repeat; i++) Raylib.DrawRectangle(0, 0, w, h, new Color(90, 120, 160, 200));
            Rlgl.DrawRenderBatchActive();
        }
        var passes = new (string Name, Action Draw)[]
        {
            ("none", () => { }), ("plain", Plain), ("plain-blended", Blended),
            ("sky-pow", () => Sky(skyOld)), ("sky", () => Sky(skyNew)), ("filter", () => Filter(filter)),
        };
        void Frame(Action draw)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndDrawing();
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < Warmup.MinSeconds) foreach (var p in passes) Frame(p.Draw);
        Warmup.Print("warmup-seconds", warm.Elapsed.TotalSeconds);

        var wall = passes.Select(_ => new List<double>()).ToArray();
        var cpu = passes.Select(_ => new List<double>()).ToArray();
        for (int b = 0; b < blocks; b++)
            for (int p = 0; p < passes.Length; p++)
            {
                long t0 = Stopwatch.GetTimestamp();
                double c0 = FpsBench.ProcessCpuSeconds();
                for (int f = 0; f < frames; f++) Frame(passes[p].Draw);
                wall[p].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames);
                cpu[p].Add((FpsBench.ProcessCpuSeconds() - c0) * 1000.0 / frames);
            }
        double noneWall = Median(wall[0]), noneCpu = Median(cpu[0]), plainCpu = (Median(cpu[1]) - noneCpu) / repeat;
        Console.WriteLine("frame-ms-none: " + F(noneWall) + " (cpu " + F(noneCpu) + ")");
        for (int p = 1; p < passes.Length; p++)
        {
            double pw = (Median(wall[p]) - noneWall) / repeat, pc = (Median(cpu[p]) - noneCpu) / repeat;
            Console.WriteLine("pass-ms-" + passes[p].Name + ": " + F(pw));
            Console.WriteLine("pass-cpu-ms-" + passes[p].Name + ": " + F(pc));
            Console.WriteLine("pass-ratio-" + passes[p].Name + ": " + F(pc / plainCpu));
        }
        Raylib.UnloadShader(skyOld);
        Raylib.UnloadShader(skyNew);
        Raylib.UnloadShader(filter);
        Raylib.UnloadRenderTexture(picture);
        Raylib.CloseWindow();
        return 0;
    }

    static void SetVec3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
}
