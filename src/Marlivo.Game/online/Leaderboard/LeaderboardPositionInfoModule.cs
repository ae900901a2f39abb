/*
 * Fills whichever of its labels and picture are set from the settings it is handed, keeps those
 * settings in Current, and restarts the animation each time.
 */
namespace Marlivo.Module;

/// <summary>The panel with the player's own place.</summary>
public sealed class LeaderboardPositionInfoModule : Component
{
    public Label? Position, Score;
    /// <summary>
    /// Hides the inherited Name; a reference typed as Component still reaches the inherited one.
    /// </summary>
    public new Label? Name;
    public Picture? TrophyPicture;
    public PunchAnimation? ShowAnimation;
    public LeaderboardPositionInfoSettings? Current { get; private set; }

    public void OnPositionDone(LeaderboardPositionInfoSettings current)
    {
        Current = current;
        if (Position is not null) Position.Text = current.Position;
        if (Name is not null) Name.Text = current.Name;
        if (Score is not null) Score.Text = current.Score;
        if (TrophyPicture is not null) TrophyPicture.Sprite = current.ScorePicture;
        ShowAnimation?.Restart();
    }
}
