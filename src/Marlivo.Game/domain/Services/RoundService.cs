namespace Marlivo.Core.Services;

/// <summary>
/// The current round of one game mode inside the user's current match, and the progress answers of the trophy displays.
/// <see cref="Start"/> makes one and makes sure a current match and a current round of its mode exist (unless the
/// match is complete); the constructor only keeps what it is given.
/// </summary>
public sealed class RoundService : ServiceBase
{
    private readonly RoundRepository _repository;
    private readonly MatchService _matchService;
    private readonly RatingService _ratingService;
    private readonly ModuleType _moduleType;

    public RoundService(GameData data, ModuleType moduleType) : base(data)
    {
        _repository = data.Rounds();
        _matchService = new MatchService(data);
        _ratingService = new RatingService(data);
        _moduleType = moduleType;
    }

    /// <summary>The service of <paramref name="moduleType"/>, with a current match and round of that mode started when there are none.</summary>
    public static RoundService Start(GameData data, ModuleType moduleType)
    {
        var service = new RoundService(data, moduleType);
        service.StartNewRound(null);
        return service;
    }

    private RoundSettings Settings => Data.RoundSettings();

    public void StartNewRound(Action? action)
    {
        var match = _matchService.GetCurrentMatch();
        if (match is null) _matchService.StartMatch(() => match = _matchService.GetCurrentMatch());
        if (match is not null && CurrentRound(match) is null && !MatchNeedBeClosed(match))
        {
            _repository.Insert(new Round(Data.Time.LocalNow()) { TrophyType = TrophyType.None, MatchId = match.Id, ModuleType = _moduleType });
        }
        action?.Invoke();
    }

    /// <summary>Settings key: the trophy of a game whose end the settings hold but the database may not yet.</summary>
    public const string PendingTrophyKey = "pending_trophy";

    private sealed record PendingTrophy(Guid Id, Guid RoundId, TrophyType TrophyType, DateTime Made);

    /// <summary>
    /// Stores the trophy of a finished game in the current round. A round already full, or a match left complete by a
    /// quit during the round and match popups, is finished first, so the trophy always has a round to go to.
    /// What <paramref name="savedWithIt"/> changes in the settings is one save with a note of the trophy, made before
    /// the trophy's commit; the note goes once the trophy is in, and a stop in between is finished at the next start
    /// (<see cref="RepairPendingTrophy"/>): the game's end is stored whole.
    /// </summary>
    public void SetTrophyType(TrophyType trophyType, Action? savedWithIt = null)
    {
        var round = CurrentRound(RequireMatch());
        if (round is not null && _repository.GetAllTrophyBy(round.Id).Count >= Settings.MaxCurrentRoundTrophy)
        {
            SetCurrentRoundFinished();
            round = null;
        }
        if (round is null)
        {
            CloseCompleteMatch();
            StartNewRound(null);
            round = CurrentRound(RequireMatch()) ?? throw new InvalidOperationException($"no {_moduleType} round could be started");
        }
        var trophy = new RoundTrophy(Data.Time.LocalNow()) { TrophyType = trophyType, RoundId = round.Id };
        if (savedWithIt is null)
        {
            _repository.Save(trophy);
            return;
        }
        trophy.GenerateId();
        var settings = Data.Settings;
        settings.Batch(() =>
        {
            settings.SetString(PendingTrophyKey, JsonSerializer.Serialize(new PendingTrophy(trophy.Id, round.Id, trophyType, trophy.DateTime)));
            savedWithIt();
        });
        _repository.Save(trophy);
        settings.DeleteKey(PendingTrophyKey);
    }

    /// <summary>
    /// Stores the trophy that a stop kept out of the database after the settings took its game's end (its round still
    /// there, the trophy not yet), then drops the note. True when a trophy was stored.
    /// </summary>
    public static bool RepairPendingTrophy(GameData data)
    {
        var text = data.Settings.GetString(PendingTrophyKey, "");
        if (text.Length == 0) return false;
        PendingTrophy? pending = null;
        try { pending = JsonSerializer.Deserialize<PendingTrophy>(text); }
        catch (JsonException ex) { Log.Warning($"The note of a game's trophy is not valid ({ex.Message}); dropped"); }
        var stored = false;
        if (pending is not null)
        {
            var rounds = data.Rounds();
            var roundId = pending.RoundId;
            if (rounds.GetAll(r => r.Id == roundId).Any() && rounds.GetAllTrophyBy(roundId).All(t => t.Id != pending.Id))
            {
                Log.Warning($"A game's trophy was kept in the settings but not stored in round {roundId}; storing it now");
                rounds.Save(new RoundTrophy(pending.Made) { Id = pending.Id, TrophyType = pending.TrophyType, RoundId = roundId });
                stored = true;
            }
        }
        data.Settings.DeleteKey(PendingTrophyKey);
        return stored;
    }

    /// <summary>
    /// Closes the current match (its rating applied once) when this mode's rounds are all finished: the match popup
    /// normally does it, but a quit while the round or match popup showed leaves it open. Then makes sure a current
    /// round exists. True when a match was closed.
    /// </summary>
    public bool CloseCompleteMatch()
    {
        if (!MatchNeedBeClosed(_matchService.GetCurrentMatch())) return false;
        Log.Info($"The current match has all its {_moduleType} rounds finished; closing it");
        // As the match popup does: the other modes' rounds go on in the next match.
        _matchService.SetCurrentMatchToFinished(_moduleType);
        StartNewRound(null);
        return true;
    }

