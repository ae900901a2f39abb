/*
 * Drives the two answer widgets with key presses on a headless host and checks the looks of their
 * buttons and the answers that reach the question host. A question is loaded first, then buttons
 * are pressed, and the test itself calls OnQuestionAnswered, which returns the verdict and marks
 * the buttons. In multiple choice a press only toggles a choice and a separate confirm sends the
 * answer, while in true/false the press is the answer. After an answer the buttons stay dead until
 * the next question is loaded, even if the widget is unlocked.
 */
using Marlivo.App.UI.Widgets;
using Marlivo.Engine.Drawing;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>The multiple-choice and true/false answer widgets: choosing, marking, locking, and what reaches the screen.</summary>
public sealed class ChoiceWidgetTests : IDisposable
{
    /// <summary>
    /// Only records the indexes it receives. It does not call the widget back, so each test has to
    /// make the OnQuestionAnswered call itself.
    /// </summary>
    private sealed class Host(QuestionOrderType order = QuestionOrderType.Test) : IQuestionHost
    {
        public List<int> Answers { get; } = new();
        public QuestionOrderType QuestionOrder { get; } = order;
        public void OnPlayerAnswered(int answerIdx) => Answers.Add(answerIdx);
    }

    /// <summary>
    /// The looks differ only in their names, and the names are what the tests compare.
    /// </summary>
    private static AnswerLook Look(string name) => new(name, null, Color32.White, null, Color32.Black, Color32.White);
    private static readonly AnswerLook Default = Look("Default");
    private static readonly AnswerLook Right = Look("Right");
    private static readonly AnswerLook Wrong = Look("Wrong");
    private static readonly AnswerLook Selected = Look("Selected");

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SceneObject AnswerButton()
    {
        var obj = new SceneObject("Answer");
        obj.Transform.SizeDelta = new System.Numerics.Vector2(900, 80);
        // The view and the button share this one label, so a text set through either can be read
        // from the other.
        var text = obj.AddComponent<Label>();
        obj.AddComponent<AnswerButtonView>(v => v.Text = text);
        obj.AddComponent<FlatButton>(b => b.Text = text);
        return obj;
    }

    /// <summary>
    /// Gives one name for each button in list order, or null for a button without a look.
    /// </summary>
    private static string?[] Looks(IEnumerable<FlatButton> buttons) => buttons.Select(b => AnswerButtonView.LookOf(b)?.Name).ToArray();

    // ---- multiple choice ----

    private MultipleChoiceQuestionUi Multiple(int buttonCount = 5)
    {
        var obj = new SceneObject("MultipleAnswers");
        var widget = obj.AddComponent<MultipleChoiceQuestionUi>(w =>
        {
            // The widget's own object is also the parent for the buttons it makes from the
            // template.
            w.AnswerButtonsList = obj;
            w.AnswerButtonTemplate = new ObjectTemplate("Answer", AnswerButton);
            // This is also the upper limit for a question: five answers fit, six make the load
            // throw.
            w.ButtonCount = buttonCount;
            w.DefaultAnswerSprite = Default;
            w.CorrectAnswerSprite = Right;
            w.WrongAnswerSprite = Wrong;
            w.SelectedAnswerSprite = Selected;
        });
        _host.Runtime.AddRoot(obj);
        return widget;
    }

    /// <summary>Two right answers first in the record ("c1", "c2"), three wrong ones.</summary>
    private static MultipleChoiceQuestion TwoRight() => new() { Question = "Quais?", Answers = ["c1", "c2", "e1", "e2", "e3"], NumCorrectAnswers = 2 };

    /// <summary>
    /// Presses toggle, so only the set left at the end counts: 1 then 0 is as right as 0 then 1,
    /// while 0, 1, 4 is wrong although it holds both right answers.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, true)]
    [InlineData(new[] { 1, 0 }, true)]
    [InlineData(new[] { 0, 1, 2, 2 }, true)]   // a wrong one chosen, then taken back
    [InlineData(new[] { 0 }, false)]           // too few
    [InlineData(new[] { 0, 1, 4 }, false)]     // too many
    [InlineData(new[] { 2, 3 }, false)]
    [InlineData(new int[0], false)]            // nothing chosen
    public void Multiple_IsRightOnlyForTheExactSetOfRightAnswers(int[] presses, bool right)
    {
        var widget = Multiple();
        var host = new Host();
        // The host's default order keeps the answers as recorded, so c1 and c2 sit on buttons 0
        // and 1 and the indexes above can be fixed.
        widget.OnQuestionLoaded(host, TwoRight());

        foreach (var i in presses) widget.Buttons[i].PressByKey();
        // Choosing is not answering: only the confirm button reaches the screen, and always as answer 0.
        Assert.Empty(host.Answers);
        widget.OnSelectButtonPressed();
        Assert.Equal(new[] { 0 }, host.Answers);
        // The 0 is just the index that confirming always sends. The verdict comes from the buttons
        // chosen.
        Assert.Equal(right, widget.OnQuestionAnswered(0));
    }

