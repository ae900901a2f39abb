/*
 * Rewrites the title and score from the game screen and the popup on each update, so a value that
 * changes after opening still shows; missing settings count as 0 questions.
 */
namespace Marlivo.Game.Themes.Scenes;

/// <summary>Names the result and shows the score when the reward popup opens.</summary>
internal sealed class RewardHeadline : Component
{
    public DynamicThemeGameScreen? Screen;
    public DynamicThemeRewardPopup? Popup;
    public Label? Title;
    public Label? Score;

    protected override void OnUpdate()
    {
        if (Screen is null || Popup is null) return;
        var won = Popup.Won;
        if (Title is not null) Title.Text = won ? "Tema completo!" : "Fim de jogo";
        if (Score is not null) Score.Text = $"{Screen.NumCorrectAnswers} de {Screen.Settings?.NumberOfQuestions ?? 0} acertos · {Screen.CurrentScore} pontos";
    }
}
