namespace Marlivo.Core.Entities;

/// <summary>The local player: sign-in data, coins, power-up stock and rating. Kept in the key/value store.</summary>
public class User : EntityGuid
{
    /// <summary>A record about to receive its stored values.</summary>
    public User() { }

    /// <summary>A new record made at <paramref name="made"/> (local time).</summary>
    public User(DateTime made) : base(made) { }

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
