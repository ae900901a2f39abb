namespace Marlivo.App.UI.Screens.Modules.Challange;

/// <summary>The challenge game's screen ("Canvas/ChallengeGame") with its result popup; it plays <see cref="ChallengeGameRules"/>.</summary>
public sealed class ChallangeGameScreen : GameScreen
{
    public ChallangeRewardModule? ChallangeRewardModule;

    /// <summary>The challenge has ended (won or lost).</summary>
    public bool Finished => Rules is ChallengeGameRules { Finished: true };
}
