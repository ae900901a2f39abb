/*
 * Compares the game's CPU use on a resting Home scene with that of a running classic game, and
 * fails when the ratio misses the goal. Run prepares a temporary data folder and opens the window,
 * then Measure composes the game and drives it through the scenes. Nothing advances between calls
 * to host.Step, so waiting, navigating and sampling are all loops that step the host on the
 * calling thread. The order matters: Home is sampled first, because the button presses that start
 * the game leave it.
 */
using System.Diagnostics;
using Marlivo.App;
using Marlivo.Desktop;
using Marlivo.Engine;
using Marlivo.Engine.Raylib;
using Marlivo.Engine.Widgets;

namespace Marlivo.Bench;

/// <summary>
/// The game in its real window on a real clock: CPU seconds per wall second on Home left alone (the window rests)
/// and during a classic game (the question timer moves every frame), in one run. Goal: idle at most a quarter of active.
/// </summary>
public static class IdleBench
{
    /// <summary>
    /// Minimum wall-clock length of each sample; rates divide by the time really measured, so a
    /// last frame that overshoots does not skew them.
    /// </summary>
    private const double Seconds = 10;

    public static int Run(string[] args)
    {
        Log.MinimumConsoleLevel = LogLevel.Warning;
        var content = ResourceStore.FindContentRoot();
        // The GUID gives each run its own empty folder, so settings and data from earlier runs
        // cannot affect the figures.
        var dataDir = Path.Combine(Path.GetTempPath(), "marlivo-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // Declared outside the inner try so that only a StartupException from opening the
            // window becomes exit code 1; exceptions from Measure still reach the caller, after
            // the cleanup below.
            RaylibHost host;
            try
            {
                host = new RaylibHost(new RaylibHostOptions { FontPath = Path.Combine(content, "fonts", "Lato-Regular.ttf"), Title = "Marlivo idle bench" });
            }
            catch (StartupException ex)
            {
                Console.Error.WriteLine($"idle bench: {ex.Message}");
                return 1;
            }
            using (host)
                return Measure(host, content, dataDir);
        }
        finally
        {
            // An IOException during cleanup is swallowed so that it cannot replace the exit code
            // or an exception already on its way out.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static int Measure(RaylibHost host, string content, string dataDir)
    {
        var settings = new SettingsStore(Path.Combine(dataDir, "settings.json"));
        // A returning player: no "Como jogar" over Home.
        settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
        var runtime = Marlivo.Desktop.App.Compose(dataDir, content, settings, host.Clock, host.Audio, host.TextMeasurer,
            new DesktopPlatform { LaunchProcesses = false }, host, null, out var widgets);

        Until(host, runtime, widgets, () => runtime.CurrentScene == SceneNames.Home, 30, "Home");
        // Past the gift's one-off burst (4 s after Home opens) and any popup's opening, then at rest.
        For(host, runtime, widgets, 6);
        Until(host, runtime, widgets, () => host.Resting, 30, "Home at rest");
        var idle = Sample(host, runtime, widgets);

        Press(runtime, "Canvas/Home/ClassicButton");
        // The scene name alone is not enough: the next press waits until no scene change is
        // pending either.
        Until(host, runtime, widgets, () => runtime.CurrentScene == SceneNames.ChoiceCategorySelection && runtime.PendingScene is null, 30, "classic selection");
        For(host, runtime, widgets, 0.6);
        Press(runtime, "Canvas/ChoiceCategorySelection/RandomButton");
        Until(host, runtime, widgets, () => runtime.CurrentScene == SceneNames.ChoiceGame && runtime.PendingScene is null, 30, "a classic game");
        For(host, runtime, widgets, 0.5);
        var active = Sample(host, runtime, widgets);
        runtime.Shutdown();

        // With 0.5 CPU s idle and 4 CPU s active over 10 s each, the rates are 0.05 and 0.4, and
        // the ratio 0.125 meets the goal.
        var ratio = idle.CpuPerWall / active.CpuPerWall;
        Console.WriteLine($"idle bench: window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, {Seconds:0} s each, CPU of the whole process (all threads, the software renderer's too)");
        Console.WriteLine($"  idle Home     {idle.CpuPerWall,6:0.000} CPU s per wall s   {idle.Frames / idle.Wall,5:0.0} frames/s, {idle.Drawn / idle.Wall,5:0.0} drawn/s");
        Console.WriteLine($"  classic game  {active.CpuPerWall,6:0.000} CPU s per wall s   {active.Frames / active.Wall,5:0.0} frames/s, {active.Drawn / active.Wall,5:0.0} drawn/s");
        var goals = new Goals("idle");
        Console.WriteLine($"  ratio idle/active {ratio:0.000} (goal <= 0.25): {goals.Check("idle/active CPU ratio <= 0.25", ratio <= 0.25)}");
        return goals.Finish();
    }

    private readonly record struct Figures(double Wall, double Cpu, long Frames, long Drawn)
    {
        /// <summary>
        /// Can exceed 1 when several threads are busy at once, since Cpu sums the time of the whole
        /// process.
        /// </summary>
        public double CpuPerWall => Cpu / Wall;
    }

    private static Figures Sample(RaylibHost host, Runtime runtime, WidgetSystem widgets)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        // The host's counters keep running across samples, so the starting values are subtracted
        // at the end.
        long frames0 = host.FramesRun, drawn0 = host.FramesDrawn;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < Seconds) host.Step(runtime, widgets);
        // Drops process information cached since the first reading, so that the second CPU time is
        // current.
        process.Refresh();
        return new Figures(wall.Elapsed.TotalSeconds, (process.TotalProcessorTime - cpu0).TotalSeconds, host.FramesRun - frames0, host.FramesDrawn - drawn0);
    }

    private static void For(RaylibHost host, Runtime runtime, WidgetSystem widgets, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds) host.Step(runtime, widgets);
    }

    private static void Until(RaylibHost host, Runtime runtime, WidgetSystem widgets, Func<bool> condition, double maxSeconds, string what)
    {
        var wall = Stopwatch.StartNew();
        // The condition is tested before stepping, so one that already holds returns without
        // running a frame.
        while (!condition())
        {
            // A false from Step ends the wait at once, with the same exception as running out of
            // time.
            if (wall.Elapsed.TotalSeconds > maxSeconds || !host.Step(runtime, widgets))
                throw new TimeoutException($"idle bench: no {what} after {maxSeconds:0} s (scene '{runtime.CurrentScene}')");
        }
    }

    private static void Press(Runtime runtime, string path)
    {
        // A missing object and one without an IPressable component both throw here, so a renamed
        // path stops the run instead of sampling the wrong scene.
        var button = runtime.Find(path)?.GetComponent<IPressable>() ?? throw new InvalidOperationException($"idle bench: no button at '{path}'");
        button.PressByKey();
    }
}
