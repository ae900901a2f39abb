using System.Diagnostics;

namespace Marlivo.Engine;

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
