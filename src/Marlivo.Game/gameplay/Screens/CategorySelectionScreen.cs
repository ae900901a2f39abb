namespace Marlivo.App.UI.Screens;

/// <summary>The spinner-mode selection: keeps the current spinner round alive and hands the drawn category to "Game".</summary>
public class CategorySelectionScreen : RoundSelectionScreen
{
    protected override ModuleType Module => ModuleType.Rirov;
    protected override string GameScene => SceneNames.Game;
    protected override string SelectionScene => SceneNames.CategorySelection;
}
