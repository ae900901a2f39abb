namespace Marlivo.Engine;

/// <summary>A widget the pointer presses; keyboard shortcuts and the scripted players press it directly.</summary>
public interface IPressable
{
    bool CanPress { get; }
    /// <summary>The press without the pointer: no hit-testing, so the caller decides what is reachable.</summary>
    void PressByKey();
}

/// <summary>A widget that shows a text.</summary>
public interface ITextSource
{
    string Text { get; }
}

/// <summary>Called by the host after each frame to lay out and collect what is drawn.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}
