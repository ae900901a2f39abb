namespace Marlivo.Game.UI.Spinner;

/// <summary>Whether a finished match counts as won: its performance beats the virtual opponent's.</summary>
public static class MatchOutcome
{
    public static bool IsWin(Runtime runtime)
    {
        var match = new MatchService(runtime).GetCurrentMatch();
        if (match is null) return false;
        var (performance, _) = new RatingService(runtime).CreateRating(match.Id);
        return performance > RatingService.CurrentSettings().LocarUserScore;
    }
}
