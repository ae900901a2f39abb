using System.Net.Http;
using StbImageSharp;

namespace Marlivo.Game.Themes;

/// <summary>The outcome of one picture fetch: a decoded texture, or the reason there is none.</summary>
public sealed record ThemePictureResult(Texture? Texture, string? Error, bool FromCache = false);

/// <summary>
/// Fetches theme pictures by a plain HTTP GET and decodes them as pictures only: absolute http or https addresses,
/// a time limit, a size limit in bytes and in pixels, PNG or JPEG. Good pictures are kept in the data folder and
/// read from there on later requests of the same address; a cached file that no longer decodes is thrown away.
/// The first request of an address in a run asks the server whether its copy is still current (by its ETag or
/// Last-Modified), so a picture replaced at the same address reaches existing players; without an answer the copy
/// serves. The folder is bounded: the least recently used pictures go first.
/// </summary>
public static class ThemePictureDownloader
{
    public const string CacheFolderName = "theme-pictures";
    public const int DefaultMaxBytes = 8 * 1024 * 1024;
    public const int DefaultMaxPixels = 4096;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        // Each request carries its own deadline.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>How long a host whose name did not resolve is remembered (<see cref="ThemePictureRun.UnknownHosts"/>).</summary>
    public static readonly TimeSpan UnknownHostMemory = TimeSpan.FromMinutes(2);

    public const long DefaultMaxCacheBytes = 64L * 1024 * 1024;

    /// <summary>The runtime's limits and its addresses checked in this run.</summary>
    public static ThemePictureRun RunOf(Runtime runtime) => runtime.Services.Get<ThemePictureRun>();

    /// <summary>Decodes at a time in a run (<see cref="ThemePictureRun.DecodeGate"/>): each may take its picture's whole decoded size in memory.</summary>
    public const int ConcurrentDecodes = 2;

    /// <summary>Runs off the main thread; the caller polls the task from the frame loop.</summary>
    /// <param name="time">The runtime's calendar time: how long an unknown host is remembered.</param>
    /// <param name="run">The limits, and the addresses already checked in this run (<see cref="RunOf"/>).</param>
    public static Task<ThemePictureResult> FetchAsync(string url, string? cacheDirectory, TimeProvider time, ThemePictureRun run)
    {
        var maxBytes = run.MaxBytes;
        var maxPixels = run.MaxPixels;
        var timeout = run.RequestTimeout;
        var maxCacheBytes = run.MaxCacheBytes;
        return Task.Run(() => Fetch(url, cacheDirectory, maxBytes, maxPixels, timeout, maxCacheBytes, time, run));
    }

    private static async Task<ThemePictureResult> Fetch(string url, string? cacheDirectory, int maxBytes, int maxPixels, TimeSpan timeout,
        long maxCacheBytes, TimeProvider time, ThemePictureRun run)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new(null, $"'{url}' is not an absolute http or https address");

        var cachePath = cacheDirectory is null ? null : Path.Combine(cacheDirectory, CacheName(uri));
        Texture? cached = null;
        if (cachePath is not null && System.IO.File.Exists(cachePath))
        {
            // A cached file passes the same limits as a download: it may come from an older version without them.
            var cachedBytes = await ReadCached(cachePath, maxBytes);
            string? error = $"above the limit of {maxBytes} bytes";
            cached = cachedBytes is null ? null : Decode(cachedBytes, uri.AbsoluteUri, maxPixels, run, out error);
            if (cached is null)
            {
                Log.Warning($"Cached theme picture of {uri.AbsoluteUri} is unreadable ({error}); fetching it again");
                TryDelete(cachePath);
                TryDelete(MetaPath(cachePath));
            }
            else
            {
                Touch(cachePath);
                // Checked once per run: later requests of this run take the copy as it is.
                if (!run.Checked.TryAdd(uri.AbsoluteUri, true)) return new(cached, null, FromCache: true);
            }
        }

        if (run.UnknownHosts.TryGetValue(uri.Host, out var unknown) && unknown.Until > time.UtcNow())
            return cached is not null ? new(cached, null, FromCache: true) : new(null, $"{unknown.Error} ({uri.AbsoluteUri})");

