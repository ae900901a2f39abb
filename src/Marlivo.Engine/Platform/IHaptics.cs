using System.Diagnostics;

namespace Marlivo.Engine;

public enum HapticKind { Selection, Success, Warning, Failure, LightImpact }

public interface IHaptics
{
    void Play(HapticKind kind);
}

/// <summary>A desktop has no vibration motor: each haptic is one debug log line, and nothing is kept over a long run.</summary>
public sealed class LoggingHaptics : IHaptics
{
    public void Play(HapticKind kind) => Log.Debug($"Haptic {kind}");
}

/// <summary>For tests: keeps every haptic played, and logs it as the desktop does.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind)
    {
        Played.Add(kind);
        Log.Debug($"Haptic {kind}");
    }
}
