namespace Marlivo.Game.Spinner;

/// <summary>What a two-player display shows of one player: picture, name and trophy counter. No behaviour.</summary>
public sealed class PlayerCategory : Component
{
    public Picture? Picture;
    // The field keeps the name of the authored holder; the object's own name stays reachable through Object.Name.
    public new Label? Name;
    /// <summary>The two-player trophy counter shown beside the player.</summary>
    public Component? TrophyCount;
}
