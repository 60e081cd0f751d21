using System.Net;
using System.Text;

namespace Dustline.Platform.Services;

/// <summary>Why a document could not be had.</summary>
public enum FetchFailure { None, BadAddress, Offline, Timeout, HttpStatus, TooLarge, NotFound, Io, NotAPicture }

/// <summary>A fetched document, or why there is none. Carries no address, so it is safe to log.</summary>
public sealed record FetchedDocument(FetchFailure Failure, string? Text, string Detail)
{
    public bool Ok => Failure == FetchFailure.None;

    public static FetchedDocument Fail(FetchFailure failure, string detail) => new(failure, null, detail);
}

/// <summary>A fetched and decoded picture, or why there is none. Carries no address, so it is safe to log.</summary>
public sealed record FetchedPicture(FetchFailure Failure, Render.Picture? Picture, string Detail)
{
    public bool Ok => Failure == FetchFailure.None;

    public static FetchedPicture Fail(FetchFailure failure, string detail) => new(failure, null, detail);
}

/// <summary>
/// The last picture one address gave and the body it came from: a body that comes again unchanged
/// gives the same picture back without being decoded again.
/// </summary>
public sealed class PictureMemo
{
    internal byte[] Body = Array.Empty<byte>();
    internal int Length = -1;
    internal FetchedPicture? Result;
    internal string? Address, BaseFolder, Root;
    internal string[]? Parts;
    internal Task<FetchedPicture>? Task;

    /// <summary>Bodies decoded so far (the same body twice counts once).</summary>
    public int Decodes { get; internal set; }

    /// <summary>The picture for this body: the kept one when the bytes are the same, else a fresh decode.</summary>
    internal FetchedPicture Picture(ReadOnlySpan<byte> body, int maxPixels)
    {
        if (Result is { Ok: true } kept && body.Length == Length && body.SequenceEqual(Body.AsSpan(0, Length))) return kept;
        var result = DocumentFetcher.Decode(body, maxPixels);
        Decodes++;
        if (result.Ok)
        {
            if (Body.Length < body.Length) Body = new byte[body.Length];
            body.CopyTo(Body);
            Length = body.Length;
            Result = result;
        }
        else { Result = null; Length = -1; }
        return result;
    }

    /// <summary>A finished task of this result, the same one while the result stays the same.</summary>
    public Task<FetchedPicture> Finished(FetchedPicture result)
    {
        if (Task == null || !ReferenceEquals(Task.Result, result)) Task = System.Threading.Tasks.Task.FromResult(result);
        return Task;
    }
}

/// <summary>
/// Fetches a text document or a picture from an http or https address, or from a file inside a
/// local folder (a relative path, or a file: address that points inside it), with a bounded wait
/// and a size cap. Without a local folder (an address a network document gave) only http and https
/// are fetched. Pictures are decoded by a managed decoder, with a cap on their pixels too. Never
/// throws: every failure comes back as a result.
/// </summary>
public sealed class DocumentFetcher : IDisposable
{
    readonly HttpClient _http;

    public DocumentFetcher()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        // The caller's timeout bounds each request, body included.
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Gets the document as UTF-8 text.</summary>
    /// <param name="address">http, https, or a file inside <paramref name="baseFolder"/> (a relative path or a file: address).</param>
    /// <param name="baseFolder">The only folder files may come from; null when no local file may be named.</param>
    /// <param name="networkReachable">When false, network addresses fail at once; files still load.</param>
    public async Task<FetchedDocument> GetTextAsync(string address, string? baseFolder, TimeSpan timeout, int maxBytes,
        bool networkReachable = true, CancellationToken cancel = default)
    {
        var got = await GetBytesAsync(address, baseFolder, timeout, maxBytes, networkReachable, cancel).ConfigureAwait(false);
        return got.Failure == FetchFailure.None ? Text(got.Bytes) : FetchedDocument.Fail(got.Failure, got.Detail);
    }

    /// <summary>
    /// Gets a picture (PNG, JPEG, BMP, GIF, TGA ...) decoded to RGBA. A body that is not a picture, or
    /// one whose size says more than <paramref name="maxPixels"/> pixels, fails without being decoded.
    /// </summary>
    public async Task<FetchedPicture> GetPictureAsync(string address, string? baseFolder, TimeSpan timeout, int maxBytes, int maxPixels,
        bool networkReachable = true, CancellationToken cancel = default)
    {
        var got = await GetBytesAsync(address, baseFolder, timeout, maxBytes, networkReachable, cancel).ConfigureAwait(false);
        return got.Failure == FetchFailure.None ? Decode(got.Bytes, maxPixels) : FetchedPicture.Fail(got.Failure, got.Detail);
    }

