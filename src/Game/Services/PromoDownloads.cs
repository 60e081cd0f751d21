using System.Text.Json;
using System.Text.Json.Serialization;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Services;

namespace Dustline.Game.Services;

/// <summary>One promoted game, filled by field name from its JSON object; a missing key stays null.</summary>
public struct Game
{
    public string? Name;
    public string? GameLink;
    public string? ImageURL;
}

/// <summary>One promoted game, the single-game document.</summary>
public struct Data
{
    public string? Name;
    public string? GameLink;
    public string? ImageURL;
}

/// <summary>The games of the rotating card, in display order.</summary>
public sealed class GamesList
{
    [JsonPropertyName("allGames")] public Game[]? AllGames = Array.Empty<Game>();

    public int Count => AllGames?.Length ?? 0;
}

/// <summary>
/// The downloads of the promotion cards: JSON documents and pictures over http or https, or from the
/// shipped data folder, each with the build settings' timeout and a size cap. One per world. Results
/// come back on pool threads; the cards read them from their routines on the game thread.
/// </summary>
public sealed class PromoDownloads
{
    /// <summary>A games document is a few kilobytes; anything bigger is refused.</summary>
    public const int MaxDocumentBytes = 64 * 1024;
    /// <summary>A card picture is small; the cap stops a huge body, the pixel cap a picture that would unpack huge.</summary>
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    public const int MaxPicturePixels = 2048 * 2048;

    static readonly JsonSerializerOptions ByFieldName = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 16,
    };

    readonly World _world;
    readonly DocumentFetcher _fetcher = new();

    PromoDownloads(World world) { _world = world; }

    public static PromoDownloads For(World world)
    {
        var d = world.Get<PromoDownloads>();
        if (d == null) { d = new PromoDownloads(world); world.Provide(d); }
        return d;
    }

    BuildSettings Settings => _world.Get<BuildSettings>() ?? new BuildSettings();

    public TimeSpan Timeout
    {
        get
        {
            double s = Settings.CrossPromotionTimeoutSeconds;
            return TimeSpan.FromSeconds(double.IsFinite(s) ? Math.Clamp(s, 0.05, 60) : 8);
        }
    }

    public Task<FetchedDocument> GetText(string? address)
    {
        var settings = Settings;
        var timeout = Timeout;
        bool reachable = _world.Device.Reachability != 0;
        address ??= "";
        // A shipped file is read at once (a regular file, never a pipe), so the card is filled on the
        // frame it asks; a network address waits off the game thread.
        if (!IsNetworkAddress(address)) return _fetcher.GetTextAsync(address, settings.ContentFolder, timeout, MaxDocumentBytes, reachable);
        return Task.Run(() => _fetcher.GetTextAsync(address, settings.ContentFolder, timeout, MaxDocumentBytes, reachable));
    }

    static bool IsNetworkAddress(string address) =>
        address.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https:", StringComparison.OrdinalIgnoreCase);

    // The last picture of each address; a card shows a handful of games, so this stays small.
    readonly Dictionary<string, PictureMemo> _pictures = new();

    /// <summary>How many shipped picture bodies were decoded (an unchanged picture asked again is not).</summary>
    public int PictureDecodes { get; private set; }

    /// <summary>How many pictures were asked for (one each cycle of a rotating card).</summary>
    public int PictureRequests { get; private set; }

    /// <summary>
    /// A picture a document names. <paramref name="document"/> is the address the document came
    /// from: a document from the network may name only http and https pictures, a shipped one also
    /// files of the content folder. A shipped picture is read again each time it is asked for, into
    /// a pooled buffer, and decoded again only when its bytes changed.
    /// </summary>
    public Task<FetchedPicture> GetPicture(string? address, string? document)
    {
        PictureRequests++;
        var settings = Settings;
        address ??= "";
        string? folder = IsNetworkAddress(document ?? "") ? null : settings.ContentFolder;
        if (folder != null && !IsNetworkAddress(address))
        {
            var memo = MemoOf(address);
            int before = memo.Decodes;
            var got = _fetcher.GetPictureFile(address, folder, MaxPictureBytes, MaxPicturePixels, memo);
            PictureDecodes += memo.Decodes - before;
            if (got != null) return memo.Finished(got);
        }
        return Download(address, folder);
    }

    // Apart, so the captured closure is made only for a download, not for every shipped picture.
    Task<FetchedPicture> Download(string address, string? folder)
    {
        var timeout = Timeout;
        bool reachable = _world.Device.Reachability != 0;
        var kept = MemoOf(address);
        if (!IsNetworkAddress(address)) return _fetcher.GetPictureAsync(address, folder, timeout, MaxPictureBytes, MaxPicturePixels, kept, reachable);
        return Task.Run(() => _fetcher.GetPictureAsync(address, folder, timeout, MaxPictureBytes, MaxPicturePixels, kept, reachable));
    }

    PictureMemo MemoOf(string address)
    {
        if (!_pictures.TryGetValue(address, out var memo))
        {
            if (_pictures.Count >= 32) _pictures.Clear();
            _pictures[address] = memo = new PictureMemo();
        }
        return memo;
    }

    /// <summary>Fills a record from a JSON object by field name (exact case); false when the text is not such an object.</summary>
    public static bool TryParse<T>(string? text, out T value, out string why)
    {
        value = default!;
        if (string.IsNullOrWhiteSpace(text)) { why = "empty body"; return false; }
        try
        {
            using (var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }))
                if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not a JSON object"; return false; }
            var parsed = JsonSerializer.Deserialize<T>(text, ByFieldName);
            if (parsed == null) { why = "not a JSON object"; return false; }
            value = parsed;
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            // A wrong type under a known key ("allGames": 3) is as unusable as a body that is not JSON.
            why = e.Path is { Length: > 0 } ? "not the expected JSON at " + e.Path : "not JSON";
            return false;
        }
    }

    /// <summary>A store page: the prefix and the link, opened only when it stays on the prefix's site.</summary>
    public static string? StorePage(string? prefix, string? link)
    {
        if (!DeviceServices.IsSafeAddress(prefix)) return null;
        var address = prefix + (link ?? "");
        if (!DeviceServices.IsSafeAddress(address)) return null;
        var site = new Uri(prefix!);
        var page = new Uri(address);
        return string.Equals(site.Host, page.Host, StringComparison.OrdinalIgnoreCase) && site.Scheme == page.Scheme ? address : null;
    }

    /// <summary>The picture as a sprite over the whole image.</summary>
    public static Sprite SpriteOf(Picture picture, float pivotX, float pivotY) => Sprite.Whole(picture, pivotX, pivotY);
}
