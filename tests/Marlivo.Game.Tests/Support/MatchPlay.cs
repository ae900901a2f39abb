namespace Marlivo.Game.Tests.Support;

internal static class MatchPlay
{
    /// <summary>
    /// Eight golds in two rounds of <paramref name="mode"/>, both finished, as the round popup leaves them before the match
    /// popup closes the match. Answers the still open match.
    /// </summary>
    public static Guid PlayBothRounds(Runtime runtime, ModuleType mode = ModuleType.Classic)
    {
        for (var game = 0; game < 8; game++)
        {
            var rounds = RoundService.Start(runtime.Data(), mode);
            rounds.SetTrophyType(TrophyType.Gold);
            if (game % 4 != 3) continue;
            rounds.SetCurrentRoundFinished();
            if (!rounds.IsFinalMatch()) rounds.StartNewRound(null);
        }
        return new MatchService(runtime.Data()).GetCurrentMatch()!.Id;
    }
}
