/*
 * Plays classic games from Home to the end by pressing widgets by path and reading their texts
 * back, so scenes, scoring, trophies and stored data are checked together. The game advances
 * through the Run helpers, so a press has to follow enough frames for its target to be on screen.
 * To answer on purpose, a test takes the last entry of UsedQuestions as the shown question and
 * looks for the button carrying its first answer. PlayClassic wraps that path for the second test,
 * leaving a game through its summary so that the next can start from the category selection.
 */
namespace Marlivo.Game.Tests.Gameplay;

public sealed class ClassicGameEndToEndTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ANewPlayer_PlaysAClassicGameByPressingButtons_AndItsTrophyIsStoredForTheClassicRound()
    {
        _game.BootToHome();
        Assert.Equal("Home", _game.Scene);

        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene("ChoiceCategorySelection");
        _game.RunFrames(2);
        _game.Press("Canvas/ChoiceCategorySelection/Categories/historia");
        _game.RunUntilScene("ChoiceGame");
        _game.RunFrames(2);

        var screen = _game.Component<ClassicGameScreen>("Canvas/ChoiceGame");
        Assert.Equal("História", _game.Host.ReadText("Canvas/ChoiceGame/Header/CategoryName"));
        var rightAnswers = 0;
        // Four right answers and one wrong one: the score reads 10, 20, 20, 30, 40, and four of
        // five lies between silver (3) and gold (5).
        foreach (var right in new[] { true, true, false, true, true })
        {
            // The newest used question is the one on screen. The cast also checks its kind:
            // another kind of question would throw here.
            var question = (SingleChoiceQuestion)screen.UsedQuestions[^1];
            Assert.Contains(question, new QuestionService(_game.Runtime).GetAllByCategory("historia"));
            // Answers[0] is the right answer, but it may sit on any of the four buttons, so the
            // texts are compared. With right true this finds the matching button, with right false
            // the first button that does not match.
            var pick = Enumerable.Range(0, 4).First(i =>
                (_game.Host.ReadText($"Canvas/ChoiceGame/Answers/Answer{i}/Text") == question.Answers[0]) == right);
            _game.Press($"Canvas/ChoiceGame/Answers/Answer{pick}");
            if (right) rightAnswers++;
            Assert.Equal((rightAnswers * 10).ToString(), _game.Host.ReadText("Canvas/ChoiceGame/Stats/Score/Value"));
            // Waits slightly longer than the result is shown, so the next question is drawn before
            // the loop reads UsedQuestions again. After the fifth answer the same wait leads to
            // the summary.
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }

        // A summary before the way back; the trophy is stored already.
        _game.RunFrames(2);
        Assert.Equal("ChoiceGame", _game.Scene);
        const string summary = "Canvas/GameSummaryPopup/";
        Assert.Equal("Fim de jogo", _game.Host.ReadText(summary + "Title"));
        Assert.Equal("4 de 5", _game.Host.ReadText(summary + "Correct/Value"));
        Assert.Equal("40", _game.Host.ReadText(summary + "Score/Value"));
        Assert.Equal("Troféu de prata", _game.Host.ReadText(summary + "TrophyText"));
        Assert.Equal("trophies/silver", _game.Component<Marlivo.Engine.Widgets.Picture>(summary + "Trophy").Sprite!.Name);
        Assert.Equal("Jogo 1 de 4 da rodada", _game.Host.ReadText(summary + "RoundText"));
        // Read before ContinueButton is pressed: a player who quits at the summary keeps the
        // trophy.
        Assert.Single(RoundService.Start(_game.Runtime.Data(), ModuleType.Classic).GetAllCurrentRoundTrophies());
        // Three seconds without input show that the summary waits for the button and does not
        // leave by itself.
        _game.RunSeconds(3);
        Assert.Equal("ChoiceGame", _game.Scene);
        _game.Press(summary + "ContinueButton");

        _game.RunUntilScene("ChoiceCategorySelection");
        // Read again after leaving: still a single trophy, so continuing did not store a second
        // one.
        var trophies = RoundService.Start(_game.Runtime.Data(), ModuleType.Classic).GetAllCurrentRoundTrophies();
        Assert.Equal(TrophyType.Silver, Assert.Single(trophies).TrophyType);
        // One finished game has moved the rating count from its default of 0 to 1.
        Assert.Equal(1, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.RatingPopupCount, 0));

        var events = JsonLinesAnalytics.ReadAll(_game.AnalyticsPath).Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Contains("Login", events);
        Assert.Contains("DynamicTheme", events);
    }

    /// <summary>A classic game in the category, from its button on the selection to the summary's "Continuar".</summary>
    private void PlayClassic(string category, params bool[] rights)
    {
        _game.RunUntilScene("ChoiceCategorySelection");
        _game.RunSeconds(3);
        _game.Press($"Canvas/ChoiceCategorySelection/Categories/{category}");
        _game.RunUntilScene("ChoiceGame");
        _game.RunFrames(2);
        var screen = _game.Component<ClassicGameScreen>("Canvas/ChoiceGame");
        // The number of values has to match the length of a game, five here, because the summary
        // is expected right after the loop.
        foreach (var right in rights)
        {
            var question = (SingleChoiceQuestion)screen.UsedQuestions[^1];
            var pick = Enumerable.Range(0, 4).First(i =>
                (_game.Host.ReadText($"Canvas/ChoiceGame/Answers/Answer{i}/Text") == question.Answers[0]) == right);
            _game.Press($"Canvas/ChoiceGame/Answers/Answer{pick}");
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }
        _game.ContinueFromSummary();
    }

    [Fact]
    public void SuasCategorias_ShowsTheBestCupAndScoreOfEachCategoryPlayed()
    {
        _game.BootToHome();
        _game.Press("Canvas/Home/ClassicButton");
        // Three games with known results: Ciências 5 right (50, gold), Geografia 2 right (20,
        // bronze), then Ciências again with 0 right (0, bronze), which must not replace the first.
        PlayClassic("ciencias", true, true, true, true, true);
        PlayClassic("geografia", true, false, true, false, false);
        PlayClassic("ciencias", false, false, false, false, false);

        _game.RunUntilScene("ChoiceCategorySelection");
        _game.RunSeconds(3);
        _game.Press("Canvas/ChoiceCategorySelection/Header/BackButton");
        _game.RunUntilScene(SceneNames.Home);
        _game.RunFrames(2);
        _game.OpenGameModeScreen();
        // Keyed by object name, which is the category id. ToDictionary throws on a repeated name,
        // so a category listed twice fails here as well.
        var items = _game.Component<Marlivo.Module.CategoryInfoStatusModule>("Canvas/GameModeSelection/CategoryList").Items
            .ToDictionary(i => i.Object.Name, i => (Cup: i.CupImage!.Sprite!.Name, Score: i.HighScoreText!.Text));
        // The best game counts: the later bronze in Ciências takes nothing away.
        Assert.Equal(("trophies/gold", "50"), items["ciencias"]);
        Assert.Equal(("trophies/bronze", "20"), items["geografia"]);
        // A category without a game stays in the list, with the empty cup and a score of 0.
        Assert.Equal(("trophies/empty", "0"), items["historia"]);
    }
}
