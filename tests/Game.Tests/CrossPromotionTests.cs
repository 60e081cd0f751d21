/*
 * Checks the two promotion cards of the menu: the rotating one, CrossPromotion, and the featured
 * game, DemoCP, which comes up with the exit button. Menu builds a world whose lists come from the
 * shipped content or from a LoopbackServer, and returns a Run that steps it. Downloads finish on
 * real time while the cards wait on game time, so Run steps frames with short sleeps between them.
 * The server answers outside the test's thread, so the lists of requested paths are shared under a
 * lock. Results are read from the card's fields, the log lines and the addresses the device
 * recorded.
 */
using System.Diagnostics;
using System.Text;
using Dustline.Game.Services;
using Dustline.Game.Shell;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;
using Dustline.Platform.Store;
using Xunit;

namespace Dustline.Game.Tests;

public class CrossPromotionTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "data");
    static readonly string[] Pictures = { "promo/sandstorm-rally.png", "promo/canyon-drop.png", "promo/night-haul.png" };
    const string AppStore = "https://apps.example.com/us/app/";
    const string Play = "https://play.example.com/store/apps/details?id=";

    /// <summary>
    /// Holds one booted game and the two ways to advance it: For runs a fixed stretch of game time,
    /// and Until waits for a condition with a limit in real time.
    /// </summary>
    sealed class Run
    {
        public required World World;
        public required HeadlessHost Host;
        public required GameLog Log;
        /// <summary>
        /// Looked up afresh on each use, so it needs a scene that has the card; a missing one gives
        /// null despite the type.
        /// </summary>
        public CrossPromotion Card => World.FindObjectOfType<CrossPromotion>()!;

        /// <summary>Steps frames with a little real time between them, so downloads come back while the game runs.</summary>
        public void For(double gameSeconds)
        {
            // Rounded up so that at least the asked time passes: 0.5 s at 0.04 s a frame gives 13
            // frames, not 12.5.
            int frames = (int)Math.Ceiling(gameSeconds / HeadlessHost.DefaultFrameTime);
            // Sleeps on frames 0, 4, 8 and so on, a compromise between giving downloads time and
            // keeping the test quick.
            for (int i = 0; i < frames; i++) { Host.Step(); if (i % 4 == 0) Thread.Sleep(1); }
        }

        /// <summary>Steps until the condition holds; false when it did not within the real seconds.</summary>
        public bool Until(Func<bool> done, double realSeconds = 10)
        {
            var clock = Stopwatch.StartNew();
            // The condition is tested before the first step, so one that already holds costs no
            // frame, and it is tested again before the time limit is.
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > realSeconds) return false;
                Host.Step();
                Thread.Sleep(1);
            }
            return true;
        }
    }

    /// <summary>Boots the game, points the cards at the addresses and opens the menu.</summary>
    static Run Menu(string list, string featured = "promo/featured.json", double timeout = 3, int reachability = 2, string? content = null)
    {
        // With no output writers the lines are only kept in memory, where the tests read them.
        var log = new GameLog { Out = null, ErrorOut = null };
        // RecordOnly makes the device note opened addresses without starting a browser.
        // Reachability 0 is what the offline tests pass.
        var world = DustlineGame.CreateWorld(new GameOptions
        {
            Store = new MemoryStore(), Log = log,
            Settings = new BuildSettings
            {
                RemoteConfigEndpoint = "remoteconfig.json", ContentFolder = content ?? Content, CrossPromotionEndpoint = list,
                FeaturedGameEndpoint = featured, CrossPromotionTimeoutSeconds = timeout, AppStorePagePrefix = AppStore, GooglePlayPagePrefix = Play,
            },
            Device = new DeviceServices { RecordOnly = true, Reachability = reachability },
        });
        var host = new HeadlessHost(world).Boot();
        world.LoadScene(SceneNames.Menu);
        // Gives the menu two frames, so its objects can be found when the Run is returned.
        host.Step(2);
        return new Run { World = world, Host = host, Log = log };
    }

    /// <summary>A server of a games list at /list and pictures at /pic/N; a picture's reply is the handler's to choose.</summary>
    static LoopbackServer Server(Func<string, string> listBody, Func<int, (int Status, byte[] Body)>? picture = null, List<string>? asked = null)
    {
        // The default reply goes round the three shipped pictures, so /pic/4 gets index 4 % 3 = 1.
        picture ??= i => (200, File.ReadAllBytes(Path.Combine(Content, Pictures[i % Pictures.Length])));
        return new LoopbackServer(async ctx =>
        {
            var path = ctx.Request.Url!.AbsolutePath;
            // The tests read asked under this same lock. When no list is given, a throwaway object
            // is locked and nothing is added.
            lock (asked ?? new List<string>()) asked?.Add(path);
            int status = 200;
            byte[] body;
            // The picture addresses are built from the port of the request itself, so the list
            // points back to this server whatever port it got.
            if (path == "/list") body = Encoding.UTF8.GetBytes(listBody("http://127.0.0.1:" + ctx.Request.Url.Port + "/pic/"));
            else if (path.StartsWith("/pic/") && int.TryParse(path["/pic/".Length..], out var n)) (status, body) = picture(n);
            else { status = 404; body = Array.Empty<byte>(); }
            ctx.Response.StatusCode = status;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
    }

    /// <summary>
    /// The second game carries a field the others lack, so a reader that refuses unknown fields
    /// fails the rotation tests.
    /// </summary>
    static string ThreeGames(string pics) =>
        "{\"allGames\": [" +
        "{\"Name\": \"Sandstorm Rally\", \"GameLink\": \"rally/id1\", \"ImageURL\": \"" + pics + "0\"}," +
        "{\"Name\": \"Canyon Drop\", \"GameLink\": \"canyon/id2\", \"ImageURL\": \"" + pics + "1\", \"Extra\": 5}," +
        "{\"Name\": \"Night Haul\", \"GameLink\": \"night/id3\", \"ImageURL\": \"" + pics + "2\"}]}";

    [Fact]
    public void Three_games_rotate_in_order_with_at_least_three_seconds_each_and_wrap_to_the_first()
    {
        using var server = Server(ThreeGames);
        var run = Menu(server.Address + "list");
        var shown = new List<(string Link, double At)>();
        // Starts as the empty text the card has before its first game, so that text is not counted
        // as a shown game.
        string last = "";
        var clock = Stopwatch.StartNew();
        // The limit is in real time and only stops a rotation that hangs; the spacing is measured
        // in game time.
        while (shown.Count < 5 && clock.Elapsed.TotalSeconds < 30)
        {
            run.Host.Step();
            Thread.Sleep(1);
            var link = run.Card.GamePackage!.Text;
            if (link != last) { shown.Add((link, run.World.Time.Time)); last = link; }
        }
        // Five entries from three games make the wrap visible: the fourth is the first game again.
        Assert.Equal(new[] { "rally/id1", "canyon/id2", "night/id3", "rally/id1", "canyon/id2" }, shown.Select(s => s.Link));
        for (int i = 1; i < shown.Count; i++)
            Assert.True(shown[i].At - shown[i - 1].At >= 3 - 1e-6, "game " + i + " came " + (shown[i].At - shown[i - 1].At) + " s after the one before");
        // The first picture is asked for 1 s after the list came.
        Assert.InRange(shown[0].At, 1, 4);
        var card = run.Card;
        Assert.True(card.CpImage!.Object.ActiveSelf);
        Assert.NotNull(card.CpImage.Sprite);
        Assert.Equal((320, 180), (card.CpImage.Sprite!.Texture.Width, card.CpImage.Sprite.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), card.CpImage.Sprite.Pivot);
        // The name's text is kept up to date although its object stays hidden; the fifth entry
        // makes it Canyon Drop.
        Assert.False(card.GameName!.Object.ActiveSelf);
        Assert.Equal("Canyon Drop", card.GameName.Text);
        Assert.Contains("We Are Fetching Data", run.Log.Lines);
        Assert.Contains("ShowCp 3  myGameList.allGames.Length  3", run.Log.Lines);
    }

    [Fact]
    public void The_button_opens_the_shown_game_and_nothing_between_the_last_game_and_the_wrap_around()
    {
        using var server = Server(ThreeGames);
        var run = Menu(server.Address + "list");
        Assert.True(run.Until(() => run.Card.GamePackage!.Text == "rally/id1"));
        run.Card.OpenLink();
        Assert.Equal(AppStore + "rally/id1", run.World.Device.OpenedAddresses[^1]);

        // The three games have indices 0 to 2, so a ShowCp of 3 points past the last one, in the
        // pause before the wrap. A press there must open nothing, which the unchanged count shows.
        Assert.True(run.Until(() => run.Card.ShowCp == 3, 30));
        int opened = run.World.Device.OpenedAddresses.Count;
        run.Card.OpenLink();
        Assert.Equal(opened, run.World.Device.OpenedAddresses.Count);
    }

    /// <summary>
    /// An empty array, a missing field and a null must be treated alike. The second value only
    /// names the row in a failure message.
    /// </summary>
    public static TheoryData<string, string> EmptyLists => new()
    {
        { "{\"allGames\": []}", "an empty list" },
        { "{\"games\": [{\"Name\": \"x\"}]}", "no allGames" },
        { "{\"allGames\": null}", "a null list" },
    };

    [Theory]
    [MemberData(nameof(EmptyLists))]
    public void A_list_without_games_says_so_and_hides_the_card(string body, string what)
    {
        var asked = new List<string>();
        using var server = Server(_ => body, asked: asked);
        var run = Menu(server.Address + "list");
        Assert.True(run.Until(() => run.Log.Lines.Contains("It's Null")), what);
        Assert.False(run.Card.CpImage!.Object.ActiveSelf);
        // Leaves time for a wrongly started rotation to ask for a picture, which would show up in
        // asked.
        run.For(5);
        lock (asked) Assert.Equal(new[] { "/list" }, asked);
    }

    /// <summary>
    /// Covers broken JSON, a cut body, a wrong outer type, a wrong field type, an error status and
    /// an oversized body. The last two rows hold well-formed JSON with an empty list, so it must be
    /// the status and the size that refuse them.
    /// </summary>
    public static TheoryData<int, string> BadLists => new()
    {
        { 200, "<html>not json</html>" },
        { 200, "{\"allGames\": [{\"Name\": \"cut" },
        { 200, "[{\"Name\": \"a list, not an object\"}]" },
        { 200, "{\"allGames\": 3}" },
        { 500, "{\"allGames\": []}" },
        { 200, "{\"allGames\": [], \"Pad\": \"" + new string('x', 8 * 1024 * 1024) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_that_cannot_be_read_leaves_the_card_as_the_scene_has_it(int status, string body)
    {
        using var server = LoopbackServer.Answering(status, body);
        var run = Menu(server.Address + "list");
        // Waits until the request has arrived, so the quiet that follows is the card's answer to
        // the bad reply and not a fetch that never began.
        Assert.True(run.Until(() => server.Hits > 0));
        run.For(6);
        // Differs from a readable list without games, which hides the card: here the card stays as
        // it was.
        Assert.True(run.Card.CpImage!.Object.ActiveSelf);
        Assert.DoesNotContain("We Are Fetching Data", run.Log.Lines);
        Assert.DoesNotContain("It's Null", run.Log.Lines);
        Assert.Equal(0, run.Card.MyGameList.Count);
        Assert.Equal(SceneNames.Menu, run.World.ActiveScene.Name);
    }

    public static TheoryData<int, string> BadPictures => new()
    {
        { 404, "" },
        { 200, "this is text, not a picture" },
        { 200, "cut" },  // the first half of a real picture
        { 200, "big" },  // a picture body over the size cap
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_fails_stops_the_rotation_on_the_one_before(int status, string kind)
    {
        var good = File.ReadAllBytes(Path.Combine(Content, Pictures[0]));
        // "cut" and "big" are markers replaced by real bytes here; the other texts are sent as
        // they are, and the empty one gives an empty body.
        byte[] bad = kind switch
        {
            "cut" => good[..(good.Length / 2)],
            "big" => new byte[PromoDownloads.MaxPictureBytes + 4096],
            _ => Encoding.UTF8.GetBytes(kind),
        };
        var asked = new List<string>();
        // Only the first picture loads, so the failure always falls on the second game.
        using var server = Server(ThreeGames, i => i == 0 ? (200, good) : (status, bad), asked);
        var run = Menu(server.Address + "list");
        Assert.True(run.Until(() => { lock (asked) return asked.Contains("/pic/1"); }, 15));
        // Eight seconds cover more than two turns of three seconds, enough for a rotation that
        // went on to ask for /pic/2.
        run.For(8);
        var card = run.Card;
        Assert.Equal("rally/id1", card.GamePackage!.Text);
        Assert.NotNull(card.CpImage!.Sprite);
        // ShowCp stays on index 1, the game whose picture failed, while the card still shows game
        // 0.
        Assert.Equal(1, card.ShowCp);
        lock (asked) Assert.DoesNotContain("/pic/2", asked);
        // The line is logged for a picture that loaded, so exactly one is expected.
        Assert.Equal(1, run.Log.Lines.Count(l => l == "No Error"));
    }

    /// <summary>Picture addresses that lead to local files; {outside} is a real picture outside the content folder.</summary>
    public static TheoryData<string> LocalPictures => new()
    {
        "file:///etc/passwd", "/etc/passwd", "file://{outside}", "promo/canyon-drop.png", "file://" + Content + "/promo/canyon-drop.png",
    };

    [Theory]
    [MemberData(nameof(LocalPictures))]
    public void A_list_from_the_network_never_names_a_local_file(string picture)
    {
        // A random name keeps parallel or repeated runs from meeting over the same file. The copy
        // is a real picture, so only its address can be the reason for a refusal.
        string outside = Path.Combine(Path.GetTempPath(), "dustline-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.Copy(Path.Combine(Content, Pictures[0]), outside);
        try
        {
            // Only one row has the placeholder; Replace leaves the others unchanged.
            picture = picture.Replace("{outside}", outside);
            using var server = Server(_ => "{\"allGames\": [{\"Name\": \"A\", \"GameLink\": \"a\", \"ImageURL\": \"" + picture + "\"}]}");
            var run = Menu(server.Address + "list");
            var asTheSceneHasIt = run.Card.CpImage!.Sprite;
            // Ends on the refusal but also on a loaded or undecodable picture, so a wrong outcome
            // is reported by the checks below without waiting out the 15 s.
            Assert.True(run.Until(() => run.Log.Lines.Any(l => l.Contains("a document from the network may not name a local file"))
                || run.Log.Lines.Contains("No Error") || run.Log.Lines.Any(l => l.Contains("not a picture")), 15));
            run.For(1);
            Assert.Same(asTheSceneHasIt, run.Card.CpImage!.Sprite);
            Assert.DoesNotContain("No Error", run.Log.Lines);
            Assert.Contains(run.Log.Lines, l => l.Contains("a document from the network may not name a local file"));
        }
        finally { File.Delete(outside); }
    }

    /// <summary>The result of a download the frames above have already seen complete.</summary>
    static T Finished<T>(Task<T> done) => done.Result;

    [Fact]
    public void A_shipped_list_names_only_pictures_inside_the_content_folder()
    {
        // The outside file lies next to the folder and begins with the folder's full name, so a
        // check that only compared the start of the path would let it in.
        string content = Directory.CreateTempSubdirectory("dustline-content-").FullName, outside = content + "-outside.png";
        try
        {
            File.Copy(Path.Combine(Content, Pictures[0]), outside);
            Directory.CreateDirectory(Path.Combine(content, "promo"));
            File.Copy(Path.Combine(Content, Pictures[1]), Path.Combine(content, "promo", "in.png"));
            // The refused address comes first, so the rotation must end before it reaches the
            // allowed picture at the end.
            File.WriteAllText(Path.Combine(content, "promo", "games.json"), "{\"allGames\": [" +
                "{\"Name\": \"Out\", \"GameLink\": \"out\", \"ImageURL\": \"file://" + outside + "\"}," +
                "{\"Name\": \"Up\", \"GameLink\": \"up\", \"ImageURL\": \"../" + Path.GetFileName(outside) + "\"}," +
                "{\"Name\": \"In\", \"GameLink\": \"in\", \"ImageURL\": \"promo/in.png\"}]}");
            var run = Menu("promo/games.json", reachability: 0, content: content);
            var asTheSceneHasIt = run.Card.CpImage!.Sprite;
            run.For(1.5);
            // The first picture is refused, and a refused picture ends the rotation as a failed one does.
            Assert.Same(asTheSceneHasIt, run.Card.CpImage!.Sprite);
            Assert.DoesNotContain("No Error", run.Log.Lines);
            // The refusal names the content folder in use, which ties the line to this rule and
            // not to another failure.
            Assert.Contains(run.Log.Lines, l => l.Contains("nor a file inside " + content));

            // Asks the downloader directly, because the rotation has ended and the card will not
            // reach the other addresses. The second argument is the list that names the picture.
            var direct = PromoDownloads.For(run.World).GetPicture("promo/in.png", "promo/games.json");
            Assert.True(run.Until(() => direct.IsCompleted));
            Assert.True(Finished(direct).Ok);
            foreach (var address in new[] { "file://" + outside, "../" + Path.GetFileName(outside) })
            {
                var refused = PromoDownloads.For(run.World).GetPicture(address, "promo/games.json");
                Assert.True(run.Until(() => refused.IsCompleted));
                // "../" from the content folder leads to the file beside it, so the relative
                // address is refused just like the full one.
                Assert.Equal(FetchFailure.BadAddress, Finished(refused).Failure);
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_within_the_timeout_and_the_menu_runs_on()
    {
        // Accepts the request but never completes a reply, so only the client's own timeout can
        // end the fetch.
        using var server = new LoopbackServer(ctx => Task.Delay(Timeout.Infinite, CancellationToken.None));
        // The list's fetch starts with the menu, so the clock does too.
        var clock = Stopwatch.StartNew();
        var run = Menu(server.Address + "list", server.Address + "one", timeout: 0.5);
        // Brings up the featured game's card, whose fetches go to the same silent server.
        run.Host.World.Find("ExitButton")!.GetComponent<Platform.Ui.UiButton>()!.Click();
        long frames = run.World.Time.FrameCount;
        // Three fetches give up, each in its own frame: the list, the featured game's name and its link.
        // The bound only keeps a broken timeout from hanging the run; the lines say which timeout gave up.
        Assert.True(run.Until(() => run.Log.Lines.Contains("no answer within 0.5 s") && run.Log.Lines.Contains("data Error") && run.Log.Lines.Contains("data error"), 30));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.3, 30);
        Assert.Contains("Error no answer within 0.5 s", run.Log.Lines);
        // More than ten frames since the press show that waiting for the server did not hold up
        // the game loop.
        Assert.True(run.World.Time.FrameCount - frames > 10);
        Assert.False(run.World.FindAny("FeaturedName")!.ActiveSelf);
        Assert.False(run.World.FindAny("FeaturedLink")!.ActiveSelf);
        Assert.Equal(SceneNames.Menu, run.World.ActiveScene.Name);
    }

    [Fact]
    public void A_game_without_a_picture_address_is_passed_over()
    {
        using var server = Server(pics =>
            "{\"allGames\": [{\"Name\": \"A\", \"GameLink\": \"a\", \"ImageURL\": \"" + pics + "0\"}, {\"Name\": \"B\", \"GameLink\": \"b\"}," +
            "{\"Name\": \"C\", \"GameLink\": \"c\", \"ImageURL\": \"" + pics + "2\"}]}");
        var run = Menu(server.Address + "list");
        var seen = new List<string>();
        // The condition also does the recording: it adds the card's text whenever it changes and
        // ends at the fourth entry.
        Assert.True(run.Until(() =>
        {
            var t = run.Card.GamePackage!.Text;
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            return seen.Count >= 4;
        }, 30));
        // The first entry is the empty text before any game. "b" never appears, and "a" follows
        // "c" as the list wraps.
        Assert.Equal(new[] { "", "a", "c", "a" }, seen);
    }

    [Fact]
    public void A_picture_asked_again_with_the_same_bytes_keeps_its_sprite_and_changed_bytes_are_decoded_again()
    {
        // Works on its own copy of the content, because a picture is overwritten later and the
        // shipped one is shared with other tests.
        var content = Path.Combine(Path.GetTempPath(), "dustline-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "promo"));
        foreach (var f in Directory.GetFiles(Path.Combine(Content, "promo"))) File.Copy(f, Path.Combine(content, "promo", Path.GetFileName(f)));
        File.Copy(Path.Combine(Content, "remoteconfig.json"), Path.Combine(content, "remoteconfig.json"));
        try
        {
            var run = Menu("promo/games.json", reachability: 0, content: content);
            var downloads = PromoDownloads.For(run.World);
            var image = run.Card.CpImage!;
            // The next picture the card puts up, with the game it belongs to.
            (Platform.Render.Sprite Sprite, string Game) Next()
            {
                // A new picture is recognised by reference, which works because neighbouring games
                // have different sprites.
                var was = image.Sprite;
                Assert.True(run.Until(() => !ReferenceEquals(image.Sprite, was)), "the card put up no new picture");
                return (image.Sprite!, run.Card.GamePackage!.Text);
            }

            var shown = new List<(Platform.Render.Sprite Sprite, string Game)>();
            // Seven entries give four pairs one full round apart: 0 and 3, 1 and 4, 2 and 5, 3 and
            // 6.
            for (int i = 0; i < 7; i++) shown.Add(Next());
            for (int i = 0; i + 3 < shown.Count; i++)
            {
                Assert.Equal(shown[i].Game, shown[i + 3].Game);
                Assert.Same(shown[i].Sprite, shown[i + 3].Sprite);
            }
            Assert.True(downloads.PictureRequests >= 7, "one request a cycle");
            // Seven or more requests but three decodes: unchanged bytes are fetched again and then
            // matched to the sprite already made.
            Assert.Equal(3, downloads.PictureDecodes);

            // New bytes behind the same address: decoded once more, and shown.
            var night = File.ReadAllBytes(Path.Combine(content, "promo", "night-haul.png"));
            File.WriteAllBytes(Path.Combine(content, "promo", "sandstorm-rally.png"), night);
            var sandstorm = shown.Find(s => s.Game == "sandstorm-rally/id7301000001");
            (Platform.Render.Sprite Sprite, string Game) again;
            // Other games may come up first, so it goes on until the changed one has its turn.
            do again = Next(); while (again.Game != sandstorm.Game);
            Assert.NotSame(sandstorm.Sprite, again.Sprite);
            // The sandstorm address now holds the night-haul bytes, so equal pixels prove that the
            // new file was read.
            Assert.Equal(shown.Find(s => s.Game == "night-haul/id7301000003").Sprite.Texture.Rgba, again.Sprite.Texture.Rgba);
            // Those bytes were decoded before under the other address, yet the count rises from 3
            // to 4, so a decoded picture is not shared between addresses.
            Assert.Equal(4, downloads.PictureDecodes);
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    [Fact]
    public void Offline_the_shipped_games_list_and_pictures_fill_both_cards()
    {
        // Reachability 0 and relative addresses, so the lists and pictures have to come from the
        // content folder.
        var run = Menu("promo/games.json", reachability: 0);
        Assert.True(run.Until(() => run.Card.GamePackage!.Text.Length > 0));
        Assert.Equal("sandstorm-rally/id7301000001", run.Card.GamePackage!.Text);
        Assert.Equal(3, run.Card.MyGameList.Count);

        run.World.Find("ExitButton")!.GetComponent<Platform.Ui.UiButton>()!.Click();
        var demo = run.World.FindObjectOfType<DemoCP>()!;
        Assert.True(run.Until(() => demo.UiRawGameImage!.Object.ActiveSelf));
        Assert.Equal("Canyon Drop", demo.UiNameText!.Text);
        Assert.Equal("com.dustlinestudio.canyondrop", demo.CopyLink);
        // This card's sprite has its pivot in the corner, while the rotating card's sits at the
        // centre.
        Assert.Equal(System.Numerics.Vector2.Zero, demo.UiRawGameImage!.Sprite!.Pivot);
        Assert.NotNull(demo.UiRawImage!.Sprite);
        demo.OpenLink();
        // The featured card joins its link to the Google Play prefix; the rotating card uses the
        // App Store one.
        Assert.Equal(Play + "com.dustlinestudio.canyondrop", run.World.Device.OpenedAddresses[^1]);
    }

    [Fact]
    public void A_single_game_without_a_name_hides_the_name_asks_for_no_picture_and_still_sets_the_link()
    {
        var asked = new List<string>();
        using var server = new LoopbackServer(async ctx =>
        {
            lock (asked) asked.Add(ctx.Request.Url!.AbsolutePath);
            // The reply has a picture address but no name, and the missing name alone must keep
            // the picture from being asked for.
            var body = Encoding.UTF8.GetBytes("{\"GameLink\": \"com.example.pkg\", \"ImageURL\": \"http://127.0.0.1:" + ctx.Request.Url.Port + "/pic\"}");
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        // The rotating list is the shipped one, so asked holds only what the featured card
        // requests.
        var run = Menu("promo/games.json", server.Address + "one");
        run.World.Find("ExitButton")!.GetComponent<Platform.Ui.UiButton>()!.Click();
        var demo = run.World.FindObjectOfType<DemoCP>()!;
        Assert.True(run.Until(() => demo.CopyLink.Length > 0 && run.Log.Lines.Contains("data is null")));
        // Two more seconds give a wrongly started picture request time to reach the server.
        run.For(2);
        Assert.False(demo.UiNameText!.Object.ActiveSelf);
        Assert.True(demo.UiGameLink!.Object.ActiveSelf);
        Assert.Equal("com.example.pkg", demo.UiGameLink.Text);
        Assert.False(demo.UiRawGameImage!.Object.ActiveSelf); // as the scene has it: hidden until a picture comes
        lock (asked) Assert.DoesNotContain("/pic", asked);
        demo.OpenLink();
        Assert.Equal(Play + "com.example.pkg", run.World.Device.OpenedAddresses[^1]);
    }

    [Theory]
    [InlineData("https://apps.example.com/us/app/", "rally/id1", "https://apps.example.com/us/app/rally/id1")]
    [InlineData("https://play.example.com/store/apps/details?id=", "", "https://play.example.com/store/apps/details?id=")]
    [InlineData("https://apps.example.com/us/app/", "x\" & calc", "https://apps.example.com/us/app/x%22%20&%20calc")]
    [InlineData("javascript:alert(1)//", "x", null)]
    [InlineData("file:///etc/", "passwd", null)]
    [InlineData("https://apps.example.com", "@evil.example.org/x", null)]
    public void Store_pages_stay_on_the_store_site_and_go_to_the_opener_as_one_address(string prefix, string link, string? opened)
    {
        // StorePage joins prefix and link, and gives null when the result is refused: a scheme
        // such as javascript or file, or a host changed by the link. In the last row the prefix
        // has no closing slash, so the "@" would turn the store's name into the user part and the
        // link's text into the host.
        var page = PromoDownloads.StorePage(prefix, link);
        // A refused page leaves nothing to hand to the device.
        if (opened == null) { Assert.Null(page); return; }
        var device = new DeviceServices { RecordOnly = true };
        Assert.True(device.OpenUrl(page));
        // The quote and the spaces arrive percent-encoded while "&" stays, so the opener gets one
        // unbroken address.
        Assert.Equal(opened, device.OpenedAddresses[^1]);
    }
}
