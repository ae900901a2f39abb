/*
 * Registers the ranking's builder under its scene name without running it.
 */
namespace Marlivo.Game.Online.Leaderboard;

/// <summary>The ranking scene.</summary>
public static class LeaderboardSetup
{
    public static void Install(Runtime runtime) => runtime.RegisterScene(SceneNames.Leaderboard, LeaderboardScene.Build);
}
