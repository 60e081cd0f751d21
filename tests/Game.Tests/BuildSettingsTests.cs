/*
 * Tests how the build settings file is loaded: files that cannot be used must give a one-line
 * BuildSettingsProblem, null sections must fall back to defaults, and the shipped file must point
 * only to readable content. Test files are written to a temporary folder that belongs to one test
 * case, while Shipped is only read. The null-section test goes on to boot a whole game with the
 * loaded settings and runs it to the menu.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Game.Tests;

public sealed class BuildSettingsTests : IDisposable
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data", "buildsettings.json");
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and Dispose removes it with its contents.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("dustline-build-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Runs the action on another thread and waits at most 20 seconds, because opening a pipe
    /// without a writer can block and /dev/zero has no end. A hang then becomes a failed assertion.
    /// The thread is not stopped.
    /// </summary>
    static T Bounded<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "reading the build settings blocked or read without end");
        return task.Result;
    }

    /// <summary>
    /// The first value is either one of four names that pick a set-up in the test or, for any other
    /// text, the file's literal content. The second is how the message must go on after the path
    /// and a space.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "pipe", "is not a regular file" },
        { "link to /dev/zero", "is a link" },
        { "4 GB sparse file", "is larger than" },
        { "missing", "missing" },
        { "{ \"logTag\": \"x\",", "is not valid JSON (line 1)" },
        { "[1, 2]", "is not a JSON object" },
        { "{\n  \"adNetwork\": { \"fillRate\": \"most\" }\n}", "has a value of the wrong kind at $.adNetwork.fillRate (line 2)" },
        { "{ \"adUnits\": [\"a\"] }", "has a value of the wrong kind at $.adUnits" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Build_settings_that_cannot_be_used_stop_with_one_line_naming_the_file(string kind, string what)
    {
        string path = Path.Combine(_folder, "buildsettings.json");
        switch (kind)
        {
            case "pipe":
                // On other systems this case returns here and counts as passed.
                if (!OperatingSystem.IsLinux()) return;
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "link to /dev/zero":
                if (!OperatingSystem.IsLinux()) return;
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "4 GB sparse file":
                // Sets the length without writing data. 4L << 30 is 4,294,967,296 bytes; with a
                // plain int 4 the shift would overflow to 0.
                using (var f = File.Create(path)) f.SetLength(4L << 30);
                break;
            case "missing": break;
            default: File.WriteAllText(path, kind); break;
        }

        // Record.Exception hands the exception back as a value, so it reaches the type check below
        // without the AggregateException that waiting on a failed task would throw.
        var problem = Bounded(() => Record.Exception(() => BuildSettings.Load(path)));

        var e = Assert.IsType<BuildSettingsProblem>(problem);
        Assert.StartsWith(path + " " + what, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>The shipped file with one section replaced by null.</summary>
    string WithNull(string section)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        // Keeps the key and writes it as JSON null, which is a different case from leaving the
        // section out.
        doc[section] = null;
        string path = Path.Combine(_folder, "buildsettings.json");
        File.WriteAllText(path, doc.ToJsonString());
        return path;
    }

    [Theory]
    [InlineData("adUnits")]
    [InlineData("adNetwork")]
    [InlineData("logTag")]
    [InlineData("privacyPolicyUrl")]
    public void A_section_given_as_null_keeps_its_default_and_the_game_reaches_the_menu(string section)
    {
        var settings = BuildSettings.Load(WithNull(section));
        var store = new MemoryStore();
        // With SkipCut at 1 the splash leads to the menu and not to the cut scene.
        store.SetInt("SkipCut", 1);
        store.SetInt("GDPRConsentAd", 1);
        var log = new GameLog { Out = null, ErrorOut = null };
        var world = DustlineGame.CreateWorld(new GameOptions
        {
            Store = store, Log = log, Seed = 1, Settings = settings, SimulateAds = true,
            // No app-open ad to close on the way: the splash runs straight to the menu.
            AdFillOverrides = sim => sim.FillRate = 0,
            Device = new DeviceServices { RecordOnly = true },
        });
        var host = new HeadlessHost(world).Boot();

        Assert.True(host.RunUntil(() => world.ActiveScene.Name == SceneNames.Menu, 60 * 15), "still on " + world.ActiveScene.Name + " at " + world.Time.Time + ": " + string.Join(" | ", log.Lines.TakeLast(8)));
        // The menu must also hold for two more seconds, so a failure soon after it loads is caught
        // as well.
        host.RunSeconds(2);
        Assert.Equal(SceneNames.Menu, world.ActiveScene.Name);
        Assert.NotNull(settings.AdUnits);
        Assert.NotNull(settings.AdNetwork);
        Assert.NotNull(settings.LogTag);
    }

    /// <summary>
    /// Follows the shipped settings to their three documents, then follows those documents to their
    /// pictures. Each must be readable inside the content folder: up to 65,536 bytes for a document
    /// and 4,194,304 for a picture. The failing name is the assertion message.
    /// </summary>
    [Fact]
    public void The_shipped_documents_name_only_files_inside_the_content_folder()
    {
        var settings = BuildSettings.Load(Shipped);
        var content = settings.ContentFolder;
        foreach (var doc in new[] { settings.CrossPromotionEndpoint, settings.FeaturedGameEndpoint, settings.RemoteConfigEndpoint })
            Assert.True(RegularFile.ReadWithin(content, doc, 64 * 1024).Ok, doc);
        var names = new List<string>();
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(content, settings.CrossPromotionEndpoint)))!["allGames"]!.AsArray();
        // Collects the picture of each listed game; the featured game has a document of its own
        // and adds one more.
        foreach (var game in list) names.Add((string)game!["ImageURL"]!);
        names.Add((string)JsonNode.Parse(File.ReadAllText(Path.Combine(content, settings.FeaturedGameEndpoint)))!["ImageURL"]!);
        foreach (var picture in names)
            Assert.True(RegularFile.IsPlainRelative(picture) && RegularFile.ReadWithin(content, picture, 4 << 20).Ok, picture);
    }
}
