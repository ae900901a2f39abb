namespace Marlivo.Game.Multiplayer;

/// <summary>A row of four trophy slots, each a picture that shows the trophy's look, with an effect spawned behind it.</summary>
public abstract class TrophySlotRow : Component
{
    public Texture? Default, Gold, Silver, Bronze;
    /// <summary>Slot objects, each with a picture and a reveal animation.</summary>
    public SceneObject? TrophyOne, TrophyTwo, TrophyThree, TrophyFour;
    public SceneObject? Container;
    /// <summary>Spawned behind a slot when it is revealed.</summary>
    public ObjectTemplate? EffectTemplate;

    public SceneObject?[] Slots => [TrophyOne, TrophyTwo, TrophyThree, TrophyFour];

    protected void SetPicture(SceneObject slot, TrophyType type)
    {
        if (slot.GetComponent<Picture>() is { } picture) picture.Sprite = TrophyPictures.For(type, Bronze, Silver, Gold, Default);
    }

    protected void AddEffectBehind(SceneObject slot)
    {
        if (EffectTemplate is null || slot.Parent is null) return;
        TrophyEffects.AddBehind(SceneObject.Instantiate(EffectTemplate, null), slot);
    }
}

/// <summary>
/// One player's race to four trophies. Refreshed every frame from a trophy list: slots holding the same type as the
/// newest trophy are revealed half a second later with their animation, the others show their picture at once. A slot
/// is revealed once for the type it holds, however often the row is refreshed.
/// </summary>
public class TrophyCountMultiplayer : TrophySlotRow
{
    public const float RevealDelay = 0.5f;

    /// <summary>Told of each slot when its reveal plays (the scene binds the effect here).</summary>
    public Action<SceneObject>? OnRevealed;
    protected bool disable;
    // What each slot shows or is about to reveal, so a refresh does not restart a reveal under way.
    private readonly TrophyType[] _shown = new TrophyType[4];

    public bool Disabled => disable;

    public void ChangeTrophyStatus(IReadOnlyList<TrophyType> trophies) => SetRoundTroPhies(trophies);

    public void SetRoundTroPhies(IReadOnlyList<TrophyType> trophies)
    {
        if (trophies.Count == 0) return;
        var last = trophies[^1];
        var slots = Slots;
        for (var k = 0; k < slots.Length; k++)
        {
            if (k >= trophies.Count || slots[k] is not { } slot) continue;
            var element = trophies[k];
            if (element == TrophyType.None || _shown[k] == element) continue;
            _shown[k] = element;
            if (element == last) StartRoutine(Reveal(slot, element));
            else SetPicture(slot, element);
        }
    }

    public void ApplyVFX(SceneObject target)
    {
        if (!disable) AddEffectBehind(target);
    }

    public void OnGameFinished() => disable = true;

    private IEnumerator Reveal(SceneObject slot, TrophyType type)
    {
        yield return Wait.Seconds(RevealDelay);
        slot.GetComponent<TweenAnimation>()?.Restart();
        SetPicture(slot, type);
        OnRevealed?.Invoke(slot);
    }
}

/// <summary>The local player's four trophies at the end of a match, revealed one after another.</summary>
public class TrophyCountFinalMatchMultiplayer : TrophySlotRow
{
    public const float SlotDelay = 0.5f;

    public GameEvent? OnAnimationDone;

    public void OnGameFinished()
    {
        var trophies = MultiplayerManager.Of(Runtime)?.PlayerOneTrophies.ToList() ?? new();
        if (trophies.Count == 0) return;
        StartRoutine(RevealAll(trophies));
    }

    private IEnumerator RevealAll(List<TrophyType> trophies)
    {
        var slots = Slots;
        for (var k = 0; k < slots.Length; k++)
        {
            var element = k < trophies.Count ? trophies[k] : TrophyType.None;
            yield return Wait.Seconds(SlotDelay);
            if (slots[k] is not { } slot) continue;
            slot.GetComponent<TweenAnimation>()?.Restart();
            if (element == TrophyType.None) continue;
            SetPicture(slot, element);
            AddEffectBehind(slot);
        }
        OnAnimationDone?.Raise();
    }
}

