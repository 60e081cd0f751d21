namespace Dustline.Game.Vehicles;

/// <summary>How a jump came down: the rider rides on, rides on shaken and slowed, or is thrown.</summary>
public enum LandingQuality { Clean, Wobbly, Crashed }

/// <summary>
/// One landing after a jump (more than a quarter second in the air), as the bike judged it.
/// <see cref="Rotation"/> is the pitch the bike turned through in the air, degrees, forward (nose
/// over) positive and back negative: a back flip is about -360. <see cref="NoseUp"/> and
/// <see cref="Roll"/> are the bike's angles to the ground it met, degrees; <see cref="Impact"/> its
/// speed into that ground, m/s; <see cref="Badness"/> 0 for a clean landing .. 1 at the edge of a crash.
/// </summary>
public readonly record struct Landing(float AirTime, float Rotation, float NoseUp, float Roll, float Impact, float Badness, LandingQuality Quality)
{
    /// <summary>Judges a touch-down by the bike's numbers.</summary>
    public static (LandingQuality Quality, float Badness) Judge(BikeTuning t, float noseUp, float roll, float tilt, float impact)
    {
        if (tilt > 75f || impact > t.CrashImpact || noseUp < -t.CrashNoseDown || noseUp > t.CrashNoseUp || MathF.Abs(roll) > t.CrashRoll)
            return (LandingQuality.Crashed, 1f);
        float pitch = noseUp < 0f
            ? Share(-noseUp, t.CleanNoseDown, t.CrashNoseDown)
            : Share(noseUp, t.CleanNoseUp, t.CrashNoseUp);
        float badness = MathF.Max(pitch, Share(MathF.Abs(roll), t.CleanRoll, t.CrashRoll));
        return badness <= 0f ? (LandingQuality.Clean, 0f) : (LandingQuality.Wobbly, badness);
    }

    static float Share(float x, float clean, float crash) => Math.Clamp((x - clean) / MathF.Max(crash - clean, 1e-3f), 0f, 1f);
}
