/*
 * Boots whole games in memory and checks that player settings are stored, shown on screen and
 * applied. The persistence tests change live objects in one TestGame, step a frame so the controls
 * file is written, then boot a second game on the same folder and compare. The screen tests click
 * objects by name or feed key and pad input, then read back the action map, the key store, audio,
 * display and button texts. The focus tests compare the name of the focused object after each
 * press. SettingsKit holds the short lookups these classes share; input is set first, then the
 * host is stepped, then the result is asserted.
 */
using Dustline.Game.Highway;
using Dustline.Game.Shell;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Store;
using Dustline.Platform.Ui;
using Xunit;

namespace Dustline.Game.Tests;

static class SettingsKit
{
    /// <summary>
    /// The Guid gives each call its own folder, so theory rows and parallel tests cannot read one
    /// another's controls file. The folder is created here because some tests write a file into it
    /// before a game boots.
    /// </summary>
    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dustline-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static ActionMap Map(this TestGame game) => Controls.Of(game.World);

    /// <summary>
    /// Searches the world on each call, so it also finds the screen of a scene loaded later in the
    /// test. A failed search throws with the scene's name instead of leaving a null to fail further
    /// on.
    /// </summary>
    public static SettingsScreen Settings(this TestGame game) =>
        game.World.FindObjectOfType<SettingsScreen>() ?? throw new Xunit.Sdk.XunitException("no settings screen in " + game.Scene);

    /// <summary>
    /// Null when nothing holds the focus, which the riding test below relies on.
    /// </summary>
    public static string? FocusedName(this TestGame game) => game.World.Ui.Focused?.Object.Name;

    /// <summary>The lines of the log that the controls file wrote.</summary>
    public static List<string> ControlsLines(this TestGame game) => game.Log.Lines.Where(l => l.StartsWith("controls:", StringComparison.Ordinal)).ToList();
}

public class ControlsFileTests
{
    /// <summary>
    /// The two games share only the folder, so whatever the second one knows beyond its defaults
    /// must have come from disk.
    /// </summary>
    [Fact]
    public void A_rebind_is_written_at_the_frame_end_and_read_by_the_next_run()
    {
        var dir = SettingsKit.NewFolder();
        var game = new TestGame(dataDir: dir).Boot();
        game.Map().RebindKey(Controls.Throttle, Key.K);
        game.Map().RebindPad(Controls.Wheelie, PadControl.RightBumper);
        game.World.Audio.MusicVolume = 0.25f;
        ControlsFile.Of(game.World)!.SetEffects(0.5f);
        // The with expression copies the current display record, so the fields not named here keep
        // their values.
        game.World.Display.Apply(game.World.Display.Current with { Fullscreen = true, FrameCap = 60 });
        // The changes so far are in memory; this step gives the game the frame end at which they
        // are written, so the file is read only after it.
        game.Host.Step();
        var text = File.ReadAllText(Path.Combine(dir, ControlsFile.FileName));
        // The rebind replaces the first field of the line alone: Up becomes K, while the second
        // field and the pad's RightTrigger stay.
        Assert.Contains("Throttle=K, None, RightTrigger", text);
        // A save must leave no temporary file beside the finished one.
        Assert.DoesNotContain(".tmp", string.Join(",", Directory.GetFiles(dir)));

        var next = new TestGame(dataDir: dir).Boot();
        Assert.Equal(Key.K, next.Map()[Controls.Throttle].Key);
        Assert.Equal(PadControl.RightBumper, next.Map()[Controls.Wheelie].Pad);
        Assert.Equal((0.25f, 0.5f), (next.World.Audio.MusicVolume, next.World.Audio.EffectsVolume));
        Assert.True(next.World.Display.Current.Fullscreen);
        Assert.Equal(60, next.World.Display.Current.FrameCap);
        // A whole file is read silently, so a controls line here would mean that some part of it
        // was rejected.
        Assert.Empty(next.ControlsLines());
    }

