/*
 * Builds the classic game by giving the shared GameSceneLayout its screen type, module type and
 * rules.
 */
namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>The classic game.</summary>
public static class ChoiceGameScene
{
    public static void Build(Runtime rt) => GameSceneLayout.Build<ClassicGameScreen>(rt, SceneNames.ChoiceGame, ModuleType.Classic, new ClassicGameRules(), modeOptions: true);
}
