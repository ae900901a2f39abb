using Marlivo.App.UI.Screens;
using Marlivo.Engine;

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
    public QuestionResultUi? ResultUi;
    public List<string> QuestionsFinalOrder = new();

    public abstract void OnQuestionLoaded(IQuestionHost gameScreen, BaseQuestion question);
    public abstract bool OnQuestionAnswered(int answerIdx);
    public abstract void HighlightCorrectAnswer();
    public abstract void HighlightWrongAnswer(int answerIdx, ObjectTemplate? effect);
    public abstract void HighlightWrongAnswer(string answer, ObjectTemplate? effect);
    public abstract void LockUi();
    public abstract void UnlockUi();
    public abstract void OnSelectButtonPressed();
    public abstract string CorrectAnswer { get; }

    /// <summary>Fisher–Yates from the end, with the app's one shared generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
