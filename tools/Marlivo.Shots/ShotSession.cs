using Marlivo.App;
using Marlivo.Engine;
using Marlivo.Engine.Raylib;
using Marlivo.Engine.Widgets;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Shots;

/// <summary>
/// One scripted run of the real window on a fresh data folder with a manual clock (1/60 s a frame) and a fixed seed:
/// the steps press buttons by path, advance frames and write PNGs. Calendar time starts at the machine's and moves
/// with the frames; a scenario may set it (<see cref="Time"/>).
/// </summary>
public sealed class ShotSession : IDisposable
{
    private readonly RaylibHost _host;
    private readonly WidgetSystem _widgets;
    private readonly string _outDir;

    public ShotSession(RaylibHost host, string outDir, int seed)
    {
        _host = host;
        _outDir = outDir;
        DataDirectory = Path.Combine(Path.GetTempPath(), "marlivo-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Clock = new ManualClock(1f / 60f);
        Time = new ManualTimeProvider(TimeProvider.System.LocalNow());
        Runtime = new Runtime(new EngineServices
        {
            Clock = Clock,
            Resources = new ResourceStore(ResourceStore.FindContentRoot()),
            Settings = new SettingsStore(Path.Combine(DataDirectory, "settings.json")),
            DataDirectory = DataDirectory,
            Platform = new DesktopPlatform { LaunchProcesses = false },
            Audio = new SilentAudio(),
            TextMeasurer = host.TextMeasurer,
            Time = Time,
            Seed = seed,
        });
        _widgets = WidgetSystem.Install(Runtime);
        GameServices.Register(Runtime);
        GameSetup.Install(Runtime);
        // The first Home opens "Como jogar"; only its own shot wants it.
        Runtime.Settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
    }

    public Runtime Runtime { get; }
    public ManualClock Clock { get; }
    public ManualTimeProvider Time { get; }
    public string DataDirectory { get; }
    public string Scene => Runtime.CurrentScene;

    public void Frame()
    {
        if (RL.WindowShouldClose()) throw new InvalidOperationException("the window was closed");
        Runtime.Input.WindowSize = new(RL.GetScreenWidth(), RL.GetScreenHeight());
        Runtime.Frame();
        Time.Advance(TimeSpan.FromSeconds(Clock.DeltaTime));
        _widgets.Render(Runtime);
        RL.BeginDrawing();
        _host.Renderer.Draw(_widgets.DrawList);
        RL.EndDrawing();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Seconds(double seconds)
    {
        // The small tolerance absorbs rounding in the summed steps, so Seconds(1) runs 60 frames
        // and not 61. Zero or less runs none.
        var end = Clock.Time + seconds - 1e-6;
        while (Clock.Time < end) Frame();
    }

    /// <summary>
    /// Tests before each frame, so a condition that already holds costs no frame, and once more
    /// after the last one. The default limit of 1200 frames is 20 s of game time.
    /// </summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frame();
        if (!condition()) throw new TimeoutException($"{what}: not reached after {maxFrames} frames (scene '{Scene}')");
    }

    /// <summary>
    /// Also waits for PendingScene to clear, so a scene that is about to be replaced does not count
    /// as reached.
    /// </summary>
    public void UntilScene(string scene) => Until(() => Scene == scene && Runtime.PendingScene is null, $"scene '{scene}'");

    /// <summary>From the first scene to "Home", settled.</summary>
    public void BootToHome()
    {
        Runtime.LoadSceneNow(GameSetup.FirstScene);
        UntilScene(SceneNames.Home);
        Seconds(1);
    }

    public SceneObject Get(string path) => Runtime.Find(path) ?? throw new InvalidOperationException($"no object at '{path}' in scene '{Scene}'");

    public T Component<T>(string path) where T : class
        => Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Presses the button at this path as a click would, then lets a frame run.</summary>
    public void Press(string path)
    {
        var obj = Get(path);
        var button = obj.GetComponent<IPressable>() ?? throw new InvalidOperationException($"'{path}' has no button");
        if (!obj.ActiveInHierarchy || !button.CanPress) throw new InvalidOperationException($"'{path}' cannot be pressed now");
        button.PressByKey();
        Frame();
    }

    public void Key(Key key)
    {
        Runtime.Input.PressKey(key);
        Frame();
    }

    /// <summary>Draws the current state once more and writes it as docs/screens/NAME.png.</summary>
    public void Capture(string name)
    {
        var path = Path.Combine(_outDir, name + ".png");
        _widgets.Render(Runtime);
        RL.BeginDrawing();
        _host.Renderer.Draw(_widgets.DrawList);
        // Grabbed before EndDrawing, which swaps the buffers. The clock does not advance during a
        // capture.
        RaylibHost.Capture(path);
        RL.EndDrawing();
        var size = new FileInfo(path).Length;
        Console.WriteLine($"{name}.png  {size / 1024} KB");
        if (size > ShotRunner.MaxBytes) Console.WriteLine($"  warning: {name}.png is larger than {ShotRunner.MaxBytes / 1024} KB");
    }

    public void Dispose()
    {
        // Shuts the runtime down before deleting the folder it works in. Current is cleared only
        // if it still points here, and a folder that cannot be deleted is left behind without
        // failing the scenario.
        Runtime.Shutdown();
        if (Runtime.Current == Runtime) Runtime.Current = null;
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
