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
        if (RaceDirector.Instance is not { } race || race.World != world || race.Player is not { } player)
            return "no bike with a computer rider in " + world.ActiveScene.Name;
        if (player.GetComponent<ComputerRider>() is not { } ai) return "the player's bike has no computer rider";
        ai.Enabled = on;
        if (!on && player.Bike != null) player.Bike.Intent = default;
        return null;
    }
}
