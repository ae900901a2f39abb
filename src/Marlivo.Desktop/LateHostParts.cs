using Marlivo.Engine;

namespace Marlivo.Desktop;

/// <summary>
/// The window host's sound, text measurer and window control before the host exists: the runtime is built while the
/// window opens and holds these; a call that comes before <see cref="Attach"/> waits for the real part.
/// </summary>
public sealed class LateHostParts : IAudioBackend, ITextMeasurer, IWindowControl
{
    private readonly ManualResetEventSlim _ready = new(false);
    private volatile Parts? _parts;
    private Exception? _failed;

    private sealed record Parts(IAudioBackend Audio, ITextMeasurer Measurer, IWindowControl Window);

    public void Attach(IAudioBackend audio, ITextMeasurer measurer, IWindowControl window)
    {
        _parts = new Parts(audio, measurer, window);
        _ready.Set();
    }

    /// <summary>The host could not be made: whoever waits for a part gets this instead of waiting for ever.</summary>
    public void Fail(Exception why)
    {
        _failed = why;
        _ready.Set();
    }

    private Parts Get()
    {
        if (_parts is { } ready) return ready;
        _ready.Wait();
        return _parts ?? throw new InvalidOperationException("The window host was not made", _failed);
    }

    public object? Play(AudioClip clip, bool loop, float volume) => Get().Audio.Play(clip, loop, volume);
    public void Stop(object handle) => Get().Audio.Stop(handle);
    public bool IsPlaying(object handle) => Get().Audio.IsPlaying(handle);
    public void SetVolume(object handle, float volume) => Get().Audio.SetVolume(handle, volume);
    public void Update(float deltaTime) => Get().Audio.Update(deltaTime);

    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => Get().Measurer.Measure(text, fontSize);
    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize, Marlivo.Engine.Drawing.FontWeight weight) => Get().Measurer.Measure(text, fontSize, weight);

    public bool Fullscreen => Get().Window.Fullscreen;
    public void SetFullscreen(bool on) => Get().Window.SetFullscreen(on);
}
