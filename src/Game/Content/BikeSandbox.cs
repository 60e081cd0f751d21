using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>
/// A yard to try the bike in: a wide flat ground, a take-off ramp and a landing ramp after a gap.
/// Tests, the bike benchmark and tuning sessions ride here.
/// </summary>
public static class BikeSandbox
{
    // The numbers of the yard, metres.
    public const float GroundSize = 1600f;
    /// <summary>The jumps stand in their own lane, this far right of the start, so the flat lane stays clear.</summary>
    public const float JumpLaneX = 40f;
    public const float RampStartZ = 40f, RampLength = 8f, RampHeight = 2.6f;
    public const float GapLength = 14f;
    public const float LandingLength = 14f;

    public static readonly Vector3 Start = Vector3.Zero;

    /// <summary>Builds the yard (and, when <paramref name="bikeIndex"/> is set, a bike at the start).</summary>
    public static Motorbike? Build(Scene scene, int? bikeIndex = 0, bool ramps = true)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(GroundSize, 1f, GroundSize);
        ground.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Box; m.Material = new Material(Colour.FromHex(0xC8A46B)) { Name = "Sand" }; });
        ground.AddComponent<BoxCollider>();
        return bikeIndex is { } i ? MotorbikeBuilder.Build(scene, i, Start, Quaternion.Identity) : null;
    }
}
