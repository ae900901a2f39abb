/*
 * Measures how fast server instances pair players and relay their messages, with a plain WebSocket
 * echo as the yardstick. RunAsync starts the servers, connects two Seats per match, has them ask
 * for a match in two waves, and then lets all of them send at a steady pace. The hub callbacks in
 * Seat record times and complete the tasks that RunAsync waits on. After the seats are closed,
 * EchoAsync starts this same assembly as a child that runs EchoServerAsync, and repeats the load
 * there. The exit code is 0 only if every message arrived and all goals were met.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marlivo.Bench;

/// <summary>
/// Two-player matches on two server instances sharing one Redis: many scripted pairs (one seat on each instance, so
/// every message crosses instances) ask for a match at once and exchange paced messages. Measures the matchmaking
/// time once both seats wait and the one-way relay latency, beside a bare WebSocket echo in its own process under the
/// same load. Bounded in count and time.
/// </summary>
public static class MatchesBench
{
    /// <summary>
    /// EchoAsync passes this word first and the port second, which is why EchoServerAsync reads the
    /// port from args[1].
    /// </summary>
    public const string EchoChild = "matches-echo-server";
    private const double RelayGoalMs = 20, RatioGoal = 3, MatchmakingGoalMs = 1000;

    public static async Task<int> RunAsync(string[] args)
    {
        var matches = ServerBench.Option(args, "--matches", 500);
        var messages = ServerBench.Option(args, "--messages", 20);
        var interval = ServerBench.Option(args, "--interval-ms", 100);
        // One instance in memory: the same load without Redis, to tell the backplane's share.
        var single = args.Contains("--one-instance");
        var redis = Environment.GetEnvironmentVariable("MARLIVO_TEST_REDIS");
        if (string.IsNullOrWhiteSpace(redis) && !single)
        {
            Console.WriteLine("matches: not run: MARLIVO_TEST_REDIS is not set (tools/test-services.sh start DIR, then source DIR/env)");
            return 1;
        }
        Console.WriteLine($"matches benchmark (loopback): {matches} matches on {(single ? "one instance, in memory" : $"two instances sharing Redis {redis}")}; " +
                          $"{messages} messages a seat, one every {interval} ms");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {ServerBench.LoadAverage()}");
        // One token covers the whole run, and its cancellation ends in the "stopped" message
        // below.
        using var budget = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        var ct = budget.Token;
        var dirs = new[] { Directory.CreateTempSubdirectory("marlivo-bench-match-").FullName, Directory.CreateTempSubdirectory("marlivo-bench-match-").FullName };
        // Both modes pass the same high limits, so their arguments differ only in Redis.
        string[] arguments = single
            ? ["--signup-limit", "1000000", "--rate-limit", "1000"]
            : ["--redis", redis!, "--signup-limit", "1000000", "--rate-limit", "1000"];
        try
        {
            await using var one = await ServerBench.BenchServer.StartAsync(dirs[0], arguments, new(), ct);
            // With one instance this is null, which await using accepts, and both halves of the
            // seats then connect to the same server.
            await using var second = single ? null : await ServerBench.BenchServer.StartAsync(dirs[1], arguments, new(), ct);
            var two = second ?? one;
            var seats = new List<Seat>();
            // At most 32 seats sign up and connect at a time, so the setup does not hit the
            // servers all at once.
            using (var gate = new SemaphoreSlim(32))
            {
                // Task.WhenAll keeps the order of its inputs, so even positions are on the first
                // server and odd ones on the second. The split into two waves relies on that.
                seats.AddRange(await Task.WhenAll(Enumerable.Range(0, matches * 2).Select(async i =>
                {
                    await gate.WaitAsync(ct);
                    try
                    {
                        var server = i % 2 == 0 ? one : two;
                        var account = await server.SignUpAsync(ct);
                        return await Seat.ConnectAsync(server.BaseAddress, account, ct);
                    }
                    finally
                    {
                        gate.Release();
                    }
                })));
            }
            // Half the seats ask first (some pair among themselves), then the other half all at once; a room's time runs
            // from its later ask.
            var waiting = seats.Where((_, i) => i % 2 == 0).ToList();
            var arriving = seats.Where((_, i) => i % 2 == 1).ToList();
            await Task.WhenAll(waiting.Select(async s =>
            {
                // Stamped before the call, so the time includes the request's own trip to the
                // server.
                s.AskedAt = Stopwatch.GetTimestamp();
                await s.Hub.InvokeAsync("Find", "quick", ct);
            }));
            await Task.WhenAll(arriving.Select(async s =>
            {
                s.AskedAt = Stopwatch.GetTimestamp();
                await s.Hub.InvokeAsync("Find", "quick", ct);
            }));
            // A seat without a room after 30 seconds raises a TimeoutException. That is not the
            // cancellation caught below, so it leaves the method once the folders are cleaned up.
            await Task.WhenAll(seats.Select(s => s.Matched.Task.WaitAsync(TimeSpan.FromSeconds(30), ct)));
            var rooms = seats.GroupBy(s => s.Room!).ToList();
            var matchmaking = rooms.Select(r =>
            {
                // From the later ask to the later notice: asks at 0 and 40 ms and notices at 52
                // and 55 ms give 15 ms.
                var asked = r.Max(s => s.AskedAt);
                return Stopwatch.GetElapsedTime(asked, r.Max(s => s.MatchedAt)).TotalMilliseconds;
            }).Order().ToList();

            var started = Stopwatch.GetTimestamp();
            await Task.WhenAll(seats.Select(s => s.PlayAsync(messages, interval, ct)));
            // Sending has finished by now, but messages may still be on their way, so this waits
            // until each seat has heard its partner's full count.
            await Task.WhenAll(seats.Select(s => s.HeardAll(messages).WaitAsync(TimeSpan.FromSeconds(30), ct)));
            var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var relay = seats.SelectMany(s => s.Latencies).Order().ToList();
            var refused = seats.Sum(s => s.Refused);
            // The hub connections are closed before the echo run, so their traffic does not
            // compete with it.
            foreach (var s in seats) await s.Hub.DisposeAsync();

            // Two clients per match, so the echo server gets as many senders as the hubs had.
            var echo = await EchoAsync(matches * 2, messages, interval, ct);
            var (rp50, rp99) = (ServerBench.Percentile(relay, 0.5), ServerBench.Percentile(relay, 0.99));
            var (ep50, ep99) = (ServerBench.Percentile(echo, 0.5), ServerBench.Percentile(echo, 0.99));
            var mm99 = ServerBench.Percentile(matchmaking, 0.99);
            Console.WriteLine($"matchmaking: {rooms.Count} rooms, p50 {ServerBench.Percentile(matchmaking, 0.5):F1} ms, p99 {mm99:F1} ms (goal ≤ {MatchmakingGoalMs} ms)");
            Console.WriteLine($"relay (one way{(single ? "" : ", across instances")}): {relay.Count} messages in {elapsed:F1} s, {refused} refused, p50 {rp50:F2} ms, p99 {rp99:F2} ms (goal ≤ {RelayGoalMs} ms)");
            Console.WriteLine($"bare WebSocket echo (round trip, same load): {echo.Count} messages, p50 {ep50:F2} ms, p99 {ep99:F2} ms");
            // Sets a one-way time against a round trip: 12 ms of relay beside 6 ms of echo gives
            // 2.00, within the goal.
            Console.WriteLine($"ratio relay p99 / echo p99: {rp99 / ep99:F2} (goal ≤ {RatioGoal})");
            Console.WriteLine($"machine: load average {ServerBench.LoadAverage()} at the end");
            // Each message is heard by one seat, so 500 matches with 20 messages a seat must give
            // 500 * 2 * 20 = 20000 latencies. A lost or refused message fails the run however good
            // the times are.
            var ok = rooms.Count == matches && refused == 0 && relay.Count == matches * 2 * messages
                     && rp99 <= RelayGoalMs && rp99 / ep99 <= RatioGoal && mm99 <= MatchmakingGoalMs;
            return ok ? 0 : 1;
        }
        catch (OperationCanceledException)
        {
            Console.WriteLine("matches: stopped after its 4-minute budget");
            return 1;
        }
        finally
        {
            foreach (var dir in dirs)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One scripted client: a hub connection, its room, and the latencies of what it heard.</summary>
    private sealed class Seat
    {
        public required HubConnection Hub { get; init; }
        public required string Id { get; init; }
        /// <summary>
        /// Continuations run asynchronously so that the code awaiting this does not run inside the
        /// hub callback that completes it.
        /// </summary>
        public TaskCompletionSource Matched { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string? Room;
        /// <summary>
        /// Raw Stopwatch timestamps, not milliseconds; they are turned into time only when
        /// subtracted.
        /// </summary>
        public long AskedAt, MatchedAt;
        public int Refused;
        public ConcurrentBag<double> Latencies { get; } = new();
        private int _heard;
        private readonly TaskCompletionSource _all = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public static async Task<Seat> ConnectAsync(Uri server, ServerBench.BenchServer.Account account, CancellationToken ct)
        {
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(server, "match"), HttpTransportType.WebSockets, o =>
                {
                    // Connects straight by WebSocket without the negotiation request, which
                    // SignalR allows only when WebSockets is the sole transport.
                    o.SkipNegotiation = true;
                    o.AccessTokenProvider = () => Task.FromResult<string?>(account.Token);
                })
                .Build();
            hub.KeepAliveInterval = TimeSpan.FromSeconds(1);
            var seat = new Seat { Hub = hub, Id = account.Id };
            // Both handlers are registered before StartAsync, so no message can arrive without
            // one.
            hub.On<string, string, string>("Matched", (room, _, _) =>
            {
                seat.MatchedAt = Stopwatch.GetTimestamp();
                seat.Room = room;
                seat.Matched.TrySetResult();
            });
            hub.On<string, byte[]>("Message", (_, data) =>
            {
                // The first 8 bytes hold the sender's Stopwatch timestamp. Both seats live in this
                // process and share its clock, so the difference is a true one-way time.
                var sent = BitConverter.ToInt64(data, 0);
                seat.Latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                // The latency is stored before the count goes up, so a full count means that the
                // samples behind it are already in the bag.
                Interlocked.Increment(ref seat._heard);
                if (Volatile.Read(ref seat._heard) >= seat._expected) seat._all.TrySetResult();
            });
            await hub.StartAsync(ct);
            return seat;
        }

        /// <summary>
        /// Stays out of reach until HeardAll sets the real count, so the callback cannot complete
        /// the task early.
        /// </summary>
        private int _expected = int.MaxValue;

        public Task HeardAll(int count)
        {
            _expected = count;
            // All messages may have arrived before this call, and then no later callback would
            // complete the task. TrySetResult lets the callback and this line both try.
            if (Volatile.Read(ref _heard) >= count) _all.TrySetResult();
            return _all.Task;
        }

        public async Task PlayAsync(int messages, int interval, CancellationToken ct)
        {
            // About the size of a trophy message.
            var data = new byte[160];
            // A random start within one interval spreads the seats out, so they do not all send at
            // the same moment.
            await Task.Delay(Random.Shared.Next(interval), ct);
            for (var i = 0; i < messages; i++)
            {
                // The buffer is reused, with only its first 8 bytes rewritten. The awaited call
                // below finishes before the next write.
                BitConverter.TryWriteBytes(data, Stopwatch.GetTimestamp());
                // Any reply other than "ok" counts as refused and fails the run.
                if (await Hub.InvokeAsync<string>("Send", Id, data, ct) != "ok") Interlocked.Increment(ref Refused);
                // The pause starts after the reply, so with a 100 ms interval and a 5 ms call the
                // messages go out about every 105 ms.
                await Task.Delay(interval, ct);
            }
        }
    }

    /// <summary>The same number of clients and messages against a bare WebSocket echo server in another process.</summary>
    private static async Task<List<double>> EchoAsync(int clients, int messages, int interval, CancellationToken ct)
    {
        int port;
        // Port 0 lets the system choose a free port; the listener is closed again so that the
        // child can bind to it.
        using (var socket = new TcpListener(IPAddress.Loopback, 0))
        {
            socket.Start();
            port = ((IPEndPoint)socket.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(MatchesBench).Assembly.Location, EchoChild, port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        try
        {
            // The child prints this only once it is listening, so no client connects too early. If
            // it exits first, the read gives null, which also fails the test.
            var ready = await child.StandardOutput.ReadLineAsync(ct);
            if (ready != "ready") throw new InvalidOperationException("the echo server did not start");
            var latencies = new ConcurrentBag<double>();
            using var gate = new SemaphoreSlim(64);
            var sockets = await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
            {
                await gate.WaitAsync(ct);
                try
                {
                    var ws = new ClientWebSocket();
                    await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/echo"), ct);
                    return ws;
                }
                finally
                {
                    gate.Release();
                }
            }));
            await Task.WhenAll(sockets.Select(async ws =>
            {
                var data = new byte[160];
                var back = new byte[1024];
                await Task.Delay(Random.Shared.Next(interval), ct);
                for (var i = 0; i < messages; i++)
                {
                    // Timed from before the send until the echo is back, so unlike the relay
                    // figure this is a full round trip.
                    var sent = Stopwatch.GetTimestamp();
                    await ws.SendAsync(data, WebSocketMessageType.Binary, true, ct);
                    await ws.ReceiveAsync(back, ct);
                    latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                    await Task.Delay(interval, ct);
                }
                ws.Dispose();
            }));
            return latencies.Order().ToList();
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // Waits without the run's token, so the child is also seen to its end when the time
            // budget has run out.
            await child.WaitForExitAsync(CancellationToken.None);
        }
    }

    /// <summary>The child process: a Kestrel WebSocket echo on loopback, nothing else.</summary>
    public static async Task<int> EchoServerAsync(string[] args)
    {
        var port = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        var builder = WebApplication.CreateSlimBuilder();
        // The parent takes the first line of output as the ready signal, so no log line may come
        // before it.
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/echo", async context =>
        {
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[4096];
            while (true)
            {
                var got = await ws.ReceiveAsync(buffer, context.RequestAborted);
                if (got.MessageType == WebSocketMessageType.Close) return;
                // Each piece goes back with its own type and end flag, so a message that arrives
                // in parts keeps its framing.
                await ws.SendAsync(buffer.AsMemory(0, got.Count), got.MessageType, got.EndOfMessage, context.RequestAborted);
            }
        });
        await app.StartAsync();
        Console.WriteLine("ready");
        // Nothing in here asks for a shutdown; the child serves until the parent kills it.
        await app.WaitForShutdownAsync();
        return 0;
    }
}
