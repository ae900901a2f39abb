/*
 * Times headless frames and counts the managed bytes they allocate, for two built scenes and for
 * the game as played by GameFrames. Run passes one Goals object through all measurements and
 * returns its result. Measure samples each scene twice, early and warm, and only the warm sample
 * decides the goal; MeasureGame sums its frames by phase instead. The byte counts are those of the
 * calling thread, so work a frame did on another thread would not show in them.
 */
using System.Diagnostics;
using System.Numerics;
using Marlivo.Engine;
using Marlivo.App;
using Marlivo.Engine.Widgets;

namespace Marlivo.Bench;

/// <summary>Headless per-frame CPU cost of a frame (update, tweens, layout, draw list) and managed bytes per steady frame.</summary>
public static class FramesBench
{
    /// <summary>
    /// Serves both as the run-up before the early sample and as the size of the block that must
    /// allocate nothing before the warm one.
    /// </summary>
    private const int Warmup = 600;
    private const int Measured = 3000;
    // The runtime compiles hot methods again, optimised, a second or two after they first run: the goal is for the
    // frames after that; the frames before it are shown beside them.
    private static readonly TimeSpan TierUp = TimeSpan.FromSeconds(3);

    public static int Run(string[] args)
    {
        Log.MinimumConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"frames benchmark: {Warmup} warm-up frames and {Measured} measured (\"early\"), then frames until {TierUp.TotalSeconds:0} s have passed " +
                          $"(past the runtime's tier-up) and a block of {Warmup} allocated nothing and {Measured} measured again (\"warm\", the goal); headless, manual clock 1/60 s");
        var goals = new Goals("frames");
        Measure(goals, "stress  (1000 widgets)", StressScene.Build, targetMeanUs: 120);
        Measure(goals, "typical (~40 widgets) ", TypicalScene.Build, targetMeanUs: 50);
        MeasureGame(goals, args.Contains("--by-type"));
        return goals.Finish();
    }

    private static void Measure(Goals goals, string name, Func<Runtime, SceneObject> build, double targetMeanUs)
    {
        using var host = new HeadlessHost(seed: 1);
        // Taken before the scene is built, so the build, the warm-up and the early sample all
        // count towards the tier-up time.
        var started = Stopwatch.GetTimestamp();
        var root = build(host.Runtime);
        var widgets = CountWidgets(root);
        var input = host.Runtime.Input;
        input.WindowSize = new Vector2(540, 960);
        input.PointerPosition = new Vector2(270, 480); // over the scene, so hover hit-testing runs every frame
        for (var i = 0; i < Warmup; i++) host.RunFrame();
        var early = Sample(host);
        while (Stopwatch.GetElapsedTime(started) < TierUp) host.RunFrame();
        // The last methods to be compiled again allocate on this thread when they switch over: wait (10 s at most)
        // for a block of frames that allocates nothing.
        while (Stopwatch.GetElapsedTime(started) < TierUp * 3 && Allocated(host, Warmup) > 0) { }
        // Reached after a block without allocations or once 9 s have passed since the start, so a
        // scene that never stops allocating is still sampled, and then fails on its bytes.
        var warm = Sample(host);

        var commands = host.Widgets.DrawList.Count;
        // Tests the exact total, not the rounded figure per frame: a single 24-byte object in 3000
        // frames is 0.008 B a frame and still misses the goal.
        var met = warm.Mean <= targetMeanUs && warm.Bytes == 0;
        Console.WriteLine($"{name}: early mean {early.Mean,7:0.0} µs, p99 {early.P99,7:0.0} µs, {early.PerFrame,6:0.##} B/frame; " +
                          $"warm mean {warm.Mean,7:0.0} µs, p99 {warm.P99,7:0.0} µs, {warm.PerFrame,6:0.##} B/frame  " +
                          $"({widgets} widgets, {commands} draw commands, warm gen0 GCs {warm.Collections})  target ≤ {targetMeanUs} µs, 0 B: " +
                          goals.Check($"{name.Trim()} warm mean ≤ {targetMeanUs} µs and 0 B a frame", met));
    }

    /// <summary>
    /// At 1/60 s a frame this is 200 s of game time. Inside this class the constant hides the type
    /// of the same name in expressions, hence the qualified Bench.GameFrames below.
    /// </summary>
    private const int GameFrames = 12_000;

    /// <summary>The real game (<see cref="Bench.GameFrames"/>): time and bytes of each phase's steady frames, and of the changes.</summary>
    private static void MeasureGame(Goals goals, bool byType)
    {
        using var game = new GameFrames();
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started) < TierUp || game.Runtime.CurrentScene != SceneNames.CategorySelection) game.Frame();
        // Created after the warm-up, so its samples leave those frames out; when it is null, the
        // using does nothing.
        using var sampler = byType ? new AllocationSampler() : null;
        // Keyed by phase name, with the empty string for the frames that count as changes.
        var phases = new Dictionary<string, (int Frames, long Bytes, double Us)>();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gcBefore = GC.CollectionCount(0);
        var games = game.GamesStarted;
        var allBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < GameFrames; i++)
        {
            // Input is played before the counters are read, so the driver's work is not charged to
            // the frame.
            var phase = game.Drive();
            // Holds the starting count first and, after the step, the difference.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            game.Step();
            var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // A frame that turned out to begin or end something comes back as the empty phase, so
            // its cost goes to the changes and cannot spoil a steady phase's 0 B goal.
            phase = game.After(phase);
            // A phase not seen before leaves sum at zeros. The tuple is a value, so the new totals
            // must be stored back.
            phases.TryGetValue(phase, out var sum);
            phases[phase] = (sum.Frames + 1, sum.Bytes + bytes, sum.Us + us);
        }
        var gcs = GC.CollectionCount(0) - gcBefore;
        // Covers the whole loop, Drive and After included. A game is one load of the Game scene,
        // and the divisor is at least 1 in case none was loaded.
        var perGame = (GC.GetAllocatedBytesForCurrentThread() - allBefore) / (double)Math.Max(1, game.GamesStarted - games);
        Console.WriteLine($"game (headless, the real screens: wheel, questions, answers, {GameFrames} frames after a {TierUp.TotalSeconds:0} s warm-up, gen0 GCs {gcs}):");
        foreach (var name in new[] { Bench.GameFrames.Wheel, Bench.GameFrames.Question, Bench.GameFrames.Feedback })
        {
            // A phase that never occurred leaves zeros: its averages print as NaN and its goal
            // fails, because at least one frame is required.
            phases.TryGetValue(name, out var p);
            var perFrame = p.Frames > 0 ? (double)p.Bytes / p.Frames : double.NaN;
            Console.WriteLine($"  {name,-20} {p.Frames,6} frames, mean {(p.Frames > 0 ? p.Us / p.Frames : double.NaN),7:0.0} µs, {perFrame,8:0.#} B/frame  (goal 0 B: " +
                              goals.Check($"game {name} 0 B a frame", p.Frames > 0 && p.Bytes == 0) + ")");
        }
        // Changes are expected to allocate, so they are reported without a goal.
        phases.TryGetValue("", out var c);
        Console.WriteLine($"  {"changes",-20} {c.Frames,6} frames, mean {(c.Frames > 0 ? c.Us / c.Frames : 0),7:0.0} µs, {(c.Frames > 0 ? (double)c.Bytes / c.Frames : 0),8:0.#} B/frame  " +
                          "(scene loads, a question drawn or answered, a popup, the wheel starting or stopping)");
        Console.WriteLine($"  all of it: {perGame / 1024,7:0} KB a game over {game.GamesStarted - games} games (the bench's own driving included)");
        // Each event stands for roughly 100 KB, so 7 events print as ~700 KB; a type that
        // allocates little may not appear.
        if (sampler is not null)
            foreach (var (type, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"    ~{n * 100,7} KB  {type}");
    }

    private static long Allocated(HeadlessHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) host.RunFrame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Times are in microseconds. PerFrame is for display, while Bytes keeps the total that the
    /// goal tests.
    /// </summary>
    private sealed record Figures(double Mean, double P99, double PerFrame, long Bytes, int Collections);

    private static Figures Sample(HeadlessHost host)
    {
        // Allocated before the byte count starts, so the bench's own array is not taken for the
        // frames'.
        var ticks = new long[Measured];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees the objects whose finalizers have just run, so less old
        // garbage is left to trigger a collection during the sample.
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        // Converted and sorted only after both counters are read, because LINQ allocates.
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToArray();
        // Nearest-rank percentile: of 3000 sorted times, 2970 gives index 2969, leaving the 30
        // slowest above it.
        return new Figures(us.Average(), us[(int)Math.Ceiling(us.Length * 0.99) - 1], (double)bytes / Measured, bytes, gcs);
    }

    /// <summary>
    /// Counts matching components through the whole tree, inactive objects included, so an object
    /// with both a Graphic and a Button adds 2.
    /// </summary>
    private static int CountWidgets(SceneObject root)
    {
        var n = 0;
        foreach (var c in root.Components) if (c is Graphic or Button or Slider) n++;
        foreach (var child in root.Children) n += CountWidgets(child);
        return n;
    }
}
