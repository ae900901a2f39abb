using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Entities.Match;
using Marlivo.Infrastructure.Sqlite.Repositories;

namespace Marlivo.Core.Services;

/// <summary>The signed-in user's current match: at most one active match per user, shared by all game modes.</summary>
public sealed class MatchService
{
    private readonly UserService _userService;
    private readonly MatchRepository _matchRepository;
    private readonly UserSessionService _userSessionService;
    private readonly RatingService _ratingService;

    public MatchService()
    {
        _userService = new UserService();
        _matchRepository = new MatchRepository();
        _userSessionService = new UserSessionService();
        _ratingService = new RatingService();
    }

    /// <summary>Makes sure the user has an active match, then calls <paramref name="action"/>.</summary>
    public void StartMatch(Action? action)
    {
        if (GetCurrentMatch() is null)
        {
            var match = new Match().CreateNew(_userSessionService.UserId);
            match.GenerateId();
            _matchRepository.Insert(match);
        }
        action?.Invoke();
    }

    /// <summary>The user's first active match in storage order.</summary>
    public Match? GetCurrentMatch() => _matchRepository.GetByUser(_userSessionService.UserId, m => m.Active);

    /// <summary>
    /// Closes the current match with its rated trophy and moves the user's rating; None without a match. The rounds of
    /// the other modes go on in a new match, so the match is rated on the closing mode's rounds alone and no mode loses
    /// the trophies of a round it has not finished.
    /// </summary>
    public TrophyType SetCurrentMatchToFinished(ModuleType? closingMode = null)
    {
        var match = GetCurrentMatch();
        if (match is null) return TrophyType.None;
        MoveOtherModesToNewMatch(match, closingMode);
        var (rating, trophy) = _ratingService.CreateRating(match.Id);
        match.Active = false;
        match.TrophyType = trophy;
        _matchRepository.Update(match);
        _ratingService.SaveLocalGamePlayScore(match.TrophyType, rating, _userSessionService.UserId);
        return match.TrophyType;
    }

    private void MoveOtherModesToNewMatch(Match match, ModuleType? closingMode)
    {
        if (closingMode is not { } mode) return;
        var rounds = new RoundRepository();
        var others = rounds.GetAll().Where(r => r.MatchId == match.Id && r.ModuleType != mode).ToList();
        if (others.Count == 0) return;
        var next = new Match().CreateNew(_userSessionService.UserId);
        next.GenerateId();
        // Inserted before the old one closes, so "the first active match" is the old one until it does.
        _matchRepository.Insert(next);
        foreach (var round in others)
        {
            round.MatchId = next.Id;
            rounds.Update(round);
        }
    }

    /// <summary>The last match row of any user and in any state.</summary>
    public Match? GetLastMatch() => _matchRepository.GetAll().LastOrDefault();

}
