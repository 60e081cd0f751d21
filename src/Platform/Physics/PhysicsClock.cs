using Dustline.Platform.Runtime;

namespace Dustline.Platform.Physics;

/// <summary>
/// Runs the frame's physics steps on game time: an accumulator with a cap of steps per frame, then
/// drawn poses between the last two steps. The world calls it where the physics phase sits.
/// </summary>
sealed class PhysicsClock
{
    Scene? _lastActive;

    /// <summary>Adds the frame's game time; returns how many steps are due.</summary>
    public int BeginFrame(World world, double gameDelta)
    {
        if (_lastActive != world.ActiveScene)
        {
            _lastActive?.Physics.Dispose();
            _lastActive = world.ActiveScene;
        }
        var time = world.Time;
        time.PhysicsAccumulator += gameDelta;
        int steps = 0;
        while (time.PhysicsAccumulator + 1e-9 >= PhysicsWorld.ExactStep)
        {
            if (steps == PhysicsWorld.MaxStepsPerFrame) { time.PhysicsAccumulator = 0; break; }
            time.PhysicsAccumulator -= PhysicsWorld.ExactStep;
            steps++;
        }
        if (time.PhysicsAccumulator < 0) time.PhysicsAccumulator = 0;
        world.PersistentScene.Physics.BeginFrame();
        world.ActiveScene.Physics.BeginFrame();
        return steps;
    }

    public void Step(World world, int index, int count)
    {
        world.PersistentScene.Physics.Step(index, count);
        world.ActiveScene.Physics.Step(index, count);
    }

    public void EndFrame(World world)
    {
        float alpha = (float)Math.Clamp(world.Time.PhysicsAccumulator / PhysicsWorld.ExactStep, 0, 1);
        world.PersistentScene.Physics.Interpolate(alpha);
        world.ActiveScene.Physics.Interpolate(alpha);
    }
}
