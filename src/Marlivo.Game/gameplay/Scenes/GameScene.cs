/*
 * Hands the shared scene builder this variant's rules.
 */
namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>The spinner-mode game.</summary>
public static class GameScene
{
    /// <summary>
    /// Without modeOptions, stored choices yield to time-limited single choice.
    /// </summary>
    public static void Build(Runtime rt) => GameSceneLayout.Build<GameScreen>(rt, SceneNames.Game, ModuleType.Rirov, new SpinnerGameRules(), modeOptions: true);
}
