namespace Marlivo.Game.Challenges;

/// <summary>
/// The challenge game: the game scene of the other modes with the challenge's result popup over it: "Voltar" goes
/// back to the challenge list, and a lost challenge (which stays playable) offers "Jogar de novo".
/// </summary>
public static class ChallengeGameScene
{
    public const string WonTitle = "Desafio concluído!";
    public const string LostTitle = "Não foi dessa vez!";
    public const string LostText = "Uma resposta errada encerra o desafio.\nTente de novo antes do prazo.";

    public static void Build(Runtime rt)
    {
        var screen = GameSceneLayout.Build<ChallangeGameScreen>(rt, SceneNames.ChallengeGame, ModuleType.Rirov, new ChallengeGameRules());
        var screenObj = screen.Object;

        // Result popup: hidden until the game ends.
        var holder = Ui.Node(screenObj, "ResultPopup").Fill();
        var container = Ui.Dimmer(holder, "Container");
        var rain = Ui.RainFromTop(container);
        var card = Ui.Panel(container, "Card", Palette.Panel, shadow: true).At(Anchor.Center, new Vector2(0, 20), new Vector2(880, 1120));
        card.Object.AddComponent<PopupAnimator>();
        var cardObj = card.Object;

        // Top to bottom: the title, the reward's picture (one per kind, in one place, over the glow), what was won.
        // "Right" fills the card, so its children and the card's share one column.
        var glow = Ui.Icon(cardObj, "Glow", "trophies/glow", Palette.Accent);
        glow.Object.SetActive(false);
        var rewards = new List<ChallangeRewardReward>();
        var pictures = new List<Picture>();
        foreach (var look in RewardLooks.All)
        {
            var picture = Ui.Icon(cardObj, "Reward" + look.Type, look.Icon);
            picture.Object.SetActive(false);
            pictures.Add(picture);
            rewards.Add(new ChallangeRewardReward { ChallengeType = look.Type, Object = picture.Object });
        }

        var right = Ui.Node(cardObj, "Right").Fill();
        var column = Lineup.Column(40);
        column.Add(Ui.Label(right, "Title", WonTitle, FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(780, 90));
        var pictureSize = new Vector2(280, 280);
        column.Add(pictures[0], pictureSize, gap: 20);
        foreach (var picture in pictures.Skip(1)) column.Beside(picture, pictureSize, across: 0);
        glow.Over(pictures[0].Transform, new Vector2(460, 460));
        column.Add(Ui.Label(right, "Caption", "Você ganhou", FontSizes.Body, Palette.TextDark, FontWeight.Bold), new Vector2(780, 64), gap: 130);
        var amount = column.Add(Ui.Label(right, "Amount", "", 110, Palette.Primary, FontWeight.Black), new Vector2(780, 140), gap: 16);
        right.SetActive(false);

        var wrong = Ui.Node(cardObj, "Wrong").Fill();
        Ui.Label(wrong, "Title", LostTitle, FontSizes.Heading, Palette.TextDark, FontWeight.Black).At(Anchor.Top, new Vector2(0, 40), new Vector2(780, 90));
        Ui.Icon(wrong, "Cross", "icons/cross").At(Anchor.Top, new Vector2(120, 330), new Vector2(120, 120));
        Ui.Label(wrong, "Text", LostText, FontSizes.Body, Palette.TextDark, FontWeight.Bold).At(Anchor.Top, new Vector2(0, 570), new Vector2(780, 200));
        wrong.SetActive(false);

        // Side by side when lost: both captions at body size, each on one line.
        var back = Ui.Button(cardObj, "BackButton", "Voltar", Palette.Accent, FontSizes.Body, "icons/back")
            .At(Anchor.Bottom, new Vector2(0, -64), new Vector2(680, 150));
        var again = Ui.Button(cardObj, "ReplayButton", "Jogar de novo", Palette.Right, FontSizes.Body, "icons/play")
            .At(Anchor.Bottom, new Vector2(170, -64), new Vector2(480, 150));
        var confetti = Ui.Particles(container, "Confetti", ParticlePreset.Confetti, "fx/confetti");
        confetti.At(Anchor.Bottom, new Vector2(0, 40), new Vector2(700, 40));
        container.AddComponent<KeyboardFocus>(k =>
        {
            k.Main = back.Object;
            k.Active = () => container.ActiveInHierarchy;
        });
        container.SetActive(false);

        var onShowAds = GameEvents.Of(rt).OnChallengeShowAds;
        var module = holder.AddComponent<ChallangeRewardModule>(m =>
        {
            m.ConfettiParticles = confetti;
            m.RainParticles = rain;
            m.RewardAmount = amount;
            m.Rewards = rewards;
            m.Container = container;
            m.ContainerRight = right;
            m.ContainerWrong = wrong;
            m.OnShowAds = onShowAds;
        });
        screen.ChallangeRewardModule = module;

        back.OnClick.AddListener(() => rt.LoadScene(SceneNames.Challenge));
        again.OnClick.AddListener(() => rt.LoadScene(SceneNames.ChallengeGame));
        // Won: the glow celebrates and, the challenge being done, only the way back is offered; lost: both, side by side.
        again.Object.SetActive(false);
        module.ResultShown += won =>
        {
            glow.Object.SetActive(won);
            again.Object.SetActive(!won);
            back.Transform.Place(Anchor.Bottom, new Vector2(won ? 0 : -260, -64), new Vector2(won ? 680 : 300, 150));
        };
        holder.AddComponent<GameEventListener>().On(onShowAds, () => AdsServices.For(rt).ShowInterstitial());
    }
}
