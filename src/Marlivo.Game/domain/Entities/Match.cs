using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Core.Entities.Match;

/// <summary>A match of rounds; at most one is active per user.</summary>
public class Match : EntityGuid
{
    public Match()
    {
        Creation = DateTime.Now;
        Rounds = new List<Round>();
    }

    public Guid UserId { get; set; }
    [NotStored] public User? User { get; set; }
    public bool Active { get; set; }
    public DateTime Creation { get; set; }
    /// <summary>Never set by the services; keeps the minimum date-time.</summary>
    public new DateTime Update { get; set; }
    public TrophyType TrophyType { get; set; }
    /// <summary>Closed, but its rating may not be in the player record yet (see <c>MatchService</c>).</summary>
    public bool RatingPending { get; set; }
    [NotStored] public List<Round> Rounds { get; set; }

    public Match CreateNew(Guid userId)
    {
        UserId = userId;
        Creation = DateTime.Now;
        if (Rounds.Count != 4) Active = true;
        return this;
    }
}

/// <summary>A round of one game mode inside a match; current while it has no trophy of its own.</summary>
public class Round : EntityGuid
{
    public TrophyType TrophyType { get; set; }
    public ModuleType ModuleType { get; set; }
    public Guid MatchId { get; set; }
    [NotStored] public Match? Match { get; set; }
    public bool IsCurrent => TrophyType == TrophyType.None;

    public bool HasAllTrophies(TrophyCount trophyCount) => trophyCount == TrophyCount.Four;
}

/// <summary>The trophy of one finished game of a round.</summary>
public class RoundTrophy : EntityGuid
{
    public RoundTrophy()
    {
        DateTime = System.DateTime.Now;
    }

    public TrophyType TrophyType { get; set; }
    public Guid RoundId { get; set; }
    public DateTime DateTime { get; set; }
}