    /// <summary>Gives the current round its rated trophy once it holds exactly a full round of trophies.</summary>
    public void SetCurrentRoundFinished()
    {
        var match = _matchService.GetCurrentMatch();
        var round = match is null ? null : CurrentRound(match);
        if (round is null) return;
        var trophies = _repository.GetAllTrophyBy(round.Id);
        if (trophies.Count != Settings.MaxCurrentRoundTrophy) return;
        var row = _repository.Get(round.Id);
        row.TrophyType = _ratingService.CreateRating(trophies, RatingService.RatingType.Round).TrophyType;
        _repository.Update(row);
    }

    /// <summary>True when this mode's finished rounds complete the match and the match is still open.</summary>
    public bool MatchNeedBeClosed(Match? match)
    {
        if (match is null) return false;
        return FinishedRounds(match) == Settings.MaxRound && match.Active;
    }

    public (Round? Round, TrophyType TrophyType, TrophyCount TrophyCount) GetCurrentRoundStatus()
    {
        var match = _matchService.GetCurrentMatch();
        return RoundStatus(match is null ? null : CurrentRound(match));
    }

    /// <summary>
    /// The current round, this mode's progress through the match (games played of all the match's games, 0 to 1), the
    /// match trophy so far and the round count (Two from this mode's second round on).
    /// </summary>
    public (Round? Round, float Progress, TrophyType TrophyType, TrophyCount TrophyCount) GetMatchStatus()
    {
        var match = _matchService.GetCurrentMatch();
        var round = match is null ? null : CurrentRound(match);
        if (match is null || round is null) return (null, 0, TrophyType.None, TrophyCount.One);

        var rounds = RoundsOfMode(match);
        var finished = rounds.Count(r => r.TrophyType != TrophyType.None);
        var played = Math.Min(_repository.GetAllTrophyBy(round.Id).Count, Settings.MaxCurrentRoundTrophy);
        var games = Settings.MaxRound * Settings.MaxCurrentRoundTrophy;
        var progress = Math.Clamp((finished * Settings.MaxCurrentRoundTrophy + played) / (float)games, 0f, 1f);
        var matchTrophy = _ratingService.CreateRating(match.Id).TrophyType;
        return (round, progress, matchTrophy, rounds.Count >= 2 ? TrophyCount.Two : TrophyCount.One);
    }

    /// <summary>The stored trophies of the current round; a single None entry when there is no current round.</summary>
    public List<RoundTrophy> GetAllCurrentRoundTrophies()
    {
        var match = _matchService.GetCurrentMatch();
        var round = match is null ? null : CurrentRound(match);
        if (round is null) return [new RoundTrophy { TrophyType = TrophyType.None }];
        return _repository.GetAllTrophyBy(round.Id);
    }

    public List<RoundTrophy> GetAllCurrentRoundTrophies(Guid roundId) => _repository.GetAllTrophyBy(roundId);

    /// <summary>
    /// The trophies of the round the selection screen shows: the current one, else this mode's last round of the
    /// match (the last round is finished as its screen opens, while its slots are still to be shown).
    /// </summary>
    public List<RoundTrophy> GetShownRoundTrophies()
    {
        var match = _matchService.GetCurrentMatch();
        if (match is null) return [];
        var round = CurrentRound(match) ?? RoundsOfMode(match).LastOrDefault();
        return round is null ? [] : _repository.GetAllTrophyBy(round.Id);
    }

    /// <summary>
    /// This mode's round results, one entry per round in storage order (<c>None</c> while a round is played): of the
    /// current match, or of the last match when none is open.
    /// </summary>
    public List<RoundTrophy> GetAllMatchTrophies()
    {
        var match = _matchService.GetCurrentMatch() ?? _matchService.GetLastMatch();
        return match is null ? [] : RoundsOfMode(match).Select(r => new RoundTrophy { TrophyType = r.TrophyType }).ToList();
    }

    /// <summary>Rounds of this mode in the current match, finished and current.</summary>
    public int CurrentRoundCount() => RoundsOfMode(RequireMatch()).Count;

    public bool IsFinalMatch() => FinishedRounds(RequireMatch()) == Settings.MaxRound;

    public bool AllRoundHasAllTrophies()
    {
        var rounds = RoundsOfMode(RequireMatch());
        if (rounds.Count != Settings.MaxRound) return false;
        return _repository.GetAllTrophyBy(rounds.Select(r => r.Id).ToList()).Count == Settings.MaxRoundTrophy;
    }

    private (Round? Round, TrophyType TrophyType, TrophyCount TrophyCount) RoundStatus(Round? round)
    {
        if (round is null) return (null, TrophyType.None, TrophyCount.One);
        var trophies = _repository.GetAllTrophyBy(round.Id);
        return trophies.Count switch
        {
            1 => (round, trophies[^1].TrophyType, TrophyCount.One),
            2 => (round, trophies[^1].TrophyType, TrophyCount.Two),
            3 => (round, trophies[^1].TrophyType, TrophyCount.Three),
            4 => (round, _ratingService.CreateRating(trophies, RatingService.RatingType.Round).TrophyType, TrophyCount.Four),
            // None yet, or a round that was never closed and kept collecting.
            _ => (round, TrophyType.None, TrophyCount.One),
        };
    }

    private Match RequireMatch() => _matchService.GetCurrentMatch() ?? throw new InvalidOperationException("no current match");

    private Round? CurrentRound(Match match)
    {
        var id = match.Id;
        var mode = _moduleType;
        return _repository.First(r => r.MatchId == id && r.TrophyType == TrophyType.None && r.ModuleType == mode);
    }

    private List<Round> RoundsOfMode(Match match)
    {
        var id = match.Id;
        var mode = _moduleType;
        return _repository.GetAll(r => r.MatchId == id && r.ModuleType == mode).ToList();
    }

    private int FinishedRounds(Match match) => RoundsOfMode(match).Count(r => r.TrophyType != TrophyType.None);
}
