/*
 * Runs a true/false question on two buttons that are supplied from outside rather than built here.
 * OnQuestionLoaded turns the statement's truth into the index of the right button and binds both
 * buttons to report their own index to the host. OnQuestionAnswered compares the reported index
 * with it, colours the buttons and unbinds them, so each question has to be loaded before it can
 * be answered.
 */
namespace Marlivo.App.UI.Widgets;

/// <summary>True or false: two configured buttons, index 0 for true and 1 for false.</summary>
public sealed class TrueFalseQuestionUi : QuestionUi
{
    /// <summary>
    /// The order carries the meaning, and both entries must exist by the time answers are marked,
    /// because the highlight methods index the list directly.
    /// </summary>
    public List<FlatButton> AnswerButtons = new();

    private int correctAnswerIndex;

    public int CorrectAnswerIndex => correctAnswerIndex;
    public override IReadOnlyList<FlatButton> AnswerButtonsInOrder => AnswerButtons;

    public override void OnQuestionLoaded(IQuestionHost gameScreen, BaseQuestion question)
    {
        var statement = (TrueFalseQuestion)question;
        ShowQuestion(statement.Question, statement.ImageName);
        correctAnswerIndex = statement.IsTrue ? 0 : 1;
        for (var i = 0; i < 2 && i < AnswerButtons.Count; i++)
        {
            // Each listener captures its own copy; the shared loop variable would have moved on by
            // the time of the press.
            var index = i;
            AnswerButtons[i].OnPressedEvent.RemoveAllListeners();
            AnswerButtons[i].OnPressedEvent.AddListener(() => gameScreen.OnPlayerAnswered(index));
        }
    }

    public override bool OnQuestionAnswered(int answerIdx)
    {
        HighlightCorrectAnswer();
        // A player who picks 0 on a false statement sees button 1 marked correct and button 0
        // marked wrong.
        if (answerIdx != correctAnswerIndex) HighlightWrongAnswer(answerIdx, null);
        LockUi();
        return answerIdx == correctAnswerIndex;
    }

    public override void HighlightCorrectAnswer() => AnswerButtonView.ApplyTo(AnswerButtons[correctAnswerIndex], CorrectAnswerSprite);

    public override void HighlightWrongAnswer(int answerIdx, ObjectTemplate? effect) => AnswerButtonView.ApplyTo(AnswerButtons[answerIdx], WrongAnswerSprite);

    public override void HighlightWrongAnswer(string answer, ObjectTemplate? effect)
        => throw new NotSupportedException("a true/false question marks its answers by index");

    public override void LockUi()
    {
        foreach (var button in AnswerButtons) button.OnPressedEvent.RemoveAllListeners();
    }

    /// <summary>
    /// Resets the looks only; handlers return with the next OnQuestionLoaded.
    /// </summary>
    public override void UnlockUi()
    {
        foreach (var button in AnswerButtons) AnswerButtonView.ApplyTo(button, DefaultAnswerSprite);
    }

    /// <summary>
    /// A press on either button is already the answer, so there is no selection to confirm.
    /// </summary>
    public override void OnSelectButtonPressed() { }

    public override string CorrectAnswer => throw new NotSupportedException("a true/false question has no answer text");
}
