namespace Marlivo.Game.UI.Reports;

/// <summary>The reasons to report the question just answered; a reason sends the report and closes the popup.</summary>
public sealed class ReportQuestionPopup : Popup
{
    public BaseQuestion? Question;
    public string Category = "";
    /// <summary>Runs once a report was made, with its reason.</summary>
    public Action<string>? Reported;

    public void OnReasonPressed(string reason)
    {
        if (Question is null || IsClosing) return;
        QuestionReports.Submit(Runtime, QuestionReports.For(Runtime, Question, Category, reason));
        Reported?.Invoke(reason);
        Close();
    }

    public void OnCloseButtonPressed() => Close();
}

/// <summary>The report popup's template: the reasons, one button each, and a way out.</summary>
public static class ReportQuestionPopupTemplate
{
    public const string Name = "Popups/ReportQuestionPopup";

    public static SceneObject Build()
    {
        var root = Ui.PopupWindow("ReportQuestionPopup", new Vector2(880, 1140), "Reportar pergunta");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<ReportQuestionPopup>();
        var column = Lineup.Column(160, spacing: 26);
        column.Add(Ui.Label(root, "Message", "O que há de errado com esta pergunta?", FontSizes.Body, Palette.TextDark), new Vector2(760, 110));
        for (var i = 0; i < QuestionReports.Reasons.Length; i++)
        {
            var reason = QuestionReports.Reasons[i];
            column.Add(Ui.Button(root, "Reason" + i, reason, Palette.Primary), new Vector2(680, 124), gap: i == 0 ? 30 : null)
                .OnClick.AddListener(() => popup.OnReasonPressed(reason));
        }
        Ui.Button(root, "CloseButton", "Cancelar", Palette.Surface, textColour: Palette.TextLight).At(Anchor.Bottom, new Vector2(0, -56), new Vector2(480, 124))
            .OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }
}
