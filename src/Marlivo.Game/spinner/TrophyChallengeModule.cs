namespace Marlivo.Module;

/// <summary>
/// The round-completion check of a selection screen: fills the match bar, and with a full round plays the effect and
/// raises the round-finished event (first round) or, having finished the round, the match-finished event (second);
/// otherwise the player may go on at once.
/// </summary>
public sealed class TrophyChallengeModule : Component
{
    public const float EffectDelay = 1f;
    public const float EventDelay = 1.5f;

    /// <summary>Shows the round's trophy.</summary>
    public SceneObject? TrophyPicture;
    public Texture? TrophySilver, TrophyGold, TrophyBronze;
    public GameEvent? OnGameRoundFinishedTrophy;
    public GameEvent? OnMatchFinishedTrophy;
    public GameEvent? OnInteractionAvailable;
    public ModuleType ModuleType;
    /// <summary>Played with the effect.</summary>
    public TweenAnimation? Animation;
    public ObjectTemplate? EffectTemplate;
    /// <summary>The match progress bar (fill 0 to 1).</summary>
    public Picture? Percentage;
    private RoundService? _roundService;

    protected override void OnCreate() => _roundService = RoundService.Start(Runtime.Data(), ModuleType);

    protected override void OnStart() => ApplayChanges();

    public void ApplayChanges()
    {
        var (_, progress, _, matchCount) = _roundService!.GetMatchStatus();
        var (_, roundType, roundCount) = _roundService.GetCurrentRoundStatus();
        if (roundCount == TrophyCount.Four)
        {
            GameEvent? chosen;
            if (matchCount == TrophyCount.Two)
            {
                _roundService.SetCurrentRoundFinished();
                if (TrophyPicture?.GetComponent<Picture>() is { } picture && roundType != TrophyType.None)
                    picture.Sprite = TrophyPictures.For(roundType, TrophyBronze, TrophySilver, TrophyGold, picture.Sprite);
                chosen = OnMatchFinishedTrophy;
            }
            else chosen = OnGameRoundFinishedTrophy;
            StartRoutine(PlayEffect(chosen));
        }
        else OnInteractionAvailable?.Raise();
        // Anything from 1 up shows a full bar.
        if (Percentage is not null) Percentage.FillAmount = progress;
    }

    private IEnumerator PlayEffect(GameEvent? then)
    {
        yield return Wait.Seconds(EffectDelay);
        Animation?.Restart();
        if (EffectTemplate is not null && TrophyPicture is not null)
            TrophyEffects.AddAtTop(SceneObject.Instantiate(EffectTemplate, null), TrophyPicture);
        yield return Wait.Seconds(EventDelay);
        then?.Raise();
    }
}
