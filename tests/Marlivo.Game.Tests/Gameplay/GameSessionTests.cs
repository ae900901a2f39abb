/*
 * Drives GameSession directly, without scenes or widgets, to check drawing, scoring, trophies,
 * crown games, time-outs and restarts. Session builds a game with fixed settings and a seeded
 * random source, and Play moves it through its steps: Answer, Count, then Draw until the game is
 * over. The first Draw is the test's own job, because Play expects a question to be drawn already.
 * Events are caught by local handlers, which must be attached before the step they should hear.
 */
using Marlivo.Game.Gameplay.Session;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>The game without a scene: a fixed seed, questions made here, the clock moved by hand.</summary>
public sealed class GameSessionTests
{
    /// <summary>
    /// Numbers the questions from 1 so that texts, topics and first answers differ; a count of 0
    /// gives an empty pool.
    /// </summary>
    private static List<BaseQuestion> Questions(int count) => Enumerable.Range(1, count)
        .Select(i => (BaseQuestion)new SingleChoiceQuestion
        {
            Question = $"Pergunta {i}?",
            Fact = $"fato-{i}",
            Topic = $"tema-{i}",
            Metadata = "facil",
            Answers = [$"certa{i}", "errada a", "errada b", "errada c"],
        })
        .ToList();

    /// <summary>
    /// The pool size and the game length are separate: questions is how many can be drawn, length
    /// how many answers end the game. The trophy limits stay at 3 and 5 whatever the length, and
    /// the default seed makes two sessions with equal pools comparable.
    /// </summary>
    private static GameSession Session(int questions, int length = 5, Func<bool>? crown = null, int seed = 7)
    {
        var session = new GameSession(new RandomSource(seed), crown: crown)
        {
            Settings = new ModuleSettings
            {
                NumberOfQuestions = length,
                QuestionScore = 10,
                NumberQuestionsNeededForSilverTrophy = 3,
                NumberQuestionsNeededForGoldTrophy = 5,
            },
        };
        session.Use(Questions(questions), null);
        return session;
    }

    /// <summary>Answers the drawn question as <paramref name="right"/> says, counts it, draws the next unless over.</summary>
    private static void Play(GameSession session, params bool[] answers)
    {
        foreach (var right in answers)
        {
            // Answering and counting are two steps. Answer settles the result and the score, Count
            // moves the counters that IsOver depends on, so IsOver is read after both.
            session.Answer(right);
            session.Count(right);
            if (!session.IsOver) session.Draw();
        }
    }

    [Fact]
    public void DrawsEveryQuestionOnce_ThenStartsOver_AndTheSameSeedDrawsTheSameGame()
    {
        var session = Session(questions: 4);
        var drawn = new List<BaseQuestion>();
        session.QuestionDrawn += drawn.Add;

        // Takes the whole pool of four, which leaves AvailableQuestions empty for the check below.
        for (var i = 0; i < 4; i++) Assert.Same(session.Draw(), session.Current);
        Assert.Equal(4, drawn.Distinct().Count());
        Assert.Empty(session.AvailableQuestions);

        // All drawn: the fifth draw puts them back first and goes on.
        Assert.NotNull(session.Draw());
        // The refill clears the used list before drawing: 1 used and 3 available again make 4.
        Assert.Single(session.UsedQuestions);
        Assert.Equal(3, session.AvailableQuestions.Count);

        var again = Session(questions: 4);
        var order = Enumerable.Range(0, 4).Select(_ => again.Draw()!.Question).ToList();
        // The handler has also heard the fifth draw, so the first four are taken for the
        // comparison with the second session.
        Assert.Equal(drawn.Take(4).Select(q => q.Question), order);
    }

    [Fact]
    public void InTestOrder_TheQuestionsComeAsLoaded()
    {
        var session = Session(questions: 3);
        // Set after the questions are loaded but before the first draw, which is early enough to
        // take effect.
        session.Order = QuestionOrderType.Test;
        var texts = Enumerable.Range(0, 3).Select(_ => session.Draw()!.Question).ToList();
        Assert.Equal(["Pergunta 1?", "Pergunta 2?", "Pergunta 3?"], texts);
    }

    [Fact]
    public void AnEmptyCategory_RunsOutOnce_AndDrawsNothing()
    {
        var session = Session(questions: 0);
        var ranOut = 0;
        session.RanOutOfQuestions += () => ranOut++;

        Assert.Null(session.Draw());
        // A second attempt still returns null but does not raise RanOutOfQuestions again, so a
        // listener reacts once.
        Assert.Null(session.Draw());
        Assert.True(session.Abandoned);
        Assert.Equal(1, ranOut);
    }

