using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Vehicles;

/// <summary>
/// What a patch of ground does to a tyre rolling on it, on the object of its collider. Ground
/// without one is firm dirt: no extra drag, full grip. Loose sand drags at the tyres (more the
/// faster they turn) and lets them slide sooner.
/// </summary>
public sealed class GroundSurface : Component
{
    /// <summary>Extra rolling resistance, a share of the bike's weight.</summary>
    public float RollingResistance;
    /// <summary>Extra drag per m/s of speed, as a share of the bike's mass (1/s): the tyres dig in.</summary>
    public float Bog;
    /// <summary>Share of the tyres' grip the ground gives.</summary>
    public float Grip = 1f;
    /// <summary>A log laid to be ridden over: up on the rear wheel, the rider soaks up its climb.</summary>
    public bool RollOver;
    /// <summary>Where this ground is firm after all (a track laid on the desert floor); null: loose everywhere.</summary>
    public Func<Vector3, bool>? FirmAt;

    /// <summary>True when a tyre touching the ground at <paramref name="point"/> feels this surface.</summary>
    public bool LooseAt(Vector3 point) => FirmAt == null || !FirmAt(point);

    /// <summary>Loose desert sand off a race track: top speed drops from about 28 to 16 m/s.</summary>
    public static void Sand(GroundSurface s)
    {
        s.RollingResistance = 0.1f;
        s.Bog = 0.45f;
        s.Grip = 0.75f;
    }
}
