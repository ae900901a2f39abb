namespace Marlivo.App.UI.Popups;

/// <summary>
/// The end of a game before the way back: right answers, points, the trophy won and where it counts. "Continuar"
/// (or Esc) goes on.
/// </summary>
public sealed class GameSummaryPopup : Popup
{
    public const string TemplateName = "Popups/GameSummaryPopup";

    public Label? CorrectText, ScoreText, TrophyText, RoundText;
    public Picture? TrophyPicture;

    public void Show(int correct, int questions, int score, TrophyType trophy, int roundGames, int roundSize)
    {
        SetText(CorrectText, $"{correct} de {questions}");
        SetText(ScoreText, score.ToString("N0", CultureInfo.CurrentCulture));
        SetText(TrophyText, TrophyName(trophy));
        SetText(RoundText, roundGames > 0 ? $"Jogo {roundGames} de {roundSize} da rodada" : "");
        if (TrophyPicture is not null) TrophyPicture.Sprite = Ui.Sprite(TrophySprite(trophy));
    }

    public void OnContinueButtonPressed() => Close();

    public static string TrophyName(TrophyType trophy) => trophy switch
    {
        TrophyType.Gold => "Troféu de ouro",
        TrophyType.Silver => "Troféu de prata",
        TrophyType.Bronze => "Troféu de bronze",
        _ => "Sem troféu",
    };

    private static string TrophySprite(TrophyType trophy) => trophy switch
    {
        TrophyType.Gold => "trophies/gold",
        TrophyType.Silver => "trophies/silver",
        TrophyType.Bronze => "trophies/bronze",
        _ => "trophies/empty",
    };

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(TemplateName, Build);

    public static SceneObject Build()
    {
        var root = Ui.PopupWindow("GameSummaryPopup", new Vector2(880, 1100), "Fim de jogo");
        root.AddComponent<PopupAnimator>();
        var popup = root.AddComponent<GameSummaryPopup>();
        var glowHolder = Ui.Node(root, "GlowHolder").At(Anchor.Top, new Vector2(0, 150), new Vector2(360, 360));
        Ui.Icon(glowHolder, "Glow", "trophies/glow", Palette.Accent).At(Anchor.Center, Vector2.Zero, new Vector2(360, 360))
            .Object.AddComponent<Marlivo.App.Spinner.Turning>(t => t.DegreesPerSecond = 24);
        popup.TrophyPicture = Ui.Icon(root, "Trophy", "trophies/empty").At(Anchor.Top, new Vector2(0, 200), new Vector2(260, 260));
        popup.TrophyText = Ui.Label(root, "TrophyText", "", FontSizes.Heading, Palette.Primary, FontWeight.Black)
            .At(Anchor.Top, new Vector2(0, 490), new Vector2(760, 80));
        popup.CorrectText = Stat(root, "Correct", "Acertos", -190);
        popup.ScoreText = Stat(root, "Score", "Pontos", 190);
        popup.RoundText = Ui.Label(root, "RoundText", "", FontSizes.Body, Palette.TextDark)
            .At(Anchor.Top, new Vector2(0, 770), new Vector2(760, 64));
        var next = Ui.Button(root, "ContinueButton", "Continuar", Palette.Accent, FontSizes.Heading)
            .At(Anchor.Bottom, new Vector2(0, -64), new Vector2(600, 150));
        next.OnClick.AddListener(popup.OnContinueButtonPressed);
        return root;
    }

    private static Label Stat(SceneObject root, string name, string caption, float x)
    {
        var box = Ui.Panel(root, name, Palette.Navy.WithAlpha((byte)18)).At(Anchor.Top, new Vector2(x, 590), new Vector2(340, 160));
        Ui.Label(box.Object, "Caption", caption, FontSizes.Small, Palette.TextDark, FontWeight.Bold).At(Anchor.Top, new Vector2(0, 14), new Vector2(320, 48));
        return Ui.Label(box.Object, "Value", "", FontSizes.Heading, Palette.TextDark, FontWeight.Black).At(Anchor.Top, new Vector2(0, 66), new Vector2(320, 80));
    }
}
