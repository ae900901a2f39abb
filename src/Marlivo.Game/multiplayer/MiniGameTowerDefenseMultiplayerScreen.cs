namespace Marlivo.Core.MiniGames.TowerDefense.App.UI.Screens;

/// <summary>The tower scene between rounds: as the category screen, but the bot stops at four trophies and a pick opens the variant's round.</summary>
public class MiniGameTowerDefenseMultiplayerScreen : CategoryMutlplayerScreen
{
    /// <summary>The scene of the variant's question round.</summary>
    public string GameMultiPlayerScreen = SceneNames.GameplayTowerDefense;

    protected override void RunBotStep(MultiplayerManager manager)
    {
        if (!manager.PlayerTwoTrophiesFinished) manager.CreateBotMove();
    }

    protected override string QuestionScene => GameMultiPlayerScreen;
}

/// <summary>The variant's question round ("Canvas/GameplayTowerDefense"): its rules go back to the tower scene once the trophy is sent.</summary>
public sealed class GamePlayerTowerDefenseMultplayerScreen : GamePlayerMultplayerScreen
{
}
