using Marlivo.Game.UI.Widgets;

namespace Marlivo.Game.UI.Scenes;

/// <summary>The quiz scenes and the settings assets they read.</summary>
public static class GameplaySetup
{
    public static void Install(Runtime rt)
    {
        var resources = rt.Resources;
        resources.RegisterJson<GameplaySettings>(nameof(GameplaySettings), "config/GameplaySettings.json");
        resources.RegisterJson<QuestionSettings>(nameof(QuestionSettings), "config/QuestionSettings.json");
        GameSummaryPopup.Register(resources);
        resources.RegisterTemplate(Marlivo.Game.UI.Reports.ReportQuestionPopupTemplate.Name, Marlivo.Game.UI.Reports.ReportQuestionPopupTemplate.Build);

        rt.RegisterScene(CategorySelectionScene.Name, CategorySelectionScene.Build);
        rt.RegisterScene(ChoiceCategorySelectionScene.Name, ChoiceCategorySelectionScene.Build);
        rt.RegisterScene(GameModeSelectionScene.Name, GameModeSelectionScene.Build);
        rt.RegisterScene(GameScene.Name, GameScene.Build);
        rt.RegisterScene(ChoiceGameScene.Name, ChoiceGameScene.Build);
    }
}

/// <summary>The spinner-mode game.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Runtime rt) => GameSceneLayout.Build<GameScreen>(rt, Name, ModuleType.Rirov, modeOptions: true);
}

/// <summary>The classic game.</summary>
public static class ChoiceGameScene
{
    public const string Name = "ChoiceGame";

    public static void Build(Runtime rt) => GameSceneLayout.Build<ClassicGameScreen>(rt, Name, ModuleType.Classic, modeOptions: true);
}
