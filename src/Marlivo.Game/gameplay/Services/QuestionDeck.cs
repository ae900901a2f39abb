using System.Runtime.CompilerServices;

namespace Marlivo;

/// <summary>
/// Which question comes next: one the player has not seen, whose topic the game has not had yet, at a difficulty
/// drawn from the player's rating.
/// </summary>
public static class QuestionDeck
{
    /// <summary>The share of a pool the player must have seen before its questions may come back.</summary>
    public const double RepeatAfter = 0.9;

    /// <summary>(rating, weight of easy, medium, hard), with straight lines between the points.</summary>
    private static readonly (float Rating, float Easy, float Medium, float Hard)[] Curve =
    [
        (0, 70, 25, 5),
        (1000, 50, 35, 15),
        (2000, 30, 45, 25),
        (3000, 20, 40, 40),
    ];

    /// <summary>The chance of an easy, a medium and a hard question at a rating.</summary>
    public static (float Easy, float Medium, float Hard) Mix(float rating)
    {
        if (rating <= Curve[0].Rating) return Normalise(Curve[0].Easy, Curve[0].Medium, Curve[0].Hard);
        for (var i = 1; i < Curve.Length; i++)
        {
            if (rating > Curve[i].Rating) continue;
            var (a, b) = (Curve[i - 1], Curve[i]);
            var t = (rating - a.Rating) / (b.Rating - a.Rating);
            return Normalise(a.Easy + t * (b.Easy - a.Easy), a.Medium + t * (b.Medium - a.Medium), a.Hard + t * (b.Hard - a.Hard));
        }
        var last = Curve[^1];
        return Normalise(last.Easy, last.Medium, last.Hard);
    }

    private static (float, float, float) Normalise(float easy, float medium, float hard)
    {
        var sum = easy + medium + hard;
        return (easy / sum, medium / sum, hard / sum);
    }

    /// <summary>
    /// The index in <paramref name="available"/> of the next question. Unseen questions come first; among them, one
    /// that shares no topic with <paramref name="drawn"/> and whose text does not name a drawn question's answer (or
    /// the other way round); then a difficulty by the rating's mix, among the difficulties left.
    /// </summary>
    public static int Pick(IReadOnlyList<BaseQuestion> available, IReadOnlyList<BaseQuestion> drawn, IReadOnlySet<string> seen, float rating, RandomSource random)
    {
        if (available.Count == 0) throw new InvalidOperationException("no question to draw");
        var candidates = Enumerable.Range(0, available.Count).ToList();
        Narrow(candidates, i => !IsSeen(seen, available[i]));
        Narrow(candidates, i => drawn.All(d => !Related(available[i], d)));

        var (easy, medium, _) = Mix(rating);
        var levels = candidates.GroupBy(i => QuestionChecks.DifficultyOf(available[i])).ToDictionary(g => g.Key, g => g.ToList());
        var weights = new[] { Difficulty.Facil, Difficulty.Medio, Difficulty.Dificil }
            .Where(levels.ContainsKey)
            .Select(d => (Level: d, Weight: d switch { Difficulty.Facil => easy, Difficulty.Medio => medium, _ => 1 - easy - medium }))
            .ToList();
        var total = weights.Sum(w => w.Weight);
        var roll = random.Range(0, 1_000_000) / 1_000_000f * total;
        var chosen = weights[^1].Level;
        foreach (var (level, weight) in weights)
        {
            if (roll < weight)
            {
                chosen = level;
                break;
            }
            roll -= weight;
        }
        var pool = levels[chosen];
        return pool[random.Range(0, pool.Count)];
    }

    /// <summary>Keeps the candidates that pass, unless none would.</summary>
    private static void Narrow(List<int> candidates, Func<int, bool> keep)
    {
        var kept = candidates.Where(keep).ToList();
        if (kept.Count == 0) return;
        candidates.Clear();
        candidates.AddRange(kept);
    }

    /// <summary>Two questions about one thing: the same topic, or one's text naming the other's answer.</summary>
    public static bool Related(BaseQuestion a, BaseQuestion b)
    {
        if (ReferenceEquals(a, b)) return true;
        var (x, y) = (Of(a), Of(b));
        if (a.Fact.Length > 0 && x.Key == y.Key) return true;
        if (a.Topic.Length > 0 && string.Equals(x.Topic, y.Topic, StringComparison.Ordinal)) return true;
        return Names(x, y) || Names(y, x);
    }

