/*
 * Runs a multi-select question in which pressing a button only toggles it and nothing is judged
 * until the select button is pressed. OnQuestionLoaded fills two lists indexed by screen position,
 * answers for what is right and playerAnswers for what is picked, and binds each shown button to
 * ToggleSelection. OnSelectButtonPressed compares the lists, stores the verdict and notifies the
 * host; OnQuestionAnswered then colours the buttons and returns that stored verdict. The buttons
 * are built once, on the first load, and reused for later questions.
 */
namespace Marlivo.App.UI.Widgets;

/// <summary>
/// Multiple choice: the player toggles answers and confirms with the select button; the answer is right only when
/// the selection is exactly the set of correct answers (the first <c>NumCorrectAnswers</c> of the record).
/// </summary>
public sealed class MultipleChoiceQuestionUi : QuestionUi
{
    public AnswerLook? SelectedAnswerSprite;
    public ObjectTemplate? AnswerButtonTemplate;
    public SceneObject? AnswerButtonsList;
    public float ButtonSpacing = 24f;
    /// <summary>Buttons made the first time: as many as the longest question has answers; the unused ones hide.</summary>
    public int ButtonCount = SingleChoiceQuestionUi.ButtonCount;
    /// <summary>When set, the shown answers share this height of the list: each as tall as the template at most.</summary>
    public float ListHeight;
    /// <summary>
    /// StackAnswerButtons reads one letter per button, so ButtonCount may not exceed the six
    /// entries here.
    /// </summary>
    private static readonly string[] Letters = ["A", "B", "C", "D", "E", "F"];

    /// <summary>
    /// Parallel to playerAnswers and to the shown buttons: index i means the same row in all three,
    /// so they must be refilled together.
    /// </summary>
    private readonly List<bool> answers = new();
    private readonly List<bool> playerAnswers = new();
    private bool playerAnsweredCorrectly;
    private IQuestionHost? gameScreen;
    private bool inputLocked;
    private bool firstTime = true;
    private readonly List<FlatButton> buttons = new();
    /// <summary>
    /// Row height as built from the template, kept because FitRows overwrites the buttons' own
    /// sizes and needs the original as its upper limit.
    /// </summary>
    private float _tallestRow;

    public IReadOnlyList<FlatButton> Buttons => buttons;
    public override IReadOnlyList<FlatButton> AnswerButtonsInOrder => buttons.Where(b => b.Object.ActiveSelf).ToList();
    /// <summary>Whether the answer at each screen position is a right one.</summary>
    public IReadOnlyList<bool> RightAnswers => answers;

    public override void OnQuestionLoaded(IQuestionHost screen, BaseQuestion question)
    {
        var multiple = (MultipleChoiceQuestion)question;
        ShowQuestion(multiple.Question, multiple.ImageName);
        gameScreen = screen;

        // The shuffle works on a copy because the record's own order tells which answers are
        // right.
        var order = new List<string>(multiple.Answers);
        if (screen.QuestionOrder == QuestionOrderType.Randomized) Shuffle(order);

        answers.Clear();
        playerAnswers.Clear();
        foreach (var _ in multiple.Answers) playerAnswers.Add(false);
        // Rightness comes from the position in the record, not on screen. With record P, Q, R, S,
        // two correct answers and the screen order R, P, S, Q, this gives false, true, false,
        // true. Equal texts resolve to the first of them in the record.
        foreach (var answer in order) answers.Add(multiple.Answers.IndexOf(answer) < multiple.NumCorrectAnswers);

        if (firstTime)
        {
            CreateButtons();
            firstTime = false;
        }

        if (order.Count > buttons.Count)
            throw new InvalidOperationException($"a question with {order.Count} answers does not fit {buttons.Count} buttons");
        // Buttons are switched both on and off, so a longer question after a shorter one gets its
        // rows back.
        for (var i = 0; i < buttons.Count; i++) buttons[i].Object.SetActive(i < order.Count);
        FitRows(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var button = buttons[i];
            if (button.Text is not null) button.Text.Text = order[i];
            // A listener left from an earlier load would toggle the same row a second time and
            // cancel the press.
            button.OnPressedEvent.RemoveAllListeners();
            // The lambda needs its own copy, since the loop variable is shared by all iterations
            // and would end at order.Count.
            var index = i;
            button.OnPressedEvent.AddListener(() => ToggleSelection(index));
        }
    }

