using System.Globalization;
using Dustline.Game.Vehicles;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// Scenario steps that wait on the player's ride rather than the clock, so a scripted ride still fits
/// after a crash and put-back: `ride past METRES S` (that far along the level's line, or the race's
/// distance), `ride ground S` (a wheel down), `ride air S` (a jump: both wheels off for a quarter second), `ride below KMH S` and `ride above KMH S`. Each waits up to
/// S seconds of game time and then fails, saying where the bike is.
/// </summary>
public static class RideScriptSteps
{
    public const string Verb = "ride";
    const string Usage = "usage: ride past METRES SECONDS | ride ground|air SECONDS | ride below|above KMH SECONDS";

    /// <summary>The step in progress: when it gives up, and where along the line the bike was last found.</summary>
    sealed class Waiting
    {
        public bool Active;
        public double Until;
        public int Hint = -1;
    }

    public static void Offer(ScriptSteps steps) => steps.Add(Verb, Run, Frames);

    /// <summary>Frames the runner allows: well past the step's own seconds, which fail first with the better message.</summary>
    static long Frames(string[] a) =>
        a.Length >= 3 && TryNumber(a[^1], out float s) && s <= ScriptRunner.MaxStepSeconds ? (long)(s * 600) + 600 : ScriptSteps.MaxWaitFrames;

    static string? Run(World w, string[] a)
    {
        var state = w.Get<Waiting>();
        if (state == null) { state = new Waiting(); w.Provide(state); }
        string? answer = Check(w, a, state);
        if (!ReferenceEquals(answer, ScriptSteps.NotYet)) state.Active = false;
        return answer;
    }

    static string? Check(World w, string[] a, Waiting state)
    {
        string what = a.Length > 1 ? a[1] : "";
        bool withValue = what is "past" or "below" or "above";
        if (!(withValue ? a.Length == 4 : a.Length == 3 && what is "ground" or "air")) return Usage;
        if (!TryNumber(a[^1], out float limit) || limit > ScriptRunner.MaxStepSeconds) return Usage;
        float value = 0f;
        if (withValue && !TryNumber(a[2], out value)) return Usage;
        var bike = PlayerBike(w, out var line, out var race);
        if (bike == null) return "no player's bike in " + w.ActiveScene.Name;
        if (what == "past" && line == null && race == null) return "no line to measure along in " + w.ActiveScene.Name;
        if (!state.Active) { state.Active = true; state.Until = w.Time.Time + limit - 1e-9; state.Hint = -1; }

        float kmh = bike.Speed * 3.6f;
        float along = 0f;
        if (what == "past")
        {
            var at = bike.Transform.Position;
            if (race != null) along = race.Progress;
            else
            {
                if (state.Hint < 0) state.Hint = line!.Nearest(at);
                along = line!.Locate(at, ref state.Hint, out _);
            }
        }
        bool done = what switch
        {
            "past" => along >= value,
            "ground" => bike.Grounded && !bike.Crashed,
            // A jump, not a bump: off the ground longer than a hop over a seam.
            "air" => bike.Jumping && !bike.Crashed,
            "below" => kmh < value,
            _ => kmh > value,
        };
        if (done) return null;
        if (w.Time.Time < state.Until) return ScriptSteps.NotYet;
        string where = what == "past" ? along.ToString("F0", CultureInfo.InvariantCulture) + " m along, " : "";
        return "not " + Describe(what, a) + " after " + a[^1] + " s: the bike is " + where
            + (bike.Crashed ? "crashed" : bike.Grounded ? "on the ground" : "in the air") + " at "
            + kmh.ToString("F0", CultureInfo.InvariantCulture) + " km/h";
    }

    static string Describe(string what, string[] a) => what switch
    {
        "past" => "past " + a[2] + " m",
        "ground" => "on the ground",
        "air" => "in the air",
        "below" => "below " + a[2] + " km/h",
        _ => "above " + a[2] + " km/h",
    };

    /// <summary>The bike the player rides, with the line a stunt level lays down or the race rider that counts its distance.</summary>
    static Motorbike? PlayerBike(World w, out RaceLine? line, out RaceRider? race)
    {
        line = null;
        race = null;
        var scene = w.ActiveScene;
        if (RaceSession.Of(scene)?.Director is { } director && director.Player is { } player)
        {
            race = player;
            return player.Bike;
        }
        if (scene.Get<GameManager>() is { } gm && gm.MainPlayer is { } rider)
        {
            line = rider.GetComponent<ComputerRider>()?.Line;
            return rider.GetComponent<Motorbike>();
        }
        return null;
    }

    static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= 0f;
}
