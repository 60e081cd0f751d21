using System.Numerics;
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Tests;

/// <summary>Opens the bike scenes as a returning player (the controls card already read) and moves the bike about.</summary>
static class StuntKit
{
    public static TestGame OpenStunt(int playLevel, int stuntLevel, Action<TestGame>? set = null) =>
        OpenRide(SceneNames.Stunt, GameModes.Stunt, g =>
        {
            g.Store.SetInt(Keys.PlayLevel, playLevel);
            g.Store.SetInt(Keys.StuntLevel, stuntLevel);
            set?.Invoke(g);
        });

    /// <summary>
    /// Opens a stunt level at the same moment of the run every time (frame 300, whenever the remote
    /// configuration came back), so a recorded ride meets the movers at the same places.
    /// </summary>
    public static TestGame OpenForRide(int level, string? dataDir = null, Action<TestGame>? set = null)
    {
        var game = new TestGame(dataDir: dataDir).Boot();
        game.SettleRemoteConfig();
        if (game.World.Time.FrameCount >= 300) throw new InvalidOperationException("the run took too long to settle");
        game.Store.SetInt(Keys.Mode, GameModes.Stunt);
        game.Store.SetInt(Keys.ControlsCardSeen, 1);
        game.Store.SetInt(Keys.PlayLevel, level);
        game.Store.SetInt(Keys.StuntLevel, level);
        set?.Invoke(game);
        while (game.World.Time.FrameCount < 300) game.Host.Step();
        game.World.LoadScene(SceneNames.Stunt);
        game.Host.Step(2);
        return game;
    }

    public static TestGame OpenRide(string scene, int mode, Action<TestGame>? set = null) =>
        ScreenTestKit.Open(scene, g =>
        {
            g.Store.SetInt(Keys.Mode, mode);
            g.Store.SetInt(Keys.ControlsCardSeen, 1);
            set?.Invoke(g);
        });

    public static GameManager Controller(this TestGame game) => game.World.ActiveScene.Get<GameManager>() ?? throw new Xunit.Sdk.XunitException("no level controller");

    public static Motorbike Bike(this TestGame game) => game.Controller().MainPlayer!.GetComponent<Motorbike>()!;

    /// <summary>The active level's root.</summary>
    public static SceneObject ActiveLevel(this TestGame game)
    {
        var gm = game.Controller();
        return gm.Levels[gm.CurrentLevel];
    }

    /// <summary>Puts the bike inside a trigger volume and runs until its entry has been reported.</summary>
    public static void Enter(this TestGame game, SceneObject trigger, int frames = 3)
    {
        var p = trigger.Transform.Position;
        game.Bike().PlaceAt(p - new Vector3(0, 0.9f, 0), Quaternion.Identity);
        game.Host.Step(frames);
    }

    /// <summary>Puts the bike into the active level's finish, with the level's coins out of the way.</summary>
    public static void EnterFinish(this TestGame game)
    {
        foreach (var o in game.World.ActiveScene.Objects)
            if (o.Tag == CourseTags.Coin) o.SetActive(false);
        game.Enter(game.ActiveLevel().Child("Finish")!);
    }

    /// <summary>Takes the bike well away from every trigger of the course.</summary>
    public static void Park(this TestGame game)
    {
        game.Bike().PlaceAt(new Vector3(300, 60, -300), Quaternion.Identity);
        game.Host.Step(2);
    }

    /// <summary>A trigger volume named <paramref name="name"/> with the course trigger on it, in the open sky.</summary>
    public static SceneObject AddTrigger(this TestGame game, string name, Vector3 at)
    {
        var o = game.World.ActiveScene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        o.AddComponent<CourseTrigger>();
        game.Host.Step(); // its first frame takes the controller's cameras and panels
        return o;
    }

