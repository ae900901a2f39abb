namespace Marlivo.Module;

/// <summary>When the gift is due (time in minutes between two gifts).</summary>
public sealed class GiftSettings
{
    public const string ResourceName = "GiftSettings";
    public float TimeForNextGift { get; set; } = 480;
}

/// <summary>
/// The periodic gift: counts down to the next gift (kept in the <c>Gift</c> cookie as a file time), plays its effect
/// once when the gift falls due, and lets the button be pressed while the gift is due and a rewarded video is offered.
/// Taking it pays nothing by itself: the scene binds what the button gives.
/// </summary>
public sealed class GifitModule : Component
{
    public const float EffectDelay = 4f;

    public Button? Button;
    public Label? Text;
    public GiftSettings Settings = new();
    public SceneObject? TimerContainer;
    public ObjectTemplate? Effect;
    /// <summary>Where the due-effect goes (the scene's canvas).</summary>
    public SceneObject? EffectParent;
    /// <summary>The effect is placed right above this child of <see cref="EffectParent"/>, so popups still cover it.</summary>
    public SceneObject? EffectAbove;
    public bool AdsAvailable;
    public VFXVibrate? VibrateEffect;
    public bool _applyAnimation;
    private DateTime Now() => Runtime.Time.LocalNow();

    public DateTime NextGiftTime
    {
        get
        {
            var text = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.Gift, Now().ToFileTime().ToString(CultureInfo.InvariantCulture));
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fileTime))
                throw new FormatException($"the Gift cookie '{text}' is not a file time");
            return DateTime.FromFileTime(fileTime);
        }
        set => ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.Gift, value.ToFileTime().ToString(CultureInfo.InvariantCulture));
    }

    public TimeSpan RemendingTimeSpanForGift => NextGiftTime - Now();

    public bool GiftAvalible => RemendingTimeSpanForGift.TotalSeconds <= 0;

    protected override void OnCreate()
    {
        TimerContainer?.SetActive(RemendingTimeSpanForGift.TotalSeconds > 0 && !AdsAvailable);
        _applyAnimation = true;
    }

    protected override void OnUpdate()
    {
        UpdateStatus();
        if (!GiftAvalible || !_applyAnimation) return;
        _applyAnimation = false;
        (VibrateEffect ?? VisualEffectManager.Of(Runtime) as VFXVibrate)?.VibrateWarning();
        StartRoutine(PlayEffect());
    }

    public void UpdateStatus()
    {
        if (Button is null) return;
        if (GiftAvalible && AdsAvailable)
        {
            Button.Interactable = true;
            return;
        }
        Button.Interactable = false;
        var left = RemendingTimeSpanForGift;
        if (Text is not null) Text.Text = string.Join(":", left.Hours.ToString("00"), left.Minutes.ToString("00"), left.Seconds.ToString("00"));
    }

    public void OnGiftClick()
    {
        NextGiftTime = Now().AddMinutes(Settings.TimeForNextGift);
        UpdateStatus();
        TimerContainer?.SetActive(RemendingTimeSpanForGift.TotalSeconds > 0);
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Gift, "Gift", "");
    }

    public void OnAdsAvailable(bool ads) => AdsAvailable = ads;

    private IEnumerator PlayEffect()
    {
        yield return Wait.Seconds(EffectDelay);
        if (Effect is not null && Button is not null) Effects.Spawn(Effect, Button.Object, EffectParent, EffectAbove);
    }
}
