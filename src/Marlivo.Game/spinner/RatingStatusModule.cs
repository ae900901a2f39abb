namespace Marlivo.Module;

/// <summary>
/// The player's XP with the trophy of their level. A score higher than the one last celebrated (the Score cookie)
/// plays the animation and the success vibration once, then becomes the celebrated one.
/// </summary>
public sealed class RatingStatusModule : Component
{
    public Texture? TrophyDefaultmage, TrophyGoldImage, TrophySilverImage, TrophyBronzeImage;
    public Picture? TrophyPicture;
    public Label? RatingText;
    public TweenAnimation? Animation;
    private RatingService? _ratingService;
    private UserSessionService? _userSessionService;
    private string cookieScore = "0";
    private float currentScore;

    public float CurrentScore => currentScore;

    protected override void OnCreate()
    {
        _ratingService = new RatingService(Runtime.Data());
        _userSessionService = new UserSessionService(Runtime.Settings);
        var (score, type) = _ratingService.GetRating(_userSessionService.UserId);
        cookieScore = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.Score, "0");
        currentScore = score;
        if (RatingText is not null) RatingText.Text = XpText.Amount(score);
        if (TrophyPicture is not null)
        {
            TrophyPicture.Sprite = type switch
            {
                TrophyType.None => TrophyDefaultmage,
                TrophyType.Bronze => TrophyBronzeImage,
                TrophyType.Silver => TrophySilverImage,
                TrophyType.Gold => TrophyGoldImage,
                _ => TrophyPicture.Sprite,
            };
        }
    }

    protected override void OnStart() => VerifyIsNecessaryApplyAnimation();

    public void VerifyIsNecessaryApplyAnimation()
    {
        if (!float.TryParse(cookieScore, NumberStyles.Float, CultureInfo.InvariantCulture, out var celebrated)) celebrated = 0;
        if (currentScore <= celebrated) return;
        Animation?.Restart();
        // The run-wide haptics object: a second VFXVibrate here would replace it.
        (VisualEffectManager.Of(Runtime) as VFXVibrate)?.VibrateSuccess();
        cookieScore = currentScore.ToString(CultureInfo.InvariantCulture);
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.Score, cookieScore);
    }
}
