/*
 * Times how long a process takes from launch to its first drawn frame, seen from outside: a child
 * is started and its standard output is read until a line holds the marker text. Run prepares a
 * temporary work folder and a published build, fills the data folder with one start, then launches
 * the contenders in turn and compares medians. The bare window is this same assembly started
 * again, with BareWindow as the child's side. Data folders must have been used once before the
 * loop, or its first sample would include their creation.
 */
using System.Diagnostics;
using System.Globalization;
using Marlivo.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Bench;

/// <summary>
/// Process start to the first drawn Home frame (a returning player's start), for the build the tests run (JIT) and a
/// self-contained ReadyToRun build, beside a bare raylib window drawing its first frame, in alternating runs of the
/// same machine state. Goal: the ReadyToRun game within 1.5 times the bare window.
/// </summary>
public static class StartupBench
{
    public const string BareWindowChild = "startup-bare-window";
    /// <summary>
    /// Time searches for this text and BareWindow prints it. A game build must print it too, or its
    /// run ends in an exception.
    /// </summary>
    private const string Marker = "first frame of";
    /// <summary>
    /// An odd count, so the median is a measured run: the fourth of seven sorted times.
    /// </summary>
    private const int Runs = 7;

    public static int Run(string[] args)
    {
        var root = RepoRoot();
        var work = Path.Combine(Path.GetTempPath(), "marlivo-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // With "--published DIR" the skips land on DIR. Without the flag, or with nothing
            // after it, the result is null and Publish runs.
            var published = args.SkipWhile(a => a != "--published").Skip(1).FirstOrDefault() ?? Publish(root, work);
            var jitDll = Path.Combine(root, "src", "Marlivo.Desktop", "bin", "Release", "net10.0", "Marlivo.dll");
            if (!File.Exists(jitDll)) throw new FileNotFoundException($"startup bench: build the solution in Release first ({jitDll})");
            // Reuses the dotnet host running this bench, if there is one, so the children start on
            // the same installation; otherwise dotnet is looked up on the path.
            var dotnet = Environment.ProcessPath?.EndsWith("dotnet", StringComparison.Ordinal) == true ? Environment.ProcessPath! : "dotnet";
            var benchDll = typeof(StartupBench).Assembly.Location;
            var data = Path.Combine(work, "data");
            // Another published build measured in the same alternating runs (a before-and-after comparison).
            var before = args.SkipWhile(a => a != "--before").Skip(1).FirstOrDefault();
            var beforeData = Path.Combine(work, "data-before");
            var earlier = new List<double>();
            // The time is discarded. This start only fills the other build's own data folder, so
            // the loop measures returning starts for it as well.
            if (before is not null) Time(Path.Combine(before, "Marlivo"), ["--until-scene", "Home", "--data-dir", beforeData]);

            var bare = new List<double>();
            var jit = new List<double>();
            var r2r = new List<double>();
            // The first start of a fresh folder (database, key, seed copy) once, then returning starts on it.
            var first = Time(Path.Combine(published, "Marlivo"), ["--until-scene", "Home", "--data-dir", data]);
            for (var i = 0; i < Runs; i++)
            {
                bare.Add(Time(dotnet, [benchDll, BareWindowChild]));
                jit.Add(Time(dotnet, [jitDll, "--until-scene", "Home", "--data-dir", data]));
                r2r.Add(Time(Path.Combine(published, "Marlivo"), ["--until-scene", "Home", "--data-dir", data]));
                if (before is not null) earlier.Add(Time(Path.Combine(before, "Marlivo"), ["--until-scene", "Home", "--data-dir", beforeData]));
            }
            double b = Median(bare), j = Median(jit), r = Median(r2r);
            Console.WriteLine($"startup bench: process start to the first drawn frame, median of {Runs} alternating runs (wall time seen by this process)");
            Console.WriteLine($"  bare raylib window (JIT)          {b,7:0} ms");
            Console.WriteLine($"  game to Home, JIT build           {j,7:0} ms   ratio {j / b:0.00}");
            var goals = new Goals("startup");
            // The check uses the unrounded ratio: 600 ms against 400 ms is 1.5 and passes, while
            // 602 ms is 1.505 and fails.
            Console.WriteLine($"  game to Home, ReadyToRun build    {r,7:0} ms   ratio {r / b:0.00} (goal <= 1.5): {goals.Check("ReadyToRun Home / bare window <= 1.5", r / b <= 1.5)}");
            Console.WriteLine($"  first start of a new data folder  {first,7:0} ms (ReadyToRun)");
            Console.WriteLine($"  spread (min to max): bare {bare.Min():0} to {bare.Max():0} ms, ReadyToRun {r2r.Min():0} to {r2r.Max():0} ms; load average {ServerBench.LoadAverage()}");
            if (before is not null)
                Console.WriteLine($"  the other build (--before), ReadyToRun {Median(earlier),5:0} ms   ratio {Median(earlier) / b:0.00} ({earlier.Min():0} to {earlier.Max():0} ms)");
            return goals.Finish();
        }
        finally
        {
            // A folder that can't be deleted must not hide the result, or an exception already on
            // its way out.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The child: a window of the game's size, one frame drawn, then gone.</summary>
    public static int BareWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(new Color(0x2B, 0x22, 0x57, 255));
        // Ends the frame and presents it, so the time taken next covers a drawn frame.
        RL.EndDrawing();
        // StartTime is local time, hence Now. This figure is only printed; Time relies on its own
        // stopwatch.
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Out.WriteLine(FormattableString.Invariant($"{Marker} the bare window drawn {since.TotalMilliseconds:0} ms after the process started"));
        RL.CloseWindow();
        return 0;
    }

    // Wall time from starting the process to its marker line.
    private static double Time(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The key file the game makes (a raw key), as a player has it: a passphrase would add a key derivation to every open.
        start.Environment.Remove("MARLIVO_DB_KEY");
        // Started before the process, so creating it counts too.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        // Keeps the error pipe drained; a child that filled it would block and never finish.
        process.BeginErrorReadLine();
        double? at = null;
        // Reading goes on after the marker, until the child closes its output, so it can't block
        // on a full pipe. Only the first match sets the time.
        while (process.StandardOutput.ReadLine() is { } line)
            if (at is null && line.Contains(Marker, StringComparison.Ordinal)) at = watch.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        return at ?? throw new InvalidOperationException($"startup bench: {Path.GetFileName(file)} {string.Join(' ', args)} drew no first frame (exit {process.ExitCode})");
    }

    private static string Publish(string root, string work)
    {
        var out_ = Path.Combine(work, "published");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        // The artifacts path puts build output under the work folder, leaving the Release build
        // for the JIT runs untouched.
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Marlivo.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
                     "-p:PublishReadyToRun=true", "--artifacts-path", Path.Combine(work, "build"), "-o", out_, "-v", "quiet", "-nologo" })
            start.ArgumentList.Add(a);
        Console.WriteLine("startup bench: publishing a self-contained ReadyToRun linux-x64 build (pass --published DIR to reuse one)");
        using var p = Process.Start(start)!;
        // Must come before WaitForExit: a full output pipe would leave both processes waiting.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("startup bench: dotnet publish failed");
        return out_;
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        // With an even count, the mean of the two middle values: for four, indexes 1 and 2.
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string RepoRoot()
    {
        // Climbs from the bench's binaries to the nearest folder holding the solution file; Parent
        // is null above the root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("startup bench: run it from the checkout (no Marlivo.slnx above it)");
    }
}
