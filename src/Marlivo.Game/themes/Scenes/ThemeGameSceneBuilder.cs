namespace Marlivo.Game.Themes.Scenes;

/// <summary>
/// The themed game ("ThemeGame"): the game scene with the theme's background, header pictures and answer area,
/// a loading panel while the catalogue answers, and the reward popup.
/// </summary>
public static class ThemeGameSceneBuilder
{
    public const string PastThemeNoPrize = "Parabéns! Você acertou tudo. Este tema já terminou e não dá prêmio quando é jogado de novo.";
    public const string ReplayNoPrize = "Parabéns! Você acertou tudo. Este tema não dá prêmio quando é jogado de novo.";

    public static void Build(Runtime rt)
    {
        var screen = GameSceneLayout.Build<DynamicThemeGameScreen>(rt, SceneNames.ThemeGame, ModuleType.Classic, new ThemeGameRules());
        Decorate(rt, screen, SceneNames.Home);
    }

    /// <summary>Adds the theme's pictures, the loading panel and the reward popup to a built game screen.</summary>
    public static DynamicThemeRewardPopup Decorate(Runtime rt, DynamicThemeGameScreen screen, string exitScene)
    {
        var obj = screen.Object;
        screen.ExitScene = exitScene;

        // The theme's background over the scene's colour, under everything else.
        var background = ThemeUi.Raw(obj, "ThemeBackground").Fill();
        background.Object.SetSiblingIndex(1);

        var header = obj.Find("Header")!;
        var headerPicture = ThemeUi.Raw(header, "ThemeHeader").Fill();
        headerPicture.Object.SetSiblingIndex(0);
        var categoryIcon = header.Find("CategoryIcon");
        var headerIcon = ThemeUi.Raw(header, "ThemeIcon", preserveAspect: true).At(Anchor.TopLeft, new Vector2(48, 120), new Vector2(160, 160));
        headerIcon.Object.SetSiblingIndex(categoryIcon?.SiblingIndex + 1 ?? 1);
        categoryIcon?.SetActive(false);
        // No category header: the theme's header picture (or the background) shows instead.
        header.GetComponent<Picture>()!.Color = Color32.Transparent;

        // The answer area behind the four answers.
        var answers = obj.Find("Answers")!;
        var answerArea = Ui.Panel(obj, "AnswerArea", Palette.Navy);
        answerArea.RaycastTarget = false;
        var a = answers.Transform;
        answerArea.Transform.Place(Anchor.Top, a.AnchoredPosition - new Vector2(0, 28), a.SizeDelta + new Vector2(60, 56));
        answerArea.Object.SetSiblingIndex(answers.SiblingIndex);

        var powerupTexts = obj.Find("Powerups")!.GetComponentsInChildren<Label>().Where(l => l.Object.Name == "Counter").ToArray();

        var popup = RewardPopup(rt, obj, screen);
        var loading = LoadingPanel(obj);
        var events = GameEvents.Of(rt);

        screen.Background = background;
        screen.HeaderColorBackgroundRawImage = headerPicture;
        screen.HeaderIconRawImage = headerIcon;
        screen.AwnserBackground = answerArea;
        screen.PowerupTexts = powerupTexts;
        screen.DynamicThemeRewardPopup = popup;
        screen.Loading = loading;
        screen.OnLoadingStart = events.OnThemeLoadingStart;
        screen.OnLoadingAnd = events.OnThemeLoadingEnd;

        var listener = obj.AddComponent<GameEventListener>();
        listener.On(events.OnThemeLoadingStart, () => loading.SetActive(true));
        listener.On(popup.OnShowAds!, () => AdsServices.For(rt).ShowInterstitial());
        return popup;
    }

    private static SceneObject LoadingPanel(SceneObject parent)
    {
        var panel = Ui.Node(parent, "Loading").Fill();
        panel.AddComponent<Picture>(p => p.Color = Palette.BackgroundBottom.WithAlpha(0.92f));
        panel.AddComponent<InputGroup>(g => g.BlocksPointer = true);
        ThemeUi.Spinner(panel, "Spinner", 180);
        Ui.Label(panel, "Text", "Carregando tema…", FontSizes.Body, Palette.TextLight, FontWeight.Bold).At(Anchor.Center, new Vector2(0, 170), new Vector2(900, 80));
        return panel;
    }

