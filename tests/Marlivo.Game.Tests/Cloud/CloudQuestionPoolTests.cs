/*
 * Checks that a QuestionService adds valid cloud records to its categories, skips bad ones with a
 * warning each, and follows later changes of the node. The store holds back its notifications
 * until DeliverPending is called, so the test writes, delivers and only then reads the pool.
 * Warnings are gathered through a log capture that lives as long as the test class, and their
 * number tells how many records were turned down.
 */
namespace Marlivo.Game.Tests.Cloud;

/// <summary>Questions published in the cloud node "Questions" joining the shipped pool, over a document store in a temporary folder.</summary>
public sealed class CloudQuestionPoolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("marlivo-cloudquestions-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly DocumentStoreDatabase _store;
    private readonly List<string> _warnings = new();
    private readonly IDisposable _log;

    public CloudQuestionPoolTests()
    {
        GameServices.Register(_host.Runtime);
        GameContent.Register(_host.Runtime.Resources);
        _store = new DocumentStoreDatabase(Path.Combine(_dir, DocumentStoreDatabase.FileName));
        // Set after the general registration and before any QuestionService is built, so that the
        // service finds this store.
        _host.Runtime.Services.Set<ICloudDatabase>(_store);
        // The filter on the message's start keeps unrelated warnings out, on which the exact count
        // in the test depends.
        _log = Log.Capture((level, message) => { if (level == LogLevel.Warning && message.StartsWith("Cloud question")) _warnings.Add(message); });
    }

    public void Dispose()
    {
        _log.Dispose();
        // The store is closed before its folder is deleted, as a file still open would block the
        // deletion on Windows.
        _store.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task PublishedQuestions_JoinTheirCategories_AndAMalformedRecordIsSkippedWithALogLine()
    {
        // Read before anything is published, so this is surely a shipped question. Record "h"
        // repeats its text to provoke a duplicate.
        var shipped = new QuestionService(_host.Runtime).GetAllByCategory("historia")[0].Question;
        // Device pushes leave records under keys; an array is read the same way.
        await _store.GetReference("Questions").SetRawJsonValueAsync($$"""
            {
              "a": { "Question": "Pergunta da nuvem: quanto é 2 + 2?", "Answers": ["4", "3", "5", "6"], "CategoryIds": ["historia"], "Metadata": "medio", "Topic": "soma" },
              "b": { "Question": "O Sol é uma estrela.", "IsTrue": true, "CategoryIds": ["ciencias"], "Metadata": "facil" },
              "c": { "Question": "Quais são capitais?", "Answers": ["Lima", "Quito", "Cusco", "Santos"], "NumCorrectAnswers": 2, "CategoryIds": ["geografia"] },
              "d": 42,
              "e": { "Question": "Só três respostas?", "Answers": ["a", "b", "c"], "CategoryIds": ["historia"] },
              "f": { "Question": "De que categoria?", "Answers": ["a", "b", "c", "d"], "CategoryIds": ["xadrez"] },
              "g": { "Question": "Verdade?", "IsTrue": "sim", "CategoryIds": ["ciencias"] },
              "h": { "Question": "{{shipped}}", "Answers": ["a", "b", "c", "d"], "CategoryIds": ["historia"] }
            }
            """);
        // Records "a" to "c" are valid: multiple choice, true or false, and one with two correct
        // answers. The other five each fail in their own way: not an object, three answers instead
        // of four, an unknown category, a text where a boolean belongs, and a question that is
        // already in the pool.
        var service = new QuestionService(_host.Runtime);
        _store.DeliverPending();

        Assert.Contains(service.GetAllByCategory("historia"), q => q.Question == "Pergunta da nuvem: quanto é 2 + 2?");
        Assert.Contains(service.GetAllByCategory("ciencias", QuestionType.TrueFalse), q => q is TrueFalseQuestion { IsTrue: true });
        Assert.Contains(service.GetAllByCategory("geografia", QuestionType.MultipleChoice), q => q is MultipleChoiceQuestion { NumCorrectAnswers: 2 });
        // The shipped question stays and its cloud copy is dropped, so the text occurs once.
        Assert.Single(service.GetAllByCategory("historia"), q => q.Question == shipped);
        // Passing the joined warnings as the message makes a failed count show which records were
        // reported.
        Assert.True(_warnings.Count == 5, string.Join("\n", _warnings));
        Assert.Contains(_warnings, w => w.Contains("not a record"));
        Assert.Contains(_warnings, w => w.Contains("3 answers"));
        Assert.Contains(_warnings, w => w.Contains("xadrez"));
        Assert.Contains(_warnings, w => w.Contains("wrong type"));
        Assert.Contains(_warnings, w => w.Contains("already has"));

        // A change of the node replaces what the pool holds.
        await _store.GetReference("Questions").SetRawJsonValueAsync("[]");
        // The same service instance receives the emptied node, so it must still be listening after
        // its first answer.
        _store.DeliverPending();
        Assert.DoesNotContain(service.GetAllByCategory("historia"), q => q.Question == "Pergunta da nuvem: quanto é 2 + 2?");
    }
}