    /// <summary>
    /// Each row spoils one thing in an otherwise good file. The expected keys show how far the
    /// damage spreads: K for throttle means the rest of the file was still used, Up means none of
    /// its bindings were.
    /// </summary>
    public static IEnumerable<object[]> BadFiles()
    {
        // The good text comes from the game's own encoder, so the rows follow the format as it is
        // written. The pattern "is var g" matches whatever it is given and serves only to name the
        // game inside the expression.
        string good = new TestGame().Boot() is var g ? ControlsFile.Of(g.World)!.Encode() : "";
        // K differs from the default Up, so a throttle read from the file can be told from one
        // that fell back. Replace leaves the text alone when nothing matches, so a changed line
        // format shows up as failing K rows.
        string kGas = good.Replace("Throttle=Up, None, RightTrigger", "Throttle=K, None, RightTrigger");
        // name, file bytes (null: no file), throttle key read, brake key read, words of the one log line (null: no line)
        yield return new object[] { "missing", null!, Key.Up, Key.Down, "no controls.cfg yet" };
        // "Brake=" is 6 characters long, so adding 9 keeps three letters of the key and the file
        // stops at "Brake=Dow". The throttle line comes earlier and still counts; brake falls back
        // to Down.
        yield return new object[] { "cut short mid-line", kGas[..(kGas.IndexOf("Brake=", StringComparison.Ordinal) + 9)], Key.K, Key.Down, "cut short" };
        // Here the lines that remain are whole, but brake's line and the closing "end" line are
        // gone, and the cut must still be reported.
        yield return new object[] { "cut short at a line end", kGas[..(kGas.IndexOf("Brake=", StringComparison.Ordinal))], Key.K, Key.Down, "cut short" };
        yield return new object[] { "unknown action", kGas.Replace("end\n", "Jump=Space, None, A\nend\n"), Key.K, Key.Down, "unknown action \"Jump\"" };
        // One unreadable key costs only its own action: brake returns to Down and throttle keeps
        // K.
        yield return new object[] { "unknown key", kGas.Replace("Brake=Down,", "Brake=Banana,"), Key.K, Key.Down, "unreadable Brake" };
        // Throttle already holds K when brake claims it, so the later action gives way and gets
        // its default.
        yield return new object[] { "one key twice", kGas.Replace("Brake=Down,", "Brake=K,"), Key.K, Key.Down, "two actions (Brake)" };
        // The K line is still well formed here, yet throttle is expected at Up: a file with a
        // different version number is dropped as a whole.
        yield return new object[] { "another version", kGas.Replace("version=1", "version=7"), Key.Up, Key.Down, "another version" };
        yield return new object[] { "not text at all", "\0\u0001\u0002garbage\u00ff", Key.Up, Key.Down, "no version line" };
        yield return new object[] { "empty", "", Key.Up, Key.Down, "cut short" };
    }

    /// <summary>
    /// Exactly one log line is expected however much is wrong, and a missing file counts as a case
    /// too. The name argument only labels failures. The second half shows that a bad file does not
    /// last: one rebind and one step replace it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_defaults_for_what_cannot_be_read_with_one_log_line(string name, string? file, Key throttle, Key brake, string logWords)
    {
        var dir = SettingsKit.NewFolder();
        // Null means that no file is written, which is how the "missing" row differs from the
        // "empty" one.
        if (file != null) File.WriteAllText(Path.Combine(dir, ControlsFile.FileName), file);
        var game = new TestGame(dataDir: dir).Boot();
        Assert.True(throttle == game.Map()[Controls.Throttle].Key, name + ": throttle");
        Assert.True(brake == game.Map()[Controls.Brake].Key, name + ": brake");
        var lines = game.ControlsLines();
        Assert.True(lines.Count == 1, name + ": " + string.Join(" | ", lines));
        Assert.Contains(logWords, lines[0]);
        // The next save writes a whole, good file again.
        game.Map().RebindKey(Controls.Camera, Key.C);
        game.Host.Step();
        var again = new TestGame(dataDir: dir).Boot();
        Assert.Equal(Key.C, again.Map()[Controls.Camera].Key);
        // The line about a missing file is the only one tolerated; any other complaint would mean
        // that the save wrote something the reader rejects.
        Assert.DoesNotContain(again.ControlsLines(), l => !l.Contains("no controls.cfg"));
    }

