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
    /// <summary>Calendar time (dates, stamps, countdowns over days); the frame clock is <see cref="Clock"/>.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
    /// <summary>Seeds the runtime's generator, to replay a run; none draws a fresh sequence.</summary>
    public int? Seed { get; init; }
}
