using Dustline.Platform.Runtime;

namespace Dustline.Platform.Hosting;

/// <summary>
/// Runs a world with no window: every frame lasts exactly <see cref="FrameTime"/> of real time,
/// as fast as the machine allows, so a run is the same for the same seed.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessHost(World world, double frameTime = DefaultFrameTime)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }
    public double FrameTime { get; }

    /// <summary>Starts the world at its first scene, if not started yet.</summary>
    public HeadlessHost Boot()
    {
        if (World.ActiveScene.BuildIndex < 0) World.Start();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Steps frames until this much game time has passed (at the current time scale).</summary>
    public void RunSeconds(double gameSeconds, int maxFrames = 1_000_000)
    {
        double end = World.Time.Time + gameSeconds - 1e-9;
        for (int i = 0; i < maxFrames && World.Time.Time < end; i++) World.Frame(FrameTime);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs a scenario to its end; returns 0 when every step passed, 1 at the first failure.</summary>
    public int RunScript(ScriptRunner script, TextWriter output)
    {
        Boot();
        while (true)
        {
            var state = script.BeforeFrame(World, output, screenshot: null);
            if (state != ScriptState.Running) return state == ScriptState.Done ? 0 : 1;
            World.Frame(FrameTime);
            script.AfterFrame(World);
            if (World.QuitRequested) return 0;
        }
    }
}
