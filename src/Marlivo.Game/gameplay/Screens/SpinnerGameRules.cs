namespace Marlivo.App.UI.Screens;

/// <summary>The spinner game: the wheel drew the category (or the crown); the trophy is stored, then the wheel again.</summary>
public sealed class SpinnerGameRules : GameRules
{
    public override void Finish(GameScreen screen, TrophyType trophy) => screen.StoreTrophyAndSummarise(trophy, SceneNames.CategorySelection);
}
