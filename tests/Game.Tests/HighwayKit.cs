using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using ObjectPool = Dustline.Game.Highway.ObjectPool;

namespace Dustline.Game.Tests;

/// <summary>Opens a run scene on the headless host and reaches its parts.</summary>
static class HighwayKit
{
    public static TestGame OpenRun(string scene = SceneNames.HighwayDay, Action<TestGame>? beforeLoad = null) =>
        ScreenTestKit.Open(scene, beforeLoad);

    public static CarControls? Player(this TestGame game) => game.World.FindObjectOfType<CarControls>();

    public static Manager Manager(this TestGame game) => game.World.FindObjectOfType<Manager>()!;

    /// <summary>The run the scene's builder made: distance, countdown, game over.</summary>
    public static HighwayRun Run(this TestGame game) => game.World.ActiveScene.Get<HighwayRun>() ?? throw new Xunit.Sdk.XunitException("no highway run in " + game.World.ActiveScene.Name);

    public static ObjectPool Pool(this TestGame game) => game.World.FindObjectOfType<ObjectPool>()!;

    public static ScrollTexture Road(this TestGame game) => game.World.FindObjectOfType<ScrollTexture>()!;

    public static CarSpawner Spawner(this TestGame game) => game.World.FindObjectOfType<CarSpawner>()!;

    public static RoadTransitions Transitions(this TestGame game) => game.World.FindObjectOfType<RoadTransitions>()!;

    /// <summary>Stops the traffic and scenery spawners so a test places every object itself.</summary>
    public static void Quiet(this TestGame game)
    {
        // A switched-off component keeps its routines: stop them too.
        foreach (var s in All<CarSpawner>(game)) { s.StopAllRoutines(); s.Enabled = false; }
        foreach (var s in All<EnvironmentSpawner>(game)) { s.StopAllRoutines(); s.Enabled = false; }
        foreach (var c in All<MoveObject>(game)) c.ObjectPool?.AddToStorage(c.Object, c.PoolId);
    }

    public static List<T> All<T>(TestGame game) where T : class
    {
        var list = new List<T>();
        game.World.FindObjectsOfType(list);
        return list;
    }

    /// <summary>A traffic car of the run's pool put at a place, facing down the road.</summary>
    public static MoveObject PlaceCar(this TestGame game, Vector3 at, int entry = 0)
    {
        var pool = game.Pool();
        var o = pool.GetObject(pool.Cars, entry, false);
        o.Transform.Position = at;
        o.Transform.LocalRotation = Quaternion.Identity;
        var move = o.GetComponent<MoveObject>()!;
        move.SameDirection = true;
        move.Initialise();
        move.StopAllRoutines(); // keeps its lane
        ObjectPool.Settle(o);
        return move;
    }

    /// <summary>A pooled pickup or coin row put somewhere out of the way (or at a place).</summary>
    public static SceneObject PlacePickup(this TestGame game, string template, Vector3 at)
    {
        var pool = game.Pool();
        var o = pool.GetObject(pool.Cars, pool.Entry(template), false);
        o.Transform.Position = at;
        ObjectPool.Settle(o);
        return o;
    }

    /// <summary>The pool entry made from the template of this name.</summary>
    public static int Entry(this ObjectPool pool, string templateName)
    {
        for (int i = 0; i < pool.Cars.Count; i++) if (pool.Cars[i].TemplateObject!.Name == templateName) return i;
        throw new Xunit.Sdk.XunitException("no pool entry " + templateName);
    }
}
