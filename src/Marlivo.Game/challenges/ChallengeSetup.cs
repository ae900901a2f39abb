using Marlivo.App.UI.Screens.Modules.Challange;
using Marlivo.Core.Ads;
using Marlivo.Game.UI.Scenes;

namespace Marlivo.Game.UI.Challenges;

/// <summary>Registers the challenge scenes.</summary>
public static class ChallengeSetup
{
    public static void Install(Runtime rt)
    {
        rt.RegisterScene(ChallengeScenes.List, ChallengeScene.Build);
        rt.RegisterScene(ChallengeScenes.Game, ChallengeGameScene.Build);
    }
}