    /// <summary>
    /// Coins and volume sit in the key store and the bindings in the controls file, so the test
    /// sets one of each, wipes, and checks both places.
    /// </summary>
    [Fact]
    public void The_highway_wipe_all_keeps_the_controls_and_the_volume_only()
    {
        var dir = SettingsKit.NewFolder();
        var game = new TestGame(dataDir: dir).Boot();
        game.SettleRemoteConfig();
        game.World.LoadScene(SceneNames.HighwayDay);
        game.Host.Step(2);
        game.Store.SetInt(Keys.Coins, 500);
        game.Map().RebindKey(Controls.HighwayLeft, Key.J);
        game.Settings().SetMaster(0.6f);
        var m = game.World.FindObjectOfType<Manager>()!;
        m.OpenOptionsPanel();
        game.Host.Step();
        Assert.Equal(0.6f, m.VolumeSlider!.Value, 3); // the options panel shows what the settings screen set
        m.DeleteAllSettings();
        // A frame passes before anything is checked, so a write that waits for the frame end has
        // happened too.
        game.Host.Step();
        Assert.Equal(0, game.Store.GetInt(Keys.Coins, 0));
        // The fallback is 0, so 0.6 can only come from a value that is still stored. For the coins
        // above, the same fallback makes a removed key and a stored 0 read alike.
        Assert.Equal(0.6f, game.Store.GetFloat(Keys.Volume, 0f), 3);
        Assert.Equal(Key.J, game.Map()[Controls.HighwayLeft].Key);
        // A new game on the same folder shows that the binding survived on disk and not just in
        // the running map.
        Assert.Equal(Key.J, new TestGame(dataDir: dir).Boot().Map()[Controls.HighwayLeft].Key);
    }
}

