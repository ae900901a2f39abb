namespace Marlivo.App.UI.Widgets;

/// <summary>What a question widget needs of the screen that loads it.</summary>
public interface IQuestionHost
{
    QuestionOrderType QuestionOrder { get; }
    void OnPlayerAnswered(int answerIdx);
}

/// <summary>A question widget: shows a question with its answer buttons, reports the pressed button, marks answers.</summary>
public abstract class QuestionUi : Component
{
    public Label? QuestionText;
    public Picture? QuestionImage;
    public AnswerLook? DefaultAnswerSprite;
    public AnswerLook? CorrectAnswerSprite;
    public AnswerLook? WrongAnswerSprite;
    public QuestionResultUi? ResultUi;
    public List<string> QuestionsFinalOrder = new();

    public abstract void OnQuestionLoaded(IQuestionHost gameScreen, BaseQuestion question);
    public abstract bool OnQuestionAnswered(int answerIdx);
    public abstract void HighlightCorrectAnswer();
    public abstract void HighlightWrongAnswer(int answerIdx, ObjectTemplate? effect);
    public abstract void HighlightWrongAnswer(string answer, ObjectTemplate? effect);
    /// <summary>Takes a wrong answer out of play (the bomb); widgets without a removed look mark it wrong.</summary>
    public virtual void RemoveAnswer(string answer, ObjectTemplate? effect) => HighlightWrongAnswer(answer, effect);
    /// <summary>Answers taken out of play in the current question.</summary>
    public virtual IReadOnlyCollection<string> RemovedAnswers => [];
    public abstract void LockUi();
    public abstract void UnlockUi();
    public abstract void OnSelectButtonPressed();
    public abstract string CorrectAnswer { get; }
    /// <summary>The answer buttons in screen order, as the keyboard reaches them.</summary>
    public abstract IReadOnlyList<FlatButton> AnswerButtonsInOrder { get; }

    /// <summary>Writes the question's text and, when it has one, its picture; true when the picture was set.</summary>
    protected bool ShowQuestion(string text, string? imageName)
    {
        if (QuestionText is not null) QuestionText.Text = text;
        if (Runtime.Resources.Picture(imageName) is not { } image || QuestionImage is null) return false;
        QuestionImage.Sprite = image;
        QuestionImage.PreserveAspect = true;
        return true;
    }

    /// <summary>
    /// Builds <paramref name="count"/> answer buttons from the template into <paramref name="buttons"/>, stacked from the
    /// bottom centre of <paramref name="list"/> with <paramref name="spacing"/> between them, each in the default look
    /// and, when <paramref name="letters"/> are given, lettered.
    /// </summary>
    protected static void StackAnswerButtons(ObjectTemplate template, SceneObject list, int count, float spacing,
        AnswerLook? look, string[]? letters, List<FlatButton> buttons)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = template.Build();
            obj.Name = "Answer" + i;
            var t = obj.Transform;
            t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0);
            t.AnchoredPosition = new Vector2(0, i * (t.SizeDelta.Y + spacing));
            list.AddChild(obj);
            var button = obj.GetComponent<FlatButton>()
                         ?? throw new InvalidOperationException("the answer button template has no FlatButton");
            if (letters is not null) obj.GetComponent<AnswerButtonView>()?.SetLetter(letters[i]);
            AnswerButtonView.ApplyTo(button, look);
            buttons.Add(button);
        }
    }

    /// <summary>Fisher–Yates from the end, with the run's generator.</summary>
    protected void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Runtime.Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
