namespace Marlivo.Game.Multiplayer;

/// <summary>The question round of a two-player match ("Canvas/GameplayMultiplayer"); it plays <see cref="TwoPlayerGameRules"/>.</summary>
public class GamePlayerMultplayerScreen : GameScreen
{
    public const string LeaveMessage = "Se sair agora, a partida conta como derrota.";
}
