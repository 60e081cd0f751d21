using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// The finish line: counts the opponents that come in before the player, pays 100 "Coins" on the
/// player's arrival, and decides: among the first three the victory routine runs and the results
/// are shown, otherwise the fail panel. A rider comes in when the race says its laps are done, so
/// the grid's crossing at the start and the several colliders of one bike count once.
/// </summary>
public sealed class LevelsController : Component
{
    public const int Reward = 100;
    /// <summary>Seconds the victory cut scene runs before the complete panel.</summary>
    public const float VictorySeconds = 12f;

    public int Hit;

    readonly HashSet<SceneObject> _arrived = new();

    /// <summary>The race this line finishes; handed over by the scene's builder.</summary>
    RaceSession? Session => Scene.Get<RaceSession>();

    /// <summary>The race's panels and display, as the builder handed them to the race.</summary>
    public RaceDisplay Display => Session?.Display ?? throw ScreenParts.NotHanded(this, "race display");

    protected override void OnTriggerEntered(Collider other)
    {
        var root = other.AttachedBody?.Object ?? other.Object;
        if (root.Tag == CourseTags.Player || root.Tag == CourseTags.Opponent)
        {
            // Only a rider whose race is run arrives; the race itself reports it otherwise.
            if (root.GetComponent<RaceRider>() is { Finished: true }) Arrive(root);
            return;
        }
        if (root.Tag == "voice")
        {
            root.SetActive(false);
            Session?.Controller?.Voice();
        }
    }

    /// <summary>A rider crosses the line at the end of its race (each rider once).</summary>
    public void Arrive(SceneObject rider)
    {
        if (!_arrived.Add(rider)) return;
        if (rider.Tag == CourseTags.Player)
        {
            Log.Info("collide");
            Stop(rider);
            int coins = Balance.AddTo(Store, Keys.Coins, Reward);
            Display.BikeScore.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Check();
        }
        else if (rider.Tag == CourseTags.Opponent)
        {
            Log.Info("opponent");
            Stop(rider);
            Hit++;
        }
    }

    /// <summary>The bike stops where it is: its body held still, its rider off the controls, out of the others' way.</summary>
    static void Stop(SceneObject rider)
    {
        if (rider.GetComponent<Motorbike>() is { } bike) { bike.Intent = new BikeIntent { Brake = 1f }; bike.Enabled = false; }
        if (rider.GetComponent<ComputerRider>() is { } ai) ai.Enabled = false;
        // Nobody coming in after runs into a bike standing on the line.
        var colliders = new List<Collider>();
        rider.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Layer = MotorbikeBuilder.EmptySeatLayer;
        if (rider.GetComponent<Body>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }

    public void Check()
    {
        Log.Info("Count Hit " + Hit);
        if (Hit < 3)
        {
            StartRoutine(Victory());
            Session?.ReportPlayerWon();
        }
        else
        {
            Display.FailPanel.SetActive(true);
            // A lost race puts the riding buttons away.
            Display.RidingButtons.SetActive(false);
        }
    }

    IEnumerator<Wait?> Victory()
    {
        var d = Display;
        d.PauseButton.SetActive(false);
        d.Standings.SetActive(false);
        d.RidingButtons.SetActive(false);
        d.Sound.SetActive(false);
        d.CutScene.SetActive(true);
        yield return Wait.Seconds(VictorySeconds);
        Session?.Controller?.Levelcomplete();
    }
}
