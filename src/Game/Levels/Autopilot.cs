using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// The computer rider on the player's own bike, for scenarios and tests: `autopilot on` hands the
/// bike to it, `autopilot off` gives it back to the keys. A player never meets it unless asked.
/// </summary>
public static class Autopilot
{
    public const string Verb = "autopilot";

    public static void Offer(World world, ScriptSteps steps) => steps.Add(Verb, (w, a) =>
    {
        if (a.Length != 2 || (a[1] != "on" && a[1] != "off")) return "usage: autopilot on|off";
        return Switch(w, a[1] == "on");
    });

    /// <summary>Switches the computer rider of the player's bike; says why when there is none.</summary>
    public static string? Switch(World world, bool on)
    {
        ComputerRider? ai;
        Motorbike? bike;
        var scene = world.ActiveScene;
        if (RaceSession.Of(scene)?.Director is { } race && race.Player is { } player)
        {
            ai = player.GetComponent<ComputerRider>();
            bike = player.Bike;
            if (ai == null) return "the player's bike has no computer rider";
        }
        else if (scene.Get<GameManager>() is { } gm && gm.MainPlayer is { } rider)
        {
            ai = rider.GetComponent<ComputerRider>();
            bike = rider.GetComponent<Motorbike>();
            if (ai?.Line == null) return "no line for the autopilot to ride in " + world.ActiveScene.Name + (gm.SelectedMode == GameModes.Stunt ? " level " + (gm.CurrentLevel + 1) : "");
        }
        else return "no bike with a computer rider in " + world.ActiveScene.Name;
        ai.Enabled = on;
        if (!on && bike != null) bike.Intent = default;
        return null;
    }
}
