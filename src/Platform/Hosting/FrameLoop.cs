using Dustline.Platform.Runtime;

namespace Dustline.Platform.Hosting;

/// <summary>What a host brings to the frame loop: its clock, its input and its drawing.</summary>
public interface IFrameHost
{
    /// <summary>The player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Before anything else in a frame: screen size, window keys.</summary>
    void BeginFrame(World world);

    /// <summary>The player's input for this frame (not called while a script drives the input).</summary>
    void ReadInput(World world);

    /// <summary>Real seconds the coming frame lasts, read just before the world runs it.</summary>
    double FrameSeconds();

    /// <summary>After the world's frame: sound, drawing, pictures.</summary>
    void EndFrame(World world);
}

/// <summary>
/// The one frame loop of every host. A frame: the host's housekeeping, then the input (the
/// player's, or the script's step), the world's frame on the host's clock, the script's check,
/// then the host draws. The run ends when the world asks to quit, the script ends, or the window
/// closes (a scripted run that is closed early fails).
/// </summary>
public sealed class FrameLoop
{
    readonly World _world;
    readonly IFrameHost _host;
    readonly ScriptRunner? _script;
    readonly TextWriter _output;
    readonly Func<string, string?>? _screenshot;

    public FrameLoop(World world, IFrameHost host, ScriptRunner? script = null, TextWriter? output = null, Func<string, string?>? screenshot = null)
    {
        _world = world;
        _host = host;
        _script = script;
        _output = output ?? TextWriter.Null;
        _screenshot = screenshot;
    }

    /// <summary>Starts the world at its first scene, if not started yet.</summary>
    public void Boot()
    {
        if (_world.ActiveScene.BuildIndex < 0) _world.Start();
    }

    /// <summary>Runs frames until the run ends; 0 when it ended well, 1 when a script step failed.</summary>
    public int Run()
    {
        Boot();
        while (true)
        {
            if (_host.ShouldClose) return _script != null ? 1 : 0;
            if (_world.QuitRequested) return 0;
            var state = Step();
            if (state != ScriptState.Running) return state == ScriptState.Done ? 0 : 1;
        }
    }

    /// <summary>One frame; the script's state after its step (Running without a script).</summary>
    public ScriptState Step()
    {
        _host.BeginFrame(_world);
        if (_script == null) _host.ReadInput(_world);
        else
        {
            var state = _script.BeforeFrame(_world, _output, _screenshot);
            if (state != ScriptState.Running) return state;
        }
        _world.Frame(_host.FrameSeconds());
        _script?.AfterFrame(_world);
        _host.EndFrame(_world);
        return ScriptState.Running;
    }
}
