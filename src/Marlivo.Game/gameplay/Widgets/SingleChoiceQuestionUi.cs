/*
 * Runs a question in which the first press on an answer button is the final choice.
 * OnQuestionLoaded orders the answers, finds where the right one landed and binds each button to
 * report its index to the host; OnQuestionAnswered marks the result and unbinds the buttons.
 * Answers can also be taken out of play through RemoveAnswer, which records their button indexes
 * in removed until the next load or UnlockUi. The buttons are created once and reused, so state
 * left on them has to be undone between questions.
 */
namespace Marlivo.App.UI.Widgets;

/// <summary>The single-choice question widget: the question text, an optional picture and four answer buttons.</summary>
public sealed class SingleChoiceQuestionUi : QuestionUi
{
    /// <summary>
    /// Also the default button count of MultipleChoiceQuestionUi. Raising it requires more entries
    /// in Letters, which is read once per button.
    /// </summary>
    public const int ButtonCount = 4;
    private static readonly string[] Letters = ["A", "B", "C", "D"];

    /// <summary>An answer the bomb took away: greyed, not a wrong pick.</summary>
    public AnswerLook? RemovedAnswerSprite;
    /// <summary>Makes one answer button: an object with a <see cref="FlatButton"/>.</summary>
    public ObjectTemplate? AnswerButtonTemplate;
    public SceneObject? AnswerButtonsList;
    /// <summary>Gap between the stacked buttons, in canvas units.</summary>
    public float ButtonSpacing = 24f;

    /// <summary>
    /// Screen position of the right answer, or -1 when the question has no answers.
    /// </summary>
    private int correctAnswerIndex;
    private bool firstTime = true;
    private readonly List<FlatButton> buttons = new();
    /// <summary>
    /// Indexes into buttons, not answer texts: RemovedAnswers reads the texts from the buttons, so
    /// entries hold only for the question now shown.
    /// </summary>
    private readonly HashSet<int> removed = new();

    public IReadOnlyList<FlatButton> Buttons => buttons;
    public override IReadOnlyList<FlatButton> AnswerButtonsInOrder => buttons;
    public int CorrectAnswerIndex => correctAnswerIndex;

    public override void OnQuestionLoaded(IQuestionHost gameScreen, BaseQuestion question)
    {
        var single = question as SingleChoiceQuestion
                     ?? throw new InvalidOperationException("the single-choice widget got a question of another kind");
        // ShowQuestion returns true only when QuestionImage is set, which is what makes the
        // null-forgiving access hold.
        if (ShowQuestion(single.Question, single.ImageName)) QuestionImage!.Object.SetActive(true);

        var answers = new List<string>(single.Answers);
        if (gameScreen.QuestionOrder == QuestionOrderType.Randomized) Shuffle(answers);
        QuestionsFinalOrder = answers;
        // The record keeps the right answer first, so its text is looked up again after the
        // shuffle. P, Q, R, S shown as R, S, P, Q gives index 2.
        correctAnswerIndex = single.Answers.Count == 0 ? -1 : answers.IndexOf(single.Answers[0]);

        if (firstTime)
        {
            CreateButtons();
            firstTime = false;
        }
        if (answers.Count > buttons.Count)
            throw new InvalidOperationException($"a question with {answers.Count} answers does not fit {buttons.Count} buttons");

        // Buttons dimmed for the previous question must be pressable again before they carry new
        // answers.
        foreach (var r in removed) SetPressable(buttons[r], true);
        removed.Clear();
        for (var i = 0; i < answers.Count; i++)
        {
            var button = buttons[i];
            if (button.Text is not null) button.Text.Text = answers[i];
            // Buttons outlive the question, so an old listener would report the press a second
            // time, possibly to an earlier host.
            button.OnPressedEvent.RemoveAllListeners();
            var index = i;
            button.OnPressedEvent.AddListener(() => gameScreen.OnPlayerAnswered(index));
        }
    }

    private void CreateButtons()
    {
        if (AnswerButtonTemplate is null || AnswerButtonsList is null)
            throw new InvalidOperationException("the single-choice widget has no button template or button list");
        StackAnswerButtons(AnswerButtonTemplate, AnswerButtonsList, ButtonCount, ButtonSpacing, DefaultAnswerSprite, Letters, buttons);
    }