/// <summary>
/// The end of a two-player match: rates both trophy lists, moves the player's rating, saves and publishes it, and
/// shows the trophy of the match with the points won or lost.
/// </summary>
public class TrophyFinalMatchMultiplayerPopup : Component
{
    public ParticleEmitter? ConfettiParticles;
    public ParticleEmitter? RainParticles;
    public Texture? TrophyGoldImage, TrophySilverImage, TrophyBronzeImage;
    public Picture? TrophyPicture;
    public SceneObject? Container;
    public Label? RatingText;
    /// <summary>The opponent's four slots, shown beside the player's so the outcome reads at a glance.</summary>
    public Picture?[] OpponentSlots = [];
    /// <summary>Both seats' match points ("1.000 × 750").</summary>
    public Label? ScoreText;
    /// <summary>Over the opponent's row: says so when the opponent gave up.</summary>
    public Label? OpponentCaption;
    public const string OpponentCaptionText = "Troféus do oponente";
    public const string OpponentGaveUpText = "Troféus do oponente (desistiu)";
    private static readonly CultureInfo ScoreCulture = CultureInfo.GetCultureInfo("pt-BR");

    /// <summary>The outcome of the last rated match, as the local player sees it.</summary>
    public RatingService.RatingMathStatus? Outcome { get; private set; }
    public MultiplayerMatchResult? Result { get; private set; }

    public void OnTrophy(bool winner)
    {
        var manager = MultiplayerManager.Of(Runtime) ?? throw new InvalidOperationException("no multiplayer manager");
        Container?.SetActive(true);
        // Once per match: a match already rated (left, lost, or shown before) shows the result it was rated with.
        var result = manager.MatchRated ? manager.LastResult : MultiplayerMatchRating.Apply(manager);
        if (result is null || ReferenceEquals(result, Result)) return;
        Result = result;
        var (rating, status) = (result.Rating, result.Status);
        Outcome = status;

        if (TrophyPicture is not null)
            TrophyPicture.Sprite = TrophyPictures.For(result.PlayerOneRoundTrophy, TrophyBronzeImage, TrophySilverImage, TrophyGoldImage, TrophyPicture.Sprite);
        // Only the trophies the opponent won: an empty slot is a round they never played.
        for (var k = 0; k < OpponentSlots.Length && k < result.PlayerTwoTrophies.Count; k++)
            if (OpponentSlots[k] is { } slot) slot.Sprite = TrophyPictures.For(result.PlayerTwoTrophies[k], TrophyBronzeImage, TrophySilverImage, TrophyGoldImage, slot.Sprite);
        if (OpponentCaption is not null) OpponentCaption.Text = result.Ending == MatchEnding.OpponentLeft ? OpponentGaveUpText : OpponentCaptionText;
        if (ScoreText is not null) ScoreText.Text = ScoreLine(result.PlayerOnePerformance, result.PlayerTwoPerformance);

        if (RatingText is not null) RatingText.Text = RatingLine(result.Before, rating);
        switch (status)
        {
            case RatingService.RatingMathStatus.Winner:
                ConfettiParticles?.Play();
                PlaySound("Winner");
                break;
            case RatingService.RatingMathStatus.Tied:
                PlaySound("Winner");
                break;
            default:
                RainParticles?.Play();
                PlaySound("Lose");
                break;
        }
    }

    /// <summary>"(+12) 736 XP": the change from the rating before to the one after, as both are shown ("(0) 0 XP" when a defeat had nothing to take).</summary>
    public static string RatingLine(float before, float after)
        => $"({XpText.Signed(XpText.Whole(after) - XpText.Whole(before))}) {XpText.Amount(after)}";

    /// <summary>"Você 1.000 × 750 Oponente": the two seats' match points.</summary>
    public static string ScoreLine(float playerOne, float playerTwo)
        => $"Você {playerOne.ToString("n0", ScoreCulture)} × {playerTwo.ToString("n0", ScoreCulture)} Oponente";

    /// <summary>A list shorter than four gets bronze trophies until it holds four; a longer one stays as it is.</summary>
    public static void PadWithBronze(List<TrophyType> trophies)
    {
        while (trophies.Count < MultiplayerManager.MAX_TROPHY) trophies.Add(TrophyType.Bronze);
    }

    public void OnPlay()
    {
        var manager = MultiplayerManager.Of(Runtime);
        void Leave()
        {
            Runtime.LoadScene(SceneNames.Home);
            Container?.SetActive(false);
        }
        if (manager is null) Leave();
        else manager.OnRoomLeave(Leave);
    }

    private void PlaySound(string name) => SoundManager.Of(Runtime)?.PlaySound(name, false);
}