    /// <summary>Four answers get tall rows; a fifth makes them share the same space.</summary>
    private void FitRows(int shown)
    {
        // Without a ListHeight the rows keep the size and position that StackAnswerButtons gave
        // them.
        if (ListHeight <= 0 || shown == 0) return;
        // With ListHeight 616, spacing 24 and a template height of 120, four answers could take
        // (616 - 72) / 4 = 136 and stay at 120, while five get (616 - 96) / 5 = 104.
        var height = MathF.Min(_tallestRow, (ListHeight - (shown - 1) * ButtonSpacing) / shown);
        for (var i = 0; i < shown; i++)
        {
            var t = buttons[i].Transform;
            var badge = buttons[i].Object.GetComponent<AnswerButtonView>()?.Badge?.Transform;
            // Must run before the row is resized, as it needs the old height. The badge changes by
            // the same amount in both directions: a row going from 120 to 104 takes 16 off its
            // width and height.
            if (badge is not null) badge.SizeDelta += new Vector2(height - t.SizeDelta.Y);
            t.SizeDelta = new Vector2(t.SizeDelta.X, height);
            t.AnchoredPosition = new Vector2(0, i * (height + ButtonSpacing));
        }
    }

    private void ToggleSelection(int index)
    {
        playerAnswers[index] = !playerAnswers[index];
        AnswerButtonView.ApplyTo(buttons[index], playerAnswers[index] ? SelectedAnswerSprite : DefaultAnswerSprite);
    }

    private void CreateButtons()
    {
        if (AnswerButtonTemplate is null || AnswerButtonsList is null)
            throw new InvalidOperationException("the multiple-choice widget has no button template or button list");
        StackAnswerButtons(AnswerButtonTemplate, AnswerButtonsList, ButtonCount, ButtonSpacing, DefaultAnswerSprite, Letters, buttons);
        if (buttons.Count > 0) _tallestRow = buttons[0].Transform.SizeDelta.Y;
    }

    /// <summary>
    /// Any mismatch makes the verdict false, whether a right answer was left out or a wrong one
    /// picked, so an empty selection fails as soon as one answer is right. The 0 passed to the host
    /// carries no choice; the verdict travels in playerAnsweredCorrectly. Before the first load or
    /// while locked, the press is ignored.
    /// </summary>
    public override void OnSelectButtonPressed()
    {
        if (inputLocked || gameScreen is null) return;
        playerAnsweredCorrectly = true;
        for (var i = 0; i < playerAnswers.Count; i++)
            if (playerAnswers[i] != answers[i]) playerAnsweredCorrectly = false;
        gameScreen.OnPlayerAnswered(0);
    }

    /// <summary>
    /// Ignores answerIdx and returns the verdict from the last confirmation. A right answer the
    /// player missed gets the wrong look, as does a wrong pick; a wrong answer left alone keeps its
    /// look.
    /// </summary>
    public override bool OnQuestionAnswered(int answerIdx)
    {
        for (var i = 0; i < buttons.Count && i < answers.Count; i++)
        {
            if (answers[i]) AnswerButtonView.ApplyTo(buttons[i], playerAnswers[i] ? CorrectAnswerSprite : WrongAnswerSprite);
            else if (playerAnswers[i]) AnswerButtonView.ApplyTo(buttons[i], WrongAnswerSprite);
        }
        RemoveHandlers();
        return playerAnsweredCorrectly;
    }

    public override void HighlightCorrectAnswer()
    {
        for (var i = 0; i < buttons.Count && i < answers.Count; i++)
            AnswerButtonView.ApplyTo(buttons[i], answers[i] ? CorrectAnswerSprite : DefaultAnswerSprite);
    }

    public override void HighlightWrongAnswer(int answerIdx, ObjectTemplate? effect) { }

    public override void HighlightWrongAnswer(string answer, ObjectTemplate? effect)
        => throw new NotSupportedException("a multiple-choice question has no single wrong answer to mark");

    public override void LockUi()
    {
        inputLocked = true;
        RemoveHandlers();
    }

    /// <summary>
    /// Restores the looks and the select button only. The toggles removed by LockUi come back when
    /// OnQuestionLoaded binds them.
    /// </summary>
    public override void UnlockUi()
    {
        inputLocked = false;
        foreach (var button in buttons) AnswerButtonView.ApplyTo(button, DefaultAnswerSprite);
    }

    public override string CorrectAnswer => throw new NotSupportedException("a multiple-choice question has no single correct answer");

    private void RemoveHandlers()
    {
        foreach (var button in buttons) button.OnPressedEvent.RemoveAllListeners();
    }
}
