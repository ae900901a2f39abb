using System.Text.Json;

namespace Marlivo;

/// <summary>
/// Corrections and retirements of questions, shipped ones included, from the cloud node "QuestionFixes", each under
/// its question's fact key: <c>{"Retired": true}</c> takes the question out of play; <c>{"Question": …, "Answers":
/// […]}</c> (or <c>"IsTrue"</c>) replaces its text and options. A corrected question keeps its fact, so the question
/// memory still counts it as seen. A correction that fails the question checks is skipped with a log line.
/// </summary>
public static class QuestionFixes
{
    public const string Node = "QuestionFixes";

    internal sealed record Fix(bool Retired, string? Question, List<string>? Answers, bool? IsTrue);

    internal sealed class Heard
    {
        public ICloudDatabase? Listening;
        public Dictionary<string, Fix> Fixes = new(StringComparer.Ordinal);
        // Corrected copies made from the current fixes, so one question keeps one corrected object.
        public Dictionary<BaseQuestion, BaseQuestion?> Made = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Starts listening to the node once per cloud database of the runtime; later calls do nothing.</summary>
    public static void Start(Runtime runtime)
    {
        var current = CloudDatabases.For(runtime);
        var heard = runtime.Services.Get<Heard>();
        lock (heard)
        {
            if (ReferenceEquals(heard.Listening, current) && current.IsOpen) return;
            heard.Listening = current;
            heard.Fixes = new(StringComparer.Ordinal);
            heard.Made = new(ReferenceEqualityComparer.Instance);
        }
        current.GetReference(Node).AddValueListener(e =>
        {
            var fixes = Parse(e.Snapshot?.GetRawJsonValue());
            lock (heard)
            {
                if (!ReferenceEquals(heard.Listening, current)) return;
                heard.Fixes = fixes;
                heard.Made = new(ReferenceEqualityComparer.Instance);
            }
        });
    }

    private static Dictionary<string, Fix> Parse(string? json)
    {
        var fixes = new Dictionary<string, Fix>(StringComparer.Ordinal);
        if (json is null) return fixes;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return fixes;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var fix = entry.Value.ValueKind == JsonValueKind.Object ? entry.Value.Deserialize<Fix>(CloudJson.Options) : null;
                if (fix is null) Log.Warning($"Question fix '{entry.Name}' skipped: not a record");
                else fixes[entry.Name] = fix;
            }
        }
        catch (JsonException ex)
        {
            Log.Warning($"Cloud node '{Node}' cannot be read: {ex.Message}");
        }
        return fixes;
    }

    /// <summary>The questions without the retired ones, corrected ones in their corrected form.</summary>
    public static IEnumerable<BaseQuestion> Apply(Runtime runtime, IEnumerable<BaseQuestion> questions)
    {
        var heard = runtime.Services.Find<Heard>();
        if (heard is null) return questions;
        lock (heard)
        {
            if (heard.Fixes.Count == 0) return questions;
            var result = new List<BaseQuestion>();
            foreach (var question in questions)
            {
                var fact = question.Fact.Trim();
                if (fact.Length == 0 || !heard.Fixes.TryGetValue(fact, out var fix))
                {
                    result.Add(question);
                    continue;
                }
                if (fix.Retired) continue;
                if (!heard.Made.TryGetValue(question, out var corrected))
                    heard.Made[question] = corrected = Corrected(question, fix);
                result.Add(corrected ?? question);
            }
            return result;
        }
    }

    private static BaseQuestion? Corrected(BaseQuestion question, Fix fix)
    {
        BaseQuestion copy = question switch
        {
            SingleChoiceQuestion s => new SingleChoiceQuestion { ImageName = s.ImageName, CategoryIds = s.CategoryIds, Answers = fix.Answers ?? s.Answers },
            MultipleChoiceQuestion m => new MultipleChoiceQuestion { ImageName = m.ImageName, NumCorrectAnswers = m.NumCorrectAnswers, Answers = fix.Answers ?? m.Answers },
            TrueFalseQuestion t => new TrueFalseQuestion { ImageName = t.ImageName, IsTrue = fix.IsTrue ?? t.IsTrue },
            _ => question,
        };
        copy.Categories = question.Categories;
        copy.Question = fix.Question ?? question.Question;
        copy.ImageUrl = question.ImageUrl;
        copy.Metadata = question.Metadata;
        copy.Topic = question.Topic;
        copy.Fact = question.Fact;
        if (QuestionChecks.Problem(copy) is { } problem)
        {
            Log.Warning($"Question fix '{question.Fact}' skipped: {problem}");
            return null;
        }
        return copy;
    }
}
