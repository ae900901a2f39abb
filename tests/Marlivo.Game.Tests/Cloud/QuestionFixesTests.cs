/*
 * Writes corrections into a cloud node and checks that QuestionService serves its list with them
 * applied, then as shipped once they are gone. The constructor registers services and content and
 * puts the store in as the ICloudDatabase before a test creates the service; after a write,
 * DeliverPending passes the change on. Each entry is keyed by a question's Fact, which ties a
 * changed text to the same question.
 */
namespace Marlivo.Game.Tests.Cloud;

/// <summary>Corrections and retirements from the cloud node "QuestionFixes", over a document store in a temporary folder.</summary>
public sealed class QuestionFixesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("marlivo-questionfixes-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly DocumentStoreDatabase _store;

    public QuestionFixesTests()
    {
        GameServices.Register(_host.Runtime);
        GameContent.Register(_host.Runtime.Resources);
        _store = new DocumentStoreDatabase(Path.Combine(_dir, DocumentStoreDatabase.FileName));
        _host.Runtime.Services.Set<ICloudDatabase>(_store);
    }

    public void Dispose()
    {
        _store.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task AShippedQuestion_IsRetiredOrCorrectedByItsFact_AndTheMemoryStillKnowsTheCorrectedOne()
    {
        var service = new QuestionService(_host.Runtime);
        var shipped = service.GetAllByCategory("historia");
        // One question for each outcome: removed, replaced, and left alone because its entry
        // offers a single answer.
        var (retired, corrected, broken) = (shipped[0], shipped[1], shipped[2]);
        await _store.GetReference(QuestionFixes.Node).SetRawJsonValueAsync($$"""
            {
              "{{retired.Fact}}": { "Retired": true },
              "{{corrected.Fact}}": { "Question": "Texto corrigido?", "Answers": ["Certa", "Errada 1", "Errada 2", "Errada 3"] },
              "{{broken.Fact}}": { "Answers": ["Só uma"] }
            }
            """);
        _store.DeliverPending();

        var now = service.GetAllByCategory("historia");
        Assert.DoesNotContain(now, q => q.Fact == retired.Fact);
        var fixedOne = Assert.Single(now, q => q.Fact == corrected.Fact);
        Assert.Equal(("Texto corrigido?", "Certa"), (fixedOne.Question, fixedOne.Answers[0]));
        // Asking again must give the same object, so a corrected question is not rebuilt for each
        // call.
        Assert.Same(fixedOne, service.GetAllByCategory("historia").Single(q => q.Fact == corrected.Fact));
        // A correction that fails the checks leaves the question as shipped.
        Assert.Same(broken, Assert.Single(now, q => q.Fact == broken.Fact));
        Assert.Equal(shipped.Count - 1, now.Count);
        // The memory holds questions by their fact: the corrected text is the question already seen.
        Assert.True(QuestionDeck.IsSeen(new HashSet<string>(QuestionDeck.KeysOf(corrected)), fixedOne));

        await _store.GetReference(QuestionFixes.Node).SetRawJsonValueAsync("{}");
        _store.DeliverPending();
        // Compared in order, so the retired question has to return to its old place.
        Assert.Equal(shipped.Select(q => q.Question), service.GetAllByCategory("historia").Select(q => q.Question));
    }
}
