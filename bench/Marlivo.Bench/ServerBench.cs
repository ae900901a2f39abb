/*
 * Starts the real server as a child process and measures it over HTTP. For each engine,
 * RunEngineAsync sets up storage, starts a BenchServer and runs fan-out, submissions and wide
 * patches against it in turn; StreamsAsync then uses a server of its own to measure many open
 * streams. ListenAsync is the reader behind both stream measurements. Timings are sorted lists
 * reduced by Percentile, and each goal is reported to one shared Goals object, whose Finish gives
 * the exit code. BenchServer, Option and LoadAverage also serve the other benches.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;

namespace Marlivo.Bench;

/// <summary>
/// The server on loopback, on SQLite and on PostgreSQL: one catalogue write fanned out to many open streams,
/// leaderboard submissions from many clients at a fixed rate and flat out, and wide PATCHes. Every loop is bounded in count and time.
/// </summary>
public static class ServerBench
{
    /// <summary>
    /// Given to the server when it starts and sent back as the bearer of catalogue writes, so both
    /// sides must use this same value.
    /// </summary>
    private const string OperatorKey = "bench-operator-key";
    private const double FanOutGoalMs = 250;
    private const double SubmitGoalMs = 20;
    private const int ManyStreams = 10_000, QuickStreams = 1_000;
    private const double ManyStreamsGoalMb = 1024, QuickStreamsGoalSeconds = 2;
    private const int PatchKeys = 8000;
    private const double PatchGoalMs = 100;

    public static async Task<int> RunAsync(string[] args)
    {
        var listeners = Option(args, "--listeners", 1000);
        var writes = Option(args, "--writes", 10);
        var clients = Option(args, "--clients", 100);
        var rate = Option(args, "--rate", 2000);
        var seconds = Option(args, "--seconds", 5);
        // Another build of the server (a before-and-after comparison); the built one by default.
        BenchServer.Dll = OptionText(args, "--server-dll", BenchServer.Dll);
        // Any text other than the three names, the default "both" included, runs both engines.
        // "none" leaves only the stream measurement.
        var engines = OptionText(args, "--engine", "both") switch
        {
            "sqlite" => new[] { "sqlite" },
            "postgres" => ["postgres"],
            "none" => [],
            _ => ["sqlite", "postgres"],
        };
        Console.WriteLine($"server benchmark (loopback): {listeners} streams × {writes} catalogue writes; " +
                          $"{clients} clients submitting {rate}/s for {seconds} s after a 2 s warm-up, then flat out for {seconds} s");
        // The figures mean little on a busy machine, so say how busy it was.
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        var goals = new Goals("server");
        var measured = 0;
        foreach (var engine in engines)
        {
            if (engine == "postgres" && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("MARLIVO_TEST_PG")))
            {
                Console.WriteLine("postgres: skipped: MARLIVO_TEST_PG is not set (tools/test-services.sh start DIR, then source DIR/env)");
                continue;
            }
            measured++;
            // Each engine has its own three minutes, so a slow one does not use up the time of the
            // next.
            using var budget = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            try
            {
                await RunEngineAsync(engine, listeners, writes, clients, rate, seconds, goals, budget.Token);
            }
            catch (OperationCanceledException)
            {
                Console.WriteLine($"{engine}: stopped after its 3-minute budget");
                // Running out of time counts as a failed goal, and the remaining engines still
                // run.
                goals.Check($"{engine} within its 3-minute budget", false);
            }
        }
        // Guards against a run that passes because nothing was measured, as with only PostgreSQL
        // asked for, no database set and the streams turned off.
        if (measured == 0 && args.Contains("--no-streams")) goals.Check("something measured", false);
        if (!args.Contains("--no-streams"))
        {
            using var budget = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            try
            {
                await StreamsAsync(OptionOrZero(args, "--streams", ManyStreams), goals, budget.Token);
            }
            catch (OperationCanceledException)
            {
                Console.WriteLine("streams: stopped after its 3-minute budget");
                goals.Check("streams within their 3-minute budget", false);
            }
        }
        Console.WriteLine($"machine: load average {LoadAverage()} at the end");
        return goals.Finish();
    }

    internal static string LoadAverage()
    {
        try
        {
            // The first three fields are the averages over 1, 5 and 15 minutes. Where the file
            // does not exist the result is "unknown", as a missing file is an IOException too.
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static async Task RunEngineAsync(string engine, int listeners, int writes, int clients, int rate, int seconds, Goals goals, CancellationToken ct)
    {
        string? database = null;
        var admin = Environment.GetEnvironmentVariable("MARLIVO_TEST_PG") ?? "";
        var environment = new Dictionary<string, string>();
        var extra = new List<string>();
        if (engine == "postgres")
        {
            // A fresh database for each run. The name has only lower-case letters, digits and
            // underscores, so it can stand unquoted in the SQL below.
            database = "marlivo_bench_" + Guid.NewGuid().ToString("N")[..10];
            await Admin(admin, $"CREATE DATABASE {database}");
            // The administrator's connection string with the database swapped. It goes to the
            // server through the environment, not on the command line.
            environment["MARLIVO_SERVER_PG"] = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 100 }.ConnectionString;
            extra.AddRange(["--storage", "postgres"]);
        }
        var dataDir = Directory.CreateTempSubdirectory("marlivo-bench-server-").FullName;
        try
        {
            // The limits are raised because every stream and request comes from one machine and
            // few accounts. The shortest match is set to 0, as submissions here follow each other
            // far faster than real matches.
            await using var server = await BenchServer.StartAsync(dataDir, [.. extra, "--rate-limit", "100000", "--signup-limit", "100000", "--max-streams", "100000", "--min-match-seconds", "0"], environment, ct);
            var fanOut = await FanOutAsync(server, listeners, writes, ct);
            // Warm-up, not counted: the first submissions compile the server's path and fill its connection pools.
            await SubmitAsync(server, clients, 0, 2, ct);
            var paced = await SubmitAsync(server, clients, rate, seconds, ct);
            var flat = await SubmitAsync(server, clients, 0, seconds, ct);
            var patch = await PatchAsync(server, ct);
            var fanOk = fanOut.P99 <= FanOutGoalMs && fanOut.Missing == 0;
            var patchOk = patch.P50 <= PatchGoalMs;
            // The rate itself is part of the goal: at 2,000 a second asked, at least 1,900 must be
            // reached, and no answer may be an error. Otherwise a server that falls behind could
            // pass on its latency alone.
            var submitOk = paced.P99 <= SubmitGoalMs && paced.PerSecond >= rate * 0.95 && paced.Errors == 0;
            Console.WriteLine($"{engine,-8} fan-out     {listeners} streams, {writes} writes: p50 {fanOut.P50,6:0.0} ms, p99 {fanOut.P99,6:0.0} ms, " +
                              $"max {fanOut.Max,6:0.0} ms, {fanOut.Missing} events missing (goal p99 ≤ {FanOutGoalMs} ms: {goals.Check($"{engine} fan-out p99 ≤ {FanOutGoalMs} ms, none missing", fanOk)})");
            Console.WriteLine($"{engine,-8} submissions {clients} clients at {rate}/s: {paced.PerSecond,7:0}/s, p50 {paced.P50,6:0.00} ms, " +
                              $"p99 {paced.P99,6:0.00} ms, {paced.Errors} errors (goal p99 ≤ {SubmitGoalMs} ms at {rate}/s: {goals.Check($"{engine} submissions p99 ≤ {SubmitGoalMs} ms at {rate}/s", submitOk)})");
            Console.WriteLine($"{engine,-8} submissions {clients} clients flat out: {flat.PerSecond,7:0}/s, p50 {flat.P50,6:0.00} ms, " +
                              $"p99 {flat.P99,6:0.00} ms, {flat.Errors} errors");
            Console.WriteLine($"{engine,-8} wide patch  {PatchKeys} keys, 10 writes: p50 {patch.P50,6:0.0} ms, max {patch.Max,6:0.0} ms " +
                              $"(goal p50 ≤ {PatchGoalMs} ms: {goals.Check($"{engine} wide patch p50 ≤ {PatchGoalMs} ms", patchOk)})");
        }
        finally
        {
            // The server was disposed on leaving the try block, before this runs. FORCE ends any
            // connection still open to the database, which would otherwise stop the drop.
            if (database is not null)
                await Admin(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Times in milliseconds. Missing counts pairs of stream and write: one event lost by 3 streams
    /// counts 3.
    /// </summary>
    private sealed record FanOut(double P50, double P99, double Max, int Missing);

    /// <summary>
    /// One SQLite instance: how long 1,000 streams take to open (each has its first event), then its resident memory
    /// with 10,000 streams open at once. The streams are a few accounts' (the per-account cap raised), on loopback.
    /// </summary>
    private static async Task StreamsAsync(int count, Goals goals, CancellationToken ct)
    {
        var dataDir = Directory.CreateTempSubdirectory("marlivo-bench-streams-").FullName;
        try
        {
            await using var server = await BenchServer.StartAsync(dataDir, ["--rate-limit", "100000", "--signup-limit", "100000", "--max-streams", "100000"], [], ct);
            var device = await server.SignUpAsync(ct);
            var seed = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "content", "cloud", "seed.json"), ct))!;
            await server.SendAsync(HttpMethod.Put, "DynamicThemeEntity.json?print=silent", OperatorKey, seed["DynamicThemeEntity"]!.ToJsonString(), ct);
            // The baseline is read after the sign-up and the catalogue write, so the difference
            // later is mostly the streams and not the server's first requests.
            var idle = server.ResidentMb();
            // Each stream keeps a connection for as long as it is open, so the pool must allow as
            // many as there are streams, with a few to spare.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = count + 10, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = Timeout.InfiniteTimeSpan };
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
            var streams = new List<Task>(count);
            // With fewer than 1,000 streams asked for, all of them belong to the timed part and
            // the second count starts at 0, which is already complete.
            var quick = Math.Min(QuickStreams, count);
            var first = new CountdownEvent(quick);
            var watch = Stopwatch.StartNew();
            // The empty array means that only the first event matters: it is signalled, and later
            // ones have no slot to be stored in.
            for (var i = 0; i < quick; i++)
                streams.Add(Task.Run(() => ListenAsync(http, device.Token, [], first, stop.Token), ct));
            var quickOpened = first.Wait(TimeSpan.FromSeconds(30), ct);
            var quickSeconds = watch.Elapsed.TotalSeconds;
            var rest = new CountdownEvent(count - quick);
            for (var i = quick; i < count; i++)
                streams.Add(Task.Run(() => ListenAsync(http, device.Token, [], rest, stop.Token), ct));
            var allOpened = rest.Wait(TimeSpan.FromSeconds(120), ct);
            // Each count shows how many streams have not yet had their first event. With 1,000 and
            // 9,000 started and 10 of the second part still waiting, 1,000 + 8,990 = 9,990 are
            // open.
            var open = quick - first.CurrentCount + (count - quick - rest.CurrentCount);
            // Settled: what the open streams hold, not what opening them left for the collector.
            await Task.Delay(2000, ct);
            // Read while the streams are still open. Cancelling them first would measure a server
            // already letting them go.
            var resident = server.ResidentMb();
            await stop.CancelAsync();
            // The empty continuation absorbs cancelled and failed listeners, so this only waits
            // for them all to end.
            await Task.WhenAll(streams.Select(s => s.ContinueWith(_ => { }, TaskScheduler.Default)));
            Console.WriteLine($"streams  {quick} streams opened (first event each) in {quickSeconds,5:0.00} s " +
                              $"(goal ≤ {QuickStreamsGoalSeconds} s: {goals.Check($"{quick} streams open in ≤ {QuickStreamsGoalSeconds} s", quickOpened && quickSeconds <= QuickStreamsGoalSeconds)})");
            Console.WriteLine($"streams  {open} of {count} streams open at once: server resident {resident,6:0} MB ({idle:0} MB before, " +
                              $"{(resident - idle) * 1024 / Math.Max(1, open),5:0.0} KB a stream) " +
                              $"(goal all open within {ManyStreamsGoalMb:0} MB: {goals.Check($"{count} streams within {ManyStreamsGoalMb:0} MB", allOpened && resident <= ManyStreamsGoalMb)})");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Opens the streams, waits for every first event, then times each write from just before it is sent to the
    /// moment each stream has read its event.
    /// </summary>
    private static async Task<FanOut> FanOutAsync(BenchServer server, int count, int writes, CancellationToken ct)
    {
        var device = await server.SignUpAsync(ct);
        var seed = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "content", "cloud", "seed.json"), ct))!;
        var themes = seed["DynamicThemeEntity"]!.ToJsonString();
        // The catalogue is filled before the streams open, so each of them has a first event to
        // receive.
        await server.SendAsync(HttpMethod.Put, "DynamicThemeEntity.json?print=silent", OperatorKey, themes, ct);

        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = count + 10, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = Timeout.InfiniteTimeSpan };
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // One row for each stream and one slot for each write, holding the time of arrival. Zero
        // means not arrived. Each listener writes only its own row, so no lock is needed.
        var arrivals = new long[count][];
        var opened = new CountdownEvent(count);
        var streams = new Task[count];
        for (var i = 0; i < count; i++)
        {
            var slot = arrivals[i] = new long[writes];
            streams[i] = Task.Run(() => ListenAsync(http, device.Token, slot, opened, stop.Token), ct);
        }
        // No write may be sent before every stream has had its first event, or a listener would
        // take the event of the write for its opening one.
        if (!opened.Wait(TimeSpan.FromSeconds(60), ct))
            throw new TimeoutException($"only {count - opened.CurrentCount} of {count} streams opened within 60 s");

        // When each write was sent, on the same clock as the arrivals.
        var sent = new long[writes];
        for (var w = 0; w < writes; w++)
        {
            // Each write changes the catalogue, so no stream could mistake an old event for it.
            var body = themes.Replace("\"Active\":", $"\"Revision\":{w},\"Active\":");
            sent[w] = Stopwatch.GetTimestamp();
            await server.SendAsync(HttpMethod.Put, "DynamicThemeEntity.json?print=silent", OperatorKey, body, ct);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Events are matched to writes by their order, so each write is waited for before the
            // next is sent. Polling every 5 ms does not blur the result, as the listeners take the
            // times. After 10 seconds the gaps stay zero and count as missing.
            while (arrivals.Any(a => a[w] == 0) && DateTime.UtcNow < deadline)
                await Task.Delay(5, ct);
            await Task.Delay(100, ct);
        }
        await stop.CancelAsync();
        await Task.WhenAll(streams.Select(s => s.ContinueWith(_ => { }, TaskScheduler.Default)));

        var latencies = new List<double>();
        var missing = 0;
        foreach (var a in arrivals)
        {
            for (var w = 0; w < writes; w++)
            {
                if (a[w] == 0)
                    missing++;
                else
                    latencies.Add(Stopwatch.GetElapsedTime(sent[w], a[w]).TotalMilliseconds);
            }
        }
        latencies.Sort();
        // If nothing arrived, the percentiles are NaN. A comparison with NaN is false, so the goal
        // fails.
        return new FanOut(Percentile(latencies, 0.50), Percentile(latencies, 0.99), latencies.Count > 0 ? latencies[^1] : double.NaN, missing);
    }

    /// <summary>
    /// Reads one event stream until it is cancelled or breaks. The first put signals that the
    /// stream is open, and each later one stores its time in the next slot.
    /// </summary>
    private static async Task ListenAsync(HttpClient http, string token, long[] arrivals, CountdownEvent opened, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "DynamicThemeEntity.json?auth=" + Uri.EscapeDataString(token));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        try
        {
            // Returns once the headers are in. The body of an event stream does not end, so
            // waiting for all of it would never finish.
            using var answer = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
            using var reader = new StreamReader(await answer.Content.ReadAsStreamAsync(ct));
            // Counts from -1 to leave out the opening event: the first put signals and moves it to
            // 0, the next fills slot 0, the one after it slot 1.
            var puts = -1;
            var isPut = false;
            while (await reader.ReadLineAsync(ct) is { } line)
            {
                if (line.StartsWith("event: ", StringComparison.Ordinal))
                {
                    // The kind of event comes on the line before its data, so it is remembered
                    // here. Data of other events is passed over.
                    isPut = line == "event: put";
                }
                else if (isPut && line.StartsWith("data: ", StringComparison.Ordinal))
                {
                    // The time is taken when the line is read; the JSON is not parsed on the clock.
                    var now = Stopwatch.GetTimestamp();
                    if (puts == -1)
                        opened.Signal();
                    else if (puts < arrivals.Length)
                        arrivals[puts] = now;
                    puts++;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or HttpRequestException)
        {
        }
    }

    private sealed record Patches(double P50, double Max);

    /// <summary>
    /// PATCHes of many path keys into one catalogue node, each replacing the last one's values: the work that grows
    /// with the keys of one request (their overlap check, the document they land in) must stay near linear.
    /// </summary>
    private static async Task<Patches> PatchAsync(BenchServer server, CancellationToken ct)
    {
        var times = new List<double>();
        // Eleven rounds give ten timings, as the first is left out.
        for (var round = 0; round < 11; round++)
        {
            // The body is built before the clock starts. It looks like {"k0/v":3,"k1/v":3} in
            // round 3: the same keys each time with a new value, so the node is rewritten and does
            // not grow.
            var body = new StringBuilder("{");
            for (var i = 0; i < PatchKeys; i++)
                body.Append(i == 0 ? "" : ",").Append($"\"k{i}/v\":{round}");
            body.Append('}');
            var started = Stopwatch.GetTimestamp();
            await server.SendAsync(HttpMethod.Patch, "Questions.json?print=silent", OperatorKey, body.ToString(), ct);
            // The first one warms up, not counted.
            if (round > 0)
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        times.Sort();
        return new Patches(Percentile(times, 0.5), times[^1]);
    }

    /// <summary>
    /// PerSecond counts every answer, errors included, so it has to be read together with Errors.
    /// </summary>
    private sealed record Submissions(double PerSecond, double P50, double P99, int Errors);

    /// <summary>
    /// Each client is its own account; every submission is one more match and a score within what a match allows,
    /// so all are accepted (the server runs without a shortest match, which would refuse matches this fast). With a rate, submissions are sent on a fixed schedule (latency counted from the planned
    /// time, so a slow server cannot hide its queue); with 0, each client sends its next one as soon as it has an answer.
    /// </summary>
    private static async Task<Submissions> SubmitAsync(BenchServer server, int clients, int rate, int seconds, CancellationToken ct)
    {
        var accounts = new List<BenchServer.Account>();
        for (var i = 0; i < clients; i++)
            accounts.Add(await server.SignUpAsync(ct));
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // A new board for each call, because every call signs up new clients whose match counts
        // start again from 1.
        var board = "bench" + Guid.NewGuid().ToString("N")[..8];
        // Each worker fills the list at its own index, so only the error count is shared and needs
        // an interlocked update.
        var latencies = new List<double>[clients];
        var errors = 0;
        var started = Stopwatch.GetTimestamp();
        // 2,000 a second over 100 clients is 20 each, or 100 submissions in 5 seconds. At rate 0
        // the number is unlimited and only the end time stops a worker.
        var perClient = rate > 0 ? rate / (double)clients : 0;
        var count = rate > 0 ? (int)(perClient * seconds) : int.MaxValue;
        var end = started + (long)(seconds * Stopwatch.Frequency);
        var workers = accounts.Select((account, index) => Task.Run(async () =>
        {
            var own = latencies[index] = new List<double>();
            // Seeded with the client's index, so each run submits the same sequence of scores.
            var random = new Random(index);
            long score = 0;
            // Spread the clients over the first interval so they do not all fire together.
            var offset = rate > 0 ? index / (double)clients / perClient : 0;
            for (var n = 0; n < count; n++)
            {
                // At 20 a second, client 50 of 100 has an offset of 25 ms and sends at 25, 75, 125
                // ms and so on. These times are fixed from the start and do not move when an
                // answer is late.
                var planned = rate > 0 ? started + (long)((offset + n / perClient) * Stopwatch.Frequency) : Stopwatch.GetTimestamp();
                if (planned >= end)
                    break;
                // Negative when the worker is behind its schedule. It then sends at once, and the
                // delay shows in the latency.
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), planned);
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait, ct);
                score = Math.Max(0, score + random.Next(-50_000, 82_000));
                using var request = new HttpRequestMessage(HttpMethod.Post, $"leaderboards/{board}/scores")
                {
                    Content = new StringContent($$"""{"score":{{score}},"matches":{{n + 1}}}""", Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", account.Token);
                using var answer = await http.SendAsync(request, ct);
                // The body is read to its end, so the time covers the whole answer and the
                // connection can be used again.
                await answer.Content.ReadAsByteArrayAsync(ct);
                own.Add(Stopwatch.GetElapsedTime(planned).TotalMilliseconds);
                if (answer.StatusCode != HttpStatusCode.OK)
                    Interlocked.Increment(ref errors);
            }
        }, ct)).ToArray();
        await Task.WhenAll(workers);
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).ToList();
        all.Sort();
        return new Submissions(all.Count / elapsed, Percentile(all, 0.50), Percentile(all, 0.99), errors);
    }

    /// <summary>
    /// Nearest rank, and the list must already be sorted. For 10 values, p 0.99 gives 9.9, rounded
    /// up to 10, so index 9, the largest; for 5 values, p 0.5 gives index 2, the middle one. An
    /// empty list gives NaN.
    /// </summary>
    internal static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>
    /// Like Option but accepts 0, so that "--streams 0" means none instead of the default.
    /// </summary>
    private static int OptionOrZero(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v >= 0 ? v : fallback;
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing, unreadable, zero or negative value silently gives the fallback, so callers
        // can divide by the result or use it as a count.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    private static string OptionText(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// Runs one statement on a connection of its own and outside a transaction, which PostgreSQL
    /// requires for creating and dropping a database.
    /// </summary>
    private static async Task Admin(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>The built server executable as a child process on a free loopback port.</summary>
    internal sealed class BenchServer : IAsyncDisposable
    {
        public sealed record Account(string Id, string Token);

        private readonly Process _process;

        /// <summary>
        /// ResidentKb reports kilobytes, hence the division. The process must still be running.
        /// </summary>
        public double ResidentMb() => MemoryBench.ResidentKb(_process.Id) / 1024;
        private readonly HttpClient _http;

        public Uri BaseAddress { get; }

        private BenchServer(Process process, Uri baseAddress)
        {
            _process = process;
            BaseAddress = baseAddress;
            _http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };
        }

        /// <summary>
        /// Starts the server and returns once it says that it is listening, so callers can send
        /// requests straight away.
        /// </summary>
        public static async Task<BenchServer> StartAsync(string dataDir, string[] arguments, Dictionary<string, string> environment, CancellationToken ct)
        {
            int port;
            using (var socket = new TcpListener(IPAddress.Loopback, 0))
            {
                // Binding to port 0 finds a free port. The listener is closed again before the
                // server starts, so the server can bind it.
                socket.Start();
                port = ((IPEndPoint)socket.LocalEndpoint).Port;
            }
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            string[] all = [Dll, "--address", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--operator-key", OperatorKey, .. arguments];
            foreach (var a in all)
                start.ArgumentList.Add(a);
            foreach (var (k, v) in environment)
                start.Environment[k] = v;
            var process = Process.Start(start)!;
            var ready = new TaskCompletionSource();
            var log = new StringBuilder();
            void OnLine(string? line)
            {
                if (line is null)
                    return;
                // The two output streams are read on separate threads, and a StringBuilder does
                // not allow writers at the same time.
                lock (log)
                    log.AppendLine(line);
                if (line.Contains("listening on", StringComparison.Ordinal))
                    ready.TrySetResult();
            }
            process.OutputDataReceived += (_, e) => OnLine(e.Data);
            process.ErrorDataReceived += (_, e) => OnLine(e.Data);
            // Both streams are read for as long as the server lives, not just until it is ready,
            // so a full pipe cannot block it.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new BenchServer(process, new Uri($"http://127.0.0.1:{port}/"));
            try
            {
                await ready.Task.WaitAsync(TimeSpan.FromSeconds(30), ct);
            }
            catch (TimeoutException)
            {
                // The process is ended before the exception is thrown, and the collected output
                // goes into the message to show why the start failed.
                await server.DisposeAsync();
                lock (log)
                    throw new TimeoutException("the server did not start:\n" + log);
            }
            return server;
        }

        /// <summary>
        /// Settable so that the same measurements can run against another build. It holds for every
        /// server started afterwards.
        /// </summary>
        public static string Dll { get; set; } = ServerDll();

        private static string ServerDll()
        {
            // bench/Marlivo.Bench/bin/<configuration>/net10.0 → src/Marlivo.Server/bin/<configuration>/net10.0
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "Marlivo.Server", "bin", here.Parent.Name, here.Name, "Marlivo.Server.dll");
        }

        /// <summary>
        /// Creates an account from an empty JSON body. The answer gives its id and the token used
        /// for its later requests.
        /// </summary>
        public async Task<Account> SignUpAsync(CancellationToken ct)
        {
            using var answer = await _http.PostAsync("auth/signup", new StringContent("{}", Encoding.UTF8, "application/json"), ct);
            answer.EnsureSuccessStatusCode();
            var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync(ct))!;
            return new Account((string)body["id"]!, (string)body["token"]!);
        }

        public async Task SendAsync(HttpMethod method, string path, string auth, string body, CancellationToken ct)
        {
            using var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", auth);
            using var answer = await _http.SendAsync(request, ct);
            // A refused request throws, so a failed write cannot pass for a fast one in the
            // timings.
            answer.EnsureSuccessStatusCode();
        }

        public async ValueTask DisposeAsync()
        {
            _http.Dispose();
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                // Waits for the process to be gone, because callers delete its data directory or
                // drop its database next. After 10 seconds the wait throws instead of hanging.
                await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            }
            _process.Dispose();
        }
    }
}
