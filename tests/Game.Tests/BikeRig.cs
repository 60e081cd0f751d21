using System.Numerics;
using Dustline.Game.Content;
using Dustline.Game.Vehicles;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Tests;

/// <summary>A world holding only the bike yard, stepped on the headless host.</summary>
sealed class BikeRig
{
    public BikeRig(int bikeIndex = 0, bool ramps = true, Action<Scene>? extra = null)
    {
        World = new World(new WorldOptions { Seed = 3, Log = new GameLog { Out = null, ErrorOut = null } });
        World.Scenes.Register("Yard", scene =>
        {
            Bike = BikeSandbox.Build(scene, bikeIndex, ramps)!;
            extra?.Invoke(scene);
        });
        Host = new HeadlessHost(World, GameTime.PhysicsStep).Boot();
        Bike.OnLand += speed => Landings.Add(speed);
        Host.Step(1);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Motorbike Bike { get; private set; } = null!;

    /// <summary>Speeds into the ground of every landing after a jump.</summary>
    public List<float> Landings { get; } = new();

    /// <summary>Runs physics steps (one frame each) holding the intent.</summary>
    public void Ride(int steps, BikeIntent intent)
    {
        for (int i = 0; i < steps; i++) { Bike.Intent = intent; Host.Step(1); }
    }

    public void Ride(float seconds, BikeIntent intent) => Ride((int)MathF.Round(seconds / GameTime.PhysicsStep), intent);

    /// <summary>Steps until the condition holds; the seconds it took, or -1.</summary>
    public float RideUntil(Func<Motorbike, bool> done, BikeIntent intent, float maxSeconds)
    {
        int steps = Steps(done, intent, (int)MathF.Ceiling(maxSeconds / GameTime.PhysicsStep));
        return steps < 0 ? -1f : steps * GameTime.PhysicsStep;
    }

    /// <summary>Steps until the condition holds; the number of steps it took, or -1.</summary>
    public int Steps(Func<Motorbike, bool> done, BikeIntent intent, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done(Bike)) return i;
            Bike.Intent = intent;
            Host.Step(1);
        }
        return done(Bike) ? maxSteps : -1;
    }

    public Vector3 Position => Bike.Transform.Position;
    public Quaternion Rotation => Bike.Transform.Rotation;

    public static BikeIntent Throttle(float t = 1f) => new() { Throttle = t };
}
