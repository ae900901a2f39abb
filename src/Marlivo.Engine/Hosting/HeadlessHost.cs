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

    /// <summary>Runs frames until a press would no longer fall within the settle time after the last screen change.</summary>
    public void RunUntilSettled()
    {
        while (Clock.Time + Clock.Step - Runtime.UiChangedAt < WidgetSystem.PressSettleSeconds && !Runtime.QuitRequested) RunFrame();
    }

    public SceneObject? Find(string path) => Runtime.Find(path);

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no object at '{path}' in scene '{Runtime.CurrentScene}'");

    /// <summary>
    /// Presses the button at this path as a player's tap would: pointer down and up at its centre in one frame, through
    /// the widget system's hit-testing; the pointer then goes back where it was. Refuses, saying why, what a player
    /// could not press now: an inactive or not interactable button, one off screen or covered by something else, or
    /// any press within <see cref="WidgetSystem.PressSettleSeconds"/> of a screen change.
    /// </summary>
    public void Press(string path)
    {
        if (Clock.FrameCount == 0) RunFrame();
        var obj = Get(path);
        var button = obj.GetComponent<IPressable>() ?? throw new InvalidOperationException($"'{path}' has no button");
        if (button is not IPointerHandler handler) throw Refused(path, "it takes no pointer");
        if (!obj.ActiveInHierarchy) throw Refused(path, "it is inactive");
        if (!button.CanPress || !handler.AcceptsPointer) throw Refused(path, "it is not interactable");

        var input = Runtime.Input;
        var centre = obj.Transform.WorldCenter;
        var point = WidgetSystem.CanvasToWindow(centre, input.WindowSize);
        if (point.X < 0 || point.Y < 0 || point.X >= input.WindowSize.X || point.Y >= input.WindowSize.Y)
            throw Refused(path, $"its centre ({centre.X:0}, {centre.Y:0}) is off screen");
        // The press is routed in the next frame, one clock step on.
        var sinceChange = Clock.Time + Clock.Step - Runtime.UiChangedAt;
        if (sinceChange < WidgetSystem.PressSettleSeconds)
            throw Refused(path, $"the screen changed {sinceChange:0.00} s before, and a press within {WidgetSystem.PressSettleSeconds} s of a change lands on nothing");
        if (!ReferenceEquals(Widgets.PressTargetAt(centre, out var topmost), handler))
            throw Refused(path, topmost is null ? "nothing at its centre takes the pointer" : $"'{topmost.Path}' covers it");

        var (pointer, down) = (input.PointerPosition, input.PointerDown);
        input.PointerPosition = point;
        input.PointerDown = false;
        input.PointerPressed = true;
        input.PointerReleased = true;
        RunFrame();
        input.PointerPosition = pointer;
        input.PointerDown = down;
        if (!ReferenceEquals(Widgets.LastClick.Handler, handler) || Widgets.LastClick.Frame != Clock.FrameCount)
            throw new InvalidOperationException($"the press on '{path}' did not reach it");
    }

    private InvalidOperationException Refused(string path, string why)
        => new($"'{path}' cannot be pressed in scene '{Runtime.CurrentScene}': {why}");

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
