using Dustline.Game.Shell;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Ads;

/// <summary>
/// Tells the ad network's frequency cap what only the game knows: that a new player's first session
/// has not finished a ride yet (the very first launch, before any play scene has been left), and
/// that a race is running. Lives beside the ad service, for the whole run.
/// </summary>
public sealed class AdPacing : Component
{
    AdNetwork? _network;
    Action<Scene>? _loaded;
    string _lastScene = "";

    /// <summary>The scenes a ride happens in: leaving one ends a ride.</summary>
    public static bool IsPlayScene(string name) => name is SceneNames.Stunt or SceneNames.Race or SceneNames.OpenWorld
        or SceneNames.Village or SceneNames.HighwayDay or SceneNames.HighwayNight;

    protected override void OnCreated()
    {
        _network = World.Get<AdNetwork>();
        if (_network == null) return;
        // The cut scene is skipped on every launch but the very first one.
        _network.Cap.NewPlayer = Store.GetInt(Keys.SkipCut, 0) == 0;
        var ids = AdService.Of(World)?.ActiveIds;
        if (ids != null) _network.Cap.SetGameplayUnits(ids.InterstitialGamePlayId, ids.InterstitialGamePlayNewId);
        _lastScene = World.ActiveScene?.Name ?? "";
        _loaded = OnSceneLoaded;
        World.SceneLoaded += _loaded;
    }

    protected override void OnDestroyed()
    {
        if (_loaded != null) World.SceneLoaded -= _loaded;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (_network != null && IsPlayScene(_lastScene)) _network.Cap.NewPlayer = false;
        _lastScene = scene.Name;
    }

    protected override void OnFrame()
    {
        if (_network == null) return;
        // Paused (time scale 0) or between rides, the race is not running.
        _network.Cap.RaceRunning = _lastScene == SceneNames.Race && World.Time.TimeScale > 0;
    }
}
