namespace Marlivo.Core.Entities;

/// <summary>One line of a ranking; never stored locally.</summary>
public class Leaderboard : EntityGuid
{
    /// <summary>A record about to receive its stored values.</summary>
    public Leaderboard() { }

    /// <summary>A new record made at <paramref name="made"/> (local time).</summary>
    public Leaderboard(DateTime made) : base(made) { }

    public User? User { get; set; }
    public bool IsCurrentUser { get; set; }
    public int Position { get; set; }
}
