namespace Marlivo.Game.Tests.Gameplay;

/// <summary>The three question files of a category, read from a small content folder of their own.</summary>
public sealed class QuestionFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("marlivo-questions-").FullName;
    private readonly List<string> _warnings = new();
    private readonly IDisposable _log;
    private readonly HeadlessHost _host;

    public QuestionFilesTests()
    {
        Write("config/GameConfiguration.json", """{ "Categories": [ { "Id": "mini", "Name": "Mini" } ] }""");
        Write("questions/mini.json", """
            { "Category": "mini", "Questions": [
              { "Question": "Certa?", "Answers": ["a", "b", "c", "d"], "Metadata": "facil", "Topic": "t1" },
              { "Question": "Três respostas?", "Answers": ["a", "b", "c"], "Metadata": "facil" } ] }
            """);
        Write("questions/mini.truefalse.json", """
            { "Category": "mini", "Questions": [
              { "Question": "O céu é azul.", "IsTrue": true, "Metadata": "facil", "Topic": "céu" },
              { "Question": "Sem veredito.", "Metadata": "medio" } ] }
            """);
        Write("questions/mini.multiple.json", """
            { "Category": "mini", "Questions": [
              { "Question": "Quais são pares?", "Answers": ["2", "4", "1", "3", "5"], "NumCorrectAnswers": 2, "Metadata": "dificil", "Topic": "pares" },
              { "Question": "Todas certas?", "Answers": ["a", "b", "c", "d"], "NumCorrectAnswers": 4, "Metadata": "medio" } ] }
            """);
        Write("questions/outra.truefalse.json", """{ "Category": "outra", "Questions": [] }""");
        _log = Log.Capture((level, message) => { if (level == LogLevel.Warning) _warnings.Add(message); });
        _host = new HeadlessHost(contentRoot: _root);
        GameServices.Register(_host.Runtime);
        GameContent.Register(_host.Runtime.Resources);
    }

    public void Dispose()
    {
        // The host goes first, because the folder deleted last is its content root.
        _host.Dispose();
        _log.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string relative, string json)
    {
        var path = Path.Combine(_root, relative);
        // File.WriteAllText does not create missing folders, so "config" and "questions" are
        // created here; repeating the call for an existing folder does no harm.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void EveryKind_LoadsIntoItsCategory_AndAnEntryThatCannotBeShownIsSkippedWithAWarning()
    {
        var service = new QuestionService(_host.Runtime);
        var all = service.GetAllByCategory("mini", QuestionType.Any);

        Assert.Equal(["Certa?", "O céu é azul.", "Quais são pares?"], all.Select(q => q.Question));
        Assert.IsType<SingleChoiceQuestion>(all[0]);
        Assert.True(Assert.IsType<TrueFalseQuestion>(all[1]).IsTrue);
        Assert.Equal(2, Assert.IsType<MultipleChoiceQuestion>(all[2]).NumCorrectAnswers);
        Assert.Equal(["t1", "céu", "pares"], all.Select(q => q.Topic));
        Assert.Equal(["Certa?"], service.GetAllByCategory("mini").Select(q => q.Question));
        Assert.Equal(["O céu é azul."], service.GetAllByCategory("mini", QuestionType.TrueFalse).Select(q => q.Question));

        foreach (var skipped in new[] { "Três respostas?", "Sem veredito.", "Todas certas?" })
            Assert.Contains(_warnings, w => w.Contains(skipped) && w.Contains("skipped"));
        // A kind's suffix is no part of the category: "outra" is unknown, "mini" is not.
        Assert.Contains(_warnings, w => w.Contains("outra.truefalse.json") && w.Contains("names no configured category"));
        Assert.DoesNotContain(_warnings, w => w.Contains("mini.") && w.Contains("names no configured category"));
    }
}
