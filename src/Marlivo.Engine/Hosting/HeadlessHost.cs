namespace Marlivo.Engine;

/// <summary>
/// The game loop without a window: manual clock, silent audio, recorded haptics and web addresses. Calendar time is
/// the system's unless a test hands in its own.
/// Tests and tools drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessHost(string? dataDirectory = null, string? contentRoot = null, float frameStep = 1f / 60f, int? seed = 12345,
        TimeProvider? time = null)
    {
        _ownsDataDir = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "marlivo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Clock = new ManualClock(frameStep);
        Platform = new DesktopPlatform { LaunchProcesses = false };
        Audio = new SilentAudio();
        Haptics = new RecordingHaptics();
        Runtime = new Runtime(new EngineServices
        {
            Clock = Clock,
            Resources = new ResourceStore(contentRoot ?? ResourceStore.FindContentRoot()),
            Settings = new SettingsStore(Path.Combine(DataDirectory, "settings.json"), time),
            DataDirectory = DataDirectory,
            Platform = Platform,
            Audio = Audio,
            Haptics = Haptics,
            Time = time ?? TimeProvider.System,
            Seed = seed,
        });
        Widgets = WidgetSystem.Install(Runtime);
        Renderer = Widgets;
    }

    /// <summary>Pointer routing and the draw list, as in the window.</summary>
    public WidgetSystem Widgets { get; }

    public Runtime Runtime { get; }
    public ManualClock Clock { get; }
    public DesktopPlatform Platform { get; }
    public SilentAudio Audio { get; }
    public RecordingHaptics Haptics { get; }
    public string DataDirectory { get; }
    /// <summary>Lays out and builds the draw list after each frame, as the window does.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public void RunFrame()
    {
        Runtime.Frame();
        Audio.Update(Runtime.Clock.DeltaTime);
        Renderer?.Render(Runtime);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !Runtime.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Clock.Time + seconds - 1e-6;
        while (Clock.Time < end && !Runtime.QuitRequested) RunFrame();
    }

    /// <summary>Runs frames until the condition holds; fails after the frame limit.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 6000, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            RunFrame();
        }
        if (!condition()) throw new TimeoutException($"condition not met after {maxFrames} frames{(what is null ? "" : ": " + what)}");
    }

    public SceneObject? Find(string path) => Runtime.Find(path);

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no object at '{path}' in scene '{Runtime.CurrentScene}'");

    /// <summary>Presses the button at this path as a click would.</summary>
    public void Press(string path)
    {
        var obj = Get(path);
        var button = obj.GetComponent<IPressable>() ?? throw new InvalidOperationException($"'{path}' has no button");
        if (!obj.ActiveInHierarchy || !button.CanPress) throw new InvalidOperationException($"'{path}' cannot be pressed now");
        button.SimulatePress();
    }

    public string ReadText(string path)
    {
        var obj = Get(path);
        var text = obj.GetComponent<ITextSource>() ?? obj.GetComponentInChildren<ITextSource>() ?? throw new InvalidOperationException($"'{path}' shows no text");
        return text.Text;
    }

    public void PressKey(Key key) => Runtime.Input.PressKey(key);

    /// <summary>Types text for the next frame, as a keyboard would (characters only; no key presses).</summary>
    public void TypeText(string text) => Runtime.Input.Type(text);

    public void Dispose()
    {
        Runtime.Shutdown();
        if (Runtime.Current == Runtime) Runtime.Current = null;
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
