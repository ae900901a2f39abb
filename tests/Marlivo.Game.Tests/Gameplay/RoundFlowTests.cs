/*
 * Plays quiz games without a display and checks their score, trophy, popups, clock and power-ups.
 * The constructor boots to the home scene, then registers the fixture configuration and pack,
 * which scenes loaded afterwards use. SetModes has to run before Start when a test needs other
 * numbers, because Start loads the game scene and returns its GameScreen. Play then answers
 * question by question and lets each result finish showing. The outcome is read from the screen's
 * counters, the current scene and the trophies stored for the mode.
 */
using Marlivo.App.UI.Widgets;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>Whole games on the real scenes, with a small fixture pack: "tres" holds 3 questions, "dez" 10, "vazia" none.</summary>
public sealed class RoundFlowTests : IDisposable
{
    /// <summary>
    /// Seconds per question. Waits written as TimeLimit plus something are meant to outlast a whole
    /// question, so a clock that should stand still would be caught running.
    /// </summary>
    private const int TimeLimit = 3;
    private readonly GameTestHost _game = new();
    private readonly GameConfiguration _config;

    public RoundFlowTests()
    {
        _game.BootToHome();
        _config = Fixture();
        var resources = _game.Runtime.Resources;
        // The factory hands out the same object on each call, so a later SetModes on _config also
        // reaches screens loaded after it.
        resources.Register("GameConfiguration", () => _config);
        // The pack is put together from _config when the factory runs, not when it is registered.
        resources.Register("QuestionPack", () => new QuestionPack { Name = "QuestionPack", Questions = QuestionPackLoader.LoadAllQuestions(_config) });
    }

    public void Dispose() => _game.Dispose();

    private static GameConfiguration Fixture()
    {
        var config = new GameConfiguration();
        var packs = new List<QuestionPack>();
        foreach (var (id, count) in new[] { ("tres", 3), ("dez", 10), ("vazia", 0) })
        {
            var category = new Category { Id = id, Name = "Categoria " + id };
            config.Categories.Add(category);
            var pack = new QuestionPack { Name = id };
            // Numbering starts at 1 and the right answer comes first in Answers; the test of the
            // fixed order relies on both. With a count of 0 the body never runs, which leaves
            // "vazia" as a known category without questions.
            for (var i = 1; i <= count; i++)
                pack.Questions.Add(new SingleChoiceQuestion { Question = $"{id} {i}?", Answers = ["certa", "b", "c", "d"], Categories = [category] });
            packs.Add(pack);
        }
        config.PreloadedQuestionPacks = new QuestionPackSet { Packs = packs };
        SetModes(config, questions: 5, silver: 3, gold: 5);
        return config;
    }

    private static void SetModes(GameConfiguration config, int questions, int silver, int gold)
    {
        // Both modes get the same numbers, so a row of Games can use either scene without its own
        // setup.
        foreach (var s in new ModuleSettings[] { config.ClassicModuleSettings, config.RirovModuleSettings })
        {
            s.NumberOfQuestions = questions;
            s.TimeLimit = TimeLimit;
            s.NumberQuestionsNeededForSilverTrophy = silver;
            s.NumberQuestionsNeededForGoldTrophy = gold;
        }
    }

