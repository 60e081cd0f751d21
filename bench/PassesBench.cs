using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Raylib_cs;

namespace Dustline.Bench;

/// <summary>
/// What one full-screen pass of each of the window's screen shaders costs at 1280x720 (the sky,
/// and the sky as it was before: its view ray worked out a pixel at a time; the top level's edge
/// filter; a see-through quad as the UI's panels draw), against the bare baseline of a plain
/// one-colour full-screen quad, in the same window and run. Before timing, the sky and the sky
/// before are drawn from the same views (horizon, sun in sight, looking up and down, a tilted
/// camera) in day, dusk and night colours and read back: `sky-pixels-differing` counts the pixels
/// that are not the same, `sky-largest-difference` the largest step of one channel (of 255).
/// Each frame draws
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

        // The sky as it was drawn before its view ray came from the corners, for comparison.
        string rayLine = "vec3 dir = normalize(ray);";
        if (!Shaders.SkyFragment.Contains(rayLine)) { Console.Error.WriteLine("passes: the sky's ray line was not found"); return 1; }
        string beforeSky = Shaders.SkyFragment.Replace("noperspective in vec3 ray;", "in vec2 ndc;\nuniform vec3 camForward;\nuniform vec3 camRight;\nuniform vec3 camUp;\nuniform vec2 tanHalf;")
            .Replace(rayLine, "vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);");
        var skyOld = Raylib.LoadShaderFromMemory(SkyVertexBefore, beforeSky);
        var skyNew = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!CompareSkies(skyOld, skyNew, w, h)) return 1;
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
            SetSky(s, Quaternion.CreateFromYawPitchRoll(0f, -0.15f, 0f), Palettes[0]);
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
            ("sky-before", () => Sky(skyOld)), ("sky", () => Sky(skyNew)), ("filter", () => Filter(filter)),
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

    const string SkyVertexBefore = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            ndc = gl_Position.xy / gl_Position.w;
            gl_Position.z = gl_Position.w;
        }
        """;

    /// <summary>Top, horizon, bottom, sun direction, sun colour: a day, a dusk and a night sky.</summary>
    static readonly (Vector3 Top, Vector3 Horizon, Vector3 Bottom, Vector3 Sun, Vector3 SunColour)[] Palettes =
    {
        (new(0.24f, 0.5f, 0.84f), new(0.75f, 0.88f, 0.96f), new(0.85f, 0.79f, 0.64f), Vector3.Normalize(new Vector3(-0.3f, -0.4f, -1f)), new(1f, 0.96f, 0.88f)),
        (new(0.18f, 0.2f, 0.42f), new(0.96f, 0.58f, 0.33f), new(0.45f, 0.3f, 0.25f), Vector3.Normalize(new Vector3(0.2f, -0.08f, -1f)), new(1f, 0.7f, 0.4f)),
        (new(0.01f, 0.02f, 0.06f), new(0.08f, 0.09f, 0.16f), new(0.03f, 0.03f, 0.05f), Vector3.Normalize(new Vector3(0.1f, -0.6f, 0.5f)), new(0.3f, 0.32f, 0.45f)),
    };

    /// <summary>Begins shader mode with the sky's uniforms for a camera turned by <paramref name="turn"/> (fov 70 degrees, 16:9).</summary>
    static void SetSky(Shader s, Quaternion turn, (Vector3 Top, Vector3 Horizon, Vector3 Bottom, Vector3 Sun, Vector3 SunColour) p)
    {
        Raylib.BeginShaderMode(s);
        SetVec3(s, "camForward", Vector3.Transform(Vector3.UnitZ, turn));
        SetVec3(s, "camRight", Vector3.Transform(Vector3.UnitX, turn));
        SetVec3(s, "camUp", Vector3.Transform(new Vector3(0, 1, 0), turn));
        float t = MathF.Tan(70f * MathF.PI / 360f);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "tanHalf"), new Vector2(t * 16f / 9f, t), ShaderUniformDataType.Vec2);
        SetVec3(s, "skyTop", p.Top);
        SetVec3(s, "skyHorizon", p.Horizon);
        SetVec3(s, "skyBottom", p.Bottom);
        SetVec3(s, "sunDirection", p.Sun);
        SetVec3(s, "sunColour", p.SunColour);
    }

    /// <summary>Draws both skies from the same views and palettes and prints how many pixels differ; false if one could not be read.</summary>
    static bool CompareSkies(Shader before, Shader now, int w, int h)
    {
        long differing = 0, pixels = 0;
        int largest = 0;
        foreach (var p in Palettes)
        {
            // Looking at the horizon, into the sun, up, down, and rolled as a leaning bike's camera.
            var sunYaw = MathF.Atan2(-p.Sun.X, -p.Sun.Z);
            var sunPitch = MathF.Asin(Math.Clamp(p.Sun.Y, -1f, 1f));
            var views = new[]
            {
                Quaternion.CreateFromYawPitchRoll(0f, -0.1f, 0f), Quaternion.CreateFromYawPitchRoll(sunYaw, sunPitch, 0f),
                Quaternion.CreateFromYawPitchRoll(1.2f, -0.9f, 0f), Quaternion.CreateFromYawPitchRoll(-2f, 0.6f, 0f),
                Quaternion.CreateFromYawPitchRoll(sunYaw + 0.3f, sunPitch - 0.1f, 0.35f),
            };
            foreach (var view in views)
            {
                var a = Read(before, view, p, w, h);
                var b = Read(now, view, p, w, h);
                if (a == null || b == null) return false;
                for (int i = 0; i < a.Length; i += 4)
                {
                    int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
                    if (d > 0) differing++;
                    largest = Math.Max(largest, d);
                }
                pixels += a.Length / 4;
            }
        }
        Console.WriteLine("sky-pixels-compared: " + pixels);
        Console.WriteLine("sky-pixels-differing: " + differing);
        Console.WriteLine("sky-largest-difference: " + largest);
        return true;
    }

    static unsafe byte[]? Read(Shader s, Quaternion view, (Vector3, Vector3, Vector3, Vector3, Vector3) p, int w, int h)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        SetSky(s, view, p);
        Raylib.DrawRectangle(0, 0, w, h, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        if (image.Data == null) return null;
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        return bytes;
    }

    static void SetVec3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
}
