/*
 * Checks the recorded best ride of a stunt level from its bytes on disk to the second bike that
 * replays it. Most tests ride twice: RideAndTrace plays a key recording to the finish, which
 * leaves a ghost file in the test's own folder, and then a new game is opened on that folder. The
 * new game has a store of its own, so a best time must be put into it or the ghost stays away.
 * Later asserts read the ride's StuntRun, the ghost bike it holds and the game's log.
 */
using System.Numerics;
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>The ghost of the best ride: its file, its replay, and that it is never the player.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the random name gives each
    /// case a folder of its own and no ghost file leaks from one to the next.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "dustline-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so that
        // clean-up does not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    static StuntRun Run(TestGame game) => game.World.FindObjectOfType<StuntRun>()!;

    static GhostRide SampleRide()
    {
        // The layout number fills the upper half of its 64 bits as well, so a file format that
        // kept only 32 of them would fail the comparison.
        var ride = new GhostRide { Level = 3, Bike = 2, Layout = 0xDEADBEEF12345678UL };
        for (int i = 0; i < 250; i++)
        {
            // The intent changes at steps 100, 121, 160, 201 and 231, which splits the 250 steps
            // into six stretches of equal input. The lean is held from 121 to 159, which is 39
            // steps.
            var intent = new BikeIntent { Throttle = i < 100 ? 1f : 0.25f, Steer = i > 200 ? -0.5f : 0f, Lean = i is > 120 and < 160 ? -1f : 0f, Wheelie = i > 230 };
            // A pose is offered at each step but the ride keeps only one in 60. The crash is set
            // at step 180, a multiple of 60, so that a kept pose can carry it.
            var key = new GhostKey { Position = new Vector3(0, 12, i * 0.1f), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.01f), Velocity = new Vector3(0, 0, 9), Spin = new Vector3(i * 0.001f, 0, 0), Crashed = i == 180 };
            ride.Add(intent, key);
        }
        return ride;
    }

    [Fact]
    public void A_ghost_file_reads_back_as_it_was_written()
    {
        var ride = SampleRide();
        var back = GhostFile.Decode(GhostFile.Encode(ride), out var why);
        Assert.True(back != null, why);
        Assert.Equal((ride.Level, ride.Bike, ride.Layout, ride.Steps), (back!.Level, back.Bike, back.Layout, back.Steps));
        Assert.Equal(ride.Runs, back.Runs);
        Assert.Equal(ride.Keys, back.Keys);
        // Equal neighbouring intents are stored as one run, so the six stretches of SampleRide
        // give six runs however many steps each lasts.
        Assert.Equal(6, back.Runs.Count);
        Assert.Equal(5, back.Keys.Count);   // one every 60 steps of 250
        // And it replays step by step as recorded.
        var play = new GhostPlayback(back);
        int lean = 0;
        // The lean is counted over single steps, so this proves that the runs are unrolled to
        // their full length: 39 leaning steps come out of one stored run.
        for (int i = 0; i < ride.Steps; i++) if (play.Next(out _, out _).Lean < 0f) lean++;
        Assert.Equal(39, lean);
        Assert.True(play.Done);
        // Once the steps are used up the playback can still be asked for more, and it answers with
        // full brake so that the ghost stops.
        Assert.Equal(1f, play.Next(out _, out _).Brake);
    }

    /// <summary>
    /// The expected reasons also fix the order of the checks. Plain text has no valid checksum
    /// either, yet must be reported as not a ghost file, while a file cut in half keeps its
    /// beginning and is caught by the checksum.
    /// </summary>
    public static IEnumerable<object[]> Damage() => new[]
    {
        new object[] { "a flipped byte", (Func<byte[], byte[]>)(b => { b[40] ^= 0x10; return b; }), "checksum" },
        new object[] { "cut short", (Func<byte[], byte[]>)(b => b[..(b.Length / 2)]), "checksum" },
        new object[] { "not ours", (Func<byte[], byte[]>)(b => System.Text.Encoding.ASCII.GetBytes("hello, this is not a ghost at all, not even close")), "not a ghost file" },
        new object[] { "empty", (Func<byte[], byte[]>)(b => Array.Empty<byte>()), "cut short" },
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_ghost_file_is_refused_with_why(string what, Func<byte[], byte[]> damage, string why)
    {
        // The returned array is the one to decode, since some cases change the bytes in place and
        // others hand back a new array.
        var bytes = damage(GhostFile.Encode(SampleRide()));
        Assert.True(GhostFile.Decode(bytes, out var said) == null, what);
        Assert.Contains(why, said);
    }

    /// <summary>
    /// Rides level <paramref name="level"/> from frame 300 with a recording; returns the game and a position
    /// (the player's body unless <paramref name="trace"/> says otherwise) by the ride's clock in steps, after every frame.
    /// </summary>
    (TestGame Game, Dictionary<int, Vector3> Path) RideAndTrace(int level, string recording, Action<TestGame>? set = null, Func<TestGame, Vector3>? trace = null, int steps = int.MaxValue)
    {
        var game = StuntKit.OpenForRide(level, _dir, set);
        var path = new Dictionary<int, Vector3>();
        var ride = RideRecording.Parse(recording);
        var run = Run(game);
        trace ??= g => g.Bike().GetComponent<Body>()!.Position;
        // Times in the recording count from here, not from the start of the game, so the frames
        // spent on opening the level do not shift the key presses.
        double start = game.World.Time.Time;
        // The limit of 5400 frames ends a ride that never reaches the finish. Callers that need a
        // finished ride therefore have to check it themselves.
        for (int i = 0; i < 60 * 90 && !run.Finished && run.Steps < steps; i++)
        {
            ride.Apply(game.World.Input, game.World.Time.Time - start);
            game.Host.Step();
            // Frames in which the ride's clock stands still write to the same key, so the last
            // position before the clock moves on is the one kept.
            path[run.Steps] = trace(game);
        }
        // The loop can end while keys are still held, and they would go on steering the bike if
        // the caller steps this game further.
        foreach (var c in ride.Changes) game.World.Input.SetKey(c.Key, false);
        return (game, path);
    }

    [Theory]
    [InlineData(3)]   // shuttle bridges on their paths
    [InlineData(7)]   // three gaps, the last one in slow motion
    public void The_ghost_rides_the_path_of_the_best_ride_again_step_for_step(int level)
    {
        // The first ride supplies both things the second needs: the ghost file in the shared
        // folder and the positions to compare with.
        var (first, recorded) = RideAndTrace(level, StuntKit.Recording(level));
        var run = Run(first);
        Assert.True(run.Finished && run.NewBest && run.GhostKept);
        Assert.True(File.Exists(Path.Combine(_dir, GhostFile.FileName(level))));

        // The next ride: the player only creeps off the line (so the clock starts at the same step, and no
        // slow motion comes), the ghost rides the whole course.
        var (second, ghostPath) = RideAndTrace(level, "0 +Right; 0.05 -Right", g => g.Store.SetFloat(Keys.StuntBest(level), run.Seconds),
            g => Run(g).GhostBike!.GetComponent<Body>()!.Position, steps: run.Steps);
        var again = Run(second);
        Assert.Equal("GhostRider", again.GhostBike!.Object.Name);
        int compared = 0;
        float worst = 0f;
        // Only steps present in both rides are compared, so the count is asserted too; otherwise
        // two traces with hardly a step in common would pass.
        foreach (var (step, at) in recorded)
            if (ghostPath.TryGetValue(step, out var ghostAt)) { worst = MathF.Max(worst, Vector3.Distance(at, ghostAt)); compared++; }
        Assert.True(compared > 300, "only " + compared + " steps to compare");
        Assert.True(worst < 1e-3f, "the ghost strayed " + worst + " m from the recorded ride");
        // No resync may have happened, which shows that the replayed input alone held the ghost
        // within a millimetre, without help from the key poses.
        Assert.Equal(0, again.GhostResyncs);
        // It ended where the best ride crossed the finish.
        Assert.True(again.Steps >= run.Steps);
    }

    [Fact]
    public void A_ghost_that_strays_is_put_back_on_its_ride_at_the_next_key_pose()
    {
        RideAndTrace(0, StuntKit.Recording(0));
        // The earlier ride left the file, but this game's store is new, so a best time has to be
        // set for the ghost to appear.
        var game = StuntKit.OpenForRide(0, _dir, g => g.Store.SetFloat(Keys.StuntBest(0), 10f));
        var run = Run(game);
        var ghost = run.GhostBike!;
        game.World.Input.SetKey(Platform.Input.Key.Up, true);
        game.Host.Step(30);
        // Knocked 5 m aside, as a mover that was somewhere else this time might.
        ghost.PlaceAt(ghost.Transform.Position + new Vector3(5, 0, 0), Quaternion.Identity);
        // With the 30 frames before the knock this spans 60, the spacing of the key poses, so the
        // ghost gets its chance to be put back.
        game.Host.Step(30);
        game.World.Input.SetKey(Platform.Input.Key.Up, false);
        Assert.True(run.GhostResyncs >= 1);
        // The knock moved it 5 m along X, so a place within half a metre of the centre line can
        // only come from the correction.
        Assert.InRange(ghost.GetComponent<Body>()!.Position.X, -0.5f, 0.5f);
    }

    /// <summary>
    /// Each action receives the path of a good ghost file and spoils it there. The link points to
    /// the intact file, so it must be refused for being a link and not for its content. That case
    /// needs the right to create symbolic links on the machine.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "damaged", (Action<string>)(p => { var b = File.ReadAllBytes(p); b[^3] ^= 0xFF; File.WriteAllBytes(p, b); }), "damaged" },
        new object[] { "oversized", (Action<string>)(p => File.WriteAllBytes(p, new byte[GhostFile.MaxBytes + 10])), "larger than" },
        new object[] { "a link", (Action<string>)(p => { var real = p + ".real"; File.Move(p, real); File.CreateSymbolicLink(p, real); }), "is a link" },
        new object[] { "a folder", (Action<string>)(p => { File.Delete(p); Directory.CreateDirectory(p); }), "is a folder" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void A_ghost_file_that_cannot_be_used_is_ignored_with_one_log_line(string what, Action<string> spoil, string said)
    {
        RideAndTrace(0, StuntKit.Recording(0));
        var path = Path.Combine(_dir, GhostFile.FileName(0));
        spoil(path);
        var game = StuntKit.OpenForRide(0, _dir, g => g.Store.SetFloat(Keys.StuntBest(0), 10f));
        Assert.True(Run(game).GhostBike == null, what);
        Assert.Null(game.World.Find("GhostRider"));
        // Exactly one matching line is allowed, so reporting the same file again, for instance on
        // each frame, fails the test.
        var line = Assert.Single(game.Log.Errors, l => l.StartsWith("ghost: ", StringComparison.Ordinal));
        Assert.Contains(said, line);
        // The level plays on, and its next finish writes a good ghost again.
        var ride = game.Ride(StuntKit.Recording(0), 60);
        Assert.True(ride.Finished);
        // This holds for all four cases, so keeping a new ghost must also work where a link or a
        // folder stands at the path.
        Assert.True(Run(game).GhostKept);
    }

    [Fact]
    public void A_ghost_of_a_level_that_has_changed_is_dropped()
    {
        RideAndTrace(0, StuntKit.Recording(0));
        var path = Path.Combine(_dir, GhostFile.FileName(0));
        var ride = GhostFile.Decode(File.ReadAllBytes(path), out _)!;
        // The changed ride is encoded again rather than patched in the bytes, so its checksum is
        // right and the layout is the only reason left to drop it.
        ride.Layout ^= 1;   // as if the course had been laid differently when it was ridden
        File.WriteAllBytes(path, GhostFile.Encode(ride));
        var game = StuntKit.OpenForRide(0, _dir, g => g.Store.SetFloat(Keys.StuntBest(0), 10f));
        Assert.Null(Run(game).GhostBike);
        // The message counts levels from 1, so index 0 appears as stunt level 1.
        Assert.Contains(game.Log.Lines, l => l == "ghost: stunt level 1 has changed since its ghost was ridden; the old ghost is dropped");
        // Its next finish, even a slower one, is the level's ghost from then on.
        game.Store.SetFloat(Keys.StuntBest(0), 1f);
        Assert.True(game.Ride(StuntKit.Recording(0), 60).Finished);
        Assert.False(Run(game).NewBest);
        Assert.True(Run(game).GhostKept);
    }

    [Fact]
    public void The_layout_fingerprint_sees_a_moved_deck_and_a_changed_mover_but_not_a_rebuild()
    {
        // Level 9: its sliding bridges ride on movers.
        var game = StuntKit.OpenStunt(8, 8);
        var tuning = BikeTuning.For(0);
        var level = game.ActiveLevel();
        var start = new Vector3(0, 12.05f, 6f);
        // The same level built again in a scene of its own gives the same fingerprint.
        var again = game.World.ActiveScene.CreateObject("Again", active: false);
        StuntLevels.All[8].Build(again);
        ulong a = LevelLayout.Hash(again, start, tuning);
        var third = game.World.ActiveScene.CreateObject("Again", active: false);
        StuntLevels.All[8].Build(third);
        Assert.Equal(a, LevelLayout.Hash(third, start, tuning));
        var mover = third.GetComponentInChildren<StepMover>(includeInactive: true)!;
        mover.MoveSpeed += 0.5f;
        Assert.NotEqual(a, LevelLayout.Hash(third, start, tuning));
        // The speed is put back before the deck is moved, so that the next difference comes from
        // the deck alone.
        mover.MoveSpeed -= 0.5f;
        third.Transform.GetChild(2).Object.Transform.Position += new Vector3(0, 0.1f, 0);
        Assert.NotEqual(a, LevelLayout.Hash(third, start, tuning));
        // The untouched copy is hashed here with another bike's tuning, which shows that the
        // fingerprint depends on the bike as well as the course.
        Assert.NotEqual(a, LevelLayout.Hash(again, start, BikeTuning.For(3)));
        Assert.NotNull(level);
    }

    [Fact]
    public void The_ghost_takes_no_checkpoint_coin_or_finish_and_never_fails_the_ride()
    {
        RideAndTrace(1, StuntKit.Recording(1));
        var game = StuntKit.OpenForRide(1, _dir, g => g.Store.SetFloat(Keys.StuntBest(1), 20f));
        var gm = game.Controller();
        var ghost = Run(game).GhostBike!;
        Assert.Equal(RideScore.GhostTag, ghost.Object.Tag);
        game.Park();
        // The amounts are noted before the ghost is moved, so the asserts at the end look for a
        // change and do not depend on what the store starts with.
        int coins = game.Store.GetInt(Keys.Coins, 0), stuntLevel = game.Store.GetInt(Keys.StuntLevel, 0);
        var root = game.ActiveLevel();
        var finish = root.Child("Finish")!;
        var flag = root.Child("Checkpoint1/CheckPointFlag")!;
        var coin = root.Child("Coin0")!;
        // The floor under the whole course: the die trigger every level has.
        var die = root.Child(CourseTags.DieTrigger + " Floor")!;
        // The ghost is put at each target in turn and given four frames there, time for a trigger
        // to react. Coin and flag must still be active afterwards, and neither the complete nor
        // the fail panel may have opened.
        foreach (var target in new[] { coin, flag, die, finish })
        {
            ghost.PlaceAt(target.Transform.Position - new Vector3(0, 0.9f, 0), Quaternion.Identity);
            game.Host.Step(4);
        }
        Assert.True(coin.ActiveSelf);
        Assert.True(flag.ActiveSelf);
        Assert.False(finish.GetComponent<StuntFinish>()!.Fired);
        Assert.False(gm.Screen.CompletePanel.ActiveSelf);
        Assert.False(gm.Screen.FailPanel.ActiveSelf);
        Assert.Equal(coins, game.Store.GetInt(Keys.Coins, 0));
        Assert.Equal(stuntLevel, game.Store.GetInt(Keys.StuntLevel, 0));
    }

    [Fact]
    public void The_ghost_and_the_player_pass_through_each_other()
    {
        RideAndTrace(0, StuntKit.Recording(0));
        // This game gets no ghost folder and serves as the control: the same level and the same
        // input, with no second bike.
        var alone = StuntKit.OpenForRide(0);
        var game = StuntKit.OpenForRide(0, _dir, g => g.Store.SetFloat(Keys.StuntBest(0), 10f));
        var ghost = Run(game).GhostBike!;
        // The ghost stands on the player's very spot at the start; both ride off on full throttle.
        Assert.True(Vector3.Distance(ghost.Transform.Position, game.Bike().Transform.Position) < 0.05f);
        foreach (var g in new[] { alone, game }) g.World.Input.SetKey(Platform.Input.Key.Up, true);
        alone.Host.Step(240);
        game.Host.Step(240);
        // The positions must be equal to the last bit, not merely close, so even a slight push
        // from the ghost would show after 240 steps.
        Assert.Equal(alone.Bike().GetComponent<Body>()!.Position, game.Bike().GetComponent<Body>()!.Position);
        Assert.False(game.Bike().Crashed);
        Assert.False(ghost.Crashed);
    }

    [Fact]
    public void The_ghost_never_blocks_the_chase_view()
    {
        RideAndTrace(0, StuntKit.Recording(0));
        var alone = StuntKit.OpenForRide(0);
        var game = StuntKit.OpenForRide(0, _dir, g => g.Store.SetFloat(Keys.StuntBest(0), 10f));
        var ghost = Run(game).GhostBike!;
        // The ghost stands between the bike and the view, as it does when it is a little behind.
        ghost.PlaceAt(game.Bike().Transform.Position - new Vector3(0, 0, 1.2f), Quaternion.Identity);
        alone.Host.Step(60);
        game.Host.Step(60);
        // The ghost was put only 1.2 m behind the bike, so a camera pulled in front of it would
        // end up far nearer than 4 m.
        Assert.True(Vector3.Distance(game.Controller().Screen.MainCam.Transform.Position, game.Bike().Transform.Position) > 4f,
            "the view is " + Vector3.Distance(game.Controller().Screen.MainCam.Transform.Position, game.Bike().Transform.Position) + " m from the bike");
        Assert.Equal(alone.Controller().Screen.MainCam.Transform.Position, game.Controller().Screen.MainCam.Transform.Position);
    }

    [Fact]
    public void The_settings_screen_switches_the_ghost_off_and_on()
    {
        RideAndTrace(0, StuntKit.Recording(0));
        var game = StuntKit.OpenForRide(0, _dir, g => g.Store.SetFloat(Keys.StuntBest(0), 10f));
        Assert.NotNull(game.World.Find("GhostRider"));
        game.Controller().Pause();
        game.Click("SettingsButton");
        Assert.Equal("On", game.World.FindAny("GhostButton")!.GetComponentInChildren<UiText>()!.Text);
        game.Click("GhostButton");
        game.Host.Step();
        // The stored flag is the reverse of the label: 1 means off, and a missing entry reads as
        // 0, so the ghost is on by default.
        Assert.Equal(1, game.Store.GetInt(Keys.GhostOff, 0));
        Assert.Equal("Off", game.World.FindAny("GhostButton")!.GetComponentInChildren<UiText>()!.Text);
        // The switch is checked on a freshly loaded scene, and two steps let the load finish
        // before the ghost is looked for.
        game.World.LoadScene(SceneNames.Stunt);
        game.Host.Step(2);
        Assert.Null(game.World.Find("GhostRider"));
        game.Store.SetInt(Keys.GhostOff, 0);
        game.World.LoadScene(SceneNames.Stunt);
        game.Host.Step(2);
        Assert.NotNull(game.World.Find("GhostRider"));
    }

    [Fact]
    public void A_wiped_best_time_takes_its_ghost_with_it()
    {
        RideAndTrace(0, StuntKit.Recording(0));
        var game = StuntKit.OpenForRide(0, _dir);   // a store without the best, as after the highway's wipe-all
        Assert.Null(game.World.Find("GhostRider"));
        // A file without a best time is a normal state, so the ghost stays away without an error
        // being logged.
        Assert.Empty(game.Log.Errors);
    }
}