public class SettingsScreenTests
{
    static TestGame OpenSettingsFromMenu()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        game.Click("SettingsButton");
        Assert.True(game.Active("SettingsPanel"));
        return game;
    }

    /// <summary>
    /// Two actions may not end up sharing a key. Throttle goes from Up to K, then asks for Down,
    /// which brake holds; throttle gets Down and brake gets K, the key throttle had until then.
    /// </summary>
    [Fact]
    public void A_key_is_rebound_by_choosing_its_box_and_pressing_the_new_key_and_a_taken_one_swaps()
    {
        var game = OpenSettingsFromMenu();
        game.Click("ControlsTab");
        game.Click("ThrottleKey");
        Assert.Equal(Controls.Throttle, game.Settings().ListeningAction);
        Assert.Equal("...", game.Text("ThrottleKey"));
        game.Press(Key.K);
        Assert.Equal(Key.K, game.Map()[Controls.Throttle].Key);
        Assert.Equal("K", game.Text("ThrottleKey"));

        game.Click("ThrottleKey");
        game.Press(Key.Down);
        Assert.Equal(Key.Down, game.Map()[Controls.Throttle].Key);
        Assert.Equal(Key.K, game.Map()[Controls.Brake].Key); // brake took the key throttle gave up
        Assert.Equal("K", game.Text("BrakeKey"));
        Assert.Contains("Brake took K", game.Text("SettingsStatus"));

        // Escape while listening changes nothing and does not close the screen; then it does.
        game.Click("BrakeKey");
        game.Press(Key.Escape);
        Assert.Equal(Key.K, game.Map()[Controls.Brake].Key);
        Assert.True(game.Active("SettingsPanel"));
        game.Press(Key.Escape);
        Assert.False(game.Active("SettingsPanel"));
        Assert.Equal(SceneNames.Menu, game.Scene);
    }

    /// <summary>
    /// Pad controls swap as keys do: wheelie has A and camera has Y, and choosing Y for wheelie
    /// hands A to the camera.
    /// </summary>
    [Fact]
    public void A_pad_control_is_rebound_from_the_pad_box_and_reset_brings_back_every_default()
    {
        var game = OpenSettingsFromMenu();
        game.Click("ControlsTab");
        game.Click("WheeliePad");
        // The press is seen on one step and the release on the next, so Y is no longer held when
        // the following clicks come.
        game.World.Input.SetPad(PadControl.Y, 1);
        game.Host.Step();
        game.World.Input.SetPad(PadControl.Y, 0);
        game.Host.Step();
        Assert.Equal(PadControl.Y, game.Map()[Controls.Wheelie].Pad);
        Assert.Equal(PadControl.A, game.Map()[Controls.Camera].Pad); // the camera had Y: it takes the wheelie's A
        Assert.Equal("(Y)", game.Text("WheeliePad"));
        game.Click("ResetControls");
        // The row number in Controls.Table is also the index into the map. Comparing whole
        // bindings for each row covers the camera, which changed only through the swap.
        for (int i = 0; i < Controls.Table.Length; i++) Assert.Equal(Controls.Table[i].Defaults, game.Map()[i]);
        Assert.Equal("(A)", game.Text("WheeliePad"));
    }

    /// <summary>
    /// The settings screen and the highway's options panel must work on the same stored keys, so
    /// the test changes values on one side and reads them on the other, in both directions.
    /// </summary>
    [Fact]
    public void Quality_and_master_volume_are_the_highway_panels_own_stored_keys()
    {
        var game = OpenSettingsFromMenu();
        var s = game.Settings();
        int before = SharedSettings.Quality(game.World);
        game.Click("QualityButton");
        // One click moves one level up and wraps at the end: with 3 levels, 0 leads to 1 and 2
        // leads back to 0.
        int chosen = (before + 1) % game.World.Graphics.LevelCount;
        // The fallbacks, -1 and 0, differ from what is expected, so a key that was never written
        // fails. The level and its changed flag must be written together.
        Assert.Equal((chosen, 1), (game.Store.GetInt(Keys.QualityLevel, -1), game.Store.GetInt(Keys.QualityLevelChanged, 0)));
        Assert.Equal(chosen, game.World.Graphics.QualityLevel);
        Assert.Equal(Graphics.LevelNames[chosen], game.Text("QualityButton"));
        s.ShowPage(SettingsScreen.SoundPage);
        // Moves the slider itself instead of calling SetMaster, so the link from slider to store
        // and audio is tested as well.
        s.Parts.Master.Value = 0.35f;
        Assert.Equal(0.35f, game.Store.GetFloat(Keys.Volume, 0f), 3);
        Assert.Equal(0.35f, game.World.Audio.MasterVolume, 3);

        // The highway run starts with both, and its own dropdown writes what the screen reads.
        game.World.LoadScene(SceneNames.HighwayDay);
        game.Host.Step(2);
        var m = game.World.FindObjectOfType<Manager>()!;
        Assert.Equal(chosen, m.QualityDropdown!.Value);
        Assert.Equal(0.35f, m.VolumeSlider!.Value, 3);
        game.Run(5); // the countdown
        game.Click("Options button");
        m.QualityDropdown.Value = (chosen + 1) % game.World.Graphics.LevelCount;
        m.VolumeSlider.Value = 0.8f;
        // The dropdown and slider have just moved while this screen was closed, so it must show
        // the new values when it opens, not those it had before.
        game.Click("SettingsButton");
        game.Host.Step();
        Assert.Equal(Graphics.LevelNames[m.QualityDropdown.Value], game.Text("QualityButton"));
        game.Settings().ShowPage(SettingsScreen.SoundPage);
        game.Host.Step();
        Assert.Equal("80%", game.Text("MasterValue"));
    }

    [Fact]
    public void Display_choices_go_through_the_platform_display_which_the_headless_host_records()
    {
        var game = OpenSettingsFromMenu();
        var display = (RecordingDisplay)game.World.Display.Backend!;
        // Drops whatever was applied while the game started, so that entries 0 to 3 match the four
        // clicks below in order.
        display.Applied.Clear();
        game.Click("WindowButton");
        game.Click("VSyncButton");
        game.Click("FrameCapButton");
        game.Click("WindowSizeButton");
        // Each click must apply the display settings once, neither saving them up nor applying
        // them twice.
        Assert.Equal(4, display.Applied.Count);
        Assert.True(display.Applied[0].Fullscreen);
        Assert.False(display.Applied[1].VSync);
        Assert.Equal(30, display.Applied[2].FrameCap);
        var size = display.Applied[3];
        // The first click turned fullscreen on, so choosing a size has to turn it off again.
        Assert.False(size.Fullscreen); // a size is a window of that size
        Assert.Equal((1366, 768), (size.Width, size.Height));
        Assert.Equal("1366 x 768", game.Text("WindowSizeButton"));
        Assert.Equal("30 fps", game.Text("FrameCapButton"));
    }

    /// <summary>
    /// The highway scene pauses on a panel with another name, so each scene is paired with the
    /// panel to look for.
    /// </summary>
    public static IEnumerable<object[]> PausePanels() => new[]
    {
        new object[] { SceneNames.Stunt, "PausePanel" },
        new object[] { SceneNames.OpenWorld, "PausePanel" },
        new object[] { SceneNames.Village, "PausePanel" },
        new object[] { SceneNames.Race, "PausePanel" },
        new object[] { SceneNames.HighwayDay, "options panel" },
    };

    /// <summary>
    /// Escape has two meanings here: it pauses a ride, but with the settings open it must close
    /// only them. Time scale 0 is checked before and after, since a resume hidden behind the
    /// closing panel would show there.
    /// </summary>
    [Theory]
    [MemberData(nameof(PausePanels))]
    public void Settings_open_from_every_pause_panel_and_close_back_to_it_still_paused(string scene, string pausePanel)
    {
        var game = scene switch
        {
            SceneNames.Stunt => StuntKit.OpenStunt(0, 0),
            SceneNames.OpenWorld => StuntKit.OpenRide(scene, GameModes.OpenWorld),
            SceneNames.Village => StuntKit.OpenRide(scene, GameModes.Village),
            SceneNames.Race => RaceKit.OpenRace(0),
            _ => HighwayKit.OpenRun(scene),
        };
        game.Run(5);
        game.Press(Key.Escape); // the pause action
        Assert.True(game.Active(pausePanel));
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.Click("SettingsButton");
        Assert.True(game.Active("SettingsPanel"));
        // WhyNotClickable returns a reason, or null when a click would get through. A reason is
        // required, because the pause panel's buttons must not be reachable beneath the settings.
        Assert.NotNull(game.World.Ui.WhyNotClickable(game.Obj(pausePanel == "PausePanel" ? "ResumeButton" : "Close options")));
        // Many frames pass with the settings open, so a pause that wears off after a while is
        // caught too.
        game.Host.Step(30);
        game.Press(Key.Escape); // back, not resume
        Assert.False(game.Active("SettingsPanel"));
        Assert.True(game.Active(pausePanel));
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal("SettingsButton", game.FocusedName()); // the focus is back where the screen was opened from
    }

    /// <summary>
    /// One rebind has to reach the bike's input, the controls card and the hint line. The texts
    /// must also change from key names to pad glyphs once the pad is used.
    /// </summary>
    [Fact]
    public void A_rebound_key_rides_the_bike_and_the_controls_card_names_it_or_the_pads_glyph()
    {
        var game = StuntKit.OpenStunt(0, 0);
        game.Map().RebindKey(Controls.Throttle, Key.K);
        game.Obj("ControlsPanel").SetActive(true); // the card a new player reads
        game.Host.Step();
        Assert.StartsWith("K  /", game.Text("ControlKeys0"));
        game.Obj("ControlsPanel").SetActive(false);
        game.World.Input.SetKey(Key.Up, true);
        game.Host.Step();
        Assert.Equal(0f, game.Bike().Intent.Throttle); // the old key does nothing now
        // Up is let go before K is pressed, so the full throttle below can come from K alone.
        game.World.Input.SetKey(Key.Up, false);
        game.World.Input.SetKey(Key.K, true);
        game.Host.Step();
        Assert.Equal(1f, game.Bike().Intent.Throttle);
        game.World.Input.SetKey(Key.K, false);
        Assert.Contains("K gas", game.Text("KeysHint"));

        game.World.Input.SetPad(PadControl.DpadDown, 1); // any pad control makes the pad the device shown
        game.Host.Step();
        game.Obj("ControlsPanel").SetActive(true);
        Assert.StartsWith("[RT]  /", game.Text("ControlKeys0"));
        Assert.Contains("[RT] gas", game.Text("KeysHint"));
        Assert.Contains("[Start]  pause", game.Text("ControlKeys5"));
    }

    /// <summary>
    /// The hint depends on two things: the device last used, which picks Enter or (A), and the
    /// focused control, which picks the verb. The test changes them one at a time.
    /// </summary>
    [Fact]
    public void Menu_hints_show_the_pads_buttons_while_the_pad_is_used()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        Assert.Equal("Enter  Play     Esc  Exit", game.Text("KeysHint"));
        // A pad button that moves nothing: the focus stays on Play, so (A) still plays.
        game.World.Input.SetPad(PadControl.RightBumper, 1);
        game.Host.Step();
        Assert.Equal("(A)  Play     (B)  Exit", game.Text("KeysHint"));
        // The d-pad moves the focus to the promotion card: (A) now opens that game, and the hint says so.
        game.World.Input.SetPad(PadControl.RightBumper, 0);
        game.World.Input.SetPad(PadControl.DpadRight, 1);
        game.Host.Step();
        Assert.Equal("CrossPromoImage", game.FocusedName());
        Assert.Equal("(A)  Open game     (B)  Exit", game.Text("KeysHint"));
    }
}