    private static DynamicThemeRewardPopup RewardPopup(Runtime rt, SceneObject parent, DynamicThemeGameScreen screen)
    {
        var container = Ui.Dimmer(parent, "RewardPopup");
        var window = Ui.Panel(container, "Window", Palette.Panel, shadow: true).At(Anchor.Center, new Vector2(0, -40), new Vector2(900, 1080));
        var w = window.Object;
        // The title, one of the three outcomes (each fills the window, so they share its column), then the score.
        var column = Lineup.Column(60);
        var title = column.Add(Ui.Label(w, "Title", "", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(760, 90));
        var mark = new Vector2(170, 170);

        // Won, with the reward paid: the amount beside the reward's picture.
        var right = Ui.Node(w, "ContainerRight").Fill();
        var rightAt = column.Fork();
        rightAt.Add(Ui.Icon(right, "Mark", "icons/tick"), mark, gap: 30);
        rightAt.Add(Ui.Label(right, "Caption", "Você ganhou", FontSizes.Body, Palette.TextDark, FontWeight.Bold), new Vector2(760, 70), gap: 30);
        var amount = rightAt.Add(Ui.Label(right, "RewardAmount", "", 96, Palette.AccentDeep, FontWeight.Black), new Vector2(520, 140), gap: 20, across: 60);
        var rewardTop = rightAt.LastStart + 10;
        var rewards = new List<ChallangeRewardReward>();
        foreach (var (type, icon) in new[] { (ChallengeReward.Money, "icons/coin"), (ChallengeReward.Timer, "powerups/extra_time"), (ChallengeReward.Skip, "powerups/skip"), (ChallengeReward.Bomb, "powerups/bomb"), (ChallengeReward.XP, "icons/xp") })
        {
            var picture = Ui.Icon(right, "Reward" + type, icon).At(Anchor.Top, new Vector2(-250, rewardTop), new Vector2(130, 130));
            rewards.Add(new ChallangeRewardReward { ChallengeType = type, Object = picture.Object });
        }

        // An outcome told in words: a mark over a wrapped caption.
        (SceneObject Node, Lineup At) Told(string name, string markIcon, string caption)
        {
            var node = Ui.Node(w, name).Fill();
            var at = column.Fork();
            at.Add(Ui.Icon(node, "Mark", markIcon), mark, gap: 30);
            at.Add(Ui.Label(node, "Caption", caption, FontSizes.Body, Palette.TextDark), new Vector2(760, 220), gap: 40).Wrap = true;
            return (node, at);
        }

        // Won a replay that pays nothing: said as it is for every player, whether or not they played the event.
        var replay = screen is DynamicThemePopupQuestionGameScreen;
        var (plain, plainAt) = Told("ContainerDefault", "icons/tick", replay ? PastThemeNoPrize : ReplayNoPrize);

        // Lost.
        var (wrong, wrongAt) = Told("ContainerWrong", "icons/cross", "Quase! Acerte todas as perguntas para ganhar o prêmio do tema.");

        var score = column.After(rightAt, plainAt, wrongAt).Add(Ui.Label(w, "Score", "", FontSizes.Body, Palette.Primary, FontWeight.Bold), new Vector2(760, 70), gap: 30);
        // The buttons stack up from the window's bottom edge.
        var navigation = Ui.Button(w, "NavigationButton", "Voltar ao início", Palette.Accent);
        var again = Ui.FlatButton(w, "ReplayButton", "Jogar de novo", Palette.Primary, FontSizes.Body);
        var buttons = Lineup.ColumnUp(50, spacing: 30);
        buttons.Add(again, new Vector2(400, 110));
        buttons.Add(navigation, new Vector2(640, 150));

        var confetti = Ui.Particles(container, "Confetti", ParticlePreset.Confetti, "fx/confetti").At(Anchor.Top, Vector2.Zero, new Vector2(1080, 200));
        var rain = Ui.Particles(container, "Rain", ParticlePreset.Rain, "fx/drop").At(Anchor.Top, Vector2.Zero, new Vector2(1080, 200));

        var popup = container.AddComponent<DynamicThemeRewardPopup>(p =>
        {
            p.ConfettiParticles = confetti;
            p.RainParticles = rain;
            p.RewardAmount = amount;
            p.Rewards = rewards;
            p.Container = container;
            p.ContainerRight = right;
            p.ContainerWrong = wrong;
            p.ContainerDefault = plain;
            p.ButtonNavigation = navigation;
            p.ButtonNavigationText = navigation.Object.Find("Label")!.GetComponent<Label>();
            p.OnShowAds = GameEvents.Of(rt).OnThemeShowAds;
        });
        container.AddComponent<KeyboardFocus>(k =>
        {
            k.Main = navigation.Object;
            k.Active = () => container.ActiveInHierarchy;
        });
        container.SetActive(false);

        // Wiring: the result's headline and score come from the screen when it opens.
        var exit = replay ? SceneNames.Themes : SceneNames.Home;
        if (replay) navigation.Object.Find("Label")!.GetComponent<Label>()!.Text = "Voltar aos temas";
        navigation.OnClick.AddListener(() => popup.OnButtonNavigation(exit));
        // The same theme again: a past theme in place, the current one as a replay that pays as a replay does.
        again.OnClick.AddListener(() =>
        {
            if (screen is DynamicThemePopupQuestionGameScreen past)
            {
                container.SetActive(false);
                past.Restart();
                return;
            }
            DynamicThemeGameScreen.MarkNextGameAsReplay(rt);
            rt.LoadScene(SceneNames.ThemeGame);
        });
        container.AddComponent<RewardHeadline>(h =>
        {
            h.Screen = screen;
            h.Popup = popup;
            h.Title = title;
            h.Score = score;
        });
        return popup;
    }
}
