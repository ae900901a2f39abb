namespace Marlivo;

/// <summary>
/// Questions published in the cloud node "Questions", which join the shipped ones: the same checks, a known category
/// in <c>CategoryIds</c>, and no text the pool already has. A record that fails is skipped with a log line. A record
/// with "IsTrue" is a true/false question, one with "NumCorrectAnswers" a multiple-choice one, any other single choice.
/// </summary>
public static class CloudQuestionPool
{
    /// <summary>The cloud questions the runtime heard so far (empty before the first answer or without a cloud).</summary>
    public static IReadOnlyList<BaseQuestion> Questions(Runtime runtime) => runtime.Services.Find<Heard>()?.Questions ?? [];

    /// <summary>Starts listening to the node once per cloud database of the runtime; later calls do nothing.</summary>
    public static void Start(Runtime runtime)
    {
        var current = CloudDatabases.For(runtime);
        var heard = runtime.Services.Get<Heard>();
        lock (heard)
        {
            if (ReferenceEquals(heard.Listening, current) && current.IsOpen) return;
            heard.Listening = current;
            heard.Questions = new();
        }
        new FirebaseQuestionSyncRepository(current).ListenRecords(records =>
        {
            var parsed = Parse(runtime, records);
            lock (heard)
                if (ReferenceEquals(heard.Listening, current)) heard.Questions = parsed;
        });
    }

    internal sealed class Heard
    {
        public ICloudDatabase? Listening;
        public List<BaseQuestion> Questions = new();
    }

    /// <summary>The playable questions among the records.</summary>
    public static List<BaseQuestion> Parse(Runtime runtime, IReadOnlyList<JsonElement> records)
    {
        var config = GameConfigurationLoader.LoadGameConfiguration(runtime, "GameConfiguration");
        var shipped = (GameConfigurationLoader.Load<QuestionPack>(runtime, "QuestionPack")?.Questions ?? []).SelectMany(QuestionDeck.KeysOf).ToHashSet(StringComparer.Ordinal);
        var result = new List<BaseQuestion>();
        for (var i = 0; i < records.Count; i++)
        {
            var question = Read(records[i], config, out var problem);
            if (question is not null && problem is null) problem = QuestionChecks.Problem(question);
            if (question is not null && problem is null)
            {
                var keys = QuestionDeck.KeysOf(question);
                if (keys.Any(shipped.Contains)) problem = "a text or fact the game already has";
                else shipped.UnionWith(keys);
            }
            if (problem is not null)
            {
                Log.Warning($"Cloud question {i} skipped: {problem}");
                continue;
            }
            result.Add(question!);
        }
        return result;
    }

    private static BaseQuestion? Read(JsonElement record, GameConfiguration? config, out string? problem)
    {
        problem = null;
        if (record.ValueKind != JsonValueKind.Object)
        {
            problem = "not a record";
            return null;
        }
        CloudQuestion? entry;
        try
        {
            entry = record.Deserialize<CloudQuestion>(CloudJson.Options);
        }
        catch (JsonException ex)
        {
            problem = $"a field of the wrong type ({ex.Message})";
            return null;
        }
        if (entry is null)
        {
            problem = "not a record";
            return null;
        }
        var categories = (entry.CategoryIds ?? []).Select(id => config?.FindCategory(id)).OfType<Category>().Distinct().ToList();
        if (categories.Count == 0)
        {
            problem = $"no configured category in [{string.Join(", ", entry.CategoryIds ?? [])}]";
            return null;
        }
        BaseQuestion question = entry switch
        {
            { IsTrue: { } isTrue } => new TrueFalseQuestion { IsTrue = isTrue },
            { NumCorrectAnswers: > 0 } => new MultipleChoiceQuestion { Answers = entry.Answers ?? [], NumCorrectAnswers = entry.NumCorrectAnswers },
            _ => new SingleChoiceQuestion { Answers = entry.Answers ?? [], CategoryIds = categories.Select(c => c.Id).ToList() },
        };
        question.Question = entry.Question ?? "";
        question.Metadata = entry.Metadata ?? "";
        question.Topic = entry.Topic ?? "";
        question.Fact = entry.Fact ?? "";
        question.Categories = categories;
        return question;
    }

    private sealed class CloudQuestion
    {
        public string? Question { get; set; }
        public List<string>? Answers { get; set; }
        public List<string>? CategoryIds { get; set; }
        public string? Metadata { get; set; }
        public string? Topic { get; set; }
        public string? Fact { get; set; }
        public bool? IsTrue { get; set; }
        public int NumCorrectAnswers { get; set; }
    }
}