    private GameScreen Start(string scene, string category, string trophyCategory = "", QuestionOrderType order = QuestionOrderType.Randomized)
    {
        // Both cookies are written on each start, before the load, so the scene starts with this
        // test's category and not with one left from earlier.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, category);
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.TrophyCategory, trophyCategory);
        _game.Load(scene);
        var screen = _game.Component<GameScreen>("Canvas/" + scene);
        // Set between the load and the first frames, early enough for the first question to be
        // drawn in this order: with Test it is already "dez 1?".
        screen.QuestionOrder = order;
        _game.RunFrames(2);
        return screen;
    }

    /// <summary>
    /// The button after the right one, wrapping round at four: right answer 1 gives 2, right answer
    /// 3 gives (3 + 1) % 4 = 0. It can never hit the right one.
    /// </summary>
    private static int WrongButton(GameScreen screen) => (screen.QuestionWidget!.CorrectAnswerIndex + 1) % 4;

    /// <summary>R answers right, W wrong, T lets the time run out; each step waits for the next question.</summary>
    private void Play(GameScreen screen, string steps)
    {
        foreach (var step in steps)
        {
            // Looked up again for each step, because the index of the right answer belongs to the
            // question now on screen.
            var widget = screen.QuestionWidget!;
            switch (step)
            {
                case 'R': widget.Buttons[widget.CorrectAnswerIndex].PressByKey(); break;
                case 'W': widget.Buttons[WrongButton(screen)].PressByKey(); break;
                // No button is pressed: 3.1 seconds pass, just over the limit, and the clock ends
                // the question itself.
                case 'T': _game.RunSeconds(TimeLimit + 0.1); break;
            }
            // The tenth of a second on top carries the game past the result, so the next step
            // meets a new question, or the end of the game after the last one.
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }
    }

    /// <summary>
    /// Reads the trophy back from the stored data, not from the screen. Last() throws on an empty
    /// list, so a game that stored nothing fails here as well.
    /// </summary>
    private TrophyType LastStoredTrophy(ModuleType mode) => RoundService.Start(_game.Runtime.Data(), mode).GetAllCurrentRoundTrophies().Last().TrophyType;

    /// <summary>
    /// The letters in steps must add up to correct plus wrong. Seven right with silver at 5 and
    /// gold at 10 is silver; two right with silver at 3 is bronze, which is also what no right
    /// answer at all earns. Only the trophy-category row has fewer steps than questions, as it
    /// stops early.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int, string, TrophyType, int, int> Games => new()
    {
        // scene, category, trophy category, questions, silver, gold, steps, trophy, correct, wrong
        { "ChoiceGame", "dez", "", 10, 5, 10, "RRRRRRRRRR", TrophyType.Gold, 10, 0 },
        { "ChoiceGame", "dez", "", 10, 5, 10, "RRRRRRRWWW", TrophyType.Silver, 7, 3 },
        { "ChoiceGame", "dez", "", 10, 5, 10, "WWWWWWWWWW", TrophyType.Bronze, 0, 10 },
        // A trophy-category game ends at its first right answer, with gold whatever the thresholds.
        { "Game", "dez", "dez", 10, 5, 10, "WWR", TrophyType.Gold, 1, 2 },
        // A time-out counts once, as a wrong answer.
        { "ChoiceGame", "dez", "", 5, 3, 5, "TRRRR", TrophyType.Silver, 4, 1 },
        { "Game", "dez", "", 5, 3, 5, "RTTRT", TrophyType.Bronze, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void AWholeGame_StoresTheTrophyOfItsRightAnswers_AndGoesBack(
        string scene, string category, string trophyCategory, int questions, int silver, int gold, string steps,
        TrophyType trophy, int correct, int wrong)
    {
        SetModes(_config, questions, silver, gold);
        var screen = Start(scene, category, trophyCategory);
        // Read while the game is still running; it later decides which selection scene to expect
        // and whose trophies to read.
        var mode = screen.ModuleType;

        // Everything but the last step, to prove that the game does not end too soon. For "WWR"
        // this plays "WW", and the "R" that follows has to end it.
        Play(screen, steps[..^1]);
        Assert.Equal(scene, _game.Scene);
        Play(screen, steps[^1..]);

        Assert.Equal(correct, screen.NumCorrectAnswers);
        Assert.Equal(wrong, screen.NumWrongAnswers);
        Assert.Equal((correct + wrong).ToString(), screen.NumAnsweredText!.Text);
        // Counted against the configured number, not against the steps played: the game that ends
        // after "WWR" still shows 10 - 1 - 2 = 7 remaining.
        Assert.Equal((questions - correct - wrong).ToString(), screen.NumRemainingQuestionsText!.Text);
        _game.ContinueFromSummary();
        _game.RunUntilScene(mode == ModuleType.Classic ? "ChoiceCategorySelection" : "CategorySelection");
        Assert.Equal(trophy, LastStoredTrophy(mode));
        Assert.Equal("", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.TrophyCategory, "x"));
    }

    /// <summary>
    /// Start draws the first question and each right answer draws one more, so drawn ends with four
    /// entries. The first three must differ. The fourth draw finds the category used up and starts
    /// over, which leaves one question used and two available.
    /// </summary>
    [Fact]
    public void AThreeQuestionCategory_InAFiveQuestionGame_DrawsAllThreeBeforeStartingOver()
    {
        var screen = Start("ChoiceGame", "tres");
        var drawn = new List<string> { screen.UsedQuestions[^1].Question };
        for (var i = 0; i < 3; i++)
        {
            Play(screen, "R");
            drawn.Add(screen.UsedQuestions[^1].Question);
        }

        Assert.Equal(3, drawn.Take(3).Distinct().Count());
        Assert.Single(screen.UsedQuestions);
        Assert.Equal(2, screen.AvailableQuestions.Count);
    }

    [Fact]
    public void TheTestQuestionOrder_DrawsInPackOrder_WithTheRightAnswerOnTheFirstButton()
    {
        var screen = Start("ChoiceGame", "dez", order: QuestionOrderType.Test);
        for (var i = 1; i <= 4; i++)
        {
            // The last entry of UsedQuestions is the question on screen, since a question is
            // listed there as soon as it is drawn.
            Assert.Equal($"dez {i}?", screen.UsedQuestions[^1].Question);
            Assert.Equal(0, screen.QuestionWidget!.CorrectAnswerIndex);
            Assert.Equal("certa", _game.Host.ReadText("Canvas/ChoiceGame/Answers/Answer0/Text"));
            Play(screen, "R");
        }
    }

    [Fact]
    public void TheClassicGame_NeverOffersASecondChance()
    {
        var screen = Start("ChoiceGame", "dez");
        var offers = Count(GameEvents.Of(_game.Runtime).OnTryAgain);
        // An ad is made available on purpose: even so the classic mode must count the wrong answer
        // at once, clear the flag and draw the second question.
        screen.AvailableToCallAds = true;

        Play(screen, "W");

        Assert.Equal(0, offers());
        Assert.False(screen.AvailableToCallAds);
        Assert.Equal(1, screen.NumAnswered);
        Assert.Equal(2, screen.UsedQuestions.Count);
    }

    [Fact]
    public void TheBaseGame_WithAnAdAvailable_OffersASecondChanceForAWrongAnswer()
    {
        var screen = Start("Game", "dez");
        var offers = Count(GameEvents.Of(_game.Runtime).OnTryAgain);
        var next = Count(GameEvents.Of(_game.Runtime).OnNextQuestion);

        screen.AvailableToCallAds = true;
        // Pressed directly instead of through Play, because the offer is raised within the press
        // itself and has to be checked before any frame runs.
        screen.QuestionWidget!.Buttons[WrongButton(screen)].PressByKey();
        Assert.Equal(1, offers());
        Assert.False(screen.AvailableToCallAds);
        // While the offer is open the wrong answer is held back: it counts neither as wrong nor as
        // answered.
        Assert.Equal((0, 0), (screen.NumWrongAnswers, screen.NumAnswered));

        // Granted: another question, nothing counted. The offer's popup closes as a watched video closes it.
        _game.RunFrames(2);
        screen.TopPopup!.Close();
        // The test gives the verdict itself. Granting it raises OnNextQuestion once and draws a
        // second question, while the counters stay at zero.
        screen.OnTryAgainAllowed(true);
        Assert.Equal(1, next());
        Assert.Equal(2, screen.UsedQuestions.Count);
        Assert.Equal((0, 0), (screen.NumWrongAnswers, screen.NumAnswered));

        // Refused (Esc declines the offer): the wrong answer counts and the game moves on.
        screen.AvailableToCallAds = true;
        // The first offer cleared the ad flag, so without setting it again this wrong answer would
        // count at once and no popup would open.
        screen.QuestionWidget.Buttons[WrongButton(screen)].PressByKey();
        _game.RunFrames(2);
        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(1);
        Assert.Equal((1, 1), (screen.NumWrongAnswers, screen.NumAnswered));
        // After a refusal the result is shown like any other, and only then does the third
        // question come.
        _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        Assert.Equal(3, screen.UsedQuestions.Count);
    }

    [Theory]
    [InlineData("ChoiceGame", "vazia", "ChoiceCategorySelection")]
    [InlineData("Game", "", "CategorySelection")]
    public void AGameWithoutQuestions_SaysSo_AndGoesBackToItsSelection(string scene, string category, string selection)
    {
        // Attached before the scene loads, so that a tick in the very first frames would be
        // counted too.
        var ticks = Count(GameEvents.Of(_game.Runtime).OnTimerNextToFinished);
        var screen = Start(scene, category);
        _game.RunFrames(3);

        Assert.True(screen.Abandoned);
        Assert.Equal(GameScreen.NoQuestionsMessage, _game.Host.ReadText("Canvas/AlertPopup/Text"));
        // No clock ticking behind the alert.
        Assert.False(_game.Component<TimerModule>($"Canvas/{scene}/Timer").IsRunning);
        // Four seconds, longer than the whole limit of three: a clock that was running would have
        // passed its warning by then.
        _game.RunSeconds(TimeLimit + 1);
        Assert.Equal(0, ticks());
        _game.Press("Canvas/AlertPopup/CloseButton");
        _game.RunUntilScene(selection);
    }

    [Fact]
    public void Esc_InAGame_OpensTheQuitPopup_AndAgainClosesIt()
    {
        Start("ChoiceGame", "dez");
        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(3);
        Assert.NotNull(_game.Find("Canvas/QuitGamePopup"));

        _game.Host.PressKey(Key.Escape);
        _game.RunSeconds(1);
        Assert.Null(_game.Find("Canvas/QuitGamePopup"));
        Assert.Equal("ChoiceGame", _game.Scene);
    }

    /// <summary>
    /// Counts the direct children of the canvas by name, so two popups on top of each other give 2,
    /// where finding one by its path would not tell.
    /// </summary>
    private int QuitPopups() => _game.Get("Canvas").Children.Count(c => c.Name == "QuitGamePopup");

    [Fact]
    public void QuitRequestsInARow_OpenOneQuitPopup_AndTheAnswerKeysWaitForIt()
    {
        var screen = Start("ChoiceGame", "dez");
        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(1);
        // Comes one frame after the first Esc: it must neither open a second popup nor close the
        // one on its way.
        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(3);
        Assert.Equal(1, QuitPopups());

        // By now the popup is fully there, so the same key closes it.
        _game.Host.PressKey(Key.Escape);
        _game.RunSeconds(1);
        Assert.Equal(0, QuitPopups());

        // The close button, Esc and an answer key in the same frame, before the popup is there.
        _game.Press("Canvas/ChoiceGame/Header/QuitButton");
        _game.Host.PressKey(Key.Escape);
        // This key would normally pick an answer. It is dropped because a quit request is already
        // pending, hence no answered question below.
        _game.Host.PressKey(Key.D1);
        _game.RunFrames(3);
        Assert.Equal(1, QuitPopups());
        Assert.Equal(0, screen.NumAnswered);
    }

    [Fact]
    public void AnOpenPopup_HoldsTheClock_AndTheLastResult_UntilItCloses()
    {
        // With a single question the first answer is also the last, so its result leads straight
        // to the end of the game.
        SetModes(_config, questions: 1, silver: 1, gold: 1);
        var screen = Start("ChoiceGame", "dez");
        var timer = _game.Component<TimerModule>("Canvas/ChoiceGame/Timer");
        // Trophies counted before the game, so the check further down compares against this start
        // and does not assume an empty store.
        var stored = RoundService.Start(_game.Runtime.Data(), ModuleType.Classic).GetAllCurrentRoundTrophies().Count;

        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(1);
        var left = timer.TimeRemaining;
        // Longer than the full limit: if the popup did not hold the clock, the question would run
        // out here and count as wrong.
        _game.RunSeconds(TimeLimit + 1);
        Assert.Equal(left, timer.TimeRemaining);
        Assert.Equal(0, screen.NumWrongAnswers);
        _game.Host.PressKey(Key.Escape);
        _game.RunSeconds(0.5);
        Assert.True(timer.TimeRemaining < left);

        // Esc during the last result: nothing is stored behind "leave without a trophy?".
        screen.QuestionWidget!.Buttons[screen.QuestionWidget.CorrectAnswerIndex].PressByKey();
        // One second into the result, so Esc arrives while it is still showing.
        _game.RunSeconds(1);
        _game.Host.PressKey(Key.Escape);
        _game.RunSeconds(GameScreen.ResultDisplayTime + 1);
        Assert.Equal("ChoiceGame", _game.Scene);
        Assert.Equal(stored, RoundService.Start(_game.Runtime.Data(), ModuleType.Classic).GetAllCurrentRoundTrophies().Count);

        // Closing the popup releases the held result: the summary comes up, and one right answer
        // out of one is stored as gold.
        _game.Host.PressKey(Key.Escape);
        _game.ContinueFromSummary();
        _game.RunUntilScene("ChoiceCategorySelection");
        Assert.Equal(TrophyType.Gold, LastStoredTrophy(ModuleType.Classic));
    }

    [Fact]
    public void ASkip_GivesTheNewQuestionTheWholeTime()
    {
        var screen = Start("ChoiceGame", "dez");
        var timer = _game.Component<TimerModule>("Canvas/ChoiceGame/Timer");
        // At most 1.45 of the 3 seconds are left at the skip. The 2.5 seconds run afterwards would
        // use up that rest, but leave half a second of a fresh limit, so the clock still running
        // proves the restart.
        _game.Host.RunUntil(() => timer.TimeRemaining <= 1.45f);

        _game.Press("Canvas/ChoiceGame/Powerups/SkipButton");
        // The whole time, less the frame the tap ran in.
        Assert.Equal(TimeLimit - _game.Host.Clock.Step, timer.TimeRemaining, 0.001f);
        _game.RunSeconds(TimeLimit - 0.5);
        Assert.Equal(0, screen.NumWrongAnswers);
        Assert.True(timer.IsRunning);
    }

    [Fact]
    public void PowerUps_SpendOneUnitEach_OncePerQuestion()
    {
        var stock = new UserPowerupService(_game.Runtime.Data());
        // Update adds a difference, so the target minus the present stock brings it to exactly
        // that number: with 3 bombs the change is 1 - 3 = -2.
        stock.Update(PowerupType.Bomb, 1 - stock.GetBy(PowerupType.Bomb).Item1);
        stock.Update(PowerupType.Skip, 2 - stock.GetBy(PowerupType.Skip).Item1);
        var screen = Start("ChoiceGame", "dez");
        const string row = "Canvas/ChoiceGame/Powerups/";
        var bomb = _game.Component<Button>(row + "BombButton");
        Assert.Equal("1", _game.Host.ReadText(row + "BombButton/Counter"));

        _game.RunUntilSettled();
        _game.Press(row + "BombButton");
        var widget = screen.QuestionWidget!;
        // The names are compared sorted, because which wrong answer the bomb removes is not fixed;
        // the unsorted list still gives its position.
        var looks = widget.Buttons.Select(b => AnswerButtonView.LookOf(b)?.Name).ToList();
        // Removed, not a wrong pick: greyed and out of reach, and still so once the question is answered.
        Assert.Equal(["Default", "Default", "Default", "Removed"], looks.Order());
        var removed = widget.Buttons[looks.IndexOf("Removed")];
        Assert.NotEqual(widget.CorrectAnswerIndex, looks.IndexOf("Removed"));
        Assert.False(removed.CanPress);
        Assert.Equal("0", _game.Host.ReadText(row + "BombButton/Counter"));
        // The only bomb is spent, so the button stays off, on the next question too.
        Assert.False(bomb.Interactable);

        _game.Press(row + "SkipButton");
        Assert.Equal(2, screen.UsedQuestions.Count);
        Assert.Equal(0, screen.NumAnswered);
        Assert.Equal("1", _game.Host.ReadText(row + "SkipButton/Counter"));
        // One skip is still in stock, yet the button is off: a power-up works once per question.
        // The next question turns it on again.
        Assert.False(_game.Component<Button>(row + "SkipButton").Interactable);

        // The skip brought every answer back.
        Assert.All(screen.QuestionWidget!.Buttons, b => Assert.True(b.CanPress));
        // Part of the time has to be gone first, so that a reading of 25 shows the rest being
        // replaced: added to it, the result would be about 26.5.
        _game.RunSeconds(1.5);
        _game.Press(row + "ExtraTimeButton");
        Assert.Equal(25f, _game.Component<TimerModule>("Canvas/ChoiceGame/Timer").TimeRemaining, 0.1f);
        // The number and the full ring together.
        Assert.Equal("25", _game.Host.ReadText("Canvas/ChoiceGame/Timer/Countdown"));
        Assert.True(_game.Component<TimerModule>("Canvas/ChoiceGame/Timer").CountdownImage!.FillAmount >= 0.99f);

        Play(screen, "R");
        Assert.False(bomb.Interactable);
        Assert.True(_game.Component<Button>(row + "SkipButton").Interactable);
    }

    /// <summary>
    /// Returns a function and not a number, because the count goes on changing: each call reads the
    /// variable the listener increments. Events raised before this call are not counted.
    /// </summary>
    private Func<int> Count(GameEvent e)
    {
        var count = 0;
        var listener = new SceneObject("Counter").AddComponent<GameEventListener>();
        listener.On(e, () => count++);
        _game.Runtime.AddRoot(listener.Object);
        return () => count;
    }
}
