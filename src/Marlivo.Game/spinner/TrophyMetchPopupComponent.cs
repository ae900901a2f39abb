/*
 * OnTrophy does the storing and the display in one pass: it finishes the round, then the match,
 * and compares the player's score from before and after to fill the labels. The trophy type
 * returned by closing the match picks the picture, while the winner argument decides only the
 * particles, the sound and the result noted with PromptRules. OnPlay then leaves for the home
 * scene.
 */
namespace Marlivo.Game.Spinner;

/// <summary>
/// The match-finished popup: closes the match (its trophy and the player's new rating are stored), shows the match
/// trophy and the new XP, celebrates or consoles, and returns to "Home".
/// </summary>
public sealed class TrophyMetchPopupComponent : Component
{
    public ParticleEmitter? ConfettiParticles, RainParticles;
    public Texture? TrophyGoldImage, TrophySilverImage, TrophyBronzeImage;
    public Picture? TrophyPicture;
    public SceneObject? Container;
    public Label? RatingText;
    /// <summary>What the match changed ("+12 XP"), beside the new rating.</summary>
    public Label? XpChangeText;
    public ModuleType ModuleType;
    private MatchService? _matchService;
    private RoundService? _roundService;
    private UserService? _userService;

    public bool IsShown => Container is { ActiveInHierarchy: true };

    protected override void OnCreate()
    {
        _matchService = new MatchService(Runtime.Data());
        _roundService = RoundService.Start(Runtime.Data(), ModuleType);
        _userService = new UserService(Runtime.Data());
    }

    public void OnTrophy(bool winner)
    {
        Container?.SetActive(true);
        _roundService!.SetCurrentRoundFinished();
        // Must be read before the match is closed, since closing stores the new score; read later,
        // both values would match and the change would show as zero. A missing user record counts
        // as 0.
        var before = _userService!.GetUserInfo()?.Score ?? 0;
        var trophy = _matchService!.SetCurrentMatchToFinished(ModuleType);
        var after = _userService.GetUserInfo()?.Score ?? 0;
        if (RatingText is not null) RatingText.Text = XpText.Amount(after);
        if (XpChangeText is not null)
        {
            XpChangeText.Text = XpText.Change(before, after);
            // An unchanged score also takes the Right colour: 100 to 100 passes the test, 100 to
            // 95 does not.
            XpChangeText.Color = after >= before ? Palette.Right : Palette.Wrong;
        }
        // The current sprite is the fallback, so a type other than bronze, silver or gold leaves
        // the picture as it is.
        if (TrophyPicture is not null)
            TrophyPicture.Sprite = TrophyPictures.For(trophy, TrophyBronzeImage, TrophySilverImage, TrophyGoldImage, TrophyPicture.Sprite);
        PromptRules.NoteResult(Runtime, lost: !winner);
        if (winner)
        {
            ConfettiParticles?.Play();
            SoundManager.Of(Runtime)?.PlaySound("Winner", false);
        }
        else
        {
            RainParticles?.Play();
            SoundManager.Of(Runtime)?.PlaySound("Lose", false);
        }
    }

    public void OnPlay()
    {
        Runtime.LoadScene(SceneNames.Home);
        Container?.SetActive(false);
    }
}