/// <summary>
/// Checks where the focus goes by object name, so a renamed button or a moved one that changes the
/// neighbours shows up here.
/// </summary>
public class MenuFocusTests
{
    // The screen, the control the focus starts on, then key presses and where the focus is after each.
    [Theory]
    [InlineData(SceneNames.Menu, "PlayButton", "Down:MoreGamesButton;Down:ExitButton;Right:SettingsButton;Up:PrivacyButton;Up:PlayButton")]
    [InlineData(SceneNames.Mode, "OpenWorldButton", "Right:StuntButton;Right:VillageButton;Right:RaceButton;Down:HighwayButton;Up:StuntButton;Up:BackButton")]
    [InlineData(SceneNames.Level, "StuntLevel1", "Right:StuntLevel2;Down:StuntLevel7;Left:StuntLevel6;Up:StuntLevel1;Up:BackButton")]
    [InlineData(SceneNames.Player, "SelectButton", "Up:PrevButton;Up:BackButton;Down:PrevButton")]
    [InlineData(SceneNames.Garage, "Play button", "Down:Modes button;Right:Quit button;Up:Play button")]
    public void The_arrows_move_the_focus_round_each_screen_in_reading_order(string scene, string first, string path)
    {
        var game = ScreenTestKit.Open(scene);
        Assert.Equal(first, game.FocusedName());
        foreach (var step in path.Split(';'))
        {
            // Splits at the first colon: "Down:MoreGamesButton" gives Key.Down and
            // "MoreGamesButton". Button names may contain spaces, as in "Play button". Each step
            // starts where the previous one ended, so the order within a path matters.
            var (key, name) = (Enum.Parse<Key>(step[..step.IndexOf(':')]), step[(step.IndexOf(':') + 1)..]);
            game.Press(key);
            Assert.Equal(name, game.FocusedName());
        }
    }

