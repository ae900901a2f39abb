/*
 * Checks that the game's memory does not grow as it plays, by running it as a child process and
 * sampling its resident set at two points. Run repeats OneRun, which starts the executable found
 * by GameExecutable, follows its progress lines and calls ResidentKb when the early and the late
 * game are reported. The verdict rests on the median of the late/early ratios, so one odd run does
 * not decide it. ResidentKb reads /proc, so the bench needs Linux.
 */
using System.Diagnostics;
using System.Globalization;

namespace Marlivo.Bench;

/// <summary>
/// Resident memory of the game as it plays: the executable, headless, autoplays classic games (the real screens,
/// pressed as a player would) and its resident set is read after 100 and after 1,000 games. Goal: the second within
/// 1.1 times the first. A few runs, each on a fresh data folder.
/// </summary>
public static class MemoryBench
{
    private const int Early = 100, Late = 1000;
    private const double Goal = 1.1;

    public static int Run(string[] args)
    {
        var runs = ServerBench.Option(args, "--runs", 3);
        var game = GameExecutable(args);
        Console.WriteLine($"memory benchmark: {game.Describe}, headless --autoplay {Late}, resident set after {Early} and {Late} games, {runs} runs");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {ServerBench.LoadAverage()}");
        var ratios = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var (early, late, seconds) = OneRun(game);
            ratios.Add(late / early);
            Console.WriteLine($"  run {run + 1}: {early / 1024:0.0} MB after {Early} games, {late / 1024:0.0} MB after {Late} ({seconds:0} s), ratio {late / early:0.000}");
        }
        ratios.Sort();
        // The middle of the sorted ratios: index 1 of 3 runs, and the upper of the two middle ones
        // for an even number. There is at least one, since Option turns 0 or less into the
        // default.
        var median = ratios[ratios.Count / 2];
        var goals = new Goals("memory");
        Console.WriteLine($"ratio after {Late} / after {Early} games: median {median:0.000} (from {ratios[0]:0.000} to {ratios[^1]:0.000}) " +
                          $"(goal ≤ {Goal}: {goals.Check($"resident set after {Late} games ≤ {Goal} × after {Early}", median <= Goal)})");
        Console.WriteLine($"machine: load average {ServerBench.LoadAverage()} at the end");
        return goals.Finish();
    }

    internal sealed record Executable(string File, string[] Prefix, string Describe);

    /// <summary>The built game (JIT, started through dotnet), or a published one with --published DIR.</summary>
    internal static Executable GameExecutable(string[] args)
    {
        var published = args.SkipWhile(a => a != "--published").Skip(1).FirstOrDefault();
        if (published is not null) return new(Path.Combine(published, "Marlivo"), [], $"the published game in {published}");
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // Five levels up from bin/<configuration>/<framework>: configuration, bin, project, bench,
        // root. The game is then looked up under the same configuration and framework names as the
        // bench itself.
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Marlivo.Desktop", "bin", here.Parent.Name, here.Name, "Marlivo.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"memory bench: build the game first ({dll})");
        return new("dotnet", [dll], "the built game");
    }

    private static (double EarlyKb, double LateKb, double Seconds) OneRun(Executable game)
    {
        var data = Directory.CreateTempSubdirectory("marlivo-memory-").FullName;
        try
        {
            var start = new ProcessStartInfo(game.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in game.Prefix) start.ArgumentList.Add(a);
            // Each run has the same seed and number of games. Only the data folder is new, so
            // nothing saved by one run reaches the next.
            foreach (var a in new[] { "--headless", "--autoplay", Late.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data })
                start.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            // Standard error is read and thrown away, because a redirected pipe that nobody
            // empties would in time block the game.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            double early = 0, late = 0;
            // Bounded: ten minutes at most for the thousand games.
            using var budget = new Timer(_ => { try { process.Kill(); } catch (InvalidOperationException) { } }, null, TimeSpan.FromMinutes(10), Timeout.InfiniteTimeSpan);
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith("autoplay: game ", StringComparison.Ordinal)) continue;
                // The number starts at position 15, right after the prefix, and runs to the next
                // space: "autoplay: game 100 " gives 100.
                var n = int.Parse(line.AsSpan(15, line.IndexOf(' ', 15) - 15), CultureInfo.InvariantCulture);
                // Sampled as soon as the line is read, while the game is still running, as a
                // process that has ended has no resident set to read.
                if (n == Early) early = ResidentKb(process.Id);
                if (n == Late) late = ResidentKb(process.Id);
            }
            process.WaitForExit();
            // Zero means that a sample was never taken, and a ratio made from it would be
            // meaningless.
            if (early == 0 || late == 0) throw new InvalidOperationException($"memory bench: the game stopped before {Late} games (exit {process.ExitCode})");
            return (early, late, watch.Elapsed.TotalSeconds);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The resident set of a process, from /proc (0 when it is not there).</summary>
    internal static double ResidentKb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }
}
