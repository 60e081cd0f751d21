namespace Dustline.Platform.Runtime;

/// <summary>
/// Game time (scaled by the time scale) and real time of one world. Physics steps at a fixed
/// 1/120 s of game time.
/// </summary>
public sealed class GameTime
{
    public const float PhysicsStep = Physics.PhysicsWorld.StepSeconds;

    /// <summary>Longest frame the loop accepts; a slower frame is clamped so physics cannot spiral.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Most physics steps one frame may run.</summary>
    public const int MaxStepsPerFrame = Physics.PhysicsWorld.MaxStepsPerFrame;

    float _timeScale = 1f;

    /// <summary>1 normal, 0 paused, 0.3 slow motion.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>Number of the current frame (1 for the first).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the physics step calls run; DeltaTime is then the step.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double PhysicsAccumulator;
}
