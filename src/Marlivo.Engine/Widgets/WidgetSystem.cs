using Marlivo.Engine.Drawing;

namespace Marlivo.Engine.Widgets;

/// <summary>
/// Routes pointer input to widgets before the updates, and after the frame lays out every canvas and fills
/// <see cref="DrawList"/>. Hosts call <see cref="Install"/> once, then after each frame <see cref="Render"/>
/// (the headless host through its Renderer) and draw <see cref="DrawList"/>.
/// </summary>
public sealed partial class WidgetSystem : IEngineSystem, IFrameRenderer
{
    /// <summary>What the last <see cref="Render"/> produced, back to front, with the canvas-to-window transform.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The widget system of a runtime, added on first call.</summary>
    public static WidgetSystem Install(Runtime runtime)
        => runtime.GetSystem<WidgetSystem>() ?? runtime.AddSystem(new WidgetSystem());

    /// <summary>Lays out every canvas and rebuilds <see cref="DrawList"/>.</summary>
    public void Render(Runtime runtime)
    {
        DrawList.SetWindow(runtime.Input.WindowSize);
        DrawList.Clear();
    }
}