    /// <summary>As above, decoding the body only when it differs from the one <paramref name="memo"/> kept.</summary>
    public async Task<FetchedPicture> GetPictureAsync(string address, string? baseFolder, TimeSpan timeout, int maxBytes, int maxPixels,
        PictureMemo memo, bool networkReachable = true, CancellationToken cancel = default)
    {
        var got = await GetBytesAsync(address, baseFolder, timeout, maxBytes, networkReachable, cancel).ConfigureAwait(false);
        if (got.Failure != FetchFailure.None) return FetchedPicture.Fail(got.Failure, got.Detail);
        lock (memo) return memo.Picture(got.Bytes, maxPixels);
    }

    /// <summary>
    /// A picture from a file inside <paramref name="baseFolder"/> (a relative path or a file: address
    /// inside it), read into a pooled buffer and decoded only when its bytes differ from those
    /// <paramref name="memo"/> kept: a picture read again every few seconds allocates nothing while
    /// it stays the same. Null for an http or https address (those go through GetPictureAsync).
    /// </summary>
    public FetchedPicture? GetPictureFile(string address, string baseFolder, int maxBytes, int maxPixels, PictureMemo memo)
    {
        try
        {
            if (!ReferenceEquals(memo.Address, address) || !ReferenceEquals(memo.BaseFolder, baseFolder))
            {
                if (string.IsNullOrWhiteSpace(address)) return FetchedPicture.Fail(FetchFailure.BadAddress, "no address");
                Uri.TryCreate(address, UriKind.Absolute, out var uri);
                if (uri != null && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return null;
                var relative = ResolveFile(address, uri, baseFolder);
                memo.Parts = relative?.Split('/', '\\');
                memo.Root = Path.GetFullPath(baseFolder);
                memo.Address = address;
                memo.BaseFolder = baseFolder;
            }
            if (memo.Parts == null) return FetchedPicture.Fail(FetchFailure.BadAddress, "not an http or https address, nor a file inside " + baseFolder);
            var outcome = Store.RegularFile.ReadWithinInto(memo.Root!, memo.Parts, maxBytes, ref _fileBuffer, out int length, out var why);
            return outcome switch
            {
                Store.ReadOutcome.Ok => memo.Picture(_fileBuffer.AsSpan(0, length), maxPixels),
                Store.ReadOutcome.Missing => FetchedPicture.Fail(FetchFailure.NotFound, "no such file"),
                Store.ReadOutcome.TooLarge => FetchedPicture.Fail(FetchFailure.TooLarge, "larger than " + maxBytes + " bytes"),
                Store.ReadOutcome.NotRegular => FetchedPicture.Fail(FetchFailure.Io, "the file " + why),
                _ => FetchedPicture.Fail(FetchFailure.Io, "the file could not be read"),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return FetchedPicture.Fail(FetchFailure.Io, e.GetType().Name);
        }
    }

    // The buffer files are read into; rented from the shared pool once and kept (the game thread's reads only).
    byte[] _fileBuffer = Array.Empty<byte>();

    /// <summary>Decodes a picture from memory; the header is read first, so a huge one is refused unread.</summary>
    public static FetchedPicture Decode(ReadOnlySpan<byte> bytes, int maxPixels)
    {
        var copy = bytes.ToArray();
        try
        {
            StbImageSharp.ImageInfo? info;
            using (var header = new MemoryStream(copy, writable: false)) info = StbImageSharp.ImageInfo.FromStream(header);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0)
                return FetchedPicture.Fail(FetchFailure.NotAPicture, "not a picture");
            if ((long)i.Width * i.Height > maxPixels)
                return FetchedPicture.Fail(FetchFailure.TooLarge, "picture of " + i.Width + "x" + i.Height + " is more than " + maxPixels + " pixels");
            var image = StbImageSharp.ImageResult.FromMemory(copy, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Data.Length != (long)image.Width * image.Height * 4)
                return FetchedPicture.Fail(FetchFailure.NotAPicture, "the picture could not be decoded");
            return new FetchedPicture(FetchFailure.None, new Render.Picture(image.Width, image.Height, image.Data), "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder throws on a cut-short or damaged body.
            return FetchedPicture.Fail(FetchFailure.NotAPicture, "the picture could not be decoded (" + e.GetType().Name + ")");
        }
    }

    /// <summary>A body, or why there is none; the bytes are only set on success.</summary>
    readonly record struct FetchedBytes(FetchFailure Failure, byte[] Bytes, string Detail)
    {
        public static FetchedBytes Fail(FetchFailure failure, string detail) => new(failure, Array.Empty<byte>(), detail);
    }

    async Task<FetchedBytes> GetBytesAsync(string address, string? baseFolder, TimeSpan timeout, int maxBytes,
        bool networkReachable, CancellationToken cancel)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(address)) return FetchedBytes.Fail(FetchFailure.BadAddress, "no address");
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                if (string.IsNullOrEmpty(uri.Host)) return FetchedBytes.Fail(FetchFailure.BadAddress, "no host");
                if (!networkReachable) return FetchedBytes.Fail(FetchFailure.Offline, "network not reachable");
                return await GetHttpAsync(uri, timeout, maxBytes, cancel).ConfigureAwait(false);
            }
            if (baseFolder == null) return FetchedBytes.Fail(FetchFailure.BadAddress, "not an http or https address (a document from the network may not name a local file)");
            string? relative = ResolveFile(address, uri, baseFolder);
            if (relative == null) return FetchedBytes.Fail(FetchFailure.BadAddress, "not an http or https address, nor a file inside " + baseFolder);
            return GetFile(Path.GetFullPath(baseFolder), relative, maxBytes, cancel);
        }
        catch (Exception e)
        {
            return FetchedBytes.Fail(FetchFailure.Io, e.GetType().Name);
        }
    }

    /// <summary>The file's path relative to the base folder, or null when the address leads anywhere else.</summary>
    static string? ResolveFile(string address, Uri? absolute, string baseFolder)
    {
        var root = Path.GetFullPath(baseFolder);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        string full;
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            // A file: address is only a longer way to name a file of the base folder.
            if (absolute == null || !absolute.IsFile || !string.IsNullOrEmpty(absolute.Host)) return null;
            full = Path.GetFullPath(absolute.LocalPath);
        }
        else
        {
            // A plain path (even one .NET would read as an absolute file address, like /etc/hostname) is relative to the base folder.
            if (absolute != null && !absolute.IsFile) return null;
            if (Path.IsPathRooted(address)) return null;
            full = Path.GetFullPath(Path.Combine(root, address));
        }
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var relative = full[prefix.Length..];
        return Store.RegularFile.IsPlainRelative(relative) ? relative : null;
    }

    async Task<FetchedBytes> GetHttpAsync(Uri uri, TimeSpan timeout, int maxBytes, CancellationToken cancel)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return FetchedBytes.Fail(FetchFailure.HttpStatus, "HTTP " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return FetchedBytes.Fail(FetchFailure.TooLarge, "larger than " + maxBytes + " bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await ReadCapped(body, maxBytes, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return FetchedBytes.Fail(FetchFailure.Timeout, "no answer within " + timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            return FetchedBytes.Fail(FetchFailure.Io, e.HttpRequestError.ToString());
        }
    }

    static FetchedBytes GetFile(string root, string relative, int maxBytes, CancellationToken cancel)
    {
        // A regular file within the cap is read at once; pipes and devices are never read, and no
        // link on the way is followed, so nothing outside the folder is reached.
        cancel.ThrowIfCancellationRequested();
        var read = Store.RegularFile.ReadWithin(root, relative, maxBytes);
        return read.Outcome switch
        {
            Store.ReadOutcome.Ok => new FetchedBytes(FetchFailure.None, read.Bytes!, ""),
            Store.ReadOutcome.Missing => FetchedBytes.Fail(FetchFailure.NotFound, "no such file"),
            Store.ReadOutcome.TooLarge => FetchedBytes.Fail(FetchFailure.TooLarge, "larger than " + maxBytes + " bytes"),
            Store.ReadOutcome.NotRegular => FetchedBytes.Fail(FetchFailure.Io, "the file " + read.Why),
            _ => FetchedBytes.Fail(FetchFailure.Io, "the file could not be read"),
        };
    }

    static FetchedDocument Text(ReadOnlySpan<byte> bytes)
    {
        // A byte-order mark is not part of the text.
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return new FetchedDocument(FetchFailure.None, Encoding.UTF8.GetString(bytes), "");
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; one byte more means the document is too large.</summary>
    static async Task<FetchedBytes> ReadCapped(Stream body, int maxBytes, CancellationToken cancel)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        using var kept = new MemoryStream();
        while (true)
        {
            int n = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (kept.Length + n > maxBytes) return FetchedBytes.Fail(FetchFailure.TooLarge, "larger than " + maxBytes + " bytes");
            kept.Write(buffer, 0, n);
        }
        return new FetchedBytes(FetchFailure.None, kept.ToArray(), "");
    }

    public void Dispose() => _http.Dispose();
}
