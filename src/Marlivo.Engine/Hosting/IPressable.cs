namespace Marlivo.Engine;

/// <summary>A widget a test or a keyboard shortcut can press as the pointer would.</summary>
public interface IPressable
{
    bool CanPress { get; }
    void SimulatePress();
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
