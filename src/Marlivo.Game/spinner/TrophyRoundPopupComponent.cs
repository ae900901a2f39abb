/*
 * OnTrophy only displays the state of the current round; stored round data changes in Close, which
 * finishes the round before asking whether it was the last. That answer picks one of two exits,
 * the event or a new round followed by a scene load. Both services are made in OnCreate, so it
 * must run before either method.
 */
namespace Marlivo.Game.Spinner;

/// <summary>
/// The round-finished popup: shows the round's trophy; closing it finishes the round and either starts the next round
/// and opens <c>redirectTo</c>, or, after the last round, raises <see cref="OnGameMatchFinishedTrophy"/>.
/// </summary>
public sealed class TrophyRoundPopupComponent : Component
{
    public Texture? TrophyGoldImage, TrophySilverImage, TrophyBronzeImage;
    public Picture? TrophyPicture;
    public SceneObject? Container;
    public Label? RoundText;
    public GameEvent? OnGameMatchFinishedTrophy;
    public ModuleType ModuleType;
    private RoundService? _roundService;
    private MatchService? _matchService;

    public bool IsShown => Container is { ActiveInHierarchy: true };

    protected override void OnCreate()
    {
        _roundService = RoundService.Start(Runtime.Data(), ModuleType);
        _matchService = new MatchService(Runtime.Data());
        // Set once at creation, so the label keeps the round number from that moment, such as
        // "1/2".
        if (RoundText is not null) RoundText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/2", _roundService.CurrentRoundCount());
    }

    public void OnTrophy()
    {
        Container?.SetActive(true);
        var (_, type, count) = _roundService!.GetCurrentRoundStatus();
        // The picture changes only when the round status reports four trophies; with any other
        // count the earlier sprite stays.
        if (count == TrophyCount.Four && TrophyPicture is not null)
            TrophyPicture.Sprite = TrophyPictures.For(type, TrophyBronzeImage, TrophySilverImage, TrophyGoldImage, TrophyPicture.Sprite);
    }

    public void Close(string redirectTo)
    {
        _roundService!.SetCurrentRoundFinished();
        Container?.SetActive(false);
        if (_roundService.IsFinalMatch())
        {
            OnGameMatchFinishedTrophy?.Raise();
            // After the last round no new round is started and redirectTo is not used.
            return;
        }
        _roundService.StartNewRound(null);
        Runtime.LoadScene(redirectTo);
    }
}
