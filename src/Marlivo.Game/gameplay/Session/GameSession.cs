namespace Marlivo.Game.Gameplay.Session;

/// <summary>The questions a player has already seen, remembered across games (<see cref="QuestionMemory"/>).</summary>
public interface IQuestionMemory
{
    /// <summary>The player's rating when the game began, which sets its mix of difficulties.</summary>
    float Rating { get; }
    IReadOnlySet<string> Seen { get; }
    void StartOverIfSpent(IReadOnlyList<BaseQuestion> pool, IReadOnlyList<BaseQuestion> available, IReadOnlyList<BaseQuestion> drawn);
    void Remember(BaseQuestion question);
}

/// <summary>
/// One game, apart from its screen: the questions drawn without repetition (and, through the memory, not again
/// before the player has seen most of them), the question clock, the answers and score, and the trophy it ends with.
/// The screen shows it and hears its events; the variant's rules decide what the events lead to.
/// </summary>
public sealed class GameSession
{
    private static readonly HashSet<string> NothingSeen = new();
    private readonly RandomSource _random;
    private readonly Func<bool> _crown;
    private List<BaseQuestion> _questions = new();
    private readonly List<BaseQuestion> _available = new();
    private readonly List<BaseQuestion> _used = new();
    private IQuestionMemory? _memory;

    /// <param name="random">The run's generator: the draw is the same for the same seed.</param>
    /// <param name="crown">Whether this is a crown game, asked when it matters: its first right answer ends it in gold.</param>
    public GameSession(RandomSource random, QuestionClock? clock = null, Func<bool>? crown = null)
    {
        _random = random;
        _crown = crown ?? (() => false);
        Clock = clock ?? new QuestionClock();
    }

    /// <summary>How many questions, the score of a right answer, the trophy thresholds; null until known.</summary>
    public ModuleSettings? Settings { get; set; }
    public QuestionOrderType Order { get; set; } = QuestionOrderType.Randomized;
    public QuestionClock Clock { get; }

    /// <summary>Every question of this game, as loaded.</summary>
    public IReadOnlyList<BaseQuestion> Questions => _questions;
    public IReadOnlyList<BaseQuestion> AvailableQuestions => _available;
    public IReadOnlyList<BaseQuestion> UsedQuestions => _used;
    public BaseQuestion? Current => _used.Count > 0 ? _used[^1] : null;

    public int NumCorrectAnswers { get; private set; }
    public int NumWrongAnswers { get; private set; }
    public int NumAnswered { get; private set; }
    public int Score { get; private set; }
    /// <summary>Whether the last answer was right (a time-out is wrong).</summary>
    public bool LastCorrect { get; private set; }
    public int Total => Settings?.NumberOfQuestions ?? 0;
    public int Remaining => Total - NumAnswered;
    public bool IsCrownGame => _crown();
    /// <summary>The game cannot go on: it had nothing to draw.</summary>
    public bool Abandoned { get; private set; }
    /// <summary>The game has counted as many answers as it has questions, or a crown game its first right one.</summary>
    public bool IsOver => (IsCrownGame && NumCorrectAnswers >= 1) || NumAnswered >= Total;
    /// <summary>The trophy it ended with; null while it runs.</summary>
    public TrophyType? Trophy { get; private set; }
    /// <summary>Whether it ended as a crown game (remembered: the crown is used up with the trophy).</summary>
    public bool EndedAsCrownGame { get; private set; }
    /// <summary>The questions a summary counts: the ones answered in a crown game, else the game's length.</summary>
    public int SummaryQuestionCount => EndedAsCrownGame ? NumAnswered : Settings?.NumberOfQuestions ?? NumAnswered;

