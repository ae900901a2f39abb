namespace Marlivo.Core.Entities;

/// <summary>One line of a ranking; never stored locally.</summary>
public class Leaderboard : EntityGuid
{
    public User? User { get; set; }
    public bool IsCurrentUser { get; set; }
    public int Position { get; set; }
}
