/*
 * Walks the player through up to three stages in one popup: pick a question, pick a reason, read
 * the thanks. OnStart enters the first stage only if no Question was given and there are Choices;
 * otherwise it goes straight to the reasons. Stage switches the message and the two button sets,
 * while OnReasonPressed submits the report, swaps the cancel button for the OK button and starts
 * the timed close. ReportQuestionPopupTemplate builds the window and wires its buttons to these
 * handlers, and must fill the button lists that the stages show and hide.
 */
namespace Marlivo.Game.Gameplay.Reports;

/// <summary>
/// Reports a question: with several to choose from (the game that just ended), the player picks one first; a reason
/// sends the report, and the popup thanks the player before it closes.
/// </summary>
public sealed class ReportQuestionPopup : Popup
{
    public const string ThanksText = "Obrigado! Vamos revisar esta pergunta.";
    public const string PickText = "Qual pergunta você quer reportar?";
    public const string ReasonText = "O que há de errado com esta pergunta?";
    /// <summary>How long the thanks stays before the popup closes by itself.</summary>
    public const float ThanksSeconds = 1.5f;

    /// <summary>
    /// Set by the opener to skip the choosing stage, or by OnQuestionPressed; no reason is accepted
    /// while it is null.
    /// </summary>
    public BaseQuestion? Question;
    /// <summary>The questions to choose from when <see cref="Question"/> is not given.</summary>
    public IReadOnlyList<BaseQuestion> Choices = [];
    public string Category = "";
    /// <summary>Runs once a report was made, with its reason.</summary>
    public Action<string>? Reported;

    public Label? Message;
    public List<Button> ReasonButtons = new();
    public List<Button> QuestionButtons = new();
    public Button? CancelButton, ThanksButton;
    public SceneObject? ThanksMark;

    /// <summary>
    /// Turns true with the first accepted reason and stays so, which keeps a second press from
    /// sending another report.
    /// </summary>
    public bool Thanked { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        if (Question is null && Choices.Count > 0) ShowChoices();
        else ShowReasons();
    }

    public void OnQuestionPressed(int index)
    {
        // The template has a fixed number of buttons while Choices may be shorter, so the index is
        // checked against Choices.
        if (IsClosing || index < 0 || index >= Choices.Count) return;
        Question = Choices[index];
        ShowReasons();
    }

    public void OnReasonPressed(string reason)
    {
        if (Question is null || IsClosing || Thanked) return;
        QuestionReports.Submit(Runtime, QuestionReports.For(Runtime, Question, Category, reason));
        // The callback runs after the report is handed over but before the thanks appears, so a
        // listener still finds Thanked false.
        Reported?.Invoke(reason);
        Thanked = true;
        // With both sets hidden only the message is left, making room for the tick that occupies
        // the same place.
        Stage(ThanksText, reasons: false, questions: false);
        CancelButton?.Object.SetActive(false);
        ThanksButton?.Object.SetActive(true);
        ThanksMark?.SetActive(true);
        Focus(ThanksButton);
        StartRoutine(CloseAfterThanks());
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>
    /// Closes without a press once the delay is over; the OK button lets the player leave sooner.
    /// </summary>
    private IEnumerator CloseAfterThanks()
    {
        yield return Wait.Seconds(ThanksSeconds);
        Close();
    }

    private void ShowChoices()
    {
        // Has to come before the loop: Stage turns on every question button, and the loop then
        // hides the surplus. With 4 choices and 6 buttons, buttons 4 and 5 go dark; choices beyond
        // the last button are not offered.
        Stage(PickText, reasons: false, questions: true);
        for (var i = 0; i < QuestionButtons.Count; i++)
        {
            var shown = i < Choices.Count;
            QuestionButtons[i].Object.SetActive(shown);
            if (shown && QuestionButtons[i].Object.GetComponentInChildren<Label>() is { } label) label.Text = Choices[i].Question;
        }
        Focus(QuestionButtons.FirstOrDefault());
    }

    private void ShowReasons()
    {
        Stage(ReasonText, reasons: true, questions: false);
        Focus(ReasonButtons.FirstOrDefault());
    }

    private void Stage(string message, bool reasons, bool questions)
    {
        if (Message is not null) Message.Text = message;
        foreach (var b in ReasonButtons) b.Object.SetActive(reasons);
        foreach (var b in QuestionButtons) b.Object.SetActive(questions);
    }

    /// <summary>
    /// Moves keyboard focus to a button of the new stage, since the one just pressed may now be
    /// hidden. Does nothing without a button or a KeyboardFocus on this object.
    /// </summary>
    private void Focus(Button? button)
    {
        if (button is not null) GetComponent<KeyboardFocus>()?.FocusOn(button.Object);
    }
}

/// <summary>The report popup's template: the questions to pick from, the reasons, one button each, a way out and the thanks.</summary>
public static class ReportQuestionPopupTemplate
{
    public const string Name = "Popups/ReportQuestionPopup";
    /// <summary>As many questions as a game has.</summary>
    public const int MaxChoices = 6;

