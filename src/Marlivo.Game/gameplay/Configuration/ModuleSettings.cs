namespace Marlivo.Core;

/// <summary>The tuning of one game mode.</summary>
public class ModuleSettings
{
    public int NumberOfQuestions { get; set; }
    /// <summary>Seconds per question; only the spinner mode's value is read, as every mode's timer.</summary>
    public int TimeLimit { get; set; }
    public int QuestionScore { get; set; } = 10;
    /// <summary>Carried with the settings; the trophy decision does not read it.</summary>
    public int NumberQuestionsNeededForBronzeTrophy { get; set; }
    public int NumberQuestionsNeededForSilverTrophy { get; set; }
    public int NumberQuestionsNeededForGoldTrophy { get; set; }
}

public class ClassicModuleSettings : ModuleSettings
{
}

public class RirovModuleSettings : ModuleSettings
{
}

/// <summary>After how many finished games the store-rating prompt is offered.</summary>
public class ApplicationSettings
{
    public int AfterEeachMatch { get; set; } = 4;
}

/// <summary>The built-in challenge catalogue: the weekday sets used when the cloud has none.</summary>
public class ChallangeSettings
{
    public List<Marlivo.Core.Entities.ChallangeEntity> ChallangeEntities { get; set; } = new();
}

/// <summary>Ad and store settings.</summary>
public class AdsIapSettings
{
    /// <summary>A time span "hh:mm:ss".</summary>
    public string delayBetweenAds = "00:00:10";
    public bool adMobBanner;
    public bool nonpersonalizedAds;
    public string adMobAndroidAppID = "";
    public string adMobAndroidRewardedID = "";
    public string adMobAndroidInterstitialID = "";
    public string adMobAndroidBannerID = "";
    public string deviceId = "";
}
