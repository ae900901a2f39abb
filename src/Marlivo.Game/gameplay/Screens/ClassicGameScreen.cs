namespace Marlivo.App.UI.Screens;

/// <summary>The classic game: the player chose the category from a list; no second chance; back to the classic selection.</summary>
public sealed class ClassicGameScreen : GameScreen
{
    public override void RedirectToScene(TrophyType trophyType) => StoreTrophyAndSummarise(trophyType, SceneNames.ChoiceCategorySelection);

    public override string CurrentCategory => base.CurrentCategory;

    public override void TryAgain(bool isCorrectQuestion, Action callback)
    {
        callback();
        AvailableToCallAds = false;
    }
}
