using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Marlivo.Infrastructure.FireBase.Repository;

namespace Marlivo.Game.Tests.Themes;

/// <summary>Helpers of the theme tests: PNG files made in memory, a loopback picture server, catalogues in the cloud store.</summary>
internal static class ThemeTestKit
{
    /// <summary>Inside the seeded "Natal e Ano-Novo" period, after the other seeded themes ended.</summary>
    public static readonly DateTime SeasonNow = new(2026, 12, 20, 10, 0, 0);

    public const string SeededCurrentCode = "e3b85f27-4c9a-4d1e-b6f0-0a7c3d5e9182";

    /// <summary>A game host on the document store seeded from the content, at <paramref name="now"/> when given.</summary>
    public static GameTestHost NewGame(DateTime? now = null) => new(now: now);

    /// <summary>A solid-colour PNG of the given size.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 40, byte b = 90)
    {
        // Each row is one filter byte, 0 for unfiltered, then four bytes per pixel: a 4x3 picture
        // gives 3 * (1 + 16) = 51 bytes.
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (var x = 0; x < width; x++) raw.Write([r, g, b, 255]);
        }
        var packed = new MemoryStream();
        // The compressor has to be disposed before packed is read, because closing it writes the
        // last block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        // Bit depth 8 and colour type 6 (RGBA) match the four bytes written per pixel; the last
        // three header bytes stay 0 for the standard compression, filtering and no interlacing.
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. IEND has no data,
    /// so it is length 0, four letters and their checksum: 12 bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// PNG stores integers with the highest byte first: 300 becomes 0, 0, 1, 44. A checksum cast to
    /// a negative int keeps its bits and is written unchanged.
    /// </summary>
    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit without a table; it starts with all
    /// bits set and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc ^= d;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A theme whose six pictures live under <paramref name="baseUrl"/> (empty: no pictures).</summary>
    public static DynamicThemeEntity Theme(string name, string baseUrl = "", string start = "01/12/2026", string end = "31/12/2026",
        bool active = true, string? code = null, int questions = 3)
    {
        // Plain joining, so baseUrl must end with a slash; an empty base gives empty addresses
        // instead of bare file names.
        string Url(string file) => baseUrl.Length == 0 ? "" : baseUrl + file;
        // Silver stays at 2 while gold follows the question count, so with the default three
        // questions gold needs them all.
        var theme = new DynamicThemeEntity
        {
            Name = name,
            Active = active,
            Popup = new DynamicThemePopupEntity
            {
                StartDate = start,
                EndDate = end,
                BackgroundUrl = Url("popup.png"),
                IconUrl = Url("icon.png"),
                ButtonImageUrl = Url("button.png"),
            },
            Question = new DynamicThemeQuestionEntity
            {
                BackgroundUrl = Url("background.png"),
                HeaderUrl = Url("header.png"),
                HeaderIconUrl = Url("header-icon.png"),
                NumberQuestionsNeededForSilverTrophy = 2,
                NumberQuestionsNeededForGoldTrophy = questions,
            },
        };
        // Without a code the entity keeps the one it was created with.
        if (code is not null) theme.Code = code;
        for (var i = 0; i < questions; i++)
            theme.Question.Questions.Add(new SingleChoiceQuestion { Question = $"{name} pergunta {i + 1}?", Answers = ["certa", "errada 1", "errada 2", "errada 3"] });
        return theme;
    }

    /// <summary>Replaces the catalogue node of the running cloud store and lets the store deliver the change.</summary>
    public static void PublishCatalogue(GameTestHost game, params DynamicThemeEntity[] themes)
        => PublishRaw(game, JsonSerializer.Serialize(themes));

    public static void PublishRaw(GameTestHost game, string json)
    {
        CloudDatabases.For(game.Runtime).GetReference(FirebaseDynamicThemeAsyncRepository.Node).SetRawJsonValueAsync(json).Wait();
        game.RunFrames(2);
    }

    /// <summary>Runs frames, giving worker threads real time, until the condition holds (downloads finish off the frame loop).</summary>
    public static void RunUntilReal(GameTestHost game, Func<bool> condition, string what, double seconds = 30)
    {
        // The limit is real time, not game time. The condition is tested first, so one that
        // already holds runs no frame, and the short sleep leaves the processor to the download
        // threads.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("not met in time: " + what);
            game.RunFrame();
            Thread.Sleep(2);
        }
    }

    public static void RunFrame(this GameTestHost game) => game.Host.RunFrame();
}

/// <summary>A loopback HTTP server on 127.0.0.1 that serves fixed answers by path and counts the requests.</summary>
internal sealed class PictureServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _routes = new();
    public readonly ConcurrentDictionary<string, int> Hits = new();

    public PictureServer()
    {
        // Tests run side by side: the free port found may be taken before the listener binds it; take another.
        for (var attempt = 1; ; attempt++)
        {
            BaseUrl = $"http://127.0.0.1:{FreePort()}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(BaseUrl);
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Left unclosed: closing a listener that never bound would try to bind its port again.
            }
        }
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; private set; }

    /// <summary>
    /// Give the path without its leading slash. Routing a path again replaces its answer, so a test
    /// can change a picture between two downloads.
    /// </summary>
    public PictureServer Route(string path, byte[] body, int status = 200)
    {
        _routes["/" + path] = (status, body);
        return this;
    }

    /// <summary>All six pictures of <see cref="ThemeTestKit.Theme"/> as small PNGs.</summary>
    public PictureServer AllPictures(string folder)
    {
        foreach (var file in new[] { "popup.png", "icon.png", "button.png", "background.png", "header.png", "header-icon.png" })
            Route(folder + file, ThemeTestKit.Png(4, 3));
        return this;
    }

    public int HitsOf(string path) => Hits.GetValueOrDefault("/" + path);

    /// <summary>
    /// Handles one request at a time. Stopping the listener makes the pending GetContextAsync
    /// throw, and that ends the loop.
    /// </summary>
    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = context.Request.Url!.AbsolutePath;
            Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            var (status, body) = _routes.TryGetValue(path, out var route) ? route : (404, Encoding.UTF8.GetBytes("not here"));
            if (status == 200)
            {
                // Each body has its own tag, so a client's copy is current exactly while the body is the same.
                var tag = "\"" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(body))[..16] + "\"";
                context.Response.Headers["ETag"] = tag;
                // A client that sends back the current tag gets 304 and no body; once Route has
                // changed the body, the tag differs and the full picture goes out with 200.
                if (context.Request.Headers["If-None-Match"] == tag) (status, body) = (304, []);
            }
            context.Response.StatusCode = status;
            try
            {
                // A client that hangs up makes the write throw; the exception is swallowed so that
                // the loop goes on to the next request.
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. It is released again because HttpListener needs a
    /// definite number in its prefix.
    /// </summary>
    private static int FreePort()
    {
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    // Close alone: a Stop before it lets the second removal bind the port again, which another test may hold by then.
    public void Dispose() => _listener.Close();
}
