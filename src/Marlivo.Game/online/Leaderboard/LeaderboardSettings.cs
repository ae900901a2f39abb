namespace Marlivo.Core.Services.GooglePlay;

/// <summary>Configuration asset: the id of the rating leaderboard on the games service.</summary>
public sealed class LeaderboardSettings
{
    public string LeaderboardId { get; set; } = "";

    /// <summary>The configured id, or null with an error line when the asset is missing or empty.</summary>
    internal static string? CurrentId(Runtime runtime)
    {
        var id = GameConfigurationLoader.Load<LeaderboardSettings>(runtime)?.LeaderboardId;
        if (string.IsNullOrEmpty(id))
        {
            Engine.Log.Error("LeaderboardSettings has no LeaderboardId");
            return null;
        }
        return id;
    }
}
