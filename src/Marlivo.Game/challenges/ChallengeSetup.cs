/*
 * Hands the runtime a builder for each of two challenge scenes, keyed by names from SceneNames.
 */
namespace Marlivo.Game.Challenges;

/// <summary>Registers the challenge scenes.</summary>
public static class ChallengeSetup
{
    public static void Install(Runtime rt)
    {
        rt.RegisterScene(SceneNames.Challenge, ChallengeScene.Build);
        rt.RegisterScene(SceneNames.ChallengeGame, ChallengeGameScene.Build);
    }
}
