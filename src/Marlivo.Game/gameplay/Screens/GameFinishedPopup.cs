namespace Marlivo.App.UI.Popups;

/// <summary>
/// The result of a game with a replay button. The round flow ends through the screen's redirect and never opens it;
/// it stays available to the screens that want to show a result before leaving.
/// </summary>
public sealed class GameFinishedPopup : Popup
{
    public List<Texture?> TrophySprites = new();
    public Color32 ZeroScoreColor = Color32.FromHex("#FF0000");
    public Picture? TrophyImage;
    public ParticleEmitter? ConfettiParticles;
    public ParticleEmitter? RainParticles;
    public Label? CompletedText;
    public Label? ScoreText;
    public Label? HighScoreText;

    public void SetTrophy(int result, int score, int highScore)
    {
        if (TrophyImage is not null && result >= 0 && result < TrophySprites.Count) TrophyImage.Sprite = TrophySprites[result];
        if (ScoreText is not null)
        {
            if (score == 0) ScoreText.Color = ZeroScoreColor;
            ScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        }
        if (HighScoreText is not null) HighScoreText.Text = highScore.ToString(CultureInfo.InvariantCulture);
        if (result < 1)
        {
            RainParticles?.Play();
            SoundManager.Of(Runtime)?.PlaySound("Lose", false);
            if (CompletedText is not null) CompletedText.Text = "Failed ...";
        }
        else
        {
            ConfettiParticles?.Play();
            SoundManager.Of(Runtime)?.PlaySound("Win", false);
            if (CompletedText is not null) CompletedText.Text = "Completed!";
        }
    }

    public void OnReplayButtonPressed()
    {
        (ParentScreen as GameScreen)?.Restart();
        Close();
    }

    public void OnQuitButtonPressed() => Runtime.LoadScene(SceneNames.Home);
}
