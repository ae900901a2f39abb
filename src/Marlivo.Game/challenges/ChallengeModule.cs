namespace Marlivo.Module;

/// <summary>The settings object an item's event carries: the challenge that was chosen.</summary>
public sealed class ChallangeOfDaySettings
{
    public ChallangeOfDay ChallangeOfDay { get; set; } = new();
}

/// <summary>
/// The list of today's challenges: one item per challenge from the template of its reward kind, the countdown to
/// the day's deadline, and the hand-over of the chosen challenge to the challenge game.
/// </summary>
public sealed class ChallengeModule : Component
{
    public const string RandomCategoryText = "Categoria aleatória";

    public List<ChallengeItemTemplate> ItemTemplates = new();
    public SceneObject? Container;
    public Label? Timer;
    public GameEvent? OnLoadStart;
    public GameEvent? OnloadEnd;
    /// <summary>The event every item raises; <see cref="CreateGame"/> is bound to it.</summary>
    public GameEvent<ChallangeOfDaySettings>? ItemEvent;

    private ChallengeService? _challengeService;
    private DateTime _timeOfDay;
    private readonly List<ChallengeItem> _items = new();

    public IReadOnlyList<ChallengeItem> Items => _items;

    /// <summary>The catalogue has answered at least once.</summary>
    public bool Loaded { get; private set; }

    protected override void OnCreate()
    {
        _challengeService = new ChallengeService(Runtime);
        OnLoadStart?.Raise();
    }

    protected override void OnStart() => Own(_challengeService!.GetAll(Build));

