using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Marlivo.Core;
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Entities.Match;
using Marlivo.Core.Services;
using Marlivo.Engine;
using Marlivo.Infrastructure.Sqlite;
using Marlivo.Infrastructure.Sqlite.Repositories;
using Microsoft.Data.Sqlite;

namespace Marlivo.Bench;

/// <summary>
/// Fault run of one data folder: the built game plays in a child process (--headless --act mix: every mode that writes
/// data, one action after another; --classic: classic games only, --autoplay) and is killed with SIGKILL at a random
/// moment, N times. After each kill a short start (--autoplay 0) repairs what it must, and the folder is checked: the
/// database passes its integrity check, nothing the killed run reported as stored is missing, the XP is what the closed
/// matches give (each once; in the mix, from the last action reported, unless the action under way moves the XP by
/// itself), no match is stuck, no game's trophy note outlives the start, no temporary file is left.
/// </summary>
public static partial class KillBench
{
    /// <summary>Actions of the mix that move the XP outside a match close (a two-player match, a challenge or theme paying XP).</summary>
    private static readonly HashSet<string> MovesXp = new(StringComparer.Ordinal) { "two-players", "challenge", "theme" };

    public static int Run(string[] args)
    {
        var kills = Option(args, "--kills", 20);
        var seed = Option(args, "--seed", 1);
        var maxWaitMs = Option(args, "--max-wait-ms", 3000);
        var keep = args.Contains("--keep");
        // Every mode that writes data, unless only classic games are asked for (then the XP is checked from zero).
        var classic = args.Contains("--classic");
        Log.MinimumConsoleLevel = LogLevel.Warning;
        var game = GameAssembly();
        if (args.Contains("--crash-points")) return RunCrashPoints(args, game, seed, keep);
        var data = Directory.CreateTempSubdirectory("marlivo-kill-").FullName;
        var random = new Random(seed);
        Console.WriteLine($"kill run: {kills} kills (SIGKILL after 0.2 to {maxWaitMs / 1000.0:0.#} s of play), {(classic ? "classic games" : "every mode")}, seed {seed}, data folder {data}");

        var counts = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["games"] = 0, ["lost"] = 0, ["stuck"] = 0, ["double-rated or missed"] = 0, ["torn"] = 0, ["temp files left"] = 0,
            ["integrity failures"] = 0, ["failed starts"] = 0, ["errors logged"] = 0, ["closed matches"] = 0,
        };
        var actions = new Dictionary<string, int>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        // What the folder held after the last check: the XP and closed matches a play run starts from.
        Baseline? baseline = classic ? null : new Baseline(0, 0);
        try
        {
            for (var kill = 1; kill <= kills; kill++)
            {
                var playSeed = (seed * 100_000 + kill).ToString(CultureInfo.InvariantCulture);
                var play = Child.Start(game, data, classic ? ["--autoplay", "100000", "--seed", playSeed] : ["--act", "mix", "--seed", playSeed]);
                Thread.Sleep(random.Next(200, Math.Max(201, maxWaitMs)));
                play.Kill();
                var reported = play.LastReport();
                counts["games"] += play.Reports;
                foreach (var (name, n) in play.Begun) actions[name] = actions.GetValueOrDefault(name) + n;
                counts["errors logged"] += play.Errors.Count;
                foreach (var e in play.Errors) Console.WriteLine($"  kill {kill}, play run: {e}");

                var check = Child.Start(game, data, ["--autoplay", "0"]);
                if (!check.WaitForExit(TimeSpan.FromSeconds(120)) || check.ExitCode != 0)
                {
                    counts["failed starts"]++;
                    Console.WriteLine($"  kill {kill}: the start after the kill did not end well (exit {check.ExitCodeText})");
                }
                counts["errors logged"] += check.Errors.Count;
                foreach (var e in check.Errors) Console.WriteLine($"  kill {kill}, start: {e}");

                // From the last action reported whole: only the one under way when killed may have moved the XP itself.
                var from = baseline is null ? null
                    : reported is { } r ? new Baseline(r.Xp, r.Closed, play.NextAfterLastReport is { } under && MovesXp.Contains(under))
                    : baseline with { XpMayMove = play.FirstNext is { } f && MovesXp.Contains(f) };
                var faults = Check(data, reported, from, out var closed, out var now);
                if (baseline is not null) baseline = now;
                counts["closed matches"] = closed;
                foreach (var (name, what) in faults)
                {
                    counts[name]++;
                    Console.WriteLine($"  kill {kill}: {name}: {what}");
                }
                if (kill % 10 == 0 || kill == kills)
                    Console.WriteLine($"  {kill} kills, {counts["games"]} {(classic ? "games" : "actions")}, {closed} closed matches, {clock.Elapsed.TotalSeconds:0} s");
            }
        }
        finally
        {
            if (!keep) Directory.Delete(data, recursive: true);
        }
        if (!classic) Console.WriteLine("actions begun: " + string.Join(", ", actions.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key} {a.Value}")));
        Console.WriteLine($"kills {kills}, {(classic ? "games" : "actions")} {counts["games"]}, closed matches {counts["closed matches"]}; lost {counts["lost"]}, stuck {counts["stuck"]}, " +
                          $"double-rated or missed {counts["double-rated or missed"]}, torn {counts["torn"]}, temp files left {counts["temp files left"]}, " +
                          $"integrity failures {counts["integrity failures"]}, failed starts {counts["failed starts"]}, errors logged {counts["errors logged"]} " +
                          $"({clock.Elapsed.TotalSeconds:0} s)");
        var bad = counts.Where(c => c.Key is not ("games" or "closed matches")).Sum(c => c.Value);
        return bad == 0 ? 0 : 1;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The fallback applies when the name is absent or is the last argument. A value that is
        // not an integer throws.
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string GameAssembly()
    {
        // The build output path ends in configuration and framework, so bin/Release/net10.0 gives
        // Release, and the game is taken from the same configuration as the benchmark.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) continue;
            var path = Path.Combine(dir.FullName, "src", "Marlivo.Desktop", "bin", configuration, "net10.0", "Marlivo.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException($"build the game first: {path}");
        }
        throw new InvalidOperationException("no Marlivo.slnx above the benchmark");
    }

    /// <summary>What a play run last reported as stored: trophies, closed matches and the XP after them.</summary>
    internal readonly record struct Report(int Trophies, int Closed, float Xp);

    /// <summary>The XP and closed matches a run starts from; whether the action under way may move the XP by itself.</summary>
    internal sealed record Baseline(float Xp, int Closed, bool XpMayMove = false);

    /// <summary>
    /// The line "autoplay: game 3 trophies=12 closed=2 xp=1.5E+2" gives 12, 2 and 150. The game's
    /// output must keep this form, or no reports are counted and the checks for lost data are
    /// skipped.
    /// </summary>
    [GeneratedRegex(@"^autoplay: game \d+ trophies=(\d+) closed=(\d+) xp=([0-9.E+-]+)")]
    private static partial Regex ReportLine();

    private static List<(string Kind, string What)> Check(string data, Report? reported, out int closedCount)
        => Check(data, reported, null, out closedCount, out _);

    /// <param name="from">
    /// Null: every closed match moved the XP once from zero, in the order they were played (classic games only). Else the
    /// matches closed after <see cref="Baseline.Closed"/> move it from <see cref="Baseline.Xp"/>, unless the action under way
    /// moves the XP itself (then only the marks of the closes are checked).
    /// </param>
    private static List<(string Kind, string What)> Check(string data, Report? reported, Baseline? from, out int closedCount, out Baseline now)
    {
        var faults = new List<(string, string)>();
        closedCount = 0;
        now = new Baseline(0, 0);
        var temps = new[] { "", "theme-pictures" }.Select(f => Path.Combine(data, f)).Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, ".*.tmp")).ToList();
        if (temps.Count > 0) faults.Add(("temp files left", string.Join(", ", temps.Select(Path.GetFileName))));

