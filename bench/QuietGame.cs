using Dustline.Game;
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
}
