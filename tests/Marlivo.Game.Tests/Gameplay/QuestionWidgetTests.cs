using Marlivo.App.UI.Widgets;
using Marlivo.Engine.Drawing;

namespace Marlivo.Game.Tests.Gameplay;

public sealed class QuestionWidgetTests : IDisposable
{
    /// <summary>
    /// Stands in for the game screen and just records the indexes it is given. It never calls back
    /// into the widget, so a press alone leaves the buttons unmarked until a test calls
    /// OnQuestionAnswered itself.
    /// </summary>
    private sealed class Host(QuestionOrderType order) : IQuestionHost
    {
        public List<int> Answers { get; } = new();
        public QuestionOrderType QuestionOrder { get; } = order;
        public void OnPlayerAnswered(int answerIdx) => Answers.Add(answerIdx);
    }

    /// <summary>
    /// The three looks differ in name alone; Looks() compares those names, so no sprites are
    /// needed.
    /// </summary>
    private static readonly AnswerLook Default = new("Default", null, Color32.White, null, Color32.Black, Color32.White);
    private static readonly AnswerLook Right = new("Right", null, Color32.White, null, Color32.Black, Color32.White);
    private static readonly AnswerLook Wrong = new("Wrong", null, Color32.White, null, Color32.Black, Color32.White);

    private readonly HeadlessHost _host = new();
    private readonly SingleChoiceQuestionUi _widget;