    [Fact]
    public void Multiple_PressesToggleTheSelectedLook()
    {
        var widget = Multiple();
        widget.OnQuestionLoaded(new Host(), TwoRight());

        widget.Buttons[1].PressByKey();
        widget.Buttons[3].PressByKey();
        // The choices add up: pressing button 3 does not release button 1.
        Assert.Equal(new[] { "Default", "Selected", "Default", "Selected", "Default" }, Looks(widget.Buttons));
        widget.Buttons[3].PressByKey();
        Assert.Equal(new[] { "Default", "Selected", "Default", "Default", "Default" }, Looks(widget.Buttons));
    }

    [Fact]
    public void Multiple_Answered_MarksEveryRightAnswerAndEveryWrongChoice_ThenStaysLocked()
    {
        var widget = Multiple();
        var host = new Host();
        widget.OnQuestionLoaded(host, TwoRight());
        widget.Buttons[0].PressByKey();
        widget.Buttons[2].PressByKey();
        widget.OnSelectButtonPressed();
        // Buttons 0 and 2 are chosen while 0 and 1 are right, so the verdict is false. A right
        // answer that was missed gets the Wrong look, just like a wrong choice.
        Assert.False(widget.OnQuestionAnswered(0));

        // c1 chosen and right; c2 right but missed; e1 chosen and wrong; the others untouched.
        Assert.Equal(new[] { "Right", "Wrong", "Wrong", "Default", "Default" }, Looks(widget.Buttons));

        // Button 3 was untouched by the marking, so a press that still worked would show here as
        // Selected.
        widget.Buttons[3].PressByKey();
        Assert.Equal("Default", AnswerButtonView.LookOf(widget.Buttons[3])?.Name);

        // Once locked, the confirm button no longer reaches the screen; unlocking restores the plain look only.
        widget.LockUi();
        widget.OnSelectButtonPressed();
        Assert.Single(host.Answers);
        widget.UnlockUi();
        Assert.All(Looks(widget.Buttons), l => Assert.Equal("Default", l));
        // The looks are plain again, but presses stay off. Only loading a question turns them back
        // on.
        widget.Buttons[0].PressByKey();
        Assert.Equal("Default", AnswerButtonView.LookOf(widget.Buttons[0])?.Name);
    }

    [Fact]
    public void Multiple_TimeOut_ShowsTheRightAnswersOnly()
    {
        var widget = Multiple();
        widget.OnQuestionLoaded(new Host(), TwoRight());
        widget.Buttons[4].PressByKey();

        // The wrong choice on button 4 loses its Selected look and is not marked Wrong, because a
        // time-out judges nothing.
        widget.HighlightCorrectAnswer();

        Assert.Equal(new[] { "Right", "Right", "Default", "Default", "Default" }, Looks(widget.Buttons));
    }

    [Fact]
    public void Multiple_NextQuestion_StartsWithNothingChosen_AndHidesButtonsItDoesNotNeed()
    {
        var widget = Multiple();
        var host = new Host();
        widget.OnQuestionLoaded(host, TwoRight());
        widget.Buttons[0].PressByKey();
        widget.Buttons[1].PressByKey();
        widget.OnSelectButtonPressed();
        widget.OnQuestionAnswered(0);
        widget.UnlockUi();

        // Three answers follow five, so buttons 3 and 4 have to disappear.
        widget.OnQuestionLoaded(host, new MultipleChoiceQuestion { Question = "E agora?", Answers = ["a", "b", "c"], NumCorrectAnswers = 1 });

        Assert.Equal(new[] { true, true, true, false, false }, widget.Buttons.Select(b => b.Object.ActiveSelf).ToArray());
        // The full button list still holds five. This one holds only those in use for the current
        // question.
        Assert.Equal(3, widget.AnswerButtonsInOrder.Count);
        // The last question's choices are gone: confirming at once is a wrong answer.
        widget.OnSelectButtonPressed();
        Assert.False(widget.OnQuestionAnswered(0));
        // A question with more answers than buttons is refused, not cut short.
        Assert.Throws<InvalidOperationException>(() =>
            widget.OnQuestionLoaded(host, new MultipleChoiceQuestion { Question = "?", Answers = ["1", "2", "3", "4", "5", "6"], NumCorrectAnswers = 1 }));
    }

