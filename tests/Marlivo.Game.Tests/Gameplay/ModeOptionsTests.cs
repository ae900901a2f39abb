/*
 * Plays games under each question type and time mode and checks the questions drawn, the widget
 * shown, the layout, the clock and whether a trophy is stored. The constructor boots the game and
 * then swaps in a small configuration with one category holding the three kinds of question. Start
 * stores the player's choices first and loads the scene afterwards, because the game takes them
 * from the settings; AnswerRight then answers whichever widget is showing. The last tests cover a
 * time mode stored without the current build's mark, practice games and the challenge game, which
 * follows its own rules.
 */
using Marlivo.App.UI.Popups;
using Marlivo.App.UI.Widgets;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>The question type and time mode of the game mode screen, as the classic and spinner games play them.</summary>
public sealed class ModeOptionsTests : IDisposable
{
    /// <summary>
    /// The normal time per question in seconds; the tests below wait for multiples of it.
    /// </summary>
    private const int TimeLimit = 10;
    private readonly GameTestHost _game = new();

    public ModeOptionsTests()
    {
        _game.BootToHome();
        var config = new GameConfiguration();
        var category = new Category { Id = "mista", Name = "Mista" };
        config.Categories.Add(category);
        var pack = new QuestionPack { Name = "mista" };
        // Six rounds of three kinds make 18 questions in one category, so the chosen type alone
        // decides which of them a game may use.
        for (var i = 0; i < 6; i++)
        {
            pack.Questions.Add(new SingleChoiceQuestion { Question = $"única {i}?", Answers = ["certa", "b", "c", "d"], Categories = [category], Topic = $"u{i}" });
            pack.Questions.Add(new TrueFalseQuestion { Question = $"afirmação {i}.", IsTrue = i % 2 == 0, Categories = [category], Topic = $"v{i}" });
            pack.Questions.Add(new MultipleChoiceQuestion
            {
                Question = $"várias {i}?", Answers = ["c1", "c2", "e1", "e2", "e3"], NumCorrectAnswers = 2, Categories = [category], Topic = $"m{i}",
            });
        }
        config.PreloadedQuestionPacks = new QuestionPackSet { Packs = [pack] };
        // Games of three questions keep the tests short: silver at 2 right answers, gold at 3. The
        // challenge game is left out here and gets its length from a cookie.
        foreach (var s in new ModuleSettings[] { config.ClassicModuleSettings, config.RirovModuleSettings })
        {
            s.NumberOfQuestions = 3;
            s.TimeLimit = TimeLimit;
            s.NumberQuestionsNeededForSilverTrophy = 2;
            s.NumberQuestionsNeededForGoldTrophy = 3;
        }
        _game.UseConfiguration(config);
    }

    public void Dispose() => _game.Dispose();