    /// <summary>Rides a recording from the bike's start until the complete panel shows or the seconds run out.</summary>
    public static (bool Finished, double Seconds, Vector3 Position, bool Failed, int Crashes) Ride(this TestGame game, string recording, double maxSeconds)
    {
        bool failed = false;
        int crashes = 0;
        game.Bike().OnCrash += () => crashes++;
        var ride = RideRecording.Parse(recording);
        var gm = game.Controller();
        double start = game.World.Time.Time;
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            ride.Apply(game.World.Input, game.World.Time.Time - start);
            game.Host.Step();
            failed |= gm.Screen.FailPanel.ActiveSelf;
            if (gm.Screen.CompletePanel.ActiveSelf || gm.Screen.FinalCompletePanel.ActiveSelf) break;
        }
        foreach (var c in ride.Changes) game.World.Input.SetKey(c.Key, false);
        bool done = gm.Screen.CompletePanel.ActiveSelf || gm.Screen.FinalCompletePanel.ActiveSelf;
        return (done, game.World.Time.Time - start, game.Bike().Transform.Position, failed, crashes);
    }

    /// <summary>
    /// A braked ride off a ledge at <paramref name="ledge"/>: throttle, then hold <paramref name="speed"/> with
    /// throttle and brake over the last <paramref name="holdMetres"/> before it, hands off in the air, then
    /// throttle again past it. <c>AtLedge</c> is the speed as the bike last was short of the ledge.
    /// </summary>
    public static ((bool Finished, double Seconds, bool Failed, int Crashes) Ride, float AtLedge) RideBrakedOffLedge(this TestGame game,
        float ledge, float speed, float holdMetres, int maxFrames = 60 * 60, Func<Motorbike, bool>? until = null)
    {
        float atLedge = 0f;
        var ride = game.RideByHand((bike, input) =>
        {
            float z = bike.Transform.Position.Z;
            if (z < ledge) atLedge = bike.Speed;
            bool holding = z > ledge - holdMetres && z < ledge + 2f, down = bike.Grounded;
            input.SetKey(Key.Up, !holding || (down && bike.Speed < speed - 0.3f));
            input.SetKey(Key.Down, holding && down && bike.Speed > speed + 0.8f);
        }, maxFrames, until: until);
        return (ride, atLedge);
    }

    /// <summary>
    /// Rides on the keys at about <paramref name="speed"/>: throttle below it, brake well above it,
    /// straight down the deck, nothing pressed in the air; until the complete panel shows or the seconds run out.
    /// </summary>
    public static (bool Finished, double Seconds, bool Failed, int Crashes) RideAtSpeed(this TestGame game, float speed, double maxSeconds) =>
        game.RideByHand((bike, input) =>
        {
            bool down = bike.Grounded;
            input.SetKey(Key.Up, down && bike.Speed < speed - 0.3f);
            input.SetKey(Key.Down, down && bike.Speed > speed + 0.8f);
        }, (int)(maxSeconds * 60), stopAtCrash: false);

    /// <summary>
    /// A ride by hand on the open level: <paramref name="keys"/> sets the keys from the bike before
    /// every frame. Frames last the fixed step unless <paramref name="frameSeconds"/> gives frame i's
    /// length. Stops at the finish, after <paramref name="maxFrames"/>, at the first crash, or once <paramref name="until"/> holds.
    /// </summary>
    public static (bool Finished, double Seconds, bool Failed, int Crashes) RideByHand(this TestGame game,
        Action<Motorbike, InputState> keys, int maxFrames = 60 * 60, Func<int, double>? frameSeconds = null, bool stopAtCrash = true,
        Func<Motorbike, bool>? until = null)
    {
        bool failed = false;
        int crashes = 0;
        var bike = game.Bike();
        bike.OnCrash += () => crashes++;
        var gm = game.Controller();
        var input = game.World.Input;
        double start = game.World.Time.Time;
        bool Done() => gm.Screen.CompletePanel.ActiveSelf || gm.Screen.FinalCompletePanel.ActiveSelf;
        for (int i = 0; i < maxFrames && !Done() && !(stopAtCrash && crashes > 0) && !(until?.Invoke(bike) ?? false); i++)
        {
            keys(bike, input);
            if (frameSeconds == null) game.Host.Step();
            else game.World.Frame(frameSeconds(i));
            failed |= gm.Screen.FailPanel.ActiveSelf;
        }
        foreach (var k in new[] { Key.Up, Key.Down, Key.Space }) input.SetKey(k, false);
        return (Done(), game.World.Time.Time - start, failed, crashes);
    }

    public static string Recording(int level) => StuntLevels.All[level].Ride;

    /// <summary>How far the bike's nose points above the horizon, degrees (below it negative).</summary>
    public static float NoseUp(this Motorbike bike) =>
        MathF.Asin(Math.Clamp(Vector3.Transform(new Vector3(0, 0, 1), bike.Transform.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;
}
