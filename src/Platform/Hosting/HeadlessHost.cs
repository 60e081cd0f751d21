using Dustline.Platform.Runtime;

namespace Dustline.Platform.Hosting;

/// <summary>
/// Runs a world with no window: every frame lasts exactly <see cref="FrameTime"/> of real time,
/// as fast as the machine allows, so a run is the same for the same seed. Its frames are the
/// shared <see cref="FrameLoop"/>'s, with no input and nothing to draw.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    readonly FrameLoop _loop;

    public HeadlessHost(World world, double frameTime = DefaultFrameTime)
    {
        World = world;
        FrameTime = frameTime;
        // No window: the display modes the game asks for are kept for tests to read.
        world.Display.Backend ??= new Render.RecordingDisplay();
        _loop = new FrameLoop(world, this);
    }

    bool IFrameHost.ShouldClose => false;
    void IFrameHost.BeginFrame(World world) { }
    void IFrameHost.ReadInput(World world) { }
    double IFrameHost.FrameSeconds() => FrameTime;
    void IFrameHost.EndFrame(World world) { }

    public World World { get; }
    public double FrameTime { get; }

    /// <summary>Starts the world at its first scene, if not started yet.</summary>
    public HeadlessHost Boot()
    {
        _loop.Boot();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _loop.Step();
    }

    /// <summary>Runs until the world asks to quit.</summary>
    public int Run() => _loop.Run();

    /// <summary>Steps frames until this much game time has passed (at the current time scale).</summary>
    public void RunSeconds(double gameSeconds, int maxFrames = 1_000_000)
    {
        double end = World.Time.Time + gameSeconds - 1e-9;
        for (int i = 0; i < maxFrames && World.Time.Time < end; i++) _loop.Step();
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            _loop.Step();
        }
        return condition();
    }

    /// <summary>Runs a scenario to its end; returns 0 when every step passed, 1 at the first failure.</summary>
    public int RunScript(ScriptRunner script, TextWriter output) => new FrameLoop(World, this, script, output).Run();
}