    private GameScreen Start(QuestionType type, TimeMode mode, string scene = "ChoiceGame")
    {
        _game.Runtime.Settings.SetInt(GameModeSelectionScreen.QuestionTypeKey, (int)type);
        // Stored through the screen's own method, not by writing TimeModeKey directly: a bare
        // value under that key is taken for an older build's and plays as normal.
        GameModeSelectionScreen.StoreTimeMode(_game.Runtime.Settings, mode);
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "mista");
        _game.Load(scene);
        _game.RunFrames(2);
        // The game's object under the canvas has the same name as its scene, so one argument
        // serves for both.
        return _game.Component<GameScreen>("Canvas/" + scene);
    }

    /// <summary>Answers the question on screen right, whatever its kind, and waits for the next one.</summary>
    private void AnswerRight(GameScreen screen)
    {
        // The widget knows where the right answer landed, so no texts need comparing. If none of
        // the three kinds is showing, nothing is pressed and only the wait below happens.
        switch (screen.ShownWidget)
        {
            case TrueFalseQuestionUi tf:
                tf.AnswerButtons[tf.CorrectAnswerIndex].PressByKey();
                break;
            case MultipleChoiceQuestionUi mc:
                // Presses every button flagged as right, because a partial selection counts as
                // wrong. Nothing is judged until ConfirmButton is pressed.
                for (var i = 0; i < mc.RightAnswers.Count; i++)
                    if (mc.RightAnswers[i]) mc.Buttons[i].PressByKey();
                _game.RunUntilSettled();
                _game.Press($"Canvas/{_game.Scene}/MultipleAnswers/ConfirmButton");
                break;
            case SingleChoiceQuestionUi single:
                single.Buttons[single.CorrectAnswerIndex].PressByKey();
                break;
        }
        // Outlasts the result display, so on return the next question is up, or the end of the
        // game after the last one.
        _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
    }

    [Theory]
    [InlineData(QuestionType.SingleChoice, typeof(SingleChoiceQuestion), "Answers")]
    [InlineData(QuestionType.TrueFalse, typeof(TrueFalseQuestion), "TrueFalseAnswers")]
    [InlineData(QuestionType.MultipleChoice, typeof(MultipleChoiceQuestion), "MultipleAnswers")]
    public void TheChosenQuestionType_IsWhatTheGamePlays_ThroughItsWidget(QuestionType type, Type kind, string widget)
    {
        var screen = Start(type, TimeMode.Limited);
        // Three rounds are the whole configured game, so the kind is checked at each question and
        // the summary follows the loop.
        for (var n = 0; n < 3; n++)
        {
            Assert.IsType(kind, screen.UsedQuestions[^1]);
            Assert.True(_game.Get($"Canvas/ChoiceGame/{widget}").ActiveInHierarchy);
            AnswerRight(screen);
        }
        Assert.Equal(3, screen.NumCorrectAnswers);
        _game.ContinueFromSummary();
        _game.RunUntilScene("ChoiceCategorySelection");
    }

    /// <summary>
    /// Each kind is paired with a different time mode, so the layout is checked both with the mode
    /// note (Relaxed, Unlimited) and without it (Limited).
    /// </summary>
    [Theory]
    [InlineData(QuestionType.SingleChoice, "Answers", TimeMode.Limited)]
    [InlineData(QuestionType.TrueFalse, "TrueFalseAnswers", TimeMode.Relaxed)]
    [InlineData(QuestionType.MultipleChoice, "MultipleAnswers", TimeMode.Unlimited)]
    public void EachKindsScreen_StacksItsSectionsWithoutOverlap_OnTheCanvas(QuestionType type, string answers, TimeMode mode)
    {
        Start(type, mode);
        _game.RunFrames(1);
        // Listed from top to bottom, and that order matters: the loop compares neighbours, and the
        // checks below use index 2 for the timer, 3 for the question card and 4 for the answers. A
        // section inserted in the middle would shift them.
        var sections = new[] { "Header", "Stats", "Timer", "QuestionCard", answers, "Powerups" }
            .Select(n => (Name: n, Rect: _game.Get("Canvas/ChoiceGame/" + n).Transform.Rect)).ToList();
        // Touching edges are allowed: a section ending at 300 may be followed by one starting at
        // 300, but not at 299.
        for (var i = 1; i < sections.Count; i++)
            Assert.True(sections[i - 1].Rect.Bottom <= sections[i].Rect.Y, $"{sections[i - 1].Name} {sections[i - 1].Rect} runs into {sections[i].Name} {sections[i].Rect}");
        Assert.True(sections[^1].Rect.Bottom <= Canvas.ReferenceSize.Y);

        // The answer buttons stay inside their block, and the mode note beside the timer stays clear of the card.
        var block = _game.Get("Canvas/ChoiceGame/" + answers);
        foreach (var button in block.GetComponentsInChildren<FlatButton>())
        {
            // Turns the button's own rectangle, starting at 0,0, into bounds that can be compared
            // with the section's, since the button sits deeper in the tree.
            var r = Marlivo.Engine.Widgets.WidgetContext.Bounds(button.Transform, new RectF(0, 0, button.Transform.Rect.Width, button.Transform.Rect.Height));
            Assert.True(r.Y >= sections[4].Rect.Y && r.Bottom <= sections[4].Rect.Bottom, $"{button.Object.Name} {r} outside {sections[4].Rect}");
        }
        // The note exists when the mode departs from normal play; if it is missing, the mode must
        // be Limited, so a lost note fails the other rows.
        if (_game.Find("Canvas/ChoiceGame/ModeNote") is { } noteObj)
        {
            var note = noteObj.Transform.Rect;
            Assert.True(note.Bottom <= sections[3].Rect.Y && note.X >= sections[2].Rect.Right, $"mode note {note}");
        }
        else Assert.Equal(TimeMode.Limited, mode);
    }

    [Fact]
    public void AnyType_DrawsFromEveryKind_AndAMultipleChoiceIsRightOnlyForTheExactSelection()
    {
        var screen = Start(QuestionType.Any, TimeMode.Limited);
        // Used and available are added together, so the 18 holds however many questions have been
        // drawn by now.
        Assert.Equal(18, screen.AvailableQuestions.Count + screen.UsedQuestions.Count);

        screen = Start(QuestionType.MultipleChoice, TimeMode.Limited);
        var mc = (MultipleChoiceQuestionUi)screen.ShownWidget!;
        Assert.Equal("Marque 2 respostas", _game.Host.ReadText("Canvas/ChoiceGame/MultipleAnswers/Hint"));
        // Selects just the first of the two right answers. The selection has no mistake in it but
        // is incomplete, and so counts as wrong.
        mc.Buttons[mc.RightAnswers.ToList().IndexOf(true)].PressByKey();
        _game.RunUntilSettled();
        _game.Press("Canvas/ChoiceGame/MultipleAnswers/ConfirmButton");
        Assert.False(screen.Correct);
        // Five answers: every button shows; the bomb has no single answer to strike out.
        Assert.All(mc.Buttons, b => Assert.True(b.Object.ActiveSelf));
        Assert.False(_game.Component<Marlivo.Engine.Widgets.Button>("Canvas/ChoiceGame/Powerups/BombButton").Interactable);
    }

    [Fact]
    public void TheRelaxedMode_GivesEachQuestionTwiceTheTime()
    {
        Start(QuestionType.SingleChoice, TimeMode.Relaxed);
        var timer = _game.Component<TimerModule>("Canvas/ChoiceGame/Timer");
        // Twice 10 is 20, compared to one decimal place because the frames run in Start may
        // already have used a little time.
        Assert.Equal(2 * TimeLimit, timer.TimeRemaining, 1);
        // Eleven seconds pass the normal limit of 10 and leave about 9 of the doubled time, so a
        // clock that was not doubled would have stopped.
        _game.RunSeconds(TimeLimit + 1);
        Assert.True(timer.IsRunning);
        Assert.Equal("Tempo em dobro", _game.Host.ReadText("Canvas/ChoiceGame/ModeNote"));
    }

    [Fact]
    public void ATimeModeStoredByAnOlderBuild_KeepsItsMeaning_NormalPlay_UntilThePlayerChoosesAgain()
    {
        // An older build kept "time_mode" = 1 as a preference that changed nothing.
        _game.Runtime.Settings.SetInt(GameModeSelectionScreen.TimeModeKey, (int)TimeMode.Unlimited);
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "mista");
        _game.Load("ChoiceGame");
        _game.RunFrames(2);
        // The stored number is the one for Unlimited, yet the game is no practice and its clock
        // runs: without StoreTimeMode the number is not taken as the player's choice.
        var screen = _game.Component<GameScreen>("Canvas/ChoiceGame");
        Assert.False(screen.IsPractice);
        Assert.True(_game.Component<TimerModule>("Canvas/ChoiceGame/Timer").IsRunning);

        // The mode screen shows it as normal play and, opened only, stores no choice.
        _game.Load("GameModeSelection");
        _game.RunFrames(2);
        // The buttons stand in the order normal, doubled, none, so Toggle2 pressed below is the
        // third one, Unlimited.
        Assert.Equal([true, false, false], _game.Component<ToggleButtonGroup>("Canvas/GameModeSelection/TimeModes").Buttons.Select(b => b!.IsToggled));
        Assert.Equal(TimeMode.Limited, GameModeSelectionScreen.StoredChoices(_game.Runtime.Settings).Item2);
        // Choosing "none" now is this version's choice: practice.
        _game.RunUntilSettled();
        _game.Press("Canvas/GameModeSelection/TimeModes/Toggle2");
        Assert.Equal(TimeMode.Unlimited, GameModeSelectionScreen.StoredChoices(_game.Runtime.Settings).Item2);
    }

    [Fact]
    public void APracticeGame_HasNoClock_StoresNoTrophy_AndSaysSo()
    {
        var screen = Start(QuestionType.SingleChoice, TimeMode.Unlimited);
        // Counted before the game and compared after it, so the test does not depend on the round
        // starting empty.
        var trophiesBefore = RoundService.Start(_game.Runtime.Data(), ModuleType.Classic).GetAllCurrentRoundTrophies().Count;
        Assert.Contains("sem troféu", _game.Host.ReadText("Canvas/ChoiceGame/ModeNote"));

        // Thirty seconds would be three time-outs in normal play; here the clock stands still and
        // no answer is counted.
        _game.RunSeconds(3 * TimeLimit);
        Assert.False(_game.Component<TimerModule>("Canvas/ChoiceGame/Timer").IsRunning);
        Assert.Equal(0, screen.NumAnswered);
        for (var n = 0; n < 3; n++) AnswerRight(screen);

        _game.RunFrames(3);
        // A practice game ends with this alert instead of the trophy summary, so
        // ContinueFromSummary is not used. Closing the alert leads back to the selection.
        var alert = Assert.IsType<AlertPopup>(screen.TopPopup);
        Assert.Contains("3 de 3", alert.Text!.Text);
        Assert.Contains("não valem troféu", alert.Text.Text);
        alert.Close();
        _game.RunUntilScene("ChoiceCategorySelection");
        Assert.Equal(trophiesBefore, RoundService.Start(_game.Runtime.Data(), ModuleType.Classic).GetAllCurrentRoundTrophies().Count);
    }

    [Fact]
    public void TheChallengeGame_KeepsToSingleChoiceAndTheNormalClock()
    {
        // Both stored choices differ from what the challenge must play, so the checks below fail
        // if either one leaks in.
        _game.Runtime.Settings.SetInt(GameModeSelectionScreen.QuestionTypeKey, (int)QuestionType.TrueFalse);
        GameModeSelectionScreen.StoreTimeMode(_game.Runtime.Settings, TimeMode.Unlimited);
        // The challenge reads its category and its number of questions from cookies of its own, so
        // Start, which sets the Category cookie, does not fit here.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Challange, "mista");
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, 3);
        _game.Load("ChallengeGame");
        _game.RunFrames(2);
        var screen = _game.Component<GameScreen>("Canvas/ChallengeGame");
        Assert.IsType<SingleChoiceQuestion>(screen.UsedQuestions[^1]);
        Assert.True(_game.Component<TimerModule>("Canvas/ChallengeGame/Timer").IsRunning);
    }
}
