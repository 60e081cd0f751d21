using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// One highway run's shared state: made by the run scene's builder and handed to its components
/// through the scene, so it ends with the scene and two worlds never share a run. It holds what the
/// run manager, the vehicle and the road read and write in the same frame loop: the run manager's
/// class-wide members of old (`distance`, `count`, `gameOver` and the four looked-up objects).
/// </summary>
public sealed class HighwayRun
{
    /// <summary>Km covered in this run; 0 at run start.</summary>
    public float Distance;

    /// <summary>The countdown is on: from run start until the countdown routine ends it 4 s later.</summary>
    public bool CountingDown;

    /// <summary>The run has ended; set by the vehicle's crash routine.</summary>
    public bool GameOver;

    /// <summary>"best distance label", "Damage warning", "boost vignette", "boost flash": looked up at run start.</summary>
    public SceneObject? BestDistanceLabel, DamageWarning, BoostVignette, BoostFlash;

    /// <summary>The run's screen controller.</summary>
    public Manager? Manager;

    /// <summary>The road scroller, its transitions, the pool and the traffic spawner, as the builder made them.</summary>
    public ScrollTexture? Road;
    public RoadTransitions? Transitions;
    public ObjectPool? Pool;
    public CarSpawner? Spawner;

    /// <summary>The player's vehicle, once the run has placed it.</summary>
    public CarControls? Player;

    /// <summary>The run of <paramref name="scene"/>; a scene without one (the garage's showroom) gets a run of its own that never starts.</summary>
    public static HighwayRun Of(Scene scene)
    {
        var run = scene.Get<HighwayRun>();
        if (run == null)
        {
            run = new HighwayRun();
            scene.Provide(run);
        }
        return run;
    }
}
