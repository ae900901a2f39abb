namespace Marlivo.Core.Services;

/// <summary>The shape of a match: finished rounds of one mode that complete it, and trophies that complete a round.</summary>
public class RoundSettings
{
    public int MaxRound { get; set; }
    public int MaxCurrentRoundTrophy { get; set; }
    public int MaxRoundTrophy => MaxRound * MaxCurrentRoundTrophy;
}