    protected override void OnUpdate()
    {
        if (!TimeAvalible)
        {
            // The deadline passed while the list was open: nothing can be started any more.
            foreach (var item in _items)
                if (item.ActionButton is { Interactable: true } button) Marlivo.App.UI.Ui.SetInteractable(button, false);
            return;
        }
        var left = RemendingTimeSpanForGift;
        if (Timer is not null)
            Timer.Text = string.Join(":", left.Hours.ToString("00", CultureInfo.InvariantCulture),
                left.Minutes.ToString("00", CultureInfo.InvariantCulture), left.Seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    public bool TimeAvalible => RemendingTimeSpanForGift > TimeSpan.Zero;

    public TimeSpan RemendingTimeSpanForGift => NextTime - Runtime.Time.LocalNow();

    /// <summary>Today's deadline, unless a time was stored in the cookie.</summary>
    public DateTime NextTime
    {
        get
        {
            var stored = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeHour, "");
            return stored.Length > 0 && DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time) ? time : _timeOfDay;
        }
        set => ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ChallangeHour, value.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// Today at the time of day "hh:mm:ss". A deadline of another form is logged and read as the end of the day,
    /// so a slip in the catalogue does not close the day's challenges.
    /// </summary>
    public void SetTimeStart(string time)
    {
        var today = Runtime.Time.LocalNow().Date;
        if (TryParseTimeOfDay(time, out var span))
        {
            _timeOfDay = today + span;
            return;
        }
        Log.Warning($"Challenges: deadline '{time}' is not a time of day hh:mm:ss; the challenges stay open until the end of the day");
        _timeOfDay = today + new TimeSpan(23, 59, 59);
    }

    public static bool TryParseTimeOfDay(string? time, out TimeSpan span)
    {
        span = default;
        var parts = (time ?? "").Split(':');
        if (parts.Length != 3) return false;
        var values = new int[3];
        for (var i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i])) return false;
        if (values[0] > 23 || values[1] > 59 || values[2] > 59) return false;
        span = new TimeSpan(values[0], values[1], values[2]);
        return true;
    }

    public void ClearUpConfiguration()
    {
        ApplicationCookieService.Remove(Runtime.Settings, ApplicationCookieType.Challange);
        ApplicationCookieService.Remove(Runtime.Settings, ApplicationCookieType.ChallangeDayOfWeek);
        ApplicationCookieService.Remove(Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount);
        ApplicationCookieService.Remove(Runtime.Settings, ApplicationCookieType.ChallangeRerwardAmount);
        ApplicationCookieService.Remove(Runtime.Settings, ApplicationCookieType.ChallangeRerwardType);
    }

    public Category GenerateRandomCategory()
    {
        var categories = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration")?.Categories
                         ?? throw new InvalidOperationException("Configuration asset 'GameConfiguration' not found");
        return categories[Runtime.Random.Range(0, categories.Count)];
    }

    /// <summary>Leaves the chosen challenge in the cookies and opens the challenge game.</summary>
    public void CreateGame(ChallangeOfDaySettings settings)
    {
        var challenge = settings.ChallangeOfDay;
        var category = string.IsNullOrEmpty(challenge.CategoryId) ? GenerateRandomCategory().Id : challenge.CategoryId;
        // One save: a stop midway must not leave one challenge's count beside another's reward.
        Runtime.Settings.Batch(() =>
        {
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.Challange, category);
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ChallangeDayOfWeek, (int)Runtime.Time.LocalNow().DayOfWeek);
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, challenge.QuestionCount);
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ChallangeRerwardAmount, challenge.RewardAmount);
            ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.ChallangeRerwardType, (int)challenge.Reward);
        });
        Runtime.LoadScene(SceneNames.ChallengeGame);
    }

    /// <summary>
    /// Pays a reward: coins, XP, or power-ups added free to the stock (what does not fit under the limit as coins). The
    /// text of what was paid, for the result popup; null for a kind it does not know.
    /// </summary>
    public static string? PayReward(CheckoutService checkout, ChallengeReward reward, int amount)
    {
        switch (reward)
        {
            case ChallengeReward.Money:
                checkout.Reward(amount);
                return RewardText(reward, amount);
            case ChallengeReward.XP:
                checkout.RewardScore(amount);
                return RewardText(reward, amount);
            case ChallengeReward.Timer or ChallengeReward.Skip or ChallengeReward.Bomb:
                var powerup = reward switch { ChallengeReward.Timer => PowerupType.PlusTimer, ChallengeReward.Skip => PowerupType.Skip, _ => PowerupType.Bomb };
                var (units, coins) = checkout.GivePowerups(powerup, amount);
                return CheckoutService.GivenText(units, coins);
            default:
                return null;
        }
    }

    /// <summary>The text of a reward amount: "+n" coins, "+n XP", "xn" power-ups.</summary>
    public static string RewardText(ChallengeReward reward, int amount) => reward switch
    {
        ChallengeReward.Money => string.Format(CultureInfo.InvariantCulture, "+{0}", amount),
        ChallengeReward.XP => XpText.Gain(amount),
        _ => string.Format(CultureInfo.InvariantCulture, "x{0}", amount),
    };

    /// <summary>
    /// The cookie key of a challenge's done mark: today's short date, the weekday number, the reward's name and the
    /// question count. Two challenges of a day with the same reward and count share it.
    /// </summary>
    public static string DoneKey(DateTime now, ChallengeReward reward, int questionCount)
        => string.Format(CultureInfo.CurrentCulture, "{0}{1}{2}{3}",
            now.ToString("d", CultureInfo.CurrentCulture), (int)now.DayOfWeek, reward.ToString(), questionCount);

    // Each answer of the catalogue adds its sets to the list.
    private void Build(List<ChallangeEntity>? sets, bool processed)
    {
        if (!processed) return;
        OnloadEnd?.Raise();
        Loaded = true;
        if (sets is null || IsDestroyed) return;
        var config = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration");
        foreach (var set in sets)
        {
            if (Timer is not null) Timer.Text = set.DurationTime;
            SetTimeStart(set.DurationTime);
            if (!TimeAvalible) ClearUpConfiguration();
            foreach (var challenge in set.ChallangesOfDay) AddItem(challenge, config);
        }
    }

    private void AddItem(ChallangeOfDay challenge, GameConfiguration? config)
    {
        var count = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeDone, DoneKey(Runtime.Time.LocalNow(), challenge.Reward, challenge.QuestionCount), 0);
        var done = count == challenge.QuestionCount;
        var template = ItemTemplates.FirstOrDefault(t => t.ChallengeType == challenge.Reward);
        if (template is null || Container is null)
        {
            Log.Error($"Challenges: no list item for the reward '{challenge.Reward}'; the challenge is not shown");
            return;
        }
        var obj = template.Template.Build();
        obj.Name = "Challenge" + _items.Count.ToString(CultureInfo.InvariantCulture);
        var item = obj.GetComponent<ChallengeItem>() ?? throw new InvalidOperationException($"template '{template.Template.Name}' has no ChallengeItem");
        Container.AddChild(obj);
        if (item.QuestionCount is not null) item.QuestionCount.Text = string.Format(CultureInfo.InvariantCulture, "{0} Perguntas", challenge.QuestionCount);
        if (item.RewardAmout is not null) item.RewardAmout.Text = RewardText(challenge.Reward, challenge.RewardAmount);
        if (item.CategoryText is not null)
            item.CategoryText.Text = string.IsNullOrEmpty(challenge.CategoryId)
                ? RandomCategoryText
                : config?.FindCategory(challenge.CategoryId)?.Name ?? challenge.CategoryId;
        item.ActionButton?.Object.SetActive(!done);
        item.ActionCheckedButton?.SetActive(done);
        item.ChallangeOfDay = challenge;
        if (item.ActionButton is not null) Marlivo.App.UI.Ui.SetInteractable(item.ActionButton, TimeAvalible);
        _items.Add(item);
    }
}
