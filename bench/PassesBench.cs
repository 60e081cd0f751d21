using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Raylib_cs;

namespace Dustline.Bench;

/// <summary>
/// What one full-screen pass of each of the window's screen shaders costs at 1280x720 (the sky,
/// and the sky as it was before: its view ray worked out a pixel at a time; the top level's edge
/// filter, and cheaper ways of its pass: a plain copy, its reads alone, texelFetch, three reads with the
/// 2x2 block's partner from derivatives, a mark pass and the filter depth-tested behind it; a
/// see-through quad as the UI's panels draw), against the bare baseline of a plain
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
        // Cheaper ways of the filter's pass, each measured against it (none is cheaper on llvmpipe).
        var pCopy = Raylib.LoadShaderFromMemory(null, CopyFragment);
        var pAvg = Raylib.LoadShaderFromMemory(null, Average5Fragment);
        var pExact = Raylib.LoadShaderFromMemory(null, EdgeFilterExactFragment);
        var pPairs = Raylib.LoadShaderFromMemory(null, EdgeFilterPairsFragment);
        var pMark = Raylib.LoadShaderFromMemory(null, EdgeMarkFragment);
        var last = new[] { w - 1, h - 1 };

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
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "last"), last, ShaderUniformDataType.IVec2);
            Rlgl.DisableColorBlend();
            for (int i = 0; i < repeat; i++)
                Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
        }
        // The mark pass (--repeat times), then with `second` the full filter behind it as often: flat
        // pixels fail the depth test, so the second pass pays only for the edges and the skipping.
        void TwoPass(bool second)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            GlExtras.DepthRule(GlExtras.DepthAlways);
            Filter(pMark);
            Rlgl.DisableDepthMask();
            GlExtras.DepthRule(GlExtras.DepthLessThan);
            for (int i = 0; i < (second ? repeat : 0); i++)
            {
                Raylib.BeginShaderMode(pExact);
                Raylib.SetShaderValue(pExact, Raylib.GetShaderLocation(pExact, "last"), last, ShaderUniformDataType.IVec2);
                Rlgl.DisableColorBlend();
                Rlgl.SetTexture(picture.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, 0, -0.5f);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, h, -0.5f);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(w, h, -0.5f);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(w, 0, -0.5f);
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Raylib.EndShaderMode();
            }
            GlExtras.DepthRule(GlExtras.DepthLessOrEqual);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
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
            ("filter-copy", () => Filter(pCopy)), ("filter-reads", () => Filter(pAvg)), ("filter-texel-fetch", () => Filter(pExact)),
            ("filter-three-reads", () => Filter(pPairs)), ("filter-mark", () => TwoPass(false)), ("filter-two-pass", () => TwoPass(true)),
        };
        void Frame(Action draw)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndDrawing();
        }
        // The filter's other ways must draw the same picture as the filter.
        var reference = Grab(() => Filter(filter));
        foreach (var (name, draw) in new (string, Action)[] { ("texel-fetch", () => Filter(pExact)), ("three-reads", () => Filter(pPairs)), ("two-pass", () => TwoPass(true)) })
        {
            var got = Grab(draw);
            if (reference == null || got == null) { Console.Error.WriteLine("passes: the window could not be read"); return 1; }
            int differing = 0, largest = 0;
            for (int i = 0; i < got.Length; i += 4)
            {
                int d = Math.Max(Math.Abs(got[i] - reference[i]), Math.Max(Math.Abs(got[i + 1] - reference[i + 1]), Math.Abs(got[i + 2] - reference[i + 2])));
                if (d > 0) differing++;
                largest = Math.Max(largest, d);
            }
            Console.WriteLine("filter-pixels-differing-" + name + ": " + differing + " (largest " + largest + ")");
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
        foreach (var s in new[] { pCopy, pAvg, pExact, pPairs, pMark }) Raylib.UnloadShader(s);
        Raylib.UnloadRenderTexture(picture);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The floor of any pass over the picture: one read a pixel, nothing else.</summary>
    const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
        """;

    /// <summary>The edge filter's five reads with none of its maths: what the reads cost.</summary>
    const string Average5Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            vec3 n = texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb;
            vec3 e = texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb;
            vec3 s = texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb;
            vec3 w = texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb;
            finalColor = vec4((m + n + e + s + w) * 0.2, 1.0);
        }
        """;

    /// <summary>The edge filter reading whole pixels by their window position (texelFetch, clamped at the edges): the same picture.</summary>
    const string EdgeFilterExactFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 last;
        out vec4 finalColor;

        """ + Shaders.EdgeMaths + """

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, ivec2(p.x, min(p.y + 1, last.y)), 0).rgb;
            vec3 e = texelFetch(texture0, ivec2(min(p.x + 1, last.x), p.y), 0).rgb;
            vec3 s = texelFetch(texture0, ivec2(p.x, max(p.y - 1, 0)), 0).rgb;
            vec3 w = texelFetch(texture0, ivec2(max(p.x - 1, 0), p.y), 0).rgb;
            float lm = luma(m), ln = luma(n), le = luma(e), ls = luma(s), lw = luma(w);
            finalColor = vec4(edgeFlat(lm, ln, le) ? m : edgeBlend(m, n, e, s, w, lm, ln, le, ls, lw), 1.0);
        }
        """;

    /// <summary>
    /// The edge filter with three reads: the other pixel of each 2x2 block the driver shades together
    /// is one derivative away (dFdxFine/dFdyFine), so only the neighbours outside the block are read. The same picture.
    /// </summary>
    const string EdgeFilterPairsFragment = """
        #version 330
        #extension GL_ARB_derivative_control : require
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        """ + Shaders.EdgeMaths + """

        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            vec2 q = mod(floor(gl_FragCoord.xy), 2.0);
            vec2 dq = vec2(dFdxFine(q.x), dFdyFine(q.y));
            bool firstX = (q.x == 0.0) == (dq.x > 0.0);
            bool firstY = (q.y == 0.0) == (dq.y > 0.0);
            vec3 dx = dFdxFine(m), dy = dFdyFine(m);
            vec3 px = firstX ? m + dx : m - dx;
            vec3 py = firstY ? m + dy : m - dy;
            vec3 fx = texture(texture0, fragTexCoord + vec2(firstX ? -texel.x : texel.x, 0.0)).rgb;
            vec3 fy = texture(texture0, fragTexCoord + vec2(0.0, firstY ? -texel.y : texel.y)).rgb;
            vec3 e = firstX ? px : fx, w = firstX ? fx : px;
            vec3 n = firstY ? py : fy, s = firstY ? fy : py;
            float lm = luma(m), ln = luma(n), le = luma(e), ls = luma(s), lw = luma(w);
            finalColor = vec4(edgeFlat(lm, ln, le) ? m : edgeBlend(m, n, e, s, w, lm, ln, le, ls, lw), 1.0);
        }
        """;

    /// <summary>
    /// First of two passes: copies the pixel and, where the filter's flat test (two neighbours) holds, puts it
    /// at the near depth, so a full filter drawn after it behind that depth skips it.
    /// </summary>
    const string EdgeMarkFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 last;
        out vec4 finalColor;

        """ + Shaders.EdgeMaths + """

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, ivec2(p.x, min(p.y + 1, last.y)), 0).rgb;
            vec3 e = texelFetch(texture0, ivec2(min(p.x + 1, last.x), p.y), 0).rgb;
            float lm = luma(m), ln = luma(n), le = luma(e);
            finalColor = vec4(m, 1.0);
            gl_FragDepth = edgeFlat(lm, ln, le) ? 0.0 : 1.0;
        }
        """;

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

    static unsafe byte[]? Grab(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        draw();
        Rlgl.DrawRenderBatchActive();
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
