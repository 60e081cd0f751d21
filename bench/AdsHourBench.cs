using System.Diagnostics;
using System.Globalization;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services.Ads;
using Dustline.Platform.Store;
using Dustline.Platform.Ui;

namespace Dustline.Bench;

/// <summary>
/// An hour of play as a new player meets it, with the shipped ad network (fill, latency, countdowns):
/// from the first launch through stunt levels (with retries), races, free rides and highway runs, closing
/// every full-screen ad as soon as its close button is there. Played twice from the same seed: without
/// the frequency cap (as the network was) and with the shipped cap. Prints per run the scene loads,
/// full-screen ads shown (by kind) per scene load, seconds in ads per minute of play and the seconds
/// from launch to the first ride. `--minutes N` plays N minutes instead of 60.
/// Not a timing: a count of what a player sees.
/// </summary>
public static class AdsHourBench
{
    public static int Run(string[] args)
    {
        double minutes = 60;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--minutes" && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
        var clock = Stopwatch.StartNew();
        foreach (var capped in new[] { false, true })
        {
            var r = new Player(capped).Play(minutes * 60);
            string k = capped ? "capped" : "uncapped";
            Console.WriteLine(k + "-minutes-played: " + F(r.Seconds / 60));
            Console.WriteLine(k + "-scene-loads: " + r.Loads);
            Console.WriteLine(k + "-rides: " + r.Rides);
            Console.WriteLine(k + "-full-screen-ads: " + r.Shown + " (interstitial " + r.Interstitials + ", app-open " + r.AppOpens + ", rewarded " + r.Rewarded + ")");
            Console.WriteLine(k + "-full-screen-ads-per-scene-load: " + F(r.Loads == 0 ? 0 : (double)r.Shown / r.Loads));
            Console.WriteLine(k + "-ad-seconds-per-minute: " + F(r.AdSeconds / (r.Seconds / 60)));
            Console.WriteLine(k + "-seconds-to-first-ride: " + F(r.FirstRideAt));
            Console.WriteLine(k + "-refused: window " + r.Cap.RefusedInWindow + ", near another " + r.Cap.RefusedNearAnother
                + ", new player " + r.Cap.RefusedForNewPlayer + ", race " + r.Cap.RefusedInRace);
            Console.WriteLine(k + "-stuck-scenes: " + r.Stuck);
        }
        Console.WriteLine("wall-seconds: " + F(clock.Elapsed.TotalSeconds));
        return 0;
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    sealed class Result
    {
        public double Seconds, AdSeconds, FirstRideAt = -1;
        public int Loads, Shown, Interstitials, AppOpens, Rewarded, Rides, Stuck;
        public FrequencyCap Cap = null!;
    }

    /// <summary>A player who goes round the game's modes and closes each ad as soon as it can.</summary>
    sealed class Player
    {
        readonly World _world;
        readonly HeadlessHost _host;
        readonly AdNetwork _ads;
        readonly Result _r = new();
        // Stunt levels, a race, a free ride and a highway run, over and over.
        static readonly string[] Plan = { "StuntButton", "RaceButton", "OpenWorldButton", "HighwayButton" };
        int _plan = -1, _ridesThisVisit, _fails;
        string _scene = "";
        Scene? _current;
        double _sceneSince, _closeAt = -1, _leaveAt;
        AdPresentation? _seen;
        Vector2Click? _click;

        public Player(bool capped)
        {
            var store = new MemoryStore();
            _world = QuietGame.Create(store, seed: 7, online: true, ads: _ => { });
            _ads = _world.Get<AdNetwork>()!;
            if (!capped) _ads.Cap.Settings.WindowSeconds = 0;
            _r.Cap = _ads.Cap;
            _world.SceneLoaded += s => { _r.Loads++; };
            _host = new HeadlessHost(_world);
        }

        public Result Play(double seconds)
        {
            _host.Boot();
            while (_world.Time.RealTime < seconds)
            {
                Step();
                _world.Frame(HeadlessHost.DefaultFrameTime);
            }
            _r.Seconds = _world.Time.RealTime;
            return _r;
        }

        double Now => _world.Time.RealTime;

        void Step()
        {
            var name = _world.ActiveScene.Name;
            // A reload (the next level, a retry) is a new scene of the same name.
            if (!ReferenceEquals(_world.ActiveScene, _current)) { _current = _world.ActiveScene; Entered(name); }
            if (_click is { } c) { Release(c); return; }

            var showing = _ads.Showing;
            if (showing != null)
            {
                _r.AdSeconds += HeadlessHost.DefaultFrameTime;
                if (!ReferenceEquals(showing, _seen))
                {
                    _seen = showing;
                    _r.Shown++;
                    if (showing.Format == AdFormat.Interstitial) _r.Interstitials++;
                    else if (showing.Format == AdFormat.AppOpen) _r.AppOpens++;
                    else _r.Rewarded++;
                    _closeAt = -1;
                }
                // Half a second to find the close button once it is there.
                if (showing.CanClose && _closeAt < 0) _closeAt = Now + 0.5;
                if (_closeAt >= 0 && Now >= _closeAt) showing.Close();
                return;
            }
            if (_ads.Consent.Showing != null) { Click("ConsentAgree"); return; }

            if (Now - _sceneSince > 300) { _r.Stuck++; _world.LoadScene(SceneNames.Mode); _sceneSince = Now; return; }
            switch (name)
            {
                case SceneNames.CutScene: Click("SkipButton"); break;
                case SceneNames.Menu: Click("PlayButton"); break;
                case SceneNames.Mode:
                    if (Click(Plan[(_plan + 1) % Plan.Length])) _plan++;
                    break;
                case SceneNames.Player: Click("SelectButton"); break;
                case SceneNames.Level:
                    if (Plan[_plan % Plan.Length] == "StuntButton")
                        Click("StuntLevel" + Math.Min(_world.Store.GetInt(Keys.StuntLevel, 0) + 1, 10));
                    else Click("RaceLevel" + Math.Min(_world.Store.GetInt(Keys.Levels, 0) + 1, 20));
                    break;
                case SceneNames.Stunt: Stunt(); break;
                case SceneNames.Race:
                    if (Active("LevelCompletePanel")) Click("CompleteHomeButton");
                    else if (Active("FailPanel")) Click("FailHomeButton");
                    else if (Active("FinalCompletePanel")) Click("FinalHomeButton");
                    break;
                case SceneNames.OpenWorld:
                case SceneNames.Village:
                    _world.Input.SetKey(Key.Up, Now < _leaveAt);
                    if (Now >= _leaveAt) { if (!Click("PauseHomeButton")) Click("PauseButton"); }
                    break;
                case SceneNames.Garage:
                    if (!Click("Location day") && !Click("Race button")) Click("Play button");
                    break;
                case SceneNames.HighwayDay:
                case SceneNames.HighwayNight:
                    // Over into the oncoming lanes after the countdown: the bonus is there, and so are the hits.
                    double t = Now - _sceneSince;
                    _world.Input.SetKey(Key.A, t > 6 && t < 6.35);
                    Click("Leave button");
                    break;
            }
        }

        void Stunt()
        {
            if (Active("ControlsPanel")) { Click("RideButton"); return; }
            if (Active("FinalCompletePanel")) { Click("FinalHomeButton"); return; }
            if (Active("CompletePanel"))
            {
                // Every third level is ridden again for a better run; three levels a visit.
                if (_ridesThisVisit % 3 == 1 ? Click("CompleteRestartButton") : _ridesThisVisit >= 3 ? Click("CompleteHomeButton") : Click("NextButton"))
                    _ridesThisVisit++;
                return;
            }
            if (Active("FailPanel"))
            {
                if (_fails >= 2 ? Click("FailHomeButton") : Click("FailRestartButton")) _fails++;
            }
        }

        void Entered(string name)
        {
            if (IsRide(_scene)) _r.Rides++;
            _world.Input.SetKey(Key.Up, false);
            _world.Input.SetKey(Key.A, false);
            _scene = name;
            _sceneSince = Now;
            if (Environment.GetEnvironmentVariable("ADS_HOUR_TRACE") != null) Console.WriteLine("  " + F(Now) + " s: " + name);
            if (IsRide(name) && _r.FirstRideAt < 0) _r.FirstRideAt = Now;
            if (name is SceneNames.Stunt or SceneNames.Race)
            {
                var why = Autopilot.Switch(_world, true);
                if (why != null && Environment.GetEnvironmentVariable("ADS_HOUR_TRACE") != null) Console.WriteLine("  autopilot: " + why);
            }
            if (name is SceneNames.OpenWorld or SceneNames.Village) _leaveAt = Now + 60;
            if (name == SceneNames.Mode) { _ridesThisVisit = 0; _fails = 0; }
        }

        static bool IsRide(string n) => n is SceneNames.Stunt or SceneNames.Race or SceneNames.OpenWorld or SceneNames.Village
            or SceneNames.HighwayDay or SceneNames.HighwayNight;

        bool Active(string name) => _world.FindAny(name) is { ActiveInHierarchy: true };

        /// <summary>Presses the button if a player could press it now; false when it is not there or not reachable.</summary>
        bool Click(string name)
        {
            var o = _world.FindAny(name);
            if (o == null || !o.ActiveInHierarchy || o.GetComponent<UiButton>() == null) return false;
            if (_world.Ui.WhyNotClickable(o) != null) return false;
            var at = _world.Ui.RectOf(o.GetComponent<UiRect>()!).Center;
            if (Environment.GetEnvironmentVariable("ADS_HOUR_TRACE") != null) Console.WriteLine("  " + F(Now) + " s: click " + name);
            _world.Input.SetPointer(at, true);
            _click = new Vector2Click(at);
            return true;
        }

        void Release(Vector2Click c)
        {
            _world.Input.SetPointer(c.At, false);
            _click = null;
        }
    }

    readonly record struct Vector2Click(System.Numerics.Vector2 At);
}
