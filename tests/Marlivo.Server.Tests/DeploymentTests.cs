using System.Net.Http.Headers;
using System.Text;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marlivo.Server.Tests;

/// <summary>
/// The shipped deployment: two instances on one PostgreSQL and one Redis behind nginx with the shipped locations
/// (tools/test-services.sh starts nginx on loopback, proxying to two ports where this test starts the instances).
/// </summary>
public sealed class DeploymentTests
{
    private const string Op = ServerProcess.OperatorKey;

    private static string Setting(string name) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } value
            ? value
            : throw new InvalidOperationException($"{name} is not set: run the tests with `bash tools/test.sh`, which starts nginx, PostgreSQL and Redis on loopback");

    [Fact]
    public async Task TwoInstancesBehindNginx_KeepStreamingAndPlaying_WhileOneIsStopped()
    {
        var proxyAddress = new Uri($"http://{Setting("MARLIVO_TEST_NGINX")}/");
        var ports = Setting("MARLIVO_TEST_NGINX_UPSTREAMS").Split(',').Select(int.Parse).ToArray();
        // A Redis database of its own: no other test's seat waits in this test's queue.
        var redis = $"{Setting("MARLIVO_TEST_REDIS")},defaultDatabase={Random.Shared.Next(1, 16)}";
        await using var database = await PostgresDatabase.CreateAsync();
        var (arguments, environment) = database.ServerSettings();
        string[] settings = [.. arguments, "--redis", redis];
        await using var a = await ServerProcess.StartAsync(settings, environment: environment, port: ports[0], listenVia: "--urls");
        await using var b = await ServerProcess.StartAsync(settings, environment: environment, port: ports[1], listenVia: "--urls");
        using var proxy = new HttpClient { BaseAddress = proxyAddress, Timeout = TimeSpan.FromSeconds(30) };

        // nginx may still count an earlier run's instance on these ports as down for a moment: probe until it
        // has sent a probe to each of the two.
        for (var i = 0; i < 100 && (await ProbesAnsweredAsync(a) == 0 || await ProbesAnsweredAsync(b) == 0); i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await proxy.GetAsync("readyz")).StatusCode);
            await Task.Delay(50);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await proxy.GetAsync("metrics")).StatusCode);
        var device = await SignUpAsync(proxy);

        // Round robin: of four streams, two are on each instance.
        var streams = new List<EventStream>();
        for (var i = 0; i < 4; i++)
            streams.Add(await ListenAsync(proxyAddress, "Challenges.json", device.Token));
        // Unbuffered: a write reaches every stream as an event while the streams stay open.
        await PutAsync(proxy, "Challenges.json", new JsonObject { ["round"] = 1 });
        foreach (var stream in streams)
            Assert.Equal("""{"round":1}""", (await stream.NextAsync()).Value!.Text());

        var ana = await SignUpAsync(proxy);
        var bia = await SignUpAsync(proxy);
        ServerProcess stopped, left;
        await using (var one = await Seat.ConnectAsync(proxyAddress, ana.Token))
        await using (var two = await Seat.ConnectAsync(proxyAddress, bia.Token))
        {
            var room = await PlayAsync(one, ana.Id, two, bia.Id);
            // The instance that made the room holds the second seat: that one is stopped.
            for (var i = 0; i < 50 && !a.Output.Contains(room) && !b.Output.Contains(room); i++)
                await Task.Delay(100);
            (stopped, left) = a.Output.Contains(room) ? (a, b) : (b, a);
            var streamsThere = await OpenStreamsAsync(stopped);
            Assert.True(streamsThere is > 0 and < 4 && await OpenStreamsAsync(left) == 4 - streamsThere, "round robin put the streams on one instance");

            // Stopped as systemd stops it: both seats hear that the match ended, the streams on it end cleanly.
            Assert.Equal(0, await stopped.TerminateAsync(TimeSpan.FromSeconds(15)));
            var heard = await two.NextAsync();
            Assert.True(heard == $"PeerLeft {ana.Id}", $"the seat on the stopped instance heard {heard}:\n{stopped.Output}");
            Assert.Equal($"PeerLeft {bia.Id}", await one.NextAsync());

            var ended = 0;
            for (var i = 0; i < streams.Count; i++)
            {
                if (!await streams[i].EndsAsync(0.2))
                    continue;
                ended++;
                await streams[i].DisposeAsync();
                streams[i] = await ListenAsync(proxyAddress, "Challenges.json", device.Token);
            }
            Assert.Equal(streamsThere, ended);
        }
        await PutAsync(proxy, "Challenges.json", new JsonObject { ["round"] = 2 });
        foreach (var stream in streams)
            Assert.Equal("""{"round":2}""", (await stream.NextAsync()).Value!.Text());

        // New seats reach the instance that is left, through the same proxy.
        var caio = await SignUpAsync(proxy);
        var duda = await SignUpAsync(proxy);
        await using (var three = await Seat.ConnectAsync(proxyAddress, caio.Token))
        await using (var four = await Seat.ConnectAsync(proxyAddress, duda.Token))
            await PlayAsync(three, caio.Id, four, duda.Id);
        foreach (var stream in streams)
            await stream.DisposeAsync();
        Assert.DoesNotContain("fail", left.Output, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Pairs the two seats and has them exchange a few messages; answers the room id.</summary>
    private static async Task<string> PlayAsync(Seat one, string oneId, Seat two, string twoId)
    {
        await one.Hub.InvokeAsync("Find", "quick");
        await two.Hub.InvokeAsync("Find", "quick");
        var matched = await one.NextAsync();
        Assert.Matches($"^Matched \\S+ {oneId} {twoId}$", matched);
        Assert.Matches($"^Matched \\S+ {twoId} {oneId}$", await two.NextAsync());
        for (var round = 0; round < 3; round++)
        {
            Assert.Equal("ok", await one.Hub.InvokeAsync<string>("Send", oneId, Encoding.UTF8.GetBytes($"pergunta {round}")));
            Assert.Equal($"Message {oneId} pergunta {round}", await two.NextAsync());
            Assert.Equal("ok", await two.Hub.InvokeAsync<string>("Send", twoId, Encoding.UTF8.GetBytes($"resposta {round}")));
            Assert.Equal($"Message {twoId} resposta {round}", await one.NextAsync());
        }
        return matched.Split(' ')[1];
    }

    /// <summary>The instance's own count of open streams, from its metrics (scraped directly, as Prometheus does).</summary>
    private static Task<int> OpenStreamsAsync(ServerProcess server) => SampleAsync(server, "marlivo_streams_open");

    private static Task<int> ProbesAnsweredAsync(ServerProcess server) =>
        SampleAsync(server, """marlivo_http_request_duration_seconds_count{group="probes",code="200"}""");

    private static async Task<int> SampleAsync(ServerProcess server, string series)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "metrics");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Op);
        using var answer = await server.Http.SendAsync(request);
        var line = (await answer.Content.ReadAsStringAsync()).Split('\n').FirstOrDefault(l => l.StartsWith(series + " ", StringComparison.Ordinal));
        return line is null ? 0 : (int)double.Parse(line[(series.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task<Account> SignUpAsync(HttpClient proxy)
    {
        using var answer = await proxy.PostAsync("auth/signup", ServerProcess.Raw("{}"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return new Account((string)body["id"]!, (string)body["token"]!, (string)body["refreshToken"]!);
    }

    private static async Task PutAsync(HttpClient proxy, string path, JsonNode value)
    {
        using var answer = await proxy.PutAsync($"{path}?print=silent&auth={Op}", ServerProcess.Json(value));
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
    }

    /// <summary>Opens a stream through the proxy and reads its first event.</summary>
    private static async Task<EventStream> ListenAsync(Uri proxy, string path, string token)
    {
        var client = new HttpClient { BaseAddress = proxy, Timeout = Timeout.InfiniteTimeSpan };
        var request = new HttpRequestMessage(HttpMethod.Get, $"{path}?auth={Uri.EscapeDataString(token)}");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        var stream = new EventStream(client, await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead));
        Assert.Equal(HttpStatusCode.OK, stream.Status);
        var first = await stream.NextAsync();
        Assert.Equal(("put", "/"), (first.Name, first.Path));
        return stream;
    }

    /// <summary>A raw match client through the proxy: what it hears, one line per event.</summary>
    private sealed class Seat : IAsyncDisposable
    {
        private readonly Channel<string> _heard = Channel.CreateUnbounded<string>();

        public HubConnection Hub { get; }

        private Seat(HubConnection hub)
        {
            Hub = hub;
            hub.On<string, string, string>("Matched", (room, own, peer) => _heard.Writer.TryWrite($"Matched {room} {own} {peer}"));
            hub.On<string, byte[]>("Message", (sender, data) => _heard.Writer.TryWrite($"Message {sender} {Encoding.UTF8.GetString(data)}"));
            hub.On<string>("PeerLeft", peer => _heard.Writer.TryWrite($"PeerLeft {peer}"));
            hub.Closed += _ =>
            {
                _heard.Writer.TryWrite("Closed");
                return Task.CompletedTask;
            };
        }

        public static async Task<Seat> ConnectAsync(Uri proxy, string token)
        {
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(proxy, "match"), HttpTransportType.WebSockets, o =>
                {
                    o.SkipNegotiation = true;
                    o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                })
                .Build();
            var seat = new Seat(hub);
            await hub.StartAsync().WaitAsync(TimeSpan.FromSeconds(10));
            return seat;
        }

        public async Task<string> NextAsync() => await _heard.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        public ValueTask DisposeAsync() => Hub.DisposeAsync();
    }
}
