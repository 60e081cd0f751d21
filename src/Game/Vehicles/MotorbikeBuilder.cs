using System.Numerics;
using Dustline.Game.Content;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Vehicles;

/// <summary>Builds the ridden bike: model, rider, chassis and the ride feel of the chosen bike.</summary>
public static class MotorbikeBuilder
{
    /// <summary>The parts that wear the bike's paint, and the rider's parts that wear the suit.</summary>
    static readonly string[] Painted = { "Tank", "RearFender", "FrontFender" };
    static readonly string[] Suit = { "Torso", "Arms" };

    static void Paint(SceneObject part, Material material)
    {
        if (part.GetComponent<MeshRenderer>() is { } r) r.Material = material;
    }

    public static Motorbike Build(Scene scene, int bikeIndex, Vector3 position, Quaternion facing)
    {
        int index = Math.Clamp(bikeIndex, 0, BikeCatalogue.Count - 1);
        var look = BikeCatalogue.All[index];
        facing = Quaternion.Normalize(facing);
        var root = scene.CreateObject("Motorbike");
        root.Transform.Position = position;
        root.Transform.Rotation = facing;
        // The model faces +X; the bike's forward is the root's +Z.
        var model = Models.Bike(root, "Model", look.Body, Colour.FromHex(0xF2A516));
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

        var bikeMat = BikeCatalogue.BikeMaterial(index);
        var painted = new List<SceneObject>();
        foreach (var name in Painted)
            if (model.Child(name) is { } part) { Paint(part, bikeMat); painted.Add(part); }
        var rider = model.Child("Rider")!;
        var riderMat = BikeCatalogue.RiderMaterial(index);
        foreach (var name in Suit)
            if (rider.Child(name) is { } part) Paint(part, riderMat);

        var tumble = scene.CreateObject("RiderTumble");
        var tuning = BikeTuning.For(index);
        var chassis = new StandInChassis(scene.Physics);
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
            b.Chassis = chassis;
            b.Ride = new BikeRide(tuning, chassis);
            b.TumblePivot = tumble;
        });
        bike.PlaceAt(position, facing);
        return bike;
    }
}