    [Fact]
    public void Multiple_Randomized_TracksWhichShuffledButtonsAreRight()
    {
        var widget = Multiple();
        var host = new Host(QuestionOrderType.Randomized);
        // Two right answers can fall on five buttons in 10 ways, so an even shuffle leaves them in
        // front about once in ten. Ten rounds make it very unlikely that only that case is seen.
        for (var round = 0; round < 10; round++)
        {
            widget.OnQuestionLoaded(host, TwoRight());
            var texts = widget.Buttons.Select(b => b.Text!.Text).ToArray();
            // Right answers start with "c" and wrong ones with "e", so the texts give the expected
            // flag for each button in its shuffled place.
            Assert.Equal(texts.Select(t => t.StartsWith('c')).ToArray(), widget.RightAnswers.ToArray());
            for (var i = 0; i < texts.Length; i++)
                if (texts[i].StartsWith('c')) widget.Buttons[i].PressByKey();
            widget.OnSelectButtonPressed();
            Assert.True(widget.OnQuestionAnswered(0));
            // Each round ends unlocked, and the next load must clear the choices made in this one.
            widget.UnlockUi();
        }
    }

    // ---- true/false ----

    private TrueFalseQuestionUi TrueFalse()
    {
        var obj = new SceneObject("TrueFalseAnswers");
        var buttons = new List<FlatButton>();
        // The order matters: the position in this list is the answer index, so 0 means true and 1
        // means false.
        foreach (var name in new[] { "True", "False" })
        {
            var button = AnswerButton();
            button.Name = name;
            obj.AddChild(button);
            var flat = button.GetComponent<FlatButton>()!;
            // These buttons are made here and not by the widget from a template, so they get their
            // first look by hand.
            AnswerButtonView.ApplyTo(flat, Default);
            buttons.Add(flat);
        }
        var widget = obj.AddComponent<TrueFalseQuestionUi>(w =>
        {
            w.AnswerButtons = buttons;
            w.DefaultAnswerSprite = Default;
            w.CorrectAnswerSprite = Right;
            w.WrongAnswerSprite = Wrong;
        });
        _host.Runtime.AddRoot(obj);
        return widget;
    }

    /// <summary>
    /// A right press marks one button and leaves the other plain. A wrong press marks both: the
    /// pressed one Wrong and the other Right.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true, "Right", "Default")]
    [InlineData(true, 1, false, "Right", "Wrong")]
    [InlineData(false, 1, true, "Default", "Right")]
    [InlineData(false, 0, false, "Wrong", "Right")]
    public void TrueFalse_APress_ReachesTheScreen_AndMarksTheAnswers(bool isTrue, int pressed, bool right, string trueLook, string falseLook)
    {
        var widget = TrueFalse();
        var host = new Host();
        widget.OnQuestionLoaded(host, new TrueFalseQuestion { Question = "É?", IsTrue = isTrue });
        Assert.Equal(isTrue ? 0 : 1, widget.CorrectAnswerIndex);

        widget.AnswerButtons[pressed].PressByKey();
        // There is no confirm step: the press itself sends the index of the button.
        Assert.Equal(new[] { pressed }, host.Answers);

        Assert.Equal(right, widget.OnQuestionAnswered(pressed));
        Assert.Equal(new[] { trueLook, falseLook }, Looks(widget.AnswerButtons));
    }

    [Fact]
    public void TrueFalse_AfterAnAnswer_NoPressReachesTheScreenUntilTheNextQuestion()
    {
        var widget = TrueFalse();
        var host = new Host();
        widget.OnQuestionLoaded(host, new TrueFalseQuestion { Question = "É?", IsTrue = true });
        widget.AnswerButtons[1].PressByKey();
        widget.OnQuestionAnswered(1);

        widget.AnswerButtons[0].PressByKey();
        widget.AnswerButtons[1].PressByKey();
        // Unlocking brings back the plain looks but not the presses, so the press that follows
        // must not be recorded.
        widget.UnlockUi();
        widget.AnswerButtons[0].PressByKey();
        Assert.Equal(new[] { 1 }, host.Answers);
        Assert.Equal(new[] { "Default", "Default" }, Looks(widget.AnswerButtons));

        widget.OnQuestionLoaded(host, new TrueFalseQuestion { Question = "E isto?", IsTrue = false });
        // This press is wrong for a false statement, yet it is recorded all the same: the host
        // receives the index, not the verdict.
        widget.AnswerButtons[0].PressByKey();
        Assert.Equal(new[] { 1, 0 }, host.Answers);
    }

    [Fact]
    public void TrueFalse_TimeOut_MarksOnlyTheRightAnswer_AndLockingStopsPresses()
    {
        var widget = TrueFalse();
        var host = new Host();
        widget.OnQuestionLoaded(host, new TrueFalseQuestion { Question = "É?", IsTrue = false });

        // Marking the right answer on a time-out sends nothing to the host, which is why its list
        // is still empty at the end.
        widget.HighlightCorrectAnswer();
        widget.LockUi();
        // Pressed on the right answer after locking, so neither its look nor the host's list may
        // change.
        widget.AnswerButtons[1].PressByKey();

        Assert.Equal(new[] { "Default", "Right" }, Looks(widget.AnswerButtons));
        Assert.Empty(host.Answers);
    }
}
