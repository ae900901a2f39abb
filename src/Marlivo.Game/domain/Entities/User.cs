namespace Marlivo.Core.Entities;

/// <summary>The local player: sign-in data, coins, power-up stock and rating. Kept in the key/value store.</summary>
public class User : EntityGuid
{
    public string? LoginUserName { get; set; }
    public string? LoginId { get; set; }
    public string? Name { get; set; }
    public string? Email { get; set; }
    public string? Picture { get; set; }
    public int Money { get; set; }
    public TrophyType TrophyType { get; set; }
    public float Score { get; set; }
    public string? IdentifierToken { get; set; }
    public int BombAmout { get; set; }
    public int SkipAmount { get; set; }
    public int PlusTimerAmount { get; set; }
    /// <summary>The last match whose rating this record holds: a repair after a crash never applies it twice.</summary>
    public Guid LastRatedMatchId { get; set; }
}

/// <summary>A question as the cloud database delivers it; the encoding of its texts belongs to the sync.</summary>
public class Question : EntityGuid
{
    public string? Name { get; set; }
    public string? Answers { get; set; }
    public string? CategoryIds { get; set; }
    public string? Image { get; set; }
    public string? Metadata { get; set; }
}

/// <summary>One line of a ranking; never stored locally.</summary>
public class Leaderboard : EntityGuid
{
    public User? User { get; set; }
    public bool IsCurrentUser { get; set; }
    public int Position { get; set; }
}

/// <summary>One question a player has been shown, under the category (or theme) it was drawn for.</summary>
public class SeenQuestion : EntityGuid
{
    public Guid UserId { get; set; }
    public string CategoryId { get; set; } = "";
    /// <summary>A hash of the question's kind and text: questions carry no id of their own.</summary>
    public string QuestionKey { get; set; } = "";
    public DateTime Seen { get; set; }
}
