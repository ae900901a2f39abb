namespace Marlivo.App.UI.Screens;

/// <summary>The classic selection: keeps the current classic round alive and hands the picked category to "ChoiceGame".</summary>
public class ChoiceCategorySelectionScreen : RoundSelectionScreen
{
    protected override ModuleType Module => ModuleType.Classic;
    protected override string GameScene => SceneNames.ChoiceGame;
    protected override string SelectionScene => SceneNames.ChoiceCategorySelection;

    protected override void OnCreate()
    {
        base.OnCreate();
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.DynamicTheme, "Classic game", "");
    }
}
