/*
 * Registers the settings assets and popup templates with the runtime's resources, and a builder
 * for each of the five quiz scenes with the runtime itself. Install builds no scene: it hands over
 * the Build methods as delegates.
 */
namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>The quiz scenes and the settings assets they read.</summary>
public static class GameplaySetup
{
    public static void Install(Runtime rt)
    {
        var resources = rt.Resources;
        resources.RegisterJson<GameplaySettings>(nameof(GameplaySettings), "config/GameplaySettings.json");
        resources.RegisterJson<QuestionSettings>(nameof(QuestionSettings), "config/QuestionSettings.json");
        GameSummaryPopup.Register(resources);
        resources.RegisterTemplate(Marlivo.Game.Gameplay.Reports.ReportQuestionPopupTemplate.Name, Marlivo.Game.Gameplay.Reports.ReportQuestionPopupTemplate.Build);

        // Screens ask LoadScene for these names, so a scene class's own Name constant must hold
        // the same string.
        rt.RegisterScene(SceneNames.CategorySelection, CategorySelectionScene.Build);
        rt.RegisterScene(SceneNames.ChoiceCategorySelection, ChoiceCategorySelectionScene.Build);
        rt.RegisterScene(SceneNames.GameModeSelection, GameModeSelectionScene.Build);
        rt.RegisterScene(SceneNames.Game, GameScene.Build);
        rt.RegisterScene(SceneNames.ChoiceGame, ChoiceGameScene.Build);
    }
}
