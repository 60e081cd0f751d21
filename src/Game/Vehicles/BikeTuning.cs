using Dustline.Game.Content;

namespace Dustline.Game.Vehicles;

/// <summary>
/// The numbers one bike rides by. The shape of the bike (wheelbase, wheels, suspension, mass) is the
/// same for every bike; what the bike screen's bars promise comes from their stats:
/// acceleration sets pull and top speed, handling sets how hard and how quickly it turns and how
/// fast it spins in the air, grip sets how much the tyres hold before they slide.
/// </summary>
public sealed class BikeTuning
{
    // ---- the shape, from real trail bikes (metres, kilograms) ----
    public float Mass = 180f;                       // 105 kg bike + 75 kg rider
    public float Wheelbase = 1.55f;                 // hub to hub, as the model draws it
    public float RearHubZ = -0.75f, FrontHubZ = 0.8f;
    public float WheelRadius = 0.36f;
    public float Travel = 0.30f;                    // suspension travel
    public float Sag = 0.10f;                       // compression at rest
    public float CentreOfMassY = 0.62f;             // above the ground at rest
    public float CentreOfMassZ = 0.01f;
    /// <summary>Moments of inertia about the bike's right, up and forward axes (pitch, yaw, roll).</summary>
    public float PitchInertia = 55f, YawInertia = 45f, RollInertia = 22f;
    public float SpringDamping = 1400f;             // N s/m per wheel
    public float BumpStopStiffness = 60000f;        // N/m, the last 5 cm of travel

    // ---- engine and brakes ----
    public float TopSpeed = 28f;                    // m/s
    public float DriveForce = 1000f;                // N at the rear contact, low speed
    public float Power = 26000f;                    // W: pull falls off as P / v
    public float ReverseSpeed = 3f;
    public float ReverseForce = 500f;
    public float BrakeForce = 2500f;                // N, both wheels together at full brake
    public float FrontBrakeShare = 0.6f;
    public float RollingDrag = 60f;                 // N
    public float AirDrag = 0.25f;                   // N per (m/s)^2
    public float EngineBraking = 180f;              // N when the throttle is shut

    // ---- steering and lean ----
    public float LowSpeedLock = 0.55f;               // rad of steer at walking pace
    public float TurnAcceleration = 6.8f;             // m/s^2 of sideways pull at full steer
    public float LeanStiffness = 110f;               // 1/s^2, how hard the rider holds the lean
    public float LeanDamping = 20f;                 // 1/s
    public float MaxLean = 0.95f;                   // rad
    public float GroundLeanTorque = 600f;           // N m of weight shift fore and aft on the ground, at a standstill
    public float ManualAngle = 0.38f;               // rad nose up that a full lean back lifts the front to while rolling
    public float StoppieAngle = 0.28f;              // rad nose down that a full lean forward lifts the rear to while rolling
    public float LiftStiffness = 70f;               // 1/s^2, how firmly the rider's weight holds a lifted wheel
    public float LiftDamping = 12f;                 // 1/s
    public float WheelieAngle = 0.55f;              // rad, nose up while the wheelie is held
    public float WheelieStiffness = 70f;
    public float WheelieDamping = 14f;
    public float LoopOutAngle = 0.95f;              // rad nose up on the rear wheel past which the rider dabs the brake
    public float SlideCatch = 6f;                   // 1/s, how quickly the rider catches a yaw that runs away

    // ---- the air ----
    public float AirPitchRate = 6.6f;               // rad/s at full lean: a full flip in about a second
    public float AirPitchResponse = 12f;            // 1/s, how fast the spin follows the lean
    public float AirHold = 25f;                     // 1/s, how fast a let-go lean stops the spin (the bike then holds its angle)
    public float AirSteerRate = 1.2f;               // rad/s of yaw at full steer
    public float AirUpright = 3f;                   // 1/s^2, a gentle pull back to level sideways
    public float AirSettle = 4f;                    // 1/s, how firmly a hands-off bike near its flight path turns onto it
    public float AirAssistRange = 0.6f;             // rad off the path within which it does

    // ---- landings: judged by the bike's angle to the ground it meets ----
    public float CleanNoseDown = 15f, CleanNoseUp = 20f;   // degrees a clean landing may be off the ground
    public float CrashNoseDown = 35f, CrashNoseUp = 50f;   // degrees past which the landing throws the rider
    public float CleanRoll = 15f, CrashRoll = 40f;         // degrees of sideways tilt
    public float CrashImpact = 18f;                 // m/s into the ground that no suspension takes
    public float WobbleSpeedLoss = 0.35f;           // share of the speed a landing just short of a crash costs

    // ---- tyres ----
    public float PeakGrip = 1.35f;                   // friction at the peak, dry dirt, exaggerated
    public float SlideGrip = 0.85f;                  // share of the peak left once sliding
    public float LoadSensitivity = 0.08f;           // grip lost per extra static load
    public float LateralStiffness = 0.85f;          // share of sideways slip taken out each step

    /// <summary>Spring rate per wheel that leaves the bike at its sag when at rest.</summary>
    public float SpringRate => Mass * 9.81f * 0.5f / Sag;

    /// <summary>The ride feel of the bike at this position of the catalogue.</summary>
    public static BikeTuning For(int bikeIndex)
    {
        var look = BikeCatalogue.All[Math.Clamp(bikeIndex, 0, BikeCatalogue.Count - 1)];
        return From(look.Acceleration, look.Handle, look.Grip);
    }

    /// <summary>Maps the stat bars (0..10, the catalogue uses 5..10) onto the ride numbers; 5 gives the defaults above.</summary>
    public static BikeTuning From(float acceleration, float handle, float grip)
    {
        float a = Math.Clamp(acceleration, 0f, BikeCatalogue.StatMax) - 5f;
        float h = Math.Clamp(handle, 0f, BikeCatalogue.StatMax) - 5f;
        float g = Math.Clamp(grip, 0f, BikeCatalogue.StatMax) - 5f;
        return new BikeTuning
        {
            TopSpeed = 28f + 1.4f * a,              // 101 .. 126 km/h
            DriveForce = 1000f + 80f * a,
            Power = 26000f + 4000f * a,
            TurnAcceleration = 6.8f + 0.5f * h,
            LeanStiffness = 110f + 12f * h,
            LowSpeedLock = 0.55f + 0.03f * h,
            AirPitchRate = 6.6f + 0.25f * h,
            PeakGrip = 1.35f + 0.08f * g,
            SlideGrip = 0.85f + 0.01f * g,
            BrakeForce = 2500f + 140f * g,
        };
    }
}
