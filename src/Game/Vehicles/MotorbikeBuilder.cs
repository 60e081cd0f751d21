using System.Numerics;
using Dustline.Game.Content;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Vehicles;

/// <summary>Builds the ridden bike: model, rider, chassis and the ride feel of the chosen bike.</summary>
public static class MotorbikeBuilder
{
    /// <summary>Collision layer of the bikes' colliders: a thrown rider does not collide with it.</summary>
    public const int BikeLayer = 8;

    /// <summary>Layer of a thrown rider: it lands on the ground but not on bikes.</summary>
    public const int ThrownRiderLayer = 9;

    /// <summary>Layer the seat's head and body shapes move to while the rider is off: it touches nothing.</summary>
    public const int EmptySeatLayer = 10;

    /// <summary>Layers of the see-through ghost bike and its thrown rider: they touch the course, never the player.</summary>
    public const int GhostLayer = 11, GhostThrownLayer = 12;

    /// <summary>The parts that wear the bike's paint, and the rider's parts that wear the suit.</summary>

    static readonly string[] TurnsWithBars = { "Fork", "Bars", "NumberPlate", "FrontFender" };

    static SceneObject[] Steered(SceneObject model)
    {
        var parts = new List<SceneObject>(TurnsWithBars.Length);
        foreach (var name in TurnsWithBars)
            if (model.Child(name) is { } part) parts.Add(part);
        return parts.ToArray();
    }

    /// <summary>Puts a material on every mesh of a part and below it.</summary>
    internal static void Paint(SceneObject part, Material material)
    {
        var meshes = new List<MeshRenderer>();
        part.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (var r in meshes) r.Material = material;
    }

    /// <summary>Builds bike <paramref name="bikeIndex"/>; <paramref name="looksLike"/> gives it another bike's shape and paint (a race's opponents).</summary>
    /// <param name="ghost">A ghost rides the course on layers of its own: the player's bike, wheels and rider pass through it.</param>
    public static Motorbike Build(Scene scene, int bikeIndex, Vector3 position, Quaternion facing, bool ghost = false, int? looksLike = null)
    {
        int bikeLayer = ghost ? GhostLayer : BikeLayer, thrownLayer = ghost ? GhostThrownLayer : ThrownRiderLayer;
        int index = Math.Clamp(bikeIndex, 0, BikeCatalogue.Count - 1);
        int shown = Math.Clamp(looksLike ?? index, 0, BikeCatalogue.Count - 1);
        var look = BikeCatalogue.All[shown];
        facing = Quaternion.Normalize(facing);
        var root = scene.CreateObject(ghost ? "GhostRider" : "Motorbike");
        root.Transform.Position = position;
        root.Transform.Rotation = facing;
        // The model faces +X; the bike's forward is the root's +Z.
        var model = Models.Bike(root, "Model", look.Body, Colour.FromHex(0xF2A516), style: look.Style);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), -MathF.PI / 2f);

        var bikeMat = BikeCatalogue.BikeMaterial(shown);
        var painted = Models.PaintedParts(model);
        foreach (var part in painted) Paint(part, bikeMat);
        var rider = model.Child("Rider")!;
        if (rider.Child("Torso") is { } suit) Paint(suit, BikeCatalogue.RiderMaterial(shown));

        var tuning = BikeTuning.For(index);
        var com = new Vector3(0f, tuning.CentreOfMassY, tuning.CentreOfMassZ);
        var body = root.AddComponent<Body>(b =>
        {
            b.Mass = tuning.Mass;
            b.CenterOfMass = com;
            b.Inertia = new Vector3(tuning.PitchInertia, tuning.YawInertia, tuning.RollInertia);
            b.CanSleep = false;
            b.ContinuousCollision = true;
            b.AngularDamping = 0.05f;
        });
        // Frame and engine (clear of the ground while the wheels have travel left), the rider's head and body.
        root.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.66f, 0.02f); c.Size = new Vector3(0.32f, 0.44f, 1.3f); c.Layer = bikeLayer; c.Friction = 0.5f; });
        var head = root.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 1.86f, -0.02f); c.Radius = 0.2f; c.Layer = bikeLayer; });
        var torso = root.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 1.4f, -0.12f); c.Radius = 0.24f; c.Layer = bikeLayer; });

        // The thrown rider's own body, kept off until a crash.
        var tumble = scene.CreateObject(ghost ? "GhostTumble" : "RiderTumble", active: false);
        tumble.AddComponent<Body>(b => { b.Mass = 75f; b.AngularDamping = 0.8f; b.LinearDamping = 0.1f; b.ContinuousCollision = true; });
        tumble.AddComponent<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 1.5f; c.Center = new Vector3(0f, -0.2f, 0f); c.Layer = thrownLayer; c.Friction = 0.8f; });
        scene.Physics.Layers.Set(BikeLayer, ThrownRiderLayer, false);
        for (int layer = 0; layer < CollisionLayers.Count; layer++) scene.Physics.Layers.Set(EmptySeatLayer, layer, false);
        foreach (int g in stackalloc[] { GhostLayer, GhostThrownLayer })
            foreach (int other in stackalloc[] { BikeLayer, ThrownRiderLayer, GhostLayer, GhostThrownLayer })
                if (!(g == GhostLayer && other == GhostLayer)) scene.Physics.Layers.Set(g, other, false);

        // The wheels feel for anything solid but this bike itself and a thrown rider (another bike is ground too).
        // Neither feels the other's kind: a ghost is no ground for the player, nor the player for a ghost.
        int notGround = CollisionLayers.Mask(ThrownRiderLayer) | CollisionLayers.Mask(EmptySeatLayer) | CollisionLayers.Mask(GhostThrownLayer)
            | CollisionLayers.Mask(ghost ? BikeLayer : GhostLayer);
        var chassis = new PhysicsChassis(body, com, ~notGround);
        var bike = root.AddComponent<Motorbike>(b =>
        {
            b.Checkpoint = position;
            b.CheckpointFacing = facing;
            b.Rider = rider;
            b.BikeParts = painted.ToArray();
            b.Model = model;
            b.RearWheel = model.Child("RearWheel");
            b.FrontWheel = model.Child("FrontWheel");
            b.RearHub = model.Child("RearHub");
            b.FrontHub = model.Child("FrontHub");
            b.SteeredParts = Steered(model);
            b.Chassis = chassis;
            b.Ride = new BikeRide(tuning, chassis);
            b.TumblePivot = tumble;
            b.HeadCollider = head;
            b.TorsoCollider = torso;
            b.SeatLayer = bikeLayer;
        });
        if (!ghost) RideEffects.AddTo(bike, model);
        bike.PlaceAt(position, facing);
        return bike;
    }
}