        var host = new HeadlessHost(data);
        var rt = host.Runtime;
        try
        {
            GameServices.Register(rt);
            GameContent.Register(rt.Resources);
            var manager = new SceneObject("MarlivoManager");
            manager.AddComponent<MarlivoManager>();
            host.Runtime.AddRoot(manager);

            var matches = new MatchRepository(rt).GetAll().ToList();
            var rounds = new RoundRepository(rt).GetAll().ToList();
            var trophies = new RoundTrophyRepository(rt).GetAll().ToList();
            var user = new UserRepository(rt.Settings).GetAll().FirstOrDefault();
            var settings = GameConfigurationLoader.Load<RoundSettings>(rt)!;

            var integrity = Integrity(Path.Combine(data, "marlivo.db"), DatabaseKey.Resolve(rt));
            if (integrity != "ok") faults.Add(("integrity failures", integrity));

            var closed = matches.Where(m => !m.Active).ToList();
            closedCount = closed.Count;
            now = new Baseline(user?.Score ?? 0, closed.Count);
            if (reported is { } r)
            {
                if (trophies.Count < r.Trophies) faults.Add(("lost", $"{trophies.Count} trophies stored, {r.Trophies} reported"));
                if (closed.Count < r.Closed) faults.Add(("lost", $"{closed.Count} closed matches stored, {r.Closed} reported"));
                else if (from is null && closed.Count == r.Closed && user is not null && user.Score != r.Xp)
                    faults.Add(("lost", $"XP {user.Score} stored, {r.Xp} reported with the same closed matches"));
            }

            // Every closed match moves the XP once, in the order they were played.
            var rating = new RatingService(rt.Data());
            var expected = from?.Xp ?? 0f;
            foreach (var match in closed.Skip(from?.Closed ?? 0))
            {
                var results = rounds.Where(x => x.MatchId == match.Id).Select(x => x.TrophyType);
                expected = rating.LocalScoreAfter(expected, match.TrophyType, rating.CreateRating(results, RatingService.RatingType.MatchLocal).Rating).Score;
            }
            if (user is not null && from is not { XpMayMove: true } && user.Score != expected)
                faults.Add(("double-rated or missed", $"XP {user.Score}, the closed matches give {expected}"));
            if (user is not null && closed.Count > 0 && user.LastRatedMatchId != closed[^1].Id)
                faults.Add(("double-rated or missed", "the last closed match is not the one the player record was last rated with"));
            if (closed.Any(m => m.RatingPending)) faults.Add(("double-rated or missed", "a closed match is still marked pending after a start"));
            // A game's end is saved whole: the note of its trophy never outlives a start.
            if (rt.Settings.HasKey(RoundService.PendingTrophyKey)) faults.Add(("torn", "a game's trophy note is still there after a start"));

            var active = matches.Where(m => m.Active).ToList();
            if (active.Count > 1) faults.Add(("stuck", $"{active.Count} active matches"));
            foreach (var match in active)
            {
                var finished = rounds.Count(x => x.MatchId == match.Id && x.ModuleType == ModuleType.Classic && x.TrophyType != TrophyType.None);
                if (finished >= settings.MaxRound) faults.Add(("stuck", $"match {match.Id} is open with {finished} finished rounds after the selection opened"));
            }
            foreach (var round in rounds)
            {
                var count = trophies.Count(t => t.RoundId == round.Id);
                if (count > settings.MaxCurrentRoundTrophy) faults.Add(("stuck", $"round {round.Id} holds {count} trophies"));
            }
        }
        catch (Exception ex)
        {
            faults.Add(("integrity failures", $"the folder could not be read: {ex.GetType().Name}: {ex.Message}"));
        }
        finally
        {
            SqliteContextService.CloseAllConnections(rt);
            host.Dispose();
            if (Runtime.Current == host.Runtime) Runtime.Current = null;
        }
        return faults;
    }

    private static string Integrity(string path, string key)
    {
        // Read-only, so the check cannot alter what it inspects. Without pooling, disposing the
        // connection closes the file instead of keeping it open for reuse.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        if (key.Length > 0) builder.Password = SqliteContextService.KeyText(key);
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "no answer";
    }

    /// <summary>A run of the game whose output is read as it comes.</summary>
    private sealed class Child
    {
        private readonly Process _process;
        /// <summary>
        /// Standard output and standard error are read by separate callbacks that can run at the
        /// same time; this lock guards what both of them update.
        /// </summary>
        private readonly object _gate = new();
        private Report? _last;

        private Child(Process process) => _process = process;

        public List<string> Errors { get; } = new();
        public int Reports { get; private set; }
        /// <summary>The writes of a whole action ("action: NAME done after N writes"); null before it ends.</summary>
        public int? Done { get; private set; }
        /// <summary>Actions of a mix begun ("autoplay: next NAME"), by name.</summary>
        public Dictionary<string, int> Begun { get; } = new(StringComparer.Ordinal);
        public string? FirstNext { get; private set; }
        /// <summary>The action of a mix begun after the last report: the one under way when the run was killed.</summary>
        public string? NextAfterLastReport { get; private set; }
        /// <summary>What the held write would have written.</summary>
        public string CrashTarget { get; private set; } = "";
        private readonly List<string> _lines = new();
        public string ExitCodeText => _process.HasExited ? _process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none, still running";
        public int ExitCode => _process.ExitCode;

        public static Child Start(string game, string data, string[] args)
        {
            // Prefers the dotnet host named in the environment, so the child runs on the same one,
            // and otherwise looks up dotnet on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(game);
            foreach (var a in new[] { "--headless", "--data-dir", data }.Concat(args)) start.ArgumentList.Add(a);
            // Keeps a database key set in this shell from being inherited by the game.
            start.Environment.Remove(DatabaseKey.EnvironmentVariable);
            var child = new Child(Process.Start(start)!);
            // A read from standard input then meets the end of the stream instead of waiting.
            child._process.StandardInput.Close();
            // The handlers are attached before reading begins, so no line is missed. Both streams
            // have to be drained, or a full pipe would block the game.
            child._process.OutputDataReceived += (_, e) => child.OnLine(e.Data);
            child._process.ErrorDataReceived += (_, e) => child.OnLine(e.Data);
            child._process.BeginOutputReadLine();
            child._process.BeginErrorReadLine();
            return child;
        }

        private bool _outputEnded;

        private void OnLine(string? line)
        {
            if (line is null)
            {
                lock (_gate) _outputEnded = true;
                return;
            }
            lock (_gate)
            {
                if (line.StartsWith("[ERROR]", StringComparison.Ordinal)) Errors.Add(line);
                _lines.Add(line);
                Monitor.PulseAll(_gate);
                if (DoneLine().Match(line) is { Success: true } done) Done = int.Parse(done.Groups[1].Value, CultureInfo.InvariantCulture);
                if (CrashLine().Match(line) is { Success: true } crash) CrashTarget = Path.GetFileName(crash.Groups[1].Value);
                if (line.StartsWith("autoplay: next ", StringComparison.Ordinal))
                {
                    var next = line["autoplay: next ".Length..].Trim();
                    Begun[next] = Begun.GetValueOrDefault(next) + 1;
                    FirstNext ??= next;
                    NextAfterLastReport = next;
                }
                var m = ReportLine().Match(line);
                if (!m.Success) return;
                Reports++;
                _last = new Report(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                    float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            }
        }

        /// <summary>Waits for a line that starts with <paramref name="prefix"/>; false when the run ended or the time ran out first.</summary>
        public bool WaitForLine(string prefix, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            lock (_gate)
            {
                while (true)
                {
                    if (_lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal))) return true;
                    if (_process.HasExited && _outputEnded || DateTime.UtcNow >= until) return false;
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
                }
            }
        }

        public Report? LastReport()
        {
            lock (_gate) return _last;
        }

        /// <summary>SIGKILL: no step of the game runs after it.</summary>
        public void Kill()
        {
            try { _process.Kill(entireProcessTree: false); }
            catch (InvalidOperationException) { }
            // Without a timeout this also waits until the redirected output has been handled,
            // which makes Reports, Errors and LastReport final.
            _process.WaitForExit();
        }

        /// <summary>
        /// Returns false after killing a process that overran the timeout, so the process has ended
        /// whichever value comes back.
        /// </summary>
        public bool WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                Kill();
                return false;
            }
            // The overload with a timeout can return before the last lines are handled; this
            // second call waits for them.
            _process.WaitForExit();
            return true;
        }
    }
}
