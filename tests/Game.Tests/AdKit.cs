using Dustline.Game.Ads;
using Dustline.Platform.Services.Ads;

namespace Dustline.Game.Tests;

/// <summary>The real ad service over the scripted network: the test answers every request.</summary>
static class AdKit
{
    /// <summary>Boots the game, lets the service start and answers its initialisation (every adapter ready unless named).</summary>
    public static TestGame Live(Action<TestGame>? beforeBoot = null, params string[] notReady)
    {
        var game = new TestGame();
        beforeBoot?.Invoke(game);
        game.Boot();
        game.Host.Step();
        game.AdFill.Initialize(notReady);
        game.Host.Step();
        return game;
    }

    public static AdService Ads(this TestGame game) => AdService.Of(game.World) ?? throw new Xunit.Sdk.XunitException("no ad service");

    /// <summary>Answers the oldest pending request of a kind with an ad and lets its next-frame steps run.</summary>
    public static void FillAd(this TestGame game, AdFormat format)
    {
        game.AdFill.Fill(format);
        game.Host.Step(2);
    }

    public static void FailAd(this TestGame game, AdFormat format, int code = AdError.NoFill)
    {
        game.AdFill.Fail(format, code);
        game.Host.Step(2);
    }

    public static AdPresentation Showing(this TestGame game) =>
        game.AdNetwork.Showing ?? throw new Xunit.Sdk.XunitException("no full-screen ad on screen");

    public static bool Logged(this TestGame game, string line) => game.Log.Lines.Contains(line);

    public static string Tagged(string line) => "DustlineAds >> " + line;
}