    /// <summary>
    /// Silver starts at 3 right answers and gold at 5; below that the trophy is bronze, even with
    /// none right. The position of the right answers does not matter, as "10101" shows.
    /// </summary>
    [Theory]
    [InlineData("11111", 5, TrophyType.Gold)]
    [InlineData("11110", 4, TrophyType.Silver)]
    [InlineData("10101", 3, TrophyType.Silver)]
    [InlineData("00011", 2, TrophyType.Bronze)]
    [InlineData("00000", 0, TrophyType.Bronze)]
    public void ScoresRightAnswers_CountsEveryAnswer_AndEndsWithTheTrophyOfItsRightAnswers(string answers, int right, TrophyType trophy)
    {
        var session = Session(questions: 10);
        var heard = new List<bool>();
        TrophyType? ended = null;
        session.Answered += heard.Add;
        session.Ended += t => ended = t;
        // Play answers before it draws, so the first question has to be drawn here.
        session.Draw();

        Play(session, answers.Select(c => c == '1').ToArray());

        Assert.True(session.IsOver);
        Assert.Equal(right, session.NumCorrectAnswers);
        Assert.Equal(5 - right, session.NumWrongAnswers);
        Assert.Equal(5, session.NumAnswered);
        Assert.Equal(0, session.Remaining);
        Assert.Equal(right * 10, session.Score);
        Assert.Equal(answers.Select(c => c == '1'), heard);
        // Being over does not award anything yet. End sets the trophy, returns it and passes the
        // same value to Ended.
        Assert.Null(session.Trophy);
        Assert.Equal(trophy, session.End());
        Assert.Equal(trophy, ended);
        Assert.Equal(5, session.SummaryQuestionCount);
    }

    [Fact]
    public void ACrownGame_EndsInGoldAtItsFirstRightAnswer_AndItsSummaryCountsTheTries()
    {
        // The session gets a function over this variable, so the test can take the crown away
        // later, after the game has ended.
        var crown = true;
        var session = Session(questions: 10, crown: () => crown);
        session.Draw();

        // Wrong answers do not end a crown game, but they count as tries: two here and the right
        // one give the 3 in the summary, not the configured length of 5.
        Play(session, false, false);
        Assert.False(session.IsOver);
        Play(session, true);
        Assert.True(session.IsOver);

        Assert.Equal(TrophyType.Gold, session.End());
        // The crown is used up with the trophy; the session remembers what the game was.
        crown = false;
        Assert.True(session.EndedAsCrownGame);
        Assert.Equal(3, session.SummaryQuestionCount);
    }

    [Fact]
    public void ATimeOut_IsAWrongAnswerWithoutScore()
    {
        var session = Session(questions: 3);
        session.Draw();
        session.Answer(true);
        session.Count(true);
        session.Draw();

        // TimeOut takes the place of Answer for this question, but Count is still needed to add
        // the wrong answer. The 10 points come from the first question.
        session.TimeOut();
        session.Count(false);

        Assert.False(session.LastCorrect);
        Assert.Equal((1, 1, 10), (session.NumCorrectAnswers, session.NumWrongAnswers, session.Score));
    }

    [Fact]
    public void Restart_PutsTheCountersAtZero_AndEveryQuestionBack()
    {
        // A game of 3 from a pool of 6 leaves some questions used and others not, so the check for
        // 6 available ones proves that the used ones came back.
        var session = Session(questions: 6, length: 3);
        session.Draw();
        Play(session, true, false, true);
        session.End();
        var counted = 0;
        // Attached after the game was played, so it hears Restart alone: the whole reset is
        // announced once.
        session.Counted += () => counted++;

        session.Restart();

        Assert.Equal(1, counted);
        Assert.Equal((0, 0, 0, 0), (session.NumCorrectAnswers, session.NumWrongAnswers, session.NumAnswered, session.Score));
        Assert.Null(session.Trophy);
        Assert.Empty(session.UsedQuestions);
        Assert.Equal(6, session.AvailableQuestions.Count);
    }

    [Fact]
    public void TheMemory_HearsEveryDraw_AndWhatItHasSeenComesLast()
    {
        var questions = Questions(3);
        // Two of the three questions are marked as seen. That leaves one unseen, so the first draw
        // is certain whatever the seed.
        var memory = new SeenList(QuestionDeck.KeyOf(questions[0]), QuestionDeck.KeyOf(questions[1]));
        var session = new GameSession(new RandomSource(3)) { Settings = new ModuleSettings { NumberOfQuestions = 3 } };
        session.Use(questions, memory);

        var first = session.Draw();

        Assert.Same(questions[2], first);
        Assert.Equal([QuestionDeck.KeyOf(questions[2])], memory.Remembered);
    }

    /// <summary>
    /// A memory kept in lists, with the seen keys given by the test. Remembered collects keys that
    /// were new when drawn, so drawing a question already seen adds nothing to it.
    /// </summary>
    private sealed class SeenList(params string[] seen) : IQuestionMemory
    {
        private readonly HashSet<string> _seen = [.. seen];
        public readonly List<string> Remembered = new();
        public float Rating => 0;
        public IReadOnlySet<string> Seen => _seen;
        /// <summary>
        /// Does nothing, so the seen keys stay as the test set them even when the pool is spent.
        /// </summary>
        public void StartOverIfSpent(IReadOnlyList<BaseQuestion> pool, IReadOnlyList<BaseQuestion> available, IReadOnlyList<BaseQuestion> drawn) { }

        public void Remember(BaseQuestion question)
        {
            // Uses the same key function as the test's setup, since the seen list and the drawn
            // questions are matched by key.
            var key = QuestionDeck.KeyOf(question);
            if (_seen.Add(key)) Remembered.Add(key);
        }
    }
}
