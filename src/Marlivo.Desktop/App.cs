using Marlivo;
using Marlivo.App;
using Marlivo.Desktop;
using Marlivo.Engine;
using Marlivo.Engine.Raylib;
using Marlivo.Engine.Widgets;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Desktop;

/// <summary>Command line, composition root, and the window or headless loop.</summary>
public static class App
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    public static int Run(string[] args)
    {
        if (!CommandLine.Parse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Marlivo: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        GameSetup.UseBrazilianFormatsWithoutALocale();
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"Marlivo: {ex.Message}");
            return ExitUsage;
        }
        catch (StartupException ex)
        {
            Log.Error(ex.Message);
            return ExitFailed;
        }
        catch (DataFileException ex)
        {
            Log.Error(ex.Message);
            return ExitFailed;
        }
    }

    private static int RunWindow(CommandLine options)
    {
        var dataDir = PrepareDataDir(options);
        var content = ContentRoot();
        var settings = OpenSettings(dataDir);
        var place = WindowSettings.Read(settings);
        // While the window opens, a worker warms the database library, its cipher and the game's code (see
        // GameSetup.WarmUp), then builds the runtime and the game on the host's parts, which it waits for only when
        // it first uses them, and loads the first scene: nothing in it draws, and the frame dispatcher takes the main
        // thread as its owner when the frames start.
        var clock = RaylibHost.CreateClock();
        var parts = new LateHostParts();
        var built = Task.Run(() =>
        {
            // A warm-up that failed costs only its time: the same work runs again where it belongs.
            try
            {
                SqliteContextService.WarmUp();
                GameSetup.WarmUp(content);
            }
            catch (Exception ex) { Log.Warning($"Start-up warm-up failed ({ex.Message}); going on"); }
            var made = Build(dataDir, content, settings, clock, parts, parts, new DesktopPlatform(), parts, out var w, options.Server, options.Seed);
            LoadFirstScene(made, options.Scene);
            return (made, w);
        });
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                FontPath = Path.Combine(content, "fonts", "Lato-Regular.ttf"),
                IconPath = Path.Combine(content, "images", "logo", "emblem.png"),
                Pictures = GameSetup.FirstPictures.Select(p => Path.Combine(content, "images", p + ".png")).ToList(),
                Width = place.Width,
                Height = place.Height,
                Position = place.Position,
                Fullscreen = place.Fullscreen,
                Clock = clock,
            });
        }
        catch (Exception ex)
        {
            parts.Fail(ex);
            throw;
        }
        using var hostScope = host;
        parts.Attach(host.Audio, host.TextMeasurer, host);
        var (runtime, widgets) = built.GetAwaiter().GetResult();
        Runtime.Current = runtime;
        using var _ = StopOnCtrlC(runtime);
        if (options.UntilScene is { } until) QuitOnFirstFrameOf(host, runtime, until);
        try
        {
            host.Run(runtime, widgets, options.Frames, options.Screenshot);
        }
        finally
        {
            WindowSettings.Write(settings, host.Windowed);
        }
        Log.Info($"Window closed after {host.FramesRun} frames ({host.FramesDrawn} drawn)");
        return runtime.ExitCode;
    }

    /// <summary>Start-up timing: the first drawn frame of <paramref name="scene"/> ends the run and says when it came.</summary>
    private static void QuitOnFirstFrameOf(RaylibHost host, Runtime runtime, string scene)
    {
        // The frame that loads a scene draws it before its objects' first-shown steps; the next one is what a player sees.
        long loadedAt = -1;
        runtime.SceneLoaded += name =>
        {
            if (name == scene && loadedAt < 0) loadedAt = host.FramesRun;
        };
        host.FrameDrawn = () =>
        {
            if (loadedAt < 0 || host.FramesRun <= loadedAt || runtime.QuitRequested) return;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Console.Out.WriteLine(FormattableString.Invariant($"first frame of '{scene}' drawn {since.TotalMilliseconds:0} ms after the process started"));
            runtime.Quit();
        };
    }

    /// <summary>
    /// The same loop without a window: a manual clock of 1/60 s a frame and no sound. With --frames it runs that
    /// many frames as fast as it can; without, it holds about 60 frames a second until the game quits or Ctrl+C.
    /// </summary>
    private static int RunHeadless(CommandLine options)
    {
        var dataDir = PrepareDataDir(options);
        var clock = new ManualClock(1f / 60f);
        var audio = new SilentAudio();
        var runtime = Compose(dataDir, ContentRoot(), OpenSettings(dataDir), clock, audio, new ApproximateTextMeasurer(),
            new DesktopPlatform { LaunchProcesses = false }, new HeadlessWindow(), options.Scene, out var widgets, options.Server, options.Seed);
        if (options is { AutoPlay: { } games, Act: null })
        {
            var player = new SceneObject(AutoPlayer.RunWideName);
            player.AddComponent<AutoPlayer>(p =>
            {
                p.Games = games;
                p.Seed = options.Seed ?? 0;
            });
            runtime.AddRoot(player);
            runtime.DontDestroyOnLoad(player);
        }
        if (options.Act is { } action)
        {
            var player = new SceneObject(ActionPlayer.RunWideName);
            player.AddComponent<ActionPlayer>(p =>
            {
                p.Action = action;
                p.StopAtWrite = options.StopAtWrite;
                p.CodeFile = options.CodeFile ?? "";
                p.Games = options.AutoPlay ?? int.MaxValue;
                p.Seed = options.Seed ?? 0;
            });
            runtime.AddRoot(player);
            runtime.DontDestroyOnLoad(player);
        }
        using var _ = StopOnCtrlC(runtime);
        var pace = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (!runtime.QuitRequested && (options.Frames is not { } max || frames < max))
        {
            runtime.Frame();
            audio.Update(clock.DeltaTime);
            widgets.Render(runtime);
            frames++;
            // Autoplay runs as fast as it can: only the game's own clock matters to it. An action against a server runs
            // in real time: the server's answers and streams, another player's process and a match's countdown do.
            if ((options.Frames is null && options.AutoPlay is null && options.Act is null) || ActionPlayer.IsInvite(options.Act)
                || (options.Act is not null && options.Server is not null))
            {
                var ahead = clock.Time - pace.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        runtime.Shutdown();
        Log.Info($"Headless run ended after {frames} frames ({clock.Time:0.00} s of game time)");
        return runtime.ExitCode;
    }

    /// <summary>Builds the engine and the game on the given host parts and loads the first scene (or <paramref name="scene"/>).</summary>
    public static Runtime Compose(string dataDir, string contentRoot, ISettingsStore settings, IFrameClock clock, IAudioBackend audio,
        ITextMeasurer measurer, IPlatform platform, IWindowControl window, string? scene, out WidgetSystem widgets, Uri? server = null, int? seed = null)
    {
        var runtime = Build(dataDir, contentRoot, settings, clock, audio, measurer, platform, window, out widgets, server, seed);
        LoadFirstScene(runtime, scene);
        return runtime;
    }

    /// <summary>The engine and the game on the given host parts, no scene loaded yet; any thread may build it.</summary>
    private static Runtime Build(string dataDir, string contentRoot, ISettingsStore settings, IFrameClock clock, IAudioBackend audio,
        ITextMeasurer measurer, IPlatform platform, IWindowControl window, out WidgetSystem widgets, Uri? server, int? seed)
    {
        var runtime = new Runtime(new EngineServices
        {
            Clock = clock,
            Resources = new ResourceStore(contentRoot),
            Settings = settings,
            DataDirectory = dataDir,
            Platform = platform,
            Audio = audio,
            Haptics = new LoggingHaptics(),
            TextMeasurer = measurer,
            Window = window,
            Seed = seed,
        });
        widgets = WidgetSystem.Install(runtime);
        // The composition root: every service of the run is registered here (none is made yet).
        GameServices.Register(runtime);
        // A key in the environment replaces the data folder's key file (empty: an unencrypted database).
        if (Environment.GetEnvironmentVariable(DatabaseKey.EnvironmentVariable) is { } key) DatabaseKey.Use(runtime, key);
        Marlivo.Game.Online.Server.ServerSelection.UseCommandLineAddress(runtime, server);
        GameSetup.Install(runtime);
        return runtime;
    }

    /// <summary>Loads the first scene on the thread that runs the frames (the scene's objects may keep it as theirs).</summary>
    private static void LoadFirstScene(Runtime runtime, string? scene)
    {
        // The runtime may have been made on another flow; the game's static entry points look for it on this one.
        Runtime.Current = runtime;
        scene ??= GameSetup.FirstScene;
        if (!runtime.HasScene(scene)) throw new UsageException($"unknown scene '{scene}'");
        runtime.LoadSceneNow(scene);
    }

    private static SettingsStore OpenSettings(string dataDir) => new(Path.Combine(dataDir, "settings.json"));

    private static string PrepareDataDir(CommandLine options)
    {
        var dir = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"Data folder '{dir}' cannot be created: {ex.Message}");
        }
        CheckWritable(dir);
        Log.Info($"Data folder: {dir}");
        return dir;
    }

    /// <summary>Every save writes a file beside its target first: a folder that takes no new file cannot save anything.</summary>
    private static void CheckWritable(string dir)
    {
        var probe = AtomicFile.TempPathFor(Path.Combine(dir, "write-check"));
        try
        {
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(probe)) File.Delete(probe);
            var why = StorageFaults.IsDiskFull(ex) ? "the disk is full; free some space" : "give the player write permission on it, or choose another with --data-dir";
            throw new StartupException($"Data folder '{dir}' cannot be written ({ex.Message}): {why}");
        }
    }

    private static string ContentRoot()
    {
        var root = ResourceStore.FindContentRoot();
        if (!Directory.Exists(root)) throw new StartupException($"Content folder '{root}' not found");
        return root;
    }

    private static IDisposable StopOnCtrlC(Runtime runtime)
    {
        ConsoleCancelEventHandler handler = (_, e) =>
        {
            e.Cancel = true;
            runtime.Quit();
        };
        Console.CancelKeyPress += handler;
        return new Unhook(() => Console.CancelKeyPress -= handler);
    }

    private sealed class UsageException(string message) : Exception(message);

    private sealed class Unhook(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
