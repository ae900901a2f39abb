namespace Marlivo.App.UI.Screens;

/// <summary>The classic game: the player chose the category from a list; no second chance; back to the classic selection.</summary>
public sealed class ClassicGameRules : GameRules
{
    public override bool OffersSecondChance => false;

    public override void Finish(GameScreen screen, TrophyType trophy) => screen.StoreTrophyAndSummarise(trophy, SceneNames.ChoiceCategorySelection);
}
