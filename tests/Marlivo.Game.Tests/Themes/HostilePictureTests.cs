using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marlivo.Game.Themes;

namespace Marlivo.Game.Tests.Themes;

/// <summary>Picture servers and cached files that try to hurt the game: each one is only a picture that failed.</summary>
public sealed class HostilePictureTests : IDisposable
{
    private readonly string _cache = Directory.CreateTempSubdirectory("marlivo-pictures-").FullName;
    private readonly PictureServer _server = new();
    private readonly ManualTimeProvider _time = new(GameTestHost.DefaultNow);
    private readonly ThemePictureRun _run = new();

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_cache, recursive: true);
    }

    /// <summary>A PNG whose header says 16x16 and whose data unpacks to 64 MB.</summary>
    private static byte[] Bomb()
    {
        var png = ThemeTestKit.Png(16, 16);
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 64; i++) z.Write(zeros);
        }
        // Header chunk of the small picture, then the big data, then the end.
        var head = png[..33];
        var idat = new MemoryStream();
        var len = packed.Length;
        idat.Write([(byte)(len >> 24), (byte)(len >> 16), (byte)(len >> 8), (byte)len]);
        idat.Write("IDAT"u8);
        idat.Write(packed.ToArray());
        idat.Write(new byte[4]);
        return [.. head, .. idat.ToArray(), .. png[^12..]];
    }

    [Fact]
    public async Task ADecompressionBomb_IsRefusedBeforeDecoding_FromTheNetworkAndFromTheCache()
    {
        var bomb = Bomb();
        _server.Route("bomb.png", bomb);
        var url = _server.BaseUrl + "bomb.png";

        var fetched = await ThemePictureDownloader.FetchAsync(url, _cache, _time, _run);
        Assert.Null(fetched.Texture);
        Assert.Contains("unpacks to more than", fetched.Error);
        Assert.Empty(Directory.GetFiles(_cache));

        // A bomb cached by an older version is refused too, thrown away and asked for again.
        File.WriteAllBytes(Path.Combine(_cache, ThemePictureDownloader.CacheName(new Uri(url))), bomb);
        var again = await ThemePictureDownloader.FetchAsync(url, _cache, _time, _run);
        Assert.Null(again.Texture);
        Assert.False(again.FromCache);
        Assert.Equal(2, _server.HitsOf("bomb.png"));
        Assert.Empty(Directory.GetFiles(_cache));

        // A fair picture still passes.
        _server.Route("ok.png", ThemeTestKit.Png(16, 16));
        Assert.NotNull((await ThemePictureDownloader.FetchAsync(_server.BaseUrl + "ok.png", _cache, _time, _run)).Texture);
    }

    [Theory]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 5000\r\n\r\n\u0089PNG short")]
    public async Task AHostileAnswer_IsTheUsualFailedResult_NamingTheAddress(string answer)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/picture.png";
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var request = new byte[4096];
            await stream.ReadAtLeastAsync(request, 1, throwOnEndOfStream: false);
            await stream.WriteAsync(Encoding.Latin1.GetBytes(answer));
            // Closed before the announced body is complete.
        });

        var result = await ThemePictureDownloader.FetchAsync(url, _cache, _time, _run);
        await serving.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(result.Texture);
        Assert.Contains(url, result.Error);
    }
}