    private static bool Names(Derived text, Derived other)
    {
        foreach (var answer in other.Answers)
            if (text.Words.Contains(answer, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// What the deck works out from a question's texts, kept per question: a draw compares every candidate with every
    /// question drawn, game after game. Made again when a text is replaced.
    /// </summary>
    private sealed class Derived(BaseQuestion question)
    {
        public readonly string Question = question.Question, TopicText = question.Topic, Fact = question.Fact;
        public readonly string Key = KeyOf(question);
        public readonly string[] Keys = [.. KeysOf(question)];
        public readonly string Topic = QuestionWords.Plain(question.Topic.Trim());
        /// <summary>The text's words, with a space on each side.</summary>
        public readonly string Words = " " + string.Join(' ', QuestionWords.Words(question.Question)) + " ";
        /// <summary>The right answers' words (those long enough to give a question away), with a space on each side.</summary>
        public readonly string[] Answers = RightAnswers(question).Select(a => string.Join(' ', QuestionWords.Words(a)))
            .Where(w => w.Length >= QuestionWords.MinLetters).Select(w => " " + w + " ").ToArray();

        public bool Fits(BaseQuestion q) => ReferenceEquals(Question, q.Question) && ReferenceEquals(TopicText, q.Topic) && ReferenceEquals(Fact, q.Fact);
    }

    private static readonly ConditionalWeakTable<BaseQuestion, Derived> Known = new();

    private static Derived Of(BaseQuestion question)
    {
        if (Known.TryGetValue(question, out var derived) && derived.Fits(question)) return derived;
        derived = new Derived(question);
        Known.AddOrUpdate(question, derived);
        return derived;
    }

    private static IEnumerable<string> RightAnswers(BaseQuestion question) => question switch
    {
        SingleChoiceQuestion { Answers.Count: > 0 } s => [s.Answers[0]],
        MultipleChoiceQuestion m => m.Answers.Take(m.NumCorrectAnswers),
        _ => [],
    };

    /// <summary>
    /// A question's identity in the memory: the fact it tests, so a reworded question or a cloud question on a fact
    /// already seen is not new; a question without a fact is known by its kind and text.
    /// </summary>
    public static string KeyOf(BaseQuestion question)
        => question.Fact.Trim().Length > 0 ? Hash("fact\n" + QuestionWords.Plain(question.Fact.Trim())) : TextKeyOf(question);

    /// <summary>The key of the question's kind and text: the only key that builds before facts wrote.</summary>
    public static string TextKeyOf(BaseQuestion question) => Hash(QuestionChecks.KindOf(question) + "\n" + question.Question.Trim());

    /// <summary>Every key the memory may hold for the question, the fact's first.</summary>
    public static IEnumerable<string> KeysOf(BaseQuestion question)
        => question.Fact.Trim().Length > 0 ? [KeyOf(question), TextKeyOf(question)] : [TextKeyOf(question)];

    /// <summary>Whether the memory holds the question by its fact, or by its text as older builds wrote it.</summary>
    public static bool IsSeen(IReadOnlySet<string> seen, BaseQuestion question)
    {
        foreach (var key in Of(question).Keys)
            if (seen.Contains(key)) return true;
        return false;
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
}

/// <summary>
/// The questions the local player has seen in one category (or theme), read once when a game loads its questions and
/// written as each question is shown; every mode draws through it. Once 90 % of the pool has been seen, the pool
/// starts over.
/// </summary>
public sealed class QuestionMemory : IQuestionMemory
{
    private readonly SeenQuestionRepository _repository;
    private readonly Guid _userId;
    private readonly string _categoryId;
    private readonly HashSet<string> _seen;

    public QuestionMemory(Runtime runtime, string categoryId)
    {
        _repository = new SeenQuestionRepository(runtime);
        var session = new UserSessionService(runtime.Settings);
        _userId = session.UserId;
        _categoryId = categoryId;
        _seen = _repository.SeenKeys(categoryId);
        Rating = new UserService(runtime.Data()).GetBy(_userId)?.Score ?? 0f;
    }

    /// <summary>The memory of the signed-in player for that category; null (logged) when the database cannot be read.</summary>
    public static QuestionMemory? Open(Runtime runtime, string categoryId)
    {
        try
        {
            return new QuestionMemory(runtime, categoryId);
        }
        catch (Exception ex)
        {
            // A game can still be played without its memory: the questions are then only new within the game.
            Log.Error($"The questions already seen in '{categoryId}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The player's rating when the game began, which sets its mix of difficulties.</summary>
    public float Rating { get; }

    public IReadOnlySet<string> Seen => _seen;

    /// <summary>
    /// Starts the pool over when the player has seen 90 % of it, or when none of <paramref name="available"/> is new;
    /// the questions already drawn in this game stay remembered.
    /// </summary>
    public void StartOverIfSpent(IReadOnlyList<BaseQuestion> pool, IReadOnlyList<BaseQuestion> available, IReadOnlyList<BaseQuestion> drawn)
    {
        if (pool.Count == 0) return;
        // Counted by fact: two questions on one fact are one thing to know.
        var facts = pool.GroupBy(QuestionDeck.KeyOf, StringComparer.Ordinal).ToList();
        var seenOfPool = facts.Count(f => f.Any(q => QuestionDeck.IsSeen(_seen, q)));
        var nothingNew = available.All(q => QuestionDeck.IsSeen(_seen, q));
        if (seenOfPool < QuestionDeck.RepeatAfter * facts.Count && !nothingNew) return;
        var keep = drawn.SelectMany(QuestionDeck.KeysOf).ToHashSet(StringComparer.Ordinal);
        var forget = pool.SelectMany(QuestionDeck.KeysOf).Distinct(StringComparer.Ordinal).Where(k => _seen.Contains(k) && !keep.Contains(k)).ToList();
        if (forget.Count == 0) return;
        _repository.Forget(_categoryId, forget);
        _seen.ExceptWith(forget);
    }

    public void Remember(BaseQuestion question)
    {
        var key = QuestionDeck.KeyOf(question);
        if (!_seen.Add(key)) return;
        try
        {
            _repository.Remember(_userId, _categoryId, key);
        }
        catch (Exception ex)
        {
            Log.Error($"A question seen in '{_categoryId}' could not be remembered: {ex.Message}");
        }
    }
}
