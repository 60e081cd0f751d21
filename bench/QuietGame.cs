using Dustline.Game;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Store;

namespace Dustline.Bench;

/// <summary>
/// The real game for a benchmark: no log output, device calls only recorded, offline unless asked.
/// Not booted yet, so a benchmark can register scenes of its own first.
/// </summary>
static class QuietGame
{
    public static World Create(ISettingsStore store, int seed = 3, bool online = false, Action<SimulatedFillSettings>? ads = null) =>
        DustlineGame.CreateWorld(new GameOptions
        {
            Store = store, Seed = seed, Log = new GameLog { Out = null, ErrorOut = null },
            Device = new DeviceServices { RecordOnly = true, Reachability = online ? 2 : 0 },
            SimulateAds = ads != null,
            AdFillOverrides = ads,
        });

    /// <summary>
    /// Starts stunt level <paramref name="level"/> again from its line, throttle held: the stores name the
    /// level, the time scale goes back to 1 (a ride cut off in slow motion would leave it on; the game's
    /// own reloads reset it too), and the scene's first frame runs before the throttle goes down.
    /// </summary>
    public static void RideStuntLevel(World world, ISettingsStore store, int level)
    {
        store.SetInt(Keys.PlayLevel, level);
        store.SetInt(Keys.StuntLevel, level);
        world.Input.SetKey(Key.Up, false);
        world.Time.TimeScale = 1f;
        world.LoadScene(SceneNames.Stunt);
        world.Frame(HeadlessHost.DefaultFrameTime);
        world.Input.SetKey(Key.Up, true);
    }
}
