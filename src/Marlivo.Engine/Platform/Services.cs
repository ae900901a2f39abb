using System.Diagnostics;

namespace Marlivo.Engine;

/// <summary>What a host hands the engine.</summary>
public sealed class EngineServices
{
    public required IFrameClock Clock { get; init; }
    public required ResourceStore Resources { get; init; }
    public required ISettingsStore Settings { get; init; }
    public required string DataDirectory { get; init; }
    public IPlatform Platform { get; init; } = new DesktopPlatform();
    public IAudioBackend Audio { get; init; } = new SilentAudio();
    public IHaptics Haptics { get; init; } = new LoggingHaptics();
    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();
    public IWindowControl Window { get; init; } = new HeadlessWindow();
}

/// <summary>What the game may ask of the window it runs in.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; }
    /// <summary>Takes effect before the next frame is drawn; a host without a window only remembers it.</summary>
    void SetFullscreen(bool on);
}

/// <summary>No window: the state is kept so tests can read what the game asked for.</summary>
public sealed class HeadlessWindow : IWindowControl
{
    public bool Fullscreen { get; private set; }
    public void SetFullscreen(bool on) => Fullscreen = on;
}

public interface IPlatform
{
    /// <summary>Opens an absolute http or https address with the system's opener; anything else is refused.</summary>
    bool OpenUrl(string url);
}

/// <summary>Hands a web address to the operating system's opener as a single argument, never through a shell.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    /// <summary>Off in tests and headless runs: the address is validated and recorded only.</summary>
    public bool LaunchProcesses { get; init; } = true;

    public static bool IsWebAddress(string url, out Uri uri)
        => Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only absolute http or https addresses are opened");
            return false;
        }
        Opened.Add(uri.AbsoluteUri);
        if (!LaunchProcesses) return true;
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { start.FileName = "rundll32"; start.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) start.FileName = "open";
            else start.FileName = "xdg-open";
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(start);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }
}

public enum HapticKind { Selection, Success, Warning, Failure, LightImpact }

public interface IHaptics
{
    void Play(HapticKind kind);
}

/// <summary>A desktop has no vibration motor: each haptic is one log line, and nothing is kept over a long run.</summary>
public sealed class LoggingHaptics : IHaptics
{
    public void Play(HapticKind kind) => Log.Info($"Haptic {kind}");
}

/// <summary>For tests: keeps every haptic played, and logs it as the desktop does.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind)
    {
        Played.Add(kind);
        Log.Info($"Haptic {kind}");
    }
}

/// <summary>Plays clips. Handles are the backend's own; null when nothing plays.</summary>
public interface IAudioBackend
{
    object? Play(AudioClip clip, bool loop, float volume);
    void Stop(object handle);
    bool IsPlaying(object handle);
    void SetVolume(object handle, float volume);
    /// <summary>Called once a frame by the host (streams, finished sounds).</summary>
    void Update(float deltaTime) { }
}

/// <summary>No sound device: clips "play" for their length in game time.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private sealed class Voice { public required AudioClip Clip; public bool Loop; public float Left; public float Volume; }
    private readonly List<Voice> _voices = new();

    public List<string> PlayedClips { get; } = new();
    /// <summary>The volume each clip of <see cref="PlayedClips"/> started at.</summary>
    public List<float> PlayedVolumes { get; } = new();

    public object? Play(AudioClip clip, bool loop, float volume)
    {
        PlayedClips.Add(clip.Name);
        PlayedVolumes.Add(volume);
        var v = new Voice { Clip = clip, Loop = loop, Left = clip.Length, Volume = volume };
        _voices.Add(v);
        return v;
    }

    public void Stop(object handle) => _voices.Remove((Voice)handle);
    public bool IsPlaying(object handle) => _voices.Contains((Voice)handle);
    public void SetVolume(object handle, float volume) => ((Voice)handle).Volume = volume;
    /// <summary>The volume a playing voice has now.</summary>
    public float VolumeOf(object handle) => ((Voice)handle).Volume;

    public void Update(float deltaTime)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Left -= deltaTime;
            if (v.Left > 0) continue;
            if (v.Loop) v.Left += Math.Max(v.Clip.Length, 0.01f);
            else _voices.RemoveAt(i);
        }
    }
}

/// <summary>Measures text for layout (wrapping, shrink to fit) in the host's font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);

    /// <summary>In one face of the font (bold runs wider); a host with a single face measures every weight alike.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, Drawing.FontWeight weight) => Measure(text, fontSize);
}

/// <summary>Headless measurement: an average glyph width, good enough for layout without a font renderer.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
