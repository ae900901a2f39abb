namespace Marlivo.App.UI.Popups;

/// <summary>
/// The end of a game before the way back: right answers, points, the trophy won and where it counts. "Continuar"
/// (or Esc) goes on; "Reportar uma pergunta" reports one of the game's questions.
/// </summary>
public sealed class GameSummaryPopup : Popup
{
    public const string TemplateName = "Popups/GameSummaryPopup";

    public Label? CorrectText, ScoreText, TrophyText, RoundText, RuleText;
    public Picture? TrophyPicture;
    /// <summary>What "Reportar uma pergunta" does (the game opens its report popup over this one).</summary>
    public Action? OnReport;

    public void Show(int correct, int questions, int score, TrophyType trophy, int roundGames, int roundSize)
    {
        SetText(CorrectText, $"{correct} de {questions}");
        SetText(ScoreText, score.ToString("N0", CultureInfo.CurrentCulture));
        SetText(TrophyText, TrophyName(trophy));
        SetText(RoundText, roundGames > 0 ? $"Jogo {roundGames} de {roundSize} da rodada" : "");
        if (TrophyPicture is not null) TrophyPicture.Sprite = Runtime.Resources.LoadTexture(TrophySprite(trophy));
    }

    /// <summary>A rule that made this trophy (the crown game's), under the trophy's name.</summary>
    public void ShowRule(string text) => SetText(RuleText, text);

    public void OnContinueButtonPressed() => Close();

    public void OnReportButtonPressed() => OnReport?.Invoke();

    public static string TrophyName(TrophyType trophy) => trophy switch
    {
        TrophyType.Gold => "Troféu de ouro",
        TrophyType.Silver => "Troféu de prata",
        TrophyType.Bronze => "Troféu de bronze",
        _ => "Sem troféu",
    };

    /// <summary>
    /// Keep the cases in step with TrophyName, or caption and picture will disagree; any other
    /// value falls to the empty trophy in both.
    /// </summary>
    private static string TrophySprite(TrophyType trophy) => trophy switch
    {
        TrophyType.Gold => "trophies/gold",
        TrophyType.Silver => "trophies/silver",
        TrophyType.Bronze => "trophies/bronze",
        _ => "trophies/empty",
    };

    /// <summary>
    /// Skips a label that was not assigned, so Show also works on a popup with only some of its
    /// fields set.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(TemplateName, Build);

    public static SceneObject Build()
    {
        // Tall enough for the crown rule's line and the report button over "Continuar".
        var root = Ui.PopupWindow("GameSummaryPopup", new Vector2(880, 1240), "Fim de jogo");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<GameSummaryPopup>();
        var column = Lineup.Column(200);
        // The glow turns about its own centre, behind the trophy and centred on it.
        var glowSize = new Vector2(360, 360);
        var glowHolder = Ui.Node(root, "GlowHolder");
        Ui.Icon(glowHolder, "Glow", "trophies/glow", Palette.Accent).At(Anchor.Center, Vector2.Zero, glowSize)
            .Object.AddComponent<Marlivo.Game.Spinner.Turning>(t => t.DegreesPerSecond = 24);
        popup.TrophyPicture = column.Add(Ui.Icon(root, "Trophy", "trophies/empty"), new Vector2(260, 260));
        glowHolder.Over(popup.TrophyPicture.Transform, glowSize);
        popup.TrophyText = column.Add(Ui.Label(root, "TrophyText", "", FontSizes.Heading, Palette.Primary, FontWeight.Black), new Vector2(760, 80), gap: 30);
        popup.RuleText = column.Add(Ui.Label(root, "RuleText", "", FontSizes.Small, Palette.Primary, FontWeight.Bold), new Vector2(760, 50), gap: 6);
        popup.CorrectText = Stat(column.Add(StatBox(root, "Correct"), StatSize, gap: 20, across: -190), "Acertos");
        popup.ScoreText = Stat(column.Beside(StatBox(root, "Score"), StatSize, across: 190), "Pontos");
        popup.RoundText = column.Add(Ui.Label(root, "RoundText", "", FontSizes.Body, Palette.TextDark), new Vector2(760, 64), gap: 20);
        // Up from the bottom edge: "Continuar", the way to report over it.
        var buttons = Lineup.ColumnUp(64, spacing: 24);
        var next = buttons.Add(Ui.Button(root, "ContinueButton", "Continuar", Palette.Accent, FontSizes.Heading), new Vector2(600, 150));
        var report = buttons.Add(Ui.FlatButton(root, "ReportButton", "Reportar uma pergunta", Palette.Primary, FontSizes.Small + 4), new Vector2(560, 84));
        popup.MainButton = next;
        next.OnClick.AddListener(popup.OnContinueButtonPressed);
        report.OnClick.AddListener(popup.OnReportButtonPressed);
        return root;
    }

    private static readonly Vector2 StatSize = new(340, 160);

    private static Picture StatBox(SceneObject root, string name) => Ui.Panel(root, name, Palette.Navy.WithAlpha((byte)18));

    private static Label Stat(Picture box, string caption)
    {
        var lines = Lineup.Column(14, spacing: 4);
        lines.Add(Ui.Label(box.Object, "Caption", caption, FontSizes.Small, Palette.TextDark, FontWeight.Bold), new Vector2(320, 48));
        return lines.Add(Ui.Label(box.Object, "Value", "", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(320, 80));
    }
}