    /// <summary>
    /// With a focused button, Left and Enter would move or press it in the middle of a ride. The
    /// focus must therefore stay null until the pause panel opens and takes it.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Stunt, "ResumeButton")]
    [InlineData(SceneNames.Race, "ResumeButton")]
    [InlineData(SceneNames.HighwayDay, "Touch button")]
    public void Riding_leaves_the_focus_off_the_riding_buttons_and_pause_puts_it_on_the_panel(string scene, string onPause)
    {
        var game = scene == SceneNames.Stunt ? StuntKit.OpenStunt(0, 0) : scene == SceneNames.Race ? RaceKit.OpenRace(0) : HighwayKit.OpenRun(scene);
        game.Run(5);
        Assert.Null(game.FocusedName());
        game.Press(Key.Left);
        game.Press(Key.Enter);
        Assert.Null(game.FocusedName());
        game.Press(Key.Escape);
        Assert.Equal(onPause, game.FocusedName());
    }

    [Fact]
    public void The_pad_moves_presses_and_goes_back_and_a_question_opens_on_its_safe_answer()
    {
        var game = ScreenTestKit.Open(SceneNames.Menu);
        var input = game.World.Input;
        // Press and release each get a frame, so two calls with the same control, like the two
        // DpadDown below, count as two presses.
        void Pad(PadControl c) { input.SetPad(c, 1); game.Host.Step(); input.SetPad(c, 0); game.Host.Step(); }
        Pad(PadControl.B); // back on the menu is its Exit
        Assert.True(game.Active("ExitPanel"));
        // The question opens on No, so the A that follows closes it without leaving the game.
        Assert.Equal("NoButton", game.FocusedName());
        Assert.True(game.World.Ui.FocusVisible);
        Pad(PadControl.A);
        Assert.False(game.Active("ExitPanel"));
        Assert.Equal("PlayButton", game.FocusedName());
        // Down, Down, Right from Play passes More Games and Exit and ends on Settings, the same
        // route the arrow keys take above.
        Pad(PadControl.DpadDown);
        Pad(PadControl.DpadDown);
        Pad(PadControl.DpadRight);
        Assert.Equal("SettingsButton", game.FocusedName());
        Pad(PadControl.A);
        Assert.True(game.Active("SettingsPanel"));
        Assert.Equal("DisplayTab", game.FocusedName());
        Pad(PadControl.DpadDown);
        Assert.Equal("WindowButton", game.FocusedName());
        // Sideways on a slider changes it.
        Pad(PadControl.DpadUp);
        Assert.Equal("ControlsTab", game.FocusedName()); // straight up from the value column
        Pad(PadControl.DpadLeft);
        Assert.Equal("SoundTab", game.FocusedName());
        Pad(PadControl.A);
        Pad(PadControl.DpadDown);
        Assert.Equal("MasterSlider", game.FocusedName());
        float v = game.World.Audio.MasterVolume;
        Pad(PadControl.DpadLeft);
        // One press takes 0.05 off and stops at 0: 1 becomes 0.95, while 0.03 would become 0 and
        // not negative.
        Assert.Equal(Math.Max(0, v - 0.05f), game.World.Audio.MasterVolume, 3);
        Pad(PadControl.B);
        Assert.False(game.Active("SettingsPanel"));

        // A mouse click hides the ring; the keys bring it back.
        input.SetPointer(new System.Numerics.Vector2(5, 5), true);
        game.Host.Step();
        input.SetPointer(new System.Numerics.Vector2(5, 5), false);
        game.Host.Step();
        Assert.False(game.World.Ui.FocusVisible);
        game.Press(Key.Down);
        Assert.True(game.World.Ui.FocusVisible);
    }
}
