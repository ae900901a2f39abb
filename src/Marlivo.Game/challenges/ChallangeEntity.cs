namespace Marlivo.Core.Entities;

/// <summary>One weekday's set of challenges, as the cloud node "Challenges" and the built-in settings carry it.</summary>
public class ChallangeEntity
{
    /// <summary>A label for the people who edit the catalogue; not shown.</summary>
    public string Name { get; set; } = "";
    /// <summary>The deadline of the day's challenges as a local time of day, "hh:mm:ss".</summary>
    public string DurationTime { get; set; } = "";
    public ChallengeOfWeekType DayOfWeek { get; set; }
    public List<ChallangeOfDay> ChallangesOfDay { get; set; } = new();
}

/// <summary>One challenge: a short game in a category (empty: a random one) with its reward.</summary>
public class ChallangeOfDay
{
    public string CategoryId { get; set; } = "";
    public int QuestionCount { get; set; }
    public ChallengeReward Reward { get; set; }
    public int RewardAmount { get; set; }
}
