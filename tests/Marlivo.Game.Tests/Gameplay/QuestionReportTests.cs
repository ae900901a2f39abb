using System.Text.Json;
using Marlivo.Game.Gameplay.Reports;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>Reporting a question from the result display of a real classic game.</summary>
public sealed class QuestionReportTests : IDisposable
{
    private const string Result = "Canvas/ChoiceGame/QuestionCard/Result";
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AReport_IsKeptInTheDataFolder_AndPushedToTheCloud_WhileTheResultWaits()
    {
        _game.BootToHome();
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Load("ChoiceGame");
        _game.RunFrames(2);
        var screen = _game.Component<ClassicGameScreen>("Canvas/ChoiceGame");
        Assert.False(_game.Get(Result + "/ReportButton").ActiveSelf);

        var asked = (SingleChoiceQuestion)screen.UsedQuestions[^1];
        var question = asked.Question;
        screen.QuestionWidget!.Buttons[(screen.QuestionWidget.CorrectAnswerIndex + 1) % 4].PressByKey();
        _game.RunFrames(1);
        _game.RunUntilSettled();
        _game.Press(Result + "/ReportButton");
        _game.RunFrames(3);
        _game.RunUntilSettled();
        _game.Press("Canvas/ReportQuestionPopup/Reason1");
        _game.RunFrames(2);
        Assert.Equal(ReportQuestionPopup.ThanksText, _game.Host.ReadText("Canvas/ReportQuestionPopup/Message"));

        var line = Assert.Single(File.ReadAllLines(Path.Combine(_game.Host.DataDirectory, QuestionReports.FileName)));
        var report = JsonSerializer.Deserialize<QuestionReport>(line)!;
        Assert.Equal((question, "single", "historia", "Pergunta confusa"), (report.Question, report.Kind, report.Category, report.Reason));
        // The operator sees the question as it was asked, and finds it again by its fact.
        Assert.Equal((asked.Fact, asked.Answers[0]), (report.Fact, Assert.Single(report.Correct)));
        Assert.Equal(asked.Answers, report.Answers);
        Assert.NotEqual("", report.Fact);
        // Once per question.
        Assert.False(_game.Component<Marlivo.Engine.Widgets.Button>(Result + "/ReportButton").Interactable);
        Assert.Equal("Reportada", _game.Host.ReadText(Result + "/ReportButton/Label"));

        // The push lands on a worker thread, late on a busy machine: wait for it (wall time, no frames) before listening.
        var store = Path.Combine(_game.Host.DataDirectory, DocumentStoreDatabase.FileName);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !(File.Exists(store) && File.ReadAllText(store).Contains("Pergunta confusa"))) Thread.Sleep(10);
        string? pushed = null;
        CloudDatabases.For(_game.Runtime).GetReference(QuestionReports.Node).AddValueListener(e => pushed = e.Snapshot?.GetRawJsonValue());
        _game.RunFrames(2);
        var record = Assert.Single(JsonDocument.Parse(pushed!).RootElement.EnumerateObject());
        Assert.Equal("Pergunta confusa", record.Value.GetProperty("Reason").GetString());

        _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        Assert.Equal(2, screen.UsedQuestions.Count);
        Assert.False(_game.Get(Result + "/ReportButton").ActiveSelf);

        // The result waits while the player picks a reason; leaving the popup sends nothing.
        screen.QuestionWidget.Buttons[screen.QuestionWidget.CorrectAnswerIndex].PressByKey();
        _game.RunFrames(1);
        _game.Press(Result + "/ReportButton");
        _game.RunSeconds(5);
        Assert.Equal(2, screen.UsedQuestions.Count);
        _game.Press("Canvas/ReportQuestionPopup/CloseButton");
        _game.RunFrames(2);
        Assert.Equal(3, screen.UsedQuestions.Count);
        Assert.Single(File.ReadAllLines(Path.Combine(_game.Host.DataDirectory, QuestionReports.FileName)));
    }

    [Fact]
    public void AfterTheGame_FimDeJogo_ReportsOneOfItsQuestions_AndThanksThePlayer()
    {
        _game.BootToHome();
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Load("ChoiceGame");
        _game.RunFrames(2);
        var screen = _game.Component<ClassicGameScreen>("Canvas/ChoiceGame");
        var asked = new List<string>();
        for (var n = 0; n < 5; n++)
        {
            asked.Add(screen.UsedQuestions[^1].Question);
            screen.QuestionWidget!.Buttons[(screen.QuestionWidget.CorrectAnswerIndex + 1) % 4].PressByKey();
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.2);
        }
        _game.Host.RunUntil(() => _game.Find(GameTestHost.SummaryContinue) is { ActiveInHierarchy: true }, 600, "the summary");
        _game.RunSeconds(0.6);

        _game.Press("Canvas/GameSummaryPopup/ReportButton");
        _game.RunSeconds(0.6);
        const string popup = "Canvas/ReportQuestionPopup";
        Assert.Equal(ReportQuestionPopup.PickText, _game.Host.ReadText(popup + "/Message"));
        Assert.Equal(asked, Enumerable.Range(0, 5).Select(i => _game.Host.ReadText($"{popup}/Question{i}/Label")));
        Assert.False(_game.Get(popup + "/Reason0").ActiveSelf);

        _game.Press(popup + "/Question2");
        _game.RunFrames(1);
        Assert.Equal(ReportQuestionPopup.ReasonText, _game.Host.ReadText(popup + "/Message"));
        _game.Press(popup + "/Reason0");
        _game.RunFrames(1);
        Assert.Equal("Obrigado! Vamos revisar esta pergunta.", _game.Host.ReadText(popup + "/Message"));
        var report = JsonSerializer.Deserialize<QuestionReport>(Assert.Single(File.ReadAllLines(Path.Combine(_game.Host.DataDirectory, QuestionReports.FileName))))!;
        Assert.Equal((asked[2], "Resposta errada"), (report.Question, report.Reason));

        // The thanks closes by itself; the summary is still there to go on from.
        _game.RunSeconds(ReportQuestionPopup.ThanksSeconds + 0.6);
        Assert.Null(_game.Find(popup));
        _game.Press(GameTestHost.SummaryContinue);
        _game.RunUntilScene("ChoiceCategorySelection");
    }
}
