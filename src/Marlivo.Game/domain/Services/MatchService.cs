namespace Marlivo.Core.Services;

/// <summary>The signed-in user's current match: at most one active match per user, shared by all game modes.</summary>
public sealed class MatchService
{
    private readonly UserService _userService;
    private readonly MatchRepository _matchRepository;
    private readonly UserSessionService _userSessionService;
    private readonly RatingService _ratingService;
    private readonly GameData _data;

    public MatchService(GameData data)
    {
        _data = data;
        _userService = new UserService(data);
        _matchRepository = data.Matches();
        _userSessionService = new UserSessionService(data.Settings);
        _ratingService = new RatingService(data);
    }

    /// <summary>Makes sure the user has an active match, then calls <paramref name="action"/>.</summary>
    public void StartMatch(Action? action)
    {
        if (GetCurrentMatch() is null)
        {
            var match = NewMatch();
            match.GenerateId();
            _matchRepository.Insert(match);
        }
        action?.Invoke();
    }

    private Match NewMatch()
    {
        var now = _data.Time.LocalNow();
        return new Match(now).CreateNew(_userSessionService.UserId, now);
    }

    /// <summary>The user's first active match in storage order.</summary>
    public Match? GetCurrentMatch() => _matchRepository.GetActiveByUser(_userSessionService.UserId);

    /// <summary>Called between the steps of closing a match with the step's name (tests cut the work there).</summary>
    internal Action<string>? StepHook { get; init; }

    /// <summary>
    /// Closes the current match with its rated trophy and moves the user's rating; None without a match.
    /// The match and the rating live in two stores, so the close is written first, durably and marked pending; the
    /// player record then takes the rating together with the match's id; the mark goes last. A stop anywhere in between
    /// is finished by <see cref="RepairPendingRatings"/> without rating any match twice.
    /// The rounds of the other modes go on in a new match, so the match is rated on the closing mode's rounds alone
    /// and no mode loses the trophies of a round it has not finished; that move and the close are one transaction.
    /// </summary>
    public TrophyType SetCurrentMatchToFinished(ModuleType? closingMode = null)
    {
        RepairPendingRatings();
        var match = GetCurrentMatch();
        if (match is null) return TrophyType.None;
        _matchRepository.DurableTransaction(() =>
        {
            MoveOtherModesToNewMatch(match, closingMode);
            StepHook?.Invoke("moved");
            var (_, trophy) = _ratingService.CreateRating(match.Id);
            match.Active = false;
            match.TrophyType = trophy;
            match.RatingPending = true;
            _matchRepository.Update(match);
        });
        StepHook?.Invoke("closed");
        ApplyRating(match);
        return match.TrophyType;
    }

    private void MoveOtherModesToNewMatch(Match match, ModuleType? closingMode)
    {
        if (closingMode is not { } mode) return;
        var rounds = _data.Rounds();
        var others = rounds.GetAll().Where(r => r.MatchId == match.Id && r.ModuleType != mode).ToList();
        if (others.Count == 0) return;
        var next = NewMatch();
        next.GenerateId();
        // Inserted before the old one closes, so "the first active match" is the old one until it does.
        _matchRepository.Insert(next);
        foreach (var round in others)
        {
            round.MatchId = next.Id;
            rounds.Update(round);
        }
    }

    /// <summary>
    /// Finishes every close that a stop left half done: a pending match whose rating the player record already holds is
    /// only unmarked; any other gets its rating now. Returns how many were finished.
    /// </summary>
    public int RepairPendingRatings()
    {
        var pending = _matchRepository.GetRatingPending();
        foreach (var match in pending)
        {
            Log.Warning($"Match {match.Id} was closed but its rating was not marked as saved; finishing it now");
            ApplyRating(match);
        }
        return pending.Count;
    }

    private void ApplyRating(Match match)
    {
        var user = new UserRepository(_data.Settings).Get(match.UserId);
        if (user is null)
        {
            // Its player is gone: there is no record to rate, and keeping the mark would only repeat this line.
            Log.Warning($"Match {match.Id} has no stored player {match.UserId}; its rating is dropped");
        }
        else if (user.LastRatedMatchId != match.Id)
        {
            var (rating, _) = _ratingService.CreateRating(match.Id);
            _ratingService.SaveLocalGamePlayScore(match.TrophyType, rating, match.UserId, match.Id);
            // The mark below may reach the disk before the record does: the record goes first.
            _data.Settings.Sync();
            StepHook?.Invoke("rated");
        }
        match.RatingPending = false;
        _matchRepository.Update(match);
    }

    /// <summary>The last match row of any user and in any state.</summary>
    public Match? GetLastMatch() => _matchRepository.GetLast();

}
