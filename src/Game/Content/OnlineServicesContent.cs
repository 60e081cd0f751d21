using Dustline.Game.Services;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>The online services that live for the whole run, put into the first scene.</summary>
public static class OnlineServicesContent
{
    /// <summary>Values that hold until a fetch is activated, and for the whole run when it fails.</summary>
    public static ConfigData Defaults() => new() { RateUs = true, GamePlay_Ads = 150, Push_Notification = 20 };

    /// <summary>Adds the remote configuration to the first scene of this world's run.</summary>
    public static void Register(World world)
    {
        RemoteConfigScript.ResetForNewRun();
        world.Get<FirstSceneHooks>()?.Hooks.Add(AddToFirstScene);
    }

    public static void AddToFirstScene(Scene scene)
    {
        var o = scene.CreateObject("RemoteConfig");
        o.AddComponent<RemoteConfigScript>(r => r.allConfigData = Defaults());
    }
}
