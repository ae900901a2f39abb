namespace Marlivo.Core.Entities.Match;

/// <summary>A match of rounds; at most one is active per user.</summary>
public class Match : EntityGuid
{
    /// <summary>A match about to receive its stored values.</summary>
    public Match()
    {
        Rounds = new List<Round>();
    }

    /// <summary>A new match made at <paramref name="made"/> (local time).</summary>
    public Match(DateTime made) : base(made)
    {
        Creation = made;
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

    public Match CreateNew(Guid userId, DateTime now)
    {
        UserId = userId;
        Creation = now;
        if (Rounds.Count != 4) Active = true;
        return this;
    }
}

/// <summary>A round of one game mode inside a match; current while it has no trophy of its own.</summary>
public class Round : EntityGuid
{
    /// <summary>A round about to receive its stored values.</summary>
    public Round() { }

    /// <summary>A new round made at <paramref name="made"/> (local time).</summary>
    public Round(DateTime made) : base(made) { }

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
    /// <summary>A trophy about to receive its stored values, or a result that is never stored.</summary>
    public RoundTrophy() { }

    /// <summary>A new trophy won at <paramref name="made"/> (local time).</summary>
    public RoundTrophy(DateTime made) : base(made)
    {
        DateTime = made;
    }

    public TrophyType TrophyType { get; set; }
    public Guid RoundId { get; set; }
    public DateTime DateTime { get; set; }
}