    /// <summary>
    /// Builds the window in its resting state: question buttons, tick and OK button start hidden,
    /// and OnStart then reveals the stage that applies.
    /// </summary>
    public static SceneObject Build()
    {
        var root = Ui.PopupWindow("ReportQuestionPopup", new Vector2(880, 1140), "Reportar pergunta");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<ReportQuestionPopup>();
        var column = Lineup.Column(160, spacing: 26);
        var message = column.Add(Ui.Label(root, "Message", ReportQuestionPopup.ReasonText, FontSizes.Body, Palette.TextDark), new Vector2(760, 110));
        message.Wrap = true;
        popup.Message = message;
        // The reasons, the questions and the thanks take the same place, one at a time.
        var reasonsAt = column.Fork();
        var questionsAt = column.Fork();
        var thanksAt = column.Fork();
        var mark = thanksAt.Add(Ui.Icon(root, "ThanksMark", "icons/tick"), new Vector2(200, 200), gap: 60);
        mark.Object.SetActive(false);
        popup.ThanksMark = mark.Object;
        for (var i = 0; i < QuestionReports.Reasons.Length; i++)
        {
            // Declared inside the loop, so each handler keeps its own reason text, which is also
            // what the report stores.
            var reason = QuestionReports.Reasons[i];
            var button = reasonsAt.Add(Ui.Button(root, "Reason" + i, reason, Palette.Primary), new Vector2(680, 124), gap: i == 0 ? 30 : null);
            button.OnClick.AddListener(() => popup.OnReasonPressed(reason));
            popup.ReasonButtons.Add(button);
        }
        for (var i = 0; i < ReportQuestionPopupTemplate.MaxChoices; i++)
        {
            // A for loop shares one i among all its closures, so without this copy every button
            // would pass the final value, 6.
            var index = i;
            var button = questionsAt.Add(Ui.Button(root, "Question" + i, "", Palette.Primary, FontSizes.Small), new Vector2(760, 104), gap: i == 0 ? 20 : 14);
            if (button.Object.GetComponentInChildren<Label>() is { } label)
            {
                label.Wrap = true;
                label.MinFontSize = 24;
            }
            button.OnClick.AddListener(() => popup.OnQuestionPressed(index));
            button.Object.SetActive(false);
            popup.QuestionButtons.Add(button);
        }
        var cancel = Ui.Button(root, "CloseButton", "Cancelar", Palette.Surface, textColour: Palette.TextLight).At(Anchor.Bottom, new Vector2(0, -56), new Vector2(480, 124));
        cancel.OnClick.AddListener(popup.OnCloseButtonPressed);
        // Sits exactly where the cancel button does, so only one of the two may be active;
        // OnReasonPressed makes the swap.
        var thanks = Ui.Button(root, "ThanksButton", "OK", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -56), new Vector2(480, 124));
        thanks.OnClick.AddListener(popup.OnCloseButtonPressed);
        thanks.Object.SetActive(false);
        popup.CancelButton = cancel;
        popup.ThanksButton = thanks;
        popup.MainButton = cancel;
        return root;
    }
}
