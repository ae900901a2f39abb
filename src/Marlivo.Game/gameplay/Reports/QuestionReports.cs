namespace Marlivo.Game.Gameplay.Reports;

/// <summary>What a player says is wrong with a question.</summary>
public sealed record QuestionReport(string Question, string Kind, string Category, string Reason, string Time, string Player)
{
    /// <summary>The question's stable key, so a correction or retirement finds it.</summary>
    public string Fact { get; init; } = "";

    /// <summary>The options as the question carries them (a true/false question has none).</summary>
    public List<string> Answers { get; init; } = [];

    /// <summary>The right options ("Verdadeiro" or "Falso" for a true/false question).</summary>
    public List<string> Correct { get; init; } = [];
}

/// <summary>
/// Reports of questions: one JSON line each in "question-reports.jsonl" in the data folder, and one record pushed to
/// the cloud node "QuestionReports" (the local document store keeps it while the game is offline).
/// </summary>
public static class QuestionReports
{
    public const string FileName = "question-reports.jsonl";
    public const string Node = "QuestionReports";
    public static readonly string[] Reasons = ["Resposta errada", "Pergunta confusa", "Erro de português", "Outro"];

    public static QuestionReport For(Runtime runtime, BaseQuestion question, string category, string reason) => new(
        question.Question,
        QuestionChecks.KindOf(question) switch { QuestionType.TrueFalse => "truefalse", QuestionType.MultipleChoice => "multiple", _ => "single" },
        category,
        reason,
        runtime.Time.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture),
        new UserSessionService(runtime.Settings).UserId.ToString("D"))
    {
        Fact = question.Fact,
        Answers = question switch
        {
            SingleChoiceQuestion s => [.. s.Answers],
            MultipleChoiceQuestion m => [.. m.Answers],
            _ => [],
        },
        Correct = question switch
        {
            SingleChoiceQuestion s => [.. s.Answers.Take(1)],
            MultipleChoiceQuestion m => [.. m.Answers.Take(m.NumCorrectAnswers)],
            TrueFalseQuestion t => [t.IsTrue ? "Verdadeiro" : "Falso"],
            _ => [],
        },
    };

    /// <summary>Keeps the report in the local file and sends it to the cloud; false (logged) when the file could not take it.</summary>
    public static bool Submit(Runtime runtime, QuestionReport report)
    {
        var json = CloudJson.Serialize(report);
        var kept = Append(runtime, json);
        try
        {
            CloudDatabases.For(runtime).GetReference(Node).Push().SetRawJsonValueAsync(json)
                .ContinueWith(t => { if (t.IsFaulted) Log.Warning($"A question report was not sent: {t.Exception?.GetBaseException().Message}"); }, TaskScheduler.Default);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            Log.Warning($"A question report was not sent: {ex.Message}");
        }
        return kept;
    }

    private static readonly object FileGate = new();

    private static bool Append(Runtime rt, string json)
    {
        var path = Path.Combine(rt.DataDirectory, FileName);
        try
        {
            lock (FileGate)
            {
                Directory.CreateDirectory(rt.DataDirectory);
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                var bytes = Encoding.UTF8.GetBytes(json + "\n");
                file.Write(bytes);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"A question report could not be kept in '{path}': {ex.Message}");
            return false;
        }
    }
}
