using Marlivo.Engine.Drawing;
using Marlivo.Engine.Widgets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Marlivo";
    /// <summary>Frame cap; 0 runs as fast as the machine can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    public bool Resizable { get; init; } = true;
    /// <summary>The regular face of the TTF that text is drawn in; its -Bold and -Black siblings are loaded when present.</summary>
    public required string FontPath { get; init; }
}

/// <summary>
/// The window: runs the engine loop on a real clock, feeds it mouse and keyboard input, draws the widgets' draw list,
/// plays sound and writes screenshots (F12, or one at exit). Opening the window comes first because the font atlas and
/// every texture live on the GPU; the runtime is built afterwards with <see cref="Clock"/>, <see cref="Audio"/> and
/// <see cref="TextMeasurer"/>.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private bool _disposed;
    // raylib's own F12 capture writes screenshotNNN.png into the working directory as well; ours goes to the data
    // folder, so the duplicate is removed for a couple of frames after each F12.
    private readonly string _raylibShotFolder = Directory.GetCurrentDirectory();
    private DateTime _raylibShotSince;
    private int _raylibShotFrames;

    public RaylibHost(RaylibHostOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new StartupException("No display to open a window on (DISPLAY is not set); run under xvfb-run, or use --headless");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new StartupException("The window could not be opened (no OpenGL display?)");
        try
        {
            RL.SetWindowMinSize(270, 480);
            // Esc belongs to the game (back, close a popup); only the close button ends the app.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(options.TargetFps);
            Fonts = new FontSet(options.FontPath);
            Textures = new TextureCache();
            Renderer = new DrawListRenderer(Textures, Fonts);
            Audio = new RaylibAudio();
        }
        catch
        {
            Fonts?.Dispose();
            RL.CloseWindow();
            throw;
        }
    }

    public RealClock Clock { get; } = new();
    public RaylibAudio Audio { get; }
    public FontSet Fonts { get; }
    public ITextMeasurer TextMeasurer => Fonts;
    public TextureCache Textures { get; }
    public DrawListRenderer Renderer { get; }
    public long FramesRun { get; private set; }

    /// <summary>
    /// Runs frames until the game quits, the window is closed or <paramref name="maxFrames"/> have run.
    /// With <paramref name="screenshotAtExit"/>, the last frame is drawn once more and written there as a PNG.
    /// </summary>
    public void Run(Runtime runtime, WidgetSystem widgets, long? maxFrames = null, string? screenshotAtExit = null)
    {
        while (!runtime.QuitRequested && (maxFrames is not { } max || FramesRun < max))
        {
            if (RL.WindowShouldClose())
            {
                runtime.Quit();
                break;
            }
            var screenshotKey = ReadInput(runtime.Input);
            runtime.Frame();
            Audio.Update(runtime.Clock.DeltaTime);
            widgets.Render(runtime);
            RL.BeginDrawing();
            Renderer.Draw(widgets.DrawList);
            if (screenshotKey)
            {
                Capture(ScreenshotPath(runtime.DataDirectory));
                if (_raylibShotFrames == 0) _raylibShotSince = DateTime.UtcNow.AddSeconds(-1);
                _raylibShotFrames = 3;
            }
            RL.EndDrawing();
            if (_raylibShotFrames > 0) RemoveRaylibScreenshots();
            FramesRun++;
        }
        if (screenshotAtExit is not null)
        {
            RL.BeginDrawing();
            Renderer.Draw(widgets.DrawList);
            Capture(screenshotAtExit);
            RL.EndDrawing();
        }
        runtime.Shutdown();
    }

    /// <summary>Copies raylib's input state of this frame into the engine's. True when F12 asked for a screenshot.</summary>
    public static bool ReadInput(InputState input)
    {
        input.WindowSize = new(RL.GetScreenWidth(), RL.GetScreenHeight());
        input.PointerPosition = RL.GetMousePosition();
        input.PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left);
        input.Wheel = RL.GetMouseWheelMove();
        var screenshot = false;
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = KeyMap.ToKey((KeyboardKey)k);
            if (key == Key.None) continue;
            if (key == Key.F12) screenshot = true;
            input.PressKey(key);
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.Type(char.ConvertFromUtf32(c));
        return screenshot;
    }

    private void RemoveRaylibScreenshots()
    {
        _raylibShotFrames--;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_raylibShotFolder, "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(file) >= _raylibShotSince) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static string ScreenshotPath(string dataDirectory)
        => Path.Combine(dataDirectory, "screenshots", $"marlivo-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>Writes what has been drawn so far this frame as a PNG (before the buffers swap).</summary>
    public static void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) Log.Error($"Screenshot could not be written to '{full}'");
            else Log.Info($"Screenshot written to '{full}'");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        RL.CloseWindow();
    }
}