    /// <summary>
    /// The right answer is marked whatever was picked, and the pick is marked too when it differs.
    /// Removing the handlers afterwards keeps a second press from reporting another answer.
    /// </summary>
    public override bool OnQuestionAnswered(int answerIdx)
    {
        HighlightCorrectAnswer();
        if (answerIdx != correctAnswerIndex) HighlightWrongAnswer(answerIdx, null);
        RemoveHandlers();
        return answerIdx == correctAnswerIndex;
    }

    public override void HighlightCorrectAnswer()
    {
        if (correctAnswerIndex >= 0 && correctAnswerIndex < buttons.Count)
            AnswerButtonView.ApplyTo(buttons[correctAnswerIndex], CorrectAnswerSprite);
    }

    /// <summary>
    /// answerIdx must be an existing button index; the overload taking a text checks this through
    /// IndexOf.
    /// </summary>
    public override void HighlightWrongAnswer(int answerIdx, ObjectTemplate? effect)
    {
        var button = buttons[answerIdx];
        AnswerButtonView.ApplyTo(button, WrongAnswerSprite);
        AddEffect(button, effect);
    }

    private static void AddEffect(FlatButton button, ObjectTemplate? effect)
    {
        if (effect is null) return;
        var instance = effect.Build();
        // Anchored to the middle of the button with no offset, so the effect stays centred
        // whatever the button's size.
        instance.Transform.AnchorMin = instance.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        instance.Transform.AnchoredPosition = Vector2.Zero;
        instance.Transform.Rotation = 0;
        button.Object.AddChild(instance);
    }

    public override void HighlightWrongAnswer(string answer, ObjectTemplate? effect)
    {
        var i = IndexOf(answer);
        if (i >= 0) HighlightWrongAnswer(i, effect);
    }

    public override void RemoveAnswer(string answer, ObjectTemplate? effect)
    {
        var i = IndexOf(answer);
        // Without a removed look the answer is marked wrong instead. A text that no button shows
        // ends there too, and that overload does nothing with it.
        if (i < 0 || RemovedAnswerSprite is null)
        {
            HighlightWrongAnswer(answer, effect);
            return;
        }
        removed.Add(i);
        var button = buttons[i];
        AnswerButtonView.ApplyTo(button, RemovedAnswerSprite);
        button.OnPressedEvent.RemoveAllListeners();
        // Dropping the listeners stops the report, while the input group makes the button itself
        // unresponsive and dims it.
        SetPressable(button, false);
        AddEffect(button, effect);
    }

    public override IReadOnlyCollection<string> RemovedAnswers => removed.Select(i => buttons[i].Text?.Text ?? "").ToList();

    /// <summary>
    /// Gives -1 when no button shows the text, and the lowest index when several do.
    /// </summary>
    private int IndexOf(string answer) => buttons.FindIndex(b => b.Text?.Text == answer);

    private static void SetPressable(FlatButton button, bool pressable)
    {
        // The group is added the first time a button needs it and reused afterwards, so repeated
        // removals do not pile up components.
        var group = button.GetComponent<InputGroup>() ?? button.Object.AddComponent<InputGroup>();
        group.Interactable = pressable;
        group.Alpha = pressable ? 1f : 0.6f;
    }

    public override void LockUi() => RemoveHandlers();

    /// <summary>
    /// Puts back looks and pressability but not the press handlers, which OnQuestionLoaded binds.
    /// </summary>
    public override void UnlockUi()
    {
        foreach (var i in removed) SetPressable(buttons[i], true);
        removed.Clear();
        foreach (var button in buttons) AnswerButtonView.ApplyTo(button, DefaultAnswerSprite);
    }

    /// <summary>
    /// Nothing to confirm here, since pressing an answer already reports it.
    /// </summary>
    public override void OnSelectButtonPressed() { }

    /// <summary>
    /// Needs a loaded question with at least one answer, as the index is used unchecked.
    /// </summary>
    public override string CorrectAnswer => buttons[correctAnswerIndex].Text?.Text ?? "";

    private void RemoveHandlers()
    {
        foreach (var button in buttons) button.OnPressedEvent.RemoveAllListeners();
    }
}
