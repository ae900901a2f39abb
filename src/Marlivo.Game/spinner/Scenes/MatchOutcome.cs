namespace Marlivo.Game.Spinner.Scenes;

/// <summary>Whether a finished match counts as won: its performance beats the virtual opponent's.</summary>
public static class MatchOutcome
{
    public static bool IsWin(Runtime runtime)
    {
        var match = new MatchService(runtime.Data()).GetCurrentMatch();
        if (match is null) return false;
        var rating = new RatingService(runtime.Data());
        var (performance, _) = rating.CreateRating(match.Id);
        return performance > rating.CurrentSettings().LocarUserScore;
    }
}
