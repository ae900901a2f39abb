namespace Marlivo.Core.Entities;

/// <summary>
/// A time-limited theme published in the cloud node "DynamicThemeEntity": its questions, look, scoring, promotional
/// popup and reward. Property names are the JSON keys; missing keys keep the defaults below.
/// </summary>
public class DynamicThemeEntity
{
    public string Name { get; set; } = "";
    /// <summary>Stable identity of the theme (the key of the pinned list); a fresh GUID when the record has none.</summary>
    public string Code { get; set; } = Guid.NewGuid().ToString("D");
    public DynamicThemePopupEntity Popup { get; set; } = new();
    public DynamicThemeQuestionEntity Question { get; set; } = new();
    public DynamicThemeQuestionPopup QuestionPopup { get; set; } = new();
    public DynamicThemeReward Reward { get; set; } = new();
    public bool Active { get; set; }
}

/// <summary>The promotional popup of a theme and the period it is offered in.</summary>
public class DynamicThemePopupEntity
{
    public int CountdownPopupCount { get; set; } = 3;
    /// <summary>"dd/MM/yyyy HH:mm:ss" or "dd/MM/yyyy", device local time.</summary>
    public string StartDate { get; set; } = "";
    public string EndDate { get; set; } = "";
    public string BackgroundUrl { get; set; } = "";
    public string IconUrl { get; set; } = "";
    public string ButtonImageUrl { get; set; } = "";
    public string ButtonText { get; set; } = "Jogar";
    /// <summary>A web address or a scene name; empty means the button's own target.</summary>
    public string ButtonNavigationUrl { get; set; } = "";
    public bool DisableButton { get; set; }
}

/// <summary>The themed question set with its look and trophy thresholds.</summary>
public class DynamicThemeQuestionEntity
{
    public string BackgroundUrl { get; set; } = "";
    public string HeaderUrl { get; set; } = "";
    public string HeaderIconUrl { get; set; } = "";
    /// <summary>HTML colour of the answer area; empty keeps the screen's colour.</summary>
    public string AnswerBackgroundColor { get; set; } = "#3A495F";
    public string PowerupTextColor { get; set; } = "#EBEFF3";
    public float AnswerBackgroundAlpha { get; set; } = 1f;
    public List<SingleChoiceQuestion> Questions { get; set; } = new();
    public int QuestionScore { get; set; } = 10;
    public int NumberQuestionsNeededForBronzeTrophy { get; set; }
    public int NumberQuestionsNeededForSilverTrophy { get; set; } = 5;
    public int NumberQuestionsNeededForGoldTrophy { get; set; } = 10;
}

/// <summary>The navigation button of the themed game's result popup.</summary>
public class DynamicThemeQuestionPopup
{
    public string ButtonNavigationUrl { get; set; } = "";
    /// <summary>Empty keeps the authored caption.</summary>
    public string ButtonNavigationText { get; set; } = "";
    public bool Disable { get; set; }
}

public enum DynamicThemeRewardDisable { Never = 0, OutsideOfMainAd = 1 }

/// <summary>What winning a themed game pays.</summary>
public class DynamicThemeReward
{
    public ChallengeReward RewardType { get; set; } = ChallengeReward.Money;
    public int RewardStartAmount { get; set; }
    public int RewardEndAmount { get; set; }
    public bool EnableRandom { get; set; }
    public DynamicThemeRewardDisable DisableWhen { get; set; } = DynamicThemeRewardDisable.OutsideOfMainAd;

    /// <summary>A draw from start (inclusive) to end (exclusive) when random; otherwise start plus end.</summary>
    public int GetAmount(RandomSource random) => EnableRandom
        ? random.Range(RewardStartAmount, RewardEndAmount)
        : RewardStartAmount + RewardEndAmount;
}

/// <summary>The codes of the themes the player pinned to the top of the past-themes list.</summary>
public class DynamicThemeFixedSettings
{
    public List<string> Themes { get; set; } = new();

    public void Add(string theme)
    {
        if (!Any(theme)) Themes.Add(theme);
    }

    public bool Any(string theme) => Themes.Any(t => string.Equals(t, theme, StringComparison.Ordinal));

    public void Remove(string theme)
    {
        var index = Themes.FindIndex(t => string.Equals(t, theme, StringComparison.Ordinal));
        if (index >= 0) Themes.RemoveAt(index);
    }

    /// <summary>Pins an unpinned code and unpins a pinned one.</summary>
    public void Toggle(string theme)
    {
        if (Any(theme)) Remove(theme);
        else Add(theme);
    }
}

/// <summary>The player's preferences; the services keep the pinned themes in the cookie store instead.</summary>
public class Preference
{
    public DynamicThemeFixedSettings DynamicThemeFixed { get; set; } = new();
}

/// <summary>Themes written for authoring; the running game reads its themes from the cloud only.</summary>
public class DynamicThemeSettings
{
    public List<DynamicThemeEntity> DynamicThemes { get; set; } = new();
}