    public QuestionWidgetTests()
    {
        var obj = new SceneObject("Answers");
        _widget = obj.AddComponent<SingleChoiceQuestionUi>(w =>
        {
            w.AnswerButtonsList = obj;
            w.AnswerButtonTemplate = new ObjectTemplate("Answer", AnswerButton);
            w.DefaultAnswerSprite = Default;
            w.CorrectAnswerSprite = Right;
            w.WrongAnswerSprite = Wrong;
        });
        _host.Runtime.AddRoot(obj);
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject AnswerButton()
    {
        var obj = new SceneObject("Answer");
        obj.Transform.SizeDelta = new System.Numerics.Vector2(900, 120);
        // The label has to exist first, because the view and the button below both point to this
        // same text.
        var text = obj.AddComponent<Label>();
        obj.AddComponent<AnswerButtonView>(v => v.Text = text);
        obj.AddComponent<FlatButton>(b => b.Text = text);
        return obj;
    }

    private static SingleChoiceQuestion Question(params string[] answers) => new() { Question = "Q?", Answers = answers.ToList() };

    private string[] Texts() => _widget.Buttons.Select(b => b.Text!.Text).ToArray();

    /// <summary>
    /// A button that has no look yields null here rather than failing.
    /// </summary>
    private string?[] Looks() => _widget.Buttons.Select(b => AnswerButtonView.LookOf(b)?.Name).ToArray();

    [Fact]
    public void TheTestQuestionOrder_KeepsRecordOrder_AndTheCorrectAnswerIsFirst()
    {
        var host = new Host(QuestionOrderType.Test);
        _widget.OnQuestionLoaded(host, Question("certa", "b", "c", "d"));

        Assert.Equal(new[] { "certa", "b", "c", "d" }, Texts());
        Assert.Equal(0, _widget.CorrectAnswerIndex);
        Assert.Equal("certa", _widget.CorrectAnswer);
    }

    [Fact]
    public void Randomized_ShufflesButTracksTheCorrectAnswer_TheFirstOfTwinTextsInScreenOrder()
    {
        var host = new Host(QuestionOrderType.Randomized);
        // The order is random, so one pass could succeed by luck; twenty loads make a wrongly
        // tracked index very likely to show.
        for (var i = 0; i < 20; i++)
        {
            _widget.OnQuestionLoaded(host, Question("x", "y", "x", "z"));
            // Array.IndexOf returns the first match. If the screen shows y, x, z, x, the expected
            // index is 1, even when the "x" at 3 was the first answer of the record.
            Assert.Equal(Array.IndexOf(Texts(), "x"), _widget.CorrectAnswerIndex);
            Assert.Equal(_widget.QuestionsFinalOrder, Texts());
        }
    }

    [Fact]
    public void AnAnswer_MarksRightAndWrong_AndRemovesEveryHandler()
    {
        var host = new Host(QuestionOrderType.Test);
        _widget.OnQuestionLoaded(host, Question("certa", "b", "c", "d"));

        _widget.Buttons[2].PressByKey();
        Assert.Equal(new[] { 2 }, host.Answers);
        Assert.False(_widget.OnQuestionAnswered(2));
        Assert.Equal(new[] { "Right", "Default", "Wrong", "Default" }, Looks());

        _widget.Buttons[0].PressByKey();
        _widget.Buttons[3].PressByKey();
        Assert.Equal(new[] { 2 }, host.Answers);

        _widget.UnlockUi();
        _widget.Buttons[0].PressByKey();
        Assert.Equal(new[] { 2 }, host.Answers);
        Assert.All(Looks(), l => Assert.Equal("Default", l));
    }

    [Fact]
    public void ThreeAnswers_FillThreeButtons_TheFourthKeepsItsTextWithoutHandler()
    {
        var host = new Host(QuestionOrderType.Test);
        _widget.OnQuestionLoaded(host, Question("a", "b", "c", "d"));
        _widget.OnQuestionAnswered(0);
        _widget.OnQuestionLoaded(host, Question("e", "f", "g"));

        Assert.Equal(new[] { "e", "f", "g", "d" }, Texts());
        _widget.Buttons[3].PressByKey();
        Assert.Empty(host.Answers);
        Assert.Equal(4, _widget.Buttons.Count);
    }

    [Fact]
    public void APressReleasedOutsideTheButton_DoesNotAnswer()
    {
        var host = new Host(QuestionOrderType.Test);
        _widget.OnQuestionLoaded(host, Question("a", "b", "c", "d"));
        IPointerHandler button = _widget.Buttons[1];
        var e = new PointerEvent();
        // Resting height, taken before the press: the button shifts by 5 while held and has to
        // come back to this value.
        var y = _widget.Buttons[1].Transform.AnchoredPosition.Y;

        button.PointerEnter(e);
        button.PointerDown(e);
        Assert.Equal(y + 5, _widget.Buttons[1].Transform.AnchoredPosition.Y);
        // Leaving before the release cancels the press, yet the release still has to undo the
        // shift.
        button.PointerExit(e);
        button.PointerUp(e);
        Assert.Empty(host.Answers);
        Assert.Equal(y, _widget.Buttons[1].Transform.AnchoredPosition.Y);

        button.PointerEnter(e);
        button.PointerDown(e);
        button.PointerUp(e);
        Assert.Equal(new[] { 1 }, host.Answers);
    }

    [Fact]
    public void APressReleasedAfterTheButtonStoppedBeingPressable_DoesNotAnswer()
    {
        var host = new Host(QuestionOrderType.Test);
        var group = _widget.Object.AddComponent<InputGroup>();
        _widget.OnQuestionLoaded(host, Question("a", "b", "c", "d"));
        IPointerHandler button = _widget.Buttons[2];
        var e = new PointerEvent();

        button.PointerEnter(e);
        button.PointerDown(e);
        // The group is disabled between press and release, so the button has to check whether it
        // can be pressed at release time too.
        group.Interactable = false;
        button.PointerUp(e);

        Assert.Empty(host.Answers);
    }

    [Fact]
    public void AnswerKeys_PressTheButtonsInScreenOrder()
    {
        var host = new Host(QuestionOrderType.Test);
        _widget.Object.AddComponent<AnswerKeys>(k => k.Widget = () => _widget);
        _widget.OnQuestionLoaded(host, Question("a", "b", "c", "d"));

        _host.PressKey(Key.D3);
        _host.RunFrame();
        _host.PressKey(Key.B);
        _host.RunFrame();

        // D3 gives index 2 and B gives index 1, so digits and letters both count from the first
        // button. Two answers are recorded because this host never locks the widget.
        Assert.Equal(new[] { 2, 1 }, host.Answers);
    }
}