    /// <summary>A question was drawn (it is the last of <see cref="UsedQuestions"/>).</summary>
    public event Action<BaseQuestion>? QuestionDrawn;
    /// <summary>The player answered: right or wrong, after the score moved.</summary>
    public event Action<bool>? Answered;
    /// <summary>An answer was counted (the counters moved), or the counters started over.</summary>
    public event Action? Counted;
    /// <summary>There was nothing to draw: the category is empty.</summary>
    public event Action? RanOutOfQuestions;
    /// <summary>The game ended with this trophy.</summary>
    public event Action<TrophyType>? Ended;

    /// <summary>The game's questions, all of them still to draw.</summary>
    public void Use(List<BaseQuestion> all, IQuestionMemory? memory)
    {
        _questions = all;
        _available.AddRange(all);
        _memory = memory;
    }

    /// <summary>Draws the next question: a new one for this player, on a topic this game has not had, at a difficulty
    /// from the rating; the questions start over when all were drawn. Null when there is none at all.</summary>
    public BaseQuestion? Draw()
    {
        if (_available.Count == 0)
        {
            // Nothing to draw at all: the category is empty (or none was chosen). Drawing again would never end.
            if (_used.Count == 0)
            {
                Abandon();
                return null;
            }
            PutBackDrawn();
        }
        var index = Order == QuestionOrderType.Test ? 0 : NextIndex();
        var question = _available[index];
        _available.RemoveAt(index);
        _used.Add(question);
        _memory?.Remember(question);
        QuestionDrawn?.Invoke(question);
        return question;
    }

    /// <summary>Every question drawn goes back to be drawn again, then the next is drawn.</summary>
    public BaseQuestion? Reload()
    {
        PutBackDrawn();
        return Draw();
    }

    public void Answer(bool correct)
    {
        LastCorrect = correct;
        if (correct) Score += Settings?.QuestionScore ?? 0;
        Answered?.Invoke(correct);
    }

    /// <summary>The clock ran out: a wrong answer, counted as every answer is.</summary>
    public void TimeOut() => LastCorrect = false;

    /// <summary>One more answer, right or wrong, in the counters.</summary>
    public void Count(bool correct)
    {
        if (correct) NumCorrectAnswers += 1;
        else NumWrongAnswers += 1;
        NumAnswered += 1;
        Counted?.Invoke();
    }

    /// <summary>Ends the game with the trophy its answers won.</summary>
    public TrophyType End()
    {
        EndedAsCrownGame = IsCrownGame;
        var trophy = TrophyFor(NumCorrectAnswers, Settings ?? new ModuleSettings(), EndedAsCrownGame);
        Trophy = trophy;
        Ended?.Invoke(trophy);
        return trophy;
    }

    /// <summary>The same questions again from the start, the counters at zero.</summary>
    public void Restart()
    {
        NumCorrectAnswers = NumWrongAnswers = NumAnswered = Score = 0;
        Trophy = null;
        PutBackDrawn();
        Counted?.Invoke();
    }

    public void Abandon()
    {
        if (Abandoned) return;
        Abandoned = true;
        RanOutOfQuestions?.Invoke();
    }

    /// <summary>Gold at the gold threshold, silver at the silver one, else bronze; a crown game won is gold.</summary>
    public static TrophyType TrophyFor(int numCorrectAnswers, ModuleSettings settings, bool isCrownGame)
    {
        if (isCrownGame && numCorrectAnswers >= 1) return TrophyType.Gold;
        if (numCorrectAnswers >= settings.NumberQuestionsNeededForGoldTrophy) return TrophyType.Gold;
        if (numCorrectAnswers >= settings.NumberQuestionsNeededForSilverTrophy) return TrophyType.Silver;
        return TrophyType.Bronze;
    }

    private void PutBackDrawn()
    {
        _available.AddRange(_used);
        _used.Clear();
    }

    private int NextIndex()
    {
        _memory?.StartOverIfSpent(_questions, _available, _used);
        return QuestionDeck.Pick(_available, _used, _memory?.Seen ?? NothingSeen, _memory?.Rating ?? 0f, _random);
    }
}
