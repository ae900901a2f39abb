/*
 * Measures matchmaking and message relaying under load by driving child processes: one or two
 * servers, a bare forwarding relay and several clients. RunAsync signs the accounts up, deals them
 * to the clients as seats, then sends one command at a time over standard input. Each client runs
 * the command for its seats and prints result lines closed by "ready", so a step starts only when
 * every client has finished the one before. The step order matters: a room socket needs the room
 * that matching gave, and one socket field serves first the room, then the bare relay.
 * ClientsAsync and EchoServerAsync are the entry points of the children, which run this same
 * assembly.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Runtime;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Marlivo.Bench;

/// <summary>
/// Two-player matches on two server instances sharing one Redis: many scripted pairs (one seat on each instance, so
/// every message crosses instances) ask for a match at once and exchange paced messages. Measures the matchmaking
/// time once both seats wait and the one-way relay latency, beside a one-way bare WebSocket relay (a process that only
/// forwards each message to the partner's socket) under the same load. The seats live in several client processes
/// (a latency is the receiver's monotonic clock minus the sender's, the same clock on one machine); every window
/// starts after a warm-up and a collection, so neither start-up work nor a client's garbage lands in it.
/// </summary>
public static class MatchesBench
{
    public const string EchoChild = "matches-echo-server";
    public const string ClientChild = "matches-clients";
    /// <summary>
    /// All three goals are upper bounds, in milliseconds except the ratio: with a bare p99 of 2 ms,
    /// the room relay may take 6 ms at p99, and never more than 20 ms however slow the bare one is.
    /// </summary>
    private const double RelayGoalMs = 20, RatioGoal = 3, MatchmakingGoalMs = 1000;
    private const int WarmUpMessages = 5;

    public static async Task<int> RunAsync(string[] args)
    {
        var matches = ServerBench.Option(args, "--matches", 500);
        var messages = ServerBench.Option(args, "--messages", 20);
        var interval = ServerBench.Option(args, "--interval-ms", 100);
        // A quarter of the cores, held between 2 and 4: 4 cores give 2 processes, 12 give 3 and 64
        // give 4.
        var processes = ServerBench.Option(args, "--client-processes", Math.Clamp(Environment.ProcessorCount / 4, 2, 4));
        // One instance in memory: the same load without Redis, to tell the backplane's share.
        var single = args.Contains("--one-instance");
        var redis = Environment.GetEnvironmentVariable("MARLIVO_TEST_REDIS");
        // Without Redis only the one-instance run is possible. The check comes before any
        // directory or process exists, so nothing needs cleaning up on this return.
        if (string.IsNullOrWhiteSpace(redis) && !single)
        {
            Console.WriteLine("matches: not run: MARLIVO_TEST_REDIS is not set (tools/test-services.sh start DIR, then source DIR/env)");
            return 1;
        }
        Console.WriteLine($"matches benchmark (loopback): {matches} matches on {(single ? "one instance, in memory" : $"two instances sharing Redis {redis}")}; " +
                          $"{messages} messages a seat, one every {interval} ms, after {WarmUpMessages} unmeasured ones; clients in {processes} processes");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {ServerBench.LoadAverage()}");
        // One budget covers the whole run, sign-ups and all steps. When it ends, the pending await
        // throws and the catch below turns that into exit code 1.
        using var budget = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        var ct = budget.Token;
        var dirs = new[] { Directory.CreateTempSubdirectory("marlivo-bench-match-").FullName, Directory.CreateTempSubdirectory("marlivo-bench-match-").FullName };
        // The sign-up and rate limits are raised because all the load comes from one machine, and
        // a refused request would spoil the counts checked at the end.
        string[] arguments = single
            ? ["--signup-limit", "1000000", "--rate-limit", "1000"]
            : ["--redis", redis!, "--signup-limit", "1000000", "--rate-limit", "1000"];
        var children = new List<ClientProcess>();
        Process? relayServer = null;
        try
        {
            // Both servers are declared inside the try, so they are disposed, and their processes
            // ended, before the finally block deletes their data directories.
            await using var one = await ServerBench.BenchServer.StartAsync(dirs[0], arguments, new(), ct);
            await using var second = single ? null : await ServerBench.BenchServer.StartAsync(dirs[1], arguments, new(), ct);
            // With one instance both names mean the same server, so the dealing of seats below
            // needs no second case.
            var two = second ?? one;
            var accounts = new List<(Uri Server, ServerBench.BenchServer.Account Account)>();
            // At most 32 sign-ups are in flight at once, however many accounts are needed.
            using (var gate = new SemaphoreSlim(32))
            {
                // WhenAll keeps the order of its tasks, so accounts[i] is sign-up i whichever
                // finished first. The even/odd split of servers and the i ^ 1 pairing below both
                // rely on that order.
                accounts.AddRange(await Task.WhenAll(Enumerable.Range(0, matches * 2).Select(async i =>
                {
                    await gate.WaitAsync(ct);
                    try
                    {
                        var server = i % 2 == 0 ? one : two;
                        return (server.BaseAddress, await server.SignUpAsync(ct));
                    }
                    finally
                    {
                        gate.Release();
                    }
                })));
            }
            var (relayPort, relay) = await StartBareRelayAsync(ct);
            // Copied to the outer variable at once, so the finally block can kill the relay if a
            // later step throws.
            relayServer = relay;
            // Seat i's bare partner is seat i ^ 1; the seats are dealt to the processes in turn.
            for (var p = 0; p < processes; p++)
            {
                // The first line a client reads is its settings, in the order ClientsAsync parses
                // them: messages, interval, warm-up count, relay port.
                var lines = new List<string> { $"{messages} {interval} {WarmUpMessages} {relayPort}" };
                // With 3 processes, process 1 gets seats 1, 4, 7 and so on. Seats 0 and 1 are bare
                // partners, as are 2 and 3. The group goes by fours: 0 and 1 are "A", 2 and 3 are
                // "B", so each group has as many seats on one instance as on the other.
                for (var i = p; i < accounts.Count; i += processes)
                    lines.Add($"{i} {i ^ 1} {accounts[i].Server} {accounts[i].Account.Id} {accounts[i].Account.Token} {(i % 4 < 2 ? "A" : "B")}");
                children.Add(await ClientProcess.StartAsync(lines, ct));
            }
            // The command goes to all clients before any answer is read, so they work at the same
            // time. Reading them one after another costs nothing, since the step ends with the
            // slowest anyway.
            async Task<List<string>> Step(string command)
            {
                foreach (var c in children) await c.SendAsync(command);
                var all = new List<string>();
                foreach (var c in children) all.AddRange(await c.UntilReadyAsync(ct));
                return all;
            }
            await Step("connect");
            // Half the seats ask first (some pair among themselves), then the other half all at once; a room's time
            // runs from its later ask.
            await Step("find A");
            await Step("find B");
            var matched = await Step("matched");
            // An "mm" line holds the room, the time asked and the time matched. Both seats of a
            // match name the same room, so the groups are the rooms, even when the two seats live
            // in different processes.
            var rooms = matched.Select(l => l.Split(' ')).Where(f => f[0] == "mm").GroupBy(f => f[1]).ToList();
            // From the later ask to the later notice: asks at 10 and 40 ms with notices at 45 and
            // 47 ms give 7 ms. The clock values are raw Stopwatch ticks, comparable between
            // processes of one machine, and are turned into milliseconds here.
            var matchmaking = rooms.Select(r => (r.Max(f => long.Parse(f[3], CultureInfo.InvariantCulture)) - r.Max(f => long.Parse(f[2], CultureInfo.InvariantCulture)))
                * 1000.0 / Stopwatch.Frequency).Order().ToList();

            // The game's path: each seat's room relay socket (/match/relay).
            await Step("connect room");
            await Step("warm room");
            // This span covers the whole step, including the wait for the last messages, and is
            // only printed. The latencies come from the clients.
            var started = Stopwatch.GetTimestamp();
            var relayed = Latencies(await Step("play room"));
            var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            await Step("close sockets");
            // The hub's own relay (Send), kept for a seat whose relay socket cannot open: for comparison.
            await Step("warm relay");
            var played = await Step("play relay");
            var hubbed = Latencies(played);
            // Each client prints one total. It also counts refusals during the hub warm-up,
            // because the counter is not reset there, so a refused warm-up message fails the run
            // too.
            var refused = played.Where(l => l.StartsWith("refused ", StringComparison.Ordinal)).Sum(l => int.Parse(l[8..], CultureInfo.InvariantCulture));
            await Step("close relay");

            await Step("connect bare");
            await Step("warm bare");
            var bare = Latencies(await Step("play bare"));
            await Step("quit");

            // Latencies returns its list in ascending order, which Percentile needs and which
            // makes the last element the maximum.
            var (rp50, rp99) = (ServerBench.Percentile(relayed, 0.5), ServerBench.Percentile(relayed, 0.99));
            var (bp50, bp99) = (ServerBench.Percentile(bare, 0.5), ServerBench.Percentile(bare, 0.99));
            var mm99 = ServerBench.Percentile(matchmaking, 0.99);
            Console.WriteLine($"matchmaking: {rooms.Count} rooms, p50 {ServerBench.Percentile(matchmaking, 0.5):F1} ms, p99 {mm99:F1} ms (goal ≤ {MatchmakingGoalMs} ms)");
            Console.WriteLine($"relay (room socket, one way{(single ? "" : ", across instances")}): {relayed.Count} messages in {elapsed:F1} s, p50 {rp50:F2} ms, p99 {rp99:F2} ms, max {relayed.LastOrDefault():F1} ms (goal ≤ {RelayGoalMs} ms)");
            Console.WriteLine($"hub relay (Send, one way, for comparison): {hubbed.Count} messages, {refused} refused, p50 {ServerBench.Percentile(hubbed, 0.5):F2} ms, p99 {ServerBench.Percentile(hubbed, 0.99):F2} ms, max {hubbed.LastOrDefault():F1} ms");
            Console.WriteLine($"bare WebSocket relay (one way, same load): {bare.Count} messages, p50 {bp50:F2} ms, p99 {bp99:F2} ms, max {bare.LastOrDefault():F1} ms");
            Console.WriteLine($"ratio relay p99 / bare relay p99: {rp99 / bp99:F2} (goal ≤ {RatioGoal})");
            Console.WriteLine($"machine: load average {ServerBench.LoadAverage()} at the end");
            // Every message must have arrived: 500 matches of 2 seats with 20 messages each make
            // 20,000 latencies on each of the three paths. A lost message therefore fails the run
            // even when the percentiles look good.
            var ok = rooms.Count == matches && refused == 0 && relayed.Count == matches * 2 * messages && hubbed.Count == matches * 2 * messages
                     && bare.Count == matches * 2 * messages
                     && rp99 <= RelayGoalMs && rp99 / bp99 <= RatioGoal && mm99 <= MatchmakingGoalMs;
            return ok ? 0 : 1;
        }
        catch (OperationCanceledException)
        {
            Console.WriteLine("matches: stopped after its 4-minute budget");
            return 1;
        }
        finally
        {
            // Runs on success, failure and timeout alike. The clients go first, then the relay
            // they were connected to.
            foreach (var c in children) c.Dispose();
            if (relayServer is not null)
            {
                relayServer.Kill(entireProcessTree: true);
                // The run's own token may already be cancelled here, so this wait must not use it.
                await relayServer.WaitForExitAsync(CancellationToken.None);
                relayServer.Dispose();
            }
            foreach (var dir in dirs)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gathers the values of all "lat " lines of all clients into one sorted list. A seat that
    /// heard nothing prints an empty list, which adds no value instead of a parse error.
    /// </summary>
    private static List<double> Latencies(IEnumerable<string> lines) =>
        lines.Where(l => l.StartsWith("lat ", StringComparison.Ordinal))
            .SelectMany(l => l[4..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(v => double.Parse(v, CultureInfo.InvariantCulture)).Order().ToList();

    private static async Task<(int Port, Process Process)> StartBareRelayAsync(CancellationToken ct)
    {
        int port;
        // Port 0 lets the system pick a free port. The listener is closed at the end of this block
        // so that the child can bind the same number.
        using (var socket = new TcpListener(IPAddress.Loopback, 0))
        {
            socket.Start();
            port = ((IPEndPoint)socket.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // The child sees the mode name as its first argument and the port as its second, which is
        // where EchoServerAsync reads it.
        foreach (var a in new[] { typeof(MatchesBench).Assembly.Location, EchoChild, port.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var child = Process.Start(start)!;
        // The relay prints "ready" only once it is listening, so clients can connect as soon as
        // this method returns.
        if (await child.StandardOutput.ReadLineAsync(ct) != "ready") throw new InvalidOperationException("the bare relay did not start");
        return (port, child);
    }

    /// <summary>A client process of the bench: its seats, driven a step at a time over its standard input.</summary>
    private sealed class ClientProcess : IDisposable
    {
        private readonly Process _process;

        private ClientProcess(Process process) => _process = process;

        public static async Task<ClientProcess> StartAsync(List<string> seats, CancellationToken ct)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(MatchesBench).Assembly.Location, ClientChild })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            foreach (var line in seats) await process.StandardInput.WriteLineAsync(line.AsMemory(), ct);
            // The word "seats" ends the list. What the client reads after it is commands.
            await process.StandardInput.WriteLineAsync("seats".AsMemory(), ct);
            await process.StandardInput.FlushAsync(ct);
            return new ClientProcess(process);
        }

        public async Task SendAsync(string command)
        {
            await _process.StandardInput.WriteLineAsync(command);
            // Flushed after each command, as a command left in the buffer would leave the client
            // waiting for it and the bench waiting for the answer.
            await _process.StandardInput.FlushAsync();
        }

        /// <summary>The lines the step printed, up to its "ready".</summary>
        public async Task<List<string>> UntilReadyAsync(CancellationToken ct)
        {
            var lines = new List<string>();
            // A null line means the client closed its output without saying "ready", so the loop
            // falls through to the exception instead of waiting for ever.
            while (await _process.StandardOutput.ReadLineAsync(ct) is { } line)
            {
                if (line == "ready") return lines;
                // A client reports its own failure as one "error " line. Throwing here ends the
                // whole run, since a step with missing seats has no meaning.
                if (line.StartsWith("error ", StringComparison.Ordinal)) throw new InvalidOperationException("a client process: " + line[6..]);
                lines.Add(line);
            }
            throw new InvalidOperationException("a client process ended");
        }

        public void Dispose()
        {
            try
            {
                // After "quit" the client normally ends by itself, and the kill is for a run that
                // broke off. The wait is bounded to ten seconds so that clean-up cannot hang.
                if (!_process.HasExited) _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
        }
    }

    /// <summary>The client process: reads its seats, then runs each step the bench names and says "ready".</summary>
    public static async Task<int> ClientsAsync()
    {
        // The clients' own pauses are no part of what is measured.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        var header = Console.ReadLine()!.Split(' ');
        var (messages, interval, warm, relayPort) = (int.Parse(header[0], CultureInfo.InvariantCulture), int.Parse(header[1], CultureInfo.InvariantCulture),
            int.Parse(header[2], CultureInfo.InvariantCulture), int.Parse(header[3], CultureInfo.InvariantCulture));
        var seats = new List<Seat>();
        // Fields are split at single spaces, in the order RunAsync wrote them: index, partner,
        // server, id, token, group.
        while (Console.ReadLine() is { } line && line != "seats")
        {
            var f = line.Split(' ');
            seats.Add(new Seat { Index = int.Parse(f[0], CultureInfo.InvariantCulture), Partner = int.Parse(f[1], CultureInfo.InvariantCulture),
                Server = new Uri(f[2]), Id = f[3], Token = f[4], Group = f[5] });
        }
        try
        {
            // Ends with "quit", or when the bench closes the input, so a client does not wait on
            // for a bench that has gone.
            while (Console.ReadLine() is { } command)
            {
                switch (command)
                {
                    case "connect":
                        await Gated(seats, s => s.ConnectAsync());
                        break;
                    case "find A" or "find B":
                        // The group is the last letter of the command, from position 5. These
                        // calls are not gated: asking all at once is the load being measured.
                        await Task.WhenAll(seats.Where(s => s.Group == command[5..]).Select(s => s.FindAsync()));
                        break;
                    case "matched":
                        // Waits up to 60 seconds for each seat. A seat without a match raises a
                        // timeout, which reaches the bench as an "error " line.
                        await Task.WhenAll(seats.Select(s => s.Matched.Task.WaitAsync(TimeSpan.FromSeconds(60))));
                        foreach (var s in seats) Console.WriteLine($"mm {s.Room} {s.AskedAt} {s.MatchedAt}");
                        break;
                    case "connect room":
                        await Gated(seats, s => s.ConnectRoomAsync());
                        // Half a second passes between the last room socket opening and "ready",
                        // so the warm-up does not start on sockets opened that very moment.
                        await Task.Delay(500);
                        break;
                    case "close sockets":
                        await Task.WhenAll(seats.Select(s => s.CloseSocketAsync()));
                        break;
                    case "warm relay" or "warm bare" or "warm room":
                        // Only "relay" goes through the hub. "room" and "bare" both send on the
                        // seat's raw socket, and which server that reaches depends on the last
                        // connect step.
                        var bare = !command.EndsWith("relay", StringComparison.Ordinal);
                        await Task.WhenAll(seats.Select(s => s.PlayAsync(warm, interval, bare)));
                        // Late warm-up messages get two more intervals to arrive, so that they are
                        // cleared below and not counted in the measured window.
                        await Task.Delay(interval * 2);
                        // Also drops what the previous path measured, since all three paths share
                        // this queue.
                        foreach (var s in seats) s.Latencies.Clear();
                        // Nothing left over to collect in the window.
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        // The second collection frees what the finalizers run in between have let
                        // go.
                        GC.Collect();
                        break;
                    case "play relay" or "play bare" or "play room":
                        var overBare = !command.EndsWith("relay", StringComparison.Ordinal);
                        await Task.WhenAll(seats.Select(s => s.PlayAsync(messages, interval, overBare)));
                        // Sending is done, but the last messages may still be on their way. After
                        // 30 seconds the step goes on regardless, and anything lost shows up as
                        // too few latencies in the bench's final check.
                        await Task.WhenAll(seats.Select(s => s.HeardAllAsync(messages, TimeSpan.FromSeconds(30))));
                        foreach (var s in seats)
                            Console.WriteLine("lat " + string.Join(' ', s.Latencies.Select(v => v.ToString("F3", CultureInfo.InvariantCulture))));
                        Console.WriteLine($"refused {seats.Sum(s => s.Refused)}");
                        break;
                    case "close relay":
                        // The hubs close only after their own measurement, so during the room
                        // relay's window they are still open, as idle connections.
                        await Task.WhenAll(seats.Select(s => s.Hub!.DisposeAsync().AsTask()));
                        break;
                    case "connect bare":
                        await Gated(seats, s => s.ConnectBareAsync(relayPort));
                        break;
                    case "quit":
                        Console.WriteLine("ready");
                        return 0;
                }
                Console.WriteLine("ready");
            }
        }
        catch (Exception e)
        {
            // Only the first line of the message is sent, because the bench reads the output line
            // by line and would take a second line for a result.
            Console.WriteLine("error " + e.GetType().Name + ": " + e.Message.Split('\n')[0]);
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Opens connections at most 32 at a time in each process, so 1,000 seats do not all connect in
    /// the same instant. Any failure surfaces through WhenAll.
    /// </summary>
    private static async Task Gated(List<Seat> seats, Func<Seat, Task> connect)
    {
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(seats.Select(async s =>
        {
            await gate.WaitAsync();
            try
            {
                await connect(s);
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    /// <summary>One scripted seat: its hub connection (then its bare socket), its room, and the latencies of what it heard.</summary>
    private sealed class Seat
    {
        /// <summary>
        /// Partner is used only to address the bare relay. In a real match the server chooses the
        /// other seat, and the room name is all this seat knows of it.
        /// </summary>
        public required int Index, Partner;
        public required Uri Server { get; init; }
        public required string Id, Token, Group;
        public HubConnection? Hub;
        /// <summary>
        /// Holds the room relay socket first and the bare relay socket later, never both.
        /// CloseSocketAsync empties it in between.
        /// </summary>
        private ClientWebSocket? _bare;
        /// <summary>
        /// Continuations run elsewhere, so completing this inside the hub's event handler does not
        /// run the waiting step on the connection's own callback.
        /// </summary>
        public TaskCompletionSource Matched { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string? Room;
        public long AskedAt, MatchedAt;
        public int Refused;
        public ConcurrentQueue<double> Latencies { get; } = new();
        private int _heard;

        public async Task ConnectAsync()
        {
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(Server, "match"), HttpTransportType.WebSockets, o =>
                {
                    // Negotiation can be skipped only because WebSockets is the one transport
                    // allowed above.
                    o.SkipNegotiation = true;
                    o.AccessTokenProvider = () => Task.FromResult<string?>(Token);
                })
                .Build();
            hub.KeepAliveInterval = TimeSpan.FromSeconds(1);
            // The handlers are registered before the connection starts, so no event can arrive
            // unheard.
            hub.On<string, string, string>("Matched", (room, _, _) =>
            {
                // The time is taken first, and the room is stored before the task completes, so
                // whoever awaits Matched finds both fields set.
                MatchedAt = Stopwatch.GetTimestamp();
                Room = room;
                Matched.TrySetResult();
            });
            hub.On<string, byte[]>("Message", (_, data) => Heard(data));
            await hub.StartAsync();
            Hub = hub;
        }

        public async Task FindAsync()
        {
            // Taken before the call, so the trip of the request to the server is part of the
            // matchmaking time.
            AskedAt = Stopwatch.GetTimestamp();
            await Hub!.InvokeAsync("Find", "quick");
        }

        public Task ConnectBareAsync(int port) => ConnectSocketAsync(new Uri($"ws://127.0.0.1:{port}/relay?id={Index}&peer={Partner}"), null);

        public Task ConnectRoomAsync() =>
            ConnectSocketAsync(new Uri($"ws://{Server.Authority}/match/relay?room={Room}"), Token);

        public async Task CloseSocketAsync()
        {
            // Sends the close frame without waiting for the answer. The receive loop is still
            // reading and ends when the other side's close arrives.
            if (_bare is { } ws) await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            _bare = null;
        }

        /// <summary>
        /// Opens a socket and starts a background loop that records each message heard. The room
        /// relay takes the account's token in a header, while the bare relay has no accounts and
        /// passes null.
        /// </summary>
        private async Task ConnectSocketAsync(Uri address, string? token)
        {
            var ws = new ClientWebSocket();
            if (token is not null) ws.Options.SetRequestHeader("Authorization", "Bearer " + token);
            await ws.ConnectAsync(address, CancellationToken.None);
            _bare = ws;
            _heard = 0;
            _ = Task.Run(async () =>
            {
                // One buffer serves all receives. That works because Heard reads the timestamp
                // before the next receive overwrites it, and a message is only 160 bytes.
                var buffer = new byte[1024];
                try
                {
                    while (ws.State == WebSocketState.Open)
                    {
                        var got = await ws.ReceiveAsync(buffer, CancellationToken.None);
                        if (got.MessageType == WebSocketMessageType.Close) return;
                        Heard(buffer);
                    }
                }
                catch (WebSocketException)
                {
                }
            });
        }

        private void Heard(byte[] data)
        {
            // The sender put its Stopwatch ticks in the first 8 bytes. Both processes run on one
            // machine, so they share the clock and the byte order, and the difference is the
            // one-way time.
            Latencies.Enqueue(Stopwatch.GetElapsedTime(BitConverter.ToInt64(data, 0)).TotalMilliseconds);
            Interlocked.Increment(ref _heard);
        }

        public async Task HeardAllAsync(int count, TimeSpan timeout)
        {
            // Polls every 20 ms and returns quietly at the deadline. The polling does not touch
            // the latencies, which are taken on arrival.
            var deadline = DateTime.UtcNow + timeout;
            while (Latencies.Count < count && DateTime.UtcNow < deadline) await Task.Delay(20);
        }

        public async Task PlayAsync(int messages, int interval, bool bare)
        {
            // About the size of a trophy message.
            var data = new byte[160];
            // A random start within one interval spreads the seats out. Without it they would all
            // send together and the relay would be measured in bursts.
            await Task.Delay(Random.Shared.Next(interval));
            for (var i = 0; i < messages; i++)
            {
                // Stamped right before the send, over the last stamp. The array can be reused
                // because the previous send has been awaited.
                BitConverter.TryWriteBytes(data, Stopwatch.GetTimestamp());
                if (bare) await _bare!.SendAsync(data, WebSocketMessageType.Binary, true, CancellationToken.None);
                // As the game sends: one call at a time, waiting for the server's answer.
                else if (await Hub!.InvokeAsync<string>("Send", Id, data) != "ok") Interlocked.Increment(ref Refused);
                // The pause follows the send, so a seat's real period is the interval plus the
                // time its send took: a slow answer lowers the load instead of piling up calls.
                await Task.Delay(interval);
            }
        }
    }

    /// <summary>The bare relay's process: a Kestrel WebSocket server that forwards each message to the partner's socket, nothing else.</summary>
    public static async Task<int> EchoServerAsync(string[] args)
    {
        var port = int.Parse(args[1], CultureInfo.InvariantCulture);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        app.UseWebSockets();
        // Sockets by seat index, each with its own lock for sending. All requests share this
        // table, and a seat finds its partner in it at each message.
        var sockets = new ConcurrentDictionary<string, (WebSocket Socket, SemaphoreSlim Sending)>();
        app.Map("/relay", async context =>
        {
            var id = context.Request.Query["id"].ToString();
            var peer = context.Request.Query["peer"].ToString();
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            sockets[id] = (ws, new SemaphoreSlim(1, 1));
            var buffer = new byte[4096];
            try
            {
                while (true)
                {
                    var got = await ws.ReceiveAsync(buffer, context.RequestAborted);
                    if (got.MessageType == WebSocketMessageType.Close) return;
                    // A message for a partner that is not connected is dropped. The bench avoids
                    // this by sending only after all seats have finished connecting.
                    if (!sockets.TryGetValue(peer, out var other)) continue;
                    // A WebSocket takes only one send at a time, so senders to the same socket
                    // have to queue.
                    await other.Sending.WaitAsync();
                    try
                    {
                        // Passes on just the bytes received, with the same type and end mark, so a
                        // message that came in pieces keeps its boundaries.
                        await other.Socket.SendAsync(buffer.AsMemory(0, got.Count), got.MessageType, got.EndOfMessage, CancellationToken.None);
                    }
                    finally
                    {
                        other.Sending.Release();
                    }
                }
            }
            finally
            {
                sockets.TryRemove(id, out _);
            }
        });
        await app.StartAsync();
        Console.WriteLine("ready");
        // Serves until the bench kills the process at the end of its run.
        await app.WaitForShutdownAsync();
        return 0;
    }
}