        var result = await Download(uri, cachePath, cached is null ? null : ReadMeta(MetaPath(cachePath!)), maxBytes, maxPixels, timeout, maxCacheBytes, time, run);
        // Without a usable answer the copy serves (offline, or the server erring): it was good when it was stored.
        if (cached is not null && result.Texture is null && !result.NotModified)
        {
            Log.Info($"Theme picture of {uri.AbsoluteUri} not checked ({result.Error}); the stored copy serves");
            return new(cached, null, FromCache: true);
        }
        if (result.NotModified) return new(cached, null, FromCache: true);
        // Just downloaded: the stored copy is current for the rest of the run.
        if (result.Texture is not null) run.Checked[uri.AbsoluteUri] = true;
        return new(result.Texture, result.Error);
    }

    private sealed record Downloaded(Texture? Texture, string? Error, bool NotModified = false);

    private static async Task<Downloaded> Download(Uri uri, string? cachePath, (string? ETag, string? LastModified)? validators,
        int maxBytes, int maxPixels, TimeSpan timeout, long maxCacheBytes, TimeProvider time, ThemePictureRun run)
    {
        byte[] bytes;
        System.Net.Http.Headers.EntityTagHeaderValue? etag;
        DateTimeOffset? lastModified;
        using (var deadline = new CancellationTokenSource(timeout))
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                if (validators is { } v)
                {
                    if (v.ETag is not null && System.Net.Http.Headers.EntityTagHeaderValue.TryParse(v.ETag, out var tag)) request.Headers.IfNoneMatch.Add(tag);
                    if (v.LastModified is not null && DateTimeOffset.TryParse(v.LastModified, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var since)) request.Headers.IfModifiedSince = since;
                }
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
                if (response.StatusCode == System.Net.HttpStatusCode.NotModified && validators is not null) return new(null, null, NotModified: true);
                etag = response.Headers.ETag;
                lastModified = response.Content.Headers.LastModified;
                if (!response.IsSuccessStatusCode)
                    return new(null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase} from {uri.AbsoluteUri}");
                if (response.Content.Headers.ContentLength is long length && length > maxBytes)
                    return new(null, $"{uri.AbsoluteUri} is {length} bytes, above the limit of {maxBytes}");
                bytes = await ReadLimited(response.Content, maxBytes, deadline.Token);
                if (bytes.Length > maxBytes)
                    return new(null, $"{uri.AbsoluteUri} is above the limit of {maxBytes} bytes");
            }
            catch (OperationCanceledException)
            {
                return new(null, $"no answer from {uri.AbsoluteUri} within {timeout.TotalSeconds:0.#} s");
            }
            catch (Exception ex) when (ex is UriFormatException or IOException or InvalidOperationException or NotSupportedException)
            {
                // A redirect to another scheme, a body shorter than announced: the same failed result as any other.
                return new(null, $"{ex.GetType().Name}: {ex.Message} ({uri.AbsoluteUri})");
            }
            catch (HttpRequestException ex)
            {
                if (ex.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.HostNotFound or System.Net.Sockets.SocketError.TryAgain or System.Net.Sockets.SocketError.NoData })
                    run.UnknownHosts[uri.Host] = (time.UtcNow() + UnknownHostMemory, ex.Message);
                return new(null, $"{ex.Message} ({uri.AbsoluteUri})");
            }
        }

        var texture = Decode(bytes, uri.AbsoluteUri, maxPixels, run, out var decodeError);
        if (texture is null) return new(null, $"{uri.AbsoluteUri}: {decodeError}");
        if (cachePath is not null)
        {
            TryStore(cachePath, bytes);
            var meta = (etag?.ToString() ?? "") + "\n" + (lastModified?.ToString("R", System.Globalization.CultureInfo.InvariantCulture) ?? "");
            TryStore(MetaPath(cachePath), Encoding.UTF8.GetBytes(meta));
            Trim(Path.GetDirectoryName(cachePath)!, cachePath, maxCacheBytes);
        }
        return new(texture, null);
    }

    private static string MetaPath(string cachePath) => Path.ChangeExtension(cachePath, ".meta");

    /// <summary>The ETag and Last-Modified stored with a copy; none when there is no readable record.</summary>
    private static (string? ETag, string? LastModified)? ReadMeta(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 4096) return null;
            var lines = System.IO.File.ReadAllText(path).Split('\n');
            string? Part(int i) => i < lines.Length && lines[i].Trim().Length > 0 ? lines[i].Trim() : null;
            return (Part(0), Part(1));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Marks a copy as just used: the folder's trimming removes the least recently used first.</summary>
    private static void Touch(string path)
    {
        // The file system's own clock: the copies written since carry its times, and the trimming compares them.
        try { System.IO.File.SetLastWriteTimeUtc(path, TimeProvider.System.UtcNow()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Keeps the folder within <paramref name="maxBytes"/>, least recently used pictures out first (never the one just stored).</summary>
    private static void Trim(string directory, string keep, long maxBytes)
    {
        try
        {
            var pictures = new DirectoryInfo(directory).GetFiles("*.img").OrderBy(f => f.LastWriteTimeUtc).ToList();
            var total = pictures.Sum(f => f.Length);
            foreach (var file in pictures)
            {
                if (total <= maxBytes) break;
                if (string.Equals(file.FullName, Path.GetFullPath(keep), StringComparison.Ordinal)) continue;
                total -= file.Length;
                TryDelete(file.FullName);
                TryDelete(MetaPath(file.FullName));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Theme picture folder not trimmed: {ex.Message}");
        }
    }

    private static async Task<byte[]> ReadLimited(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // One byte over the limit is enough to refuse it.
            if (buffer.Length > maxBytes) break;
        }
        return buffer.ToArray();
    }

    private static async Task<byte[]?> ReadCached(string path, int maxBytes)
    {
        if (new FileInfo(path).Length > maxBytes) return null;
        return await System.IO.File.ReadAllBytesAsync(path);
    }

    /// <summary>
    /// Only PNG and JPEG, within the pixel limit, decoded to RGBA; null with the reason otherwise. The size is checked
    /// before decoding: the header's, and for PNG the unpacked data's (a small file can unpack to gigabytes whatever its
    /// header says). At most <see cref="ConcurrentDecodes"/> of a run at once.
    /// </summary>
    public static Texture? Decode(byte[] bytes, string name, int maxPixels, ThemePictureRun run, out string? error)
    {
        run.DecodeGate.Wait();
        try
        {
            return DecodeChecked(bytes, name, maxPixels, out error);
        }
        finally
        {
            run.DecodeGate.Release();
        }
    }

    private static Texture? DecodeChecked(byte[] bytes, string name, int maxPixels, out string? error)
    {
        error = null;
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            error = "not a PNG or JPEG picture";
            return null;
        }
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0)
                {
                    error = "the picture header is unreadable";
                    return null;
                }
                if (i.Width > maxPixels || i.Height > maxPixels)
                {
                    error = $"the picture is {i.Width}x{i.Height}, above the limit of {maxPixels} pixels a side";
                    return null;
                }
                if (IsPng(bytes) && PngUnpacksBeyond(bytes, i.Width, i.Height) is { } unpacked)
                {
                    error = $"the picture's data unpacks to more than {unpacked} bytes, far more than {i.Width}x{i.Height} pixels need";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return Texture.FromPixels(name, image.Width, image.Height, image.Data);
        }
        catch (Exception ex)
        {
            // Whatever a bad file makes the decoder throw, it is only a picture that cannot be shown.
            error = $"the picture is damaged ({ex.Message})";
            return null;
        }
    }

    /// <summary>
    /// Unpacks the PNG's image data into nothing, up to what its size can need (every row with its filter byte at 16 bits
    /// a channel, four channels, plus the interlaced passes' rows); answers that bound when the data goes beyond it.
    /// </summary>
    private static long? PngUnpacksBeyond(byte[] png, int width, int height)
    {
        var bound = (long)height * (1 + (long)width * 8) + 8L * (height + 8) + 1024;
        using var packed = new MemoryStream();
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            if (length < 0 || at + 12L + length > png.Length) break;
            if (png[at + 4] == 'I' && png[at + 5] == 'D' && png[at + 6] == 'A' && png[at + 7] == 'T') packed.Write(png, at + 8, length);
            at += 12 + length;
        }
        packed.Position = 0;
        try
        {
            using var inflate = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionMode.Decompress);
            var sink = new byte[81920];
            long total = 0;
            int read;
            while ((read = inflate.Read(sink)) > 0)
                if ((total += read) > bound) return bound;
        }
        catch (InvalidDataException)
        {
            // Damaged data: the decoder says so in its own words.
        }
        return null;
    }

    private static bool IsPng(byte[] b) => b.Length > 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47;

    private static bool IsJpeg(byte[] b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>The address's hash: no part of a downloaded address ever becomes a path.</summary>
    public static string CacheName(Uri uri)
        => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(uri.AbsoluteUri))) + ".img";

    private static void TryStore(string path, byte[] bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            var temp = AtomicFile.TempPathFor(path);
            try
            {
                System.IO.File.WriteAllBytes(temp, bytes);
                System.IO.File.Move(temp, path, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
        catch (IOException ex)
        {
            Log.Warning($"Theme picture not cached: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"Theme picture not cached: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { System.IO.File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
