/*
 * Steps two scenes through a headless host and prints the CPU time and managed allocation of a
 * steady frame. Run measures the scenes one after the other. Measure gives each scene its own
 * host, warms it up, times the frames one by one and compares the figures with the targets. A
 * missed target only changes the printed text, as the exit code is 0 either way.
 */
using System.Diagnostics;
using System.Numerics;
using Marlivo.Engine;
using Marlivo.Engine.Widgets;

namespace Marlivo.Bench;

/// <summary>Headless per-frame CPU cost of a frame (update, tweens, layout, draw list) and managed bytes per steady frame.</summary>
public static class FramesBench
{
    private const int Warmup = 600;
    private const int Measured = 3000;

    public static int Run(string[] args)
    {
        Log.MinimumConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"frames benchmark: {Warmup} warm-up frames, then {Measured} measured frames per scene (headless, manual clock 1/60 s)");
        var ok = true;
        // The &= operator does not short-circuit, so the second scene is measured even when the
        // first misses its target.
        ok &= Measure("stress  (1000 widgets)", StressScene.Build, targetMeanUs: 300);
        ok &= Measure("typical (~40 widgets) ", TypicalScene.Build, targetMeanUs: 50);
        Console.WriteLine(ok ? "all targets met" : "some targets missed");
        return 0;
    }

    private static bool Measure(string name, Func<Runtime, SceneObject> build, double targetMeanUs)
    {
        using var host = new HeadlessHost(seed: 1);
        var root = build(host.Runtime);
        var widgets = CountWidgets(root);
        var input = host.Runtime.Input;
        input.WindowSize = new Vector2(540, 960);
        input.PointerPosition = new Vector2(270, 480); // over the scene, so hover hit-testing runs every frame
        for (var i = 0; i < Warmup; i++) host.RunFrame();

        // Allocated before the byte counter is read, so the array is not charged to the frames.
        var ticks = new long[Measured];
        // The second collection takes what the finalizers released, so garbage from the build and
        // warm-up weighs less on the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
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

        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToArray();
        var mean = us.Average();
        // Nearest rank on the sorted times: 3000 samples give ceil(2970) - 1, index 2969.
        var p99 = us[(int)Math.Ceiling(us.Length * 0.99) - 1];
        var perFrame = (double)bytes / Measured;
        var commands = host.Widgets.DrawList.Count;
        // The test uses the raw total, because a few bytes over 3000 frames would print as 0
        // B/frame.
        var met = mean <= targetMeanUs && bytes == 0;
        Console.WriteLine($"{name}: mean {mean,7:0.0} µs  p99 {p99,7:0.0} µs  {perFrame,6:0.##} B/frame  " +
                          $"({widgets} widgets, {commands} draw commands, gen0 GCs {gcs})  target ≤ {targetMeanUs} µs, 0 B: {(met ? "met" : "MISSED")}");
        return met;
    }

    private static int CountWidgets(SceneObject root)
    {
        var n = 0;
        // Counts components, not objects: an object with both a Graphic and a Button adds two.
        foreach (var c in root.Components) if (c is Graphic or Button or Slider) n++;
        foreach (var child in root.Children) n += CountWidgets(child);
        return n;
    }
}
